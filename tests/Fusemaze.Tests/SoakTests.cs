using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Fusemaze.Engine.Preferences;
using Xunit.Abstractions;

namespace Fusemaze.Tests;

/// <summary>
/// Random play through the executable on every shipped level: arrows held and let go, bombs, Enter and Esc,
/// clicks on whatever buttons the scenes have. The run must end normally with nothing wrong in its log, the
/// player somewhere on the map, and the same number of objects every time a scene is loaded again (nothing
/// left behind by a level that was retried, won or left for the menu). Every frame asked for is played: a run
/// that quits through a menu is started again on the same data folder for the frames left.
/// </summary>
public partial class SoakTests(ITestOutputHelper output)
{
    /// <summary>
    /// Frames of each run and seeds for each level. The suite plays a third of an hour of game time on each level;
    /// FUSEMAZE_SOAK_FRAMES and FUSEMAZE_SOAK_SEEDS make it a long soak (see the README).
    /// </summary>
    static readonly int Frames = FromEnvironment("FUSEMAZE_SOAK_FRAMES", 20_000);
    static readonly int Seeds = FromEnvironment("FUSEMAZE_SOAK_SEEDS", 1);

    static int FromEnvironment(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;

    static readonly string[] Arrows = ["up", "down", "left", "right"];
    static readonly string[] Buttons =
        ["PlayGame", "NextLevel", "Retry", "Home", "OpenPauseUI", "ClosePauseUI", "right", "left", "SwitchMode", "OpenSetting", "CloseSetting"];

    /// <summary>A random-play script: what a restless player does, seeded so a failure can be replayed.</summary>
    public static string Script(int seed, int frames)
    {
        var rng = new Random(seed);
        var held = new HashSet<string>();
        var sb = new StringBuilder();
        for (int f = 130; f < frames; f += rng.Next(3, 61))
        {
            double r = rng.NextDouble();
            string line;
            if (r < 0.55)
            {
                var k = Arrows[rng.Next(Arrows.Length)];
                if (held.Remove(k)) line = $"key-up {k}";
                else
                {
                    held.Add(k);
                    line = $"key-down {k}";
                }
            }
            else if (r < 0.75) line = "key-press space";
            else if (r < 0.80) line = "key-press enter";
            else if (r < 0.83) line = "key-press escape";
            else if (r < 0.86) line = $"joystick {Num(rng.NextDouble() * 2 - 1)} {Num(rng.NextDouble() * 2 - 1)}";
            else if (r < 0.87) line = "joystick 0 0";
            else line = $"click {Buttons[rng.Next(Buttons.Length)]}";
            sb.Append(f.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(line).Append('\n');
        }
        return sb.ToString();
    }

    static string Num(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    [GeneratedRegex(@"scene (\w+) loaded \((\d+) objects\)")]
    private static partial Regex SceneLoaded();

    public static IEnumerable<object[]> Levels() =>
        from n in Enumerable.Range(1, 13) from k in Enumerable.Range(0, Seeds) select new object[] { n, 7919 * n + 104_729 * k };

    /// <summary>A run ends before its frames only when a QUIT button was pressed; the game says so in its log.</summary>
    const string QuitChosen = "INFO  quit chosen in a menu";

    /// <summary>Runs on one level before a soak gives up on playing its frames (each must play at least one frame).</summary>
    const int MaxRuns = 500;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Random_play_on_every_level_ends_normally_with_a_clean_log(int level, int seed)
    {
        var data = Program.DataDir(("CURREN_LEVEL", level), ("isFirstTime", 1));
        var dir = Path.GetDirectoryName(data)!;
        var script = Path.Combine(dir, "play.txt");
        var dump = Path.Combine(dir, "state.json");
        var logPath = Path.Combine(data, "fusemaze.log");
        string replay = $"level {level}, seed {seed}";

        // Random keys reach the QUIT buttons: a run that quits is started again on the same data folder (loading
        // what it saved) with a fresh script for the frames left, until every frame asked for has been played.
        int played = 0, runs = 0;
        while (played < Frames)
        {
            Assert.True(runs < MaxRuns, $"{replay}: {played} of {Frames} frames played in {runs} runs");
            int left = Frames - played;
            int runSeed = seed + 1_000_003 * runs;
            File.WriteAllText(script, Script(runSeed, left));
            File.Delete(dump);
            int logStart = File.Exists(logPath) ? Program.LogLines(data).Length : 0;

            var r = Program.Run(null, TimeSpan.FromSeconds(120 + left / 1000), "--headless", "--frames", left.ToString(CultureInfo.InvariantCulture),
                "--seed", runSeed.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--input", script, "--dump", dump);
            string run = $"{replay}, run {runs + 1} (seed {runSeed}, {left} frames)";
            Assert.True(r.ExitCode == 0, $"{run}: exit {r.ExitCode}\n{r.Stderr}");
            var log = Program.LogLines(data).Skip(logStart).ToArray();
            CheckRun(run, log, dump);

            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            int frame = doc.RootElement.GetProperty("frame").GetInt32();
            Assert.True(frame >= 1 && frame <= left, $"{run}: the dump is at frame {frame}");
            Assert.True(frame == left || log.Contains(QuitChosen), $"{run}: ended at frame {frame} without a quit");
            played += frame;
            runs++;
        }
        Assert.Equal(Frames, played);
        output.WriteLine($"{replay}: {played} frames played in {runs} run{(runs == 1 ? "" : "s")}");
    }

    /// <summary>What one run must leave: nothing wrong in its log lines, no scene that grows, the player on the map.</summary>
    static void CheckRun(string run, string[] log, string dump)
    {
        var bad = log.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal)).Take(5).ToArray();
        Assert.True(bad.Length == 0, $"{run}: error lines in the log:\n{string.Join('\n', bad)}");

        // No load of a scene has more objects than its first (which may still count a few the loading scene
        // left): anything more was left over from before. The game scene is compared level by level (the menu's
        // level select may open it on another level than the stored one); it logs the level as it loads it.
        string loading = "";
        var loads = log.Select(l =>
            {
                if (l.StartsWith("INFO  ", StringComparison.Ordinal) && int.TryParse(l.AsSpan(6), out _)) loading = l[6..];
                var m = SceneLoaded().Match(l);
                return (m, loading);
            })
            .Where(x => x.m.Success).ToList()
            .GroupBy(x => x.m.Groups[1].Value == "Level" ? "Level " + x.loading : x.m.Groups[1].Value,
                x => int.Parse(x.m.Groups[2].Value, CultureInfo.InvariantCulture));
        foreach (var scene in loads)
            Assert.True(scene.All(n => n <= scene.First()), $"{run}: objects after each load of {scene.Key}: {string.Join(", ", scene)}");

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        if (doc.RootElement.TryGetProperty("player", out var player) && player.ValueKind == JsonValueKind.Object)
        {
            var p = player.GetProperty("position").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            Assert.True(p.All(float.IsFinite) && Math.Abs(p[0]) < 8 && Math.Abs(p[2]) < 10 && Math.Abs(p[1]) < 0.01f,
                $"{run}: the player ended at ({string.Join(", ", p)})");
        }
    }

    [Fact]
    public void Walking_right_then_down_into_the_corner_of_level_five_plays_on()
    {
        var data = Program.DataDir(("CURREN_LEVEL", 5), ("isFirstTime", 1));
        var script = Path.Combine(Path.GetDirectoryName(data)!, "corner.txt");
        File.WriteAllText(script, "400 key-down right\n440 key-up right\n440 key-down down\n");
        var r = Program.Run("--headless", "--frames", "600", "--input", script, "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.DoesNotContain(Program.LogLines(data), l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }
}
