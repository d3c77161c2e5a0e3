using System.Globalization;
using System.Text.Json;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game.Bot;
using Fusemaze.Game.Content;
using Fusemaze.Game.Level;
using Xunit.Abstractions;

namespace Fusemaze.Tests;

/// <summary>
/// Every shipped level can be won as shipped: the win check (<see cref="WinCheck"/>, the game's bot) plays each
/// level in this process, writing down its keys, and says winnable; the real executable then plays that script
/// headless, and its dump must show the level won (every enemy dead, the key taken, the next level stored), so
/// the check played the game exactly as the executable does.
/// </summary>
[Collection(LevelWin.Name)]
public class LevelWinTests(ITestOutputHelper output)
{

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= 13; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_is_won_by_the_bot_and_its_script_wins_it_in_the_executable(int level)
    {
        var dir = Program.TempDir();
        try
        {
            var shipped = new LevelLibrary().Get(level);
            var played = WinCheck.Play(shipped, new WinCheckOptions { PlayAs = level, MaxPlay = TimeSpan.FromMinutes(4) });
            // What the bot did, for the one who reads a failure.
            foreach (var line in played.Journal) output.WriteLine(line);
            Assert.True(played.Verdict.Winnable, $"level {level}: {played.Verdict.Text} ({played.Frames} frames): {played.Summary}");
            Assert.Matches(@"^winnable: the bot won in (\d+ min )?\d+ s of play$", played.Verdict.Text);

            // The executable, given the same start and the bot's keys, wins the level too.
            var data = Path.Combine(dir, "exe");
            Prepare(data, level);
            var script = Path.Combine(dir, "level.input");
            File.WriteAllText(script, played.Script);
            var dump = Path.Combine(dir, "dump.json");
            var run = Program.Run("--headless", "--data-dir", data, "--input", script,
                "--frames", (played.Frames + 60).ToString(CultureInfo.InvariantCulture), "--dump", dump);
            Assert.True(run.ExitCode == 0, run.Stderr);
            using var json = JsonDocument.Parse(File.ReadAllText(dump));
            var root = json.RootElement;
            var config = root.GetProperty("config");
            var prefs = root.GetProperty("prefs");
            Assert.Equal("Level", root.GetProperty("scene").GetString());
            Assert.Equal(0, config.GetProperty("enemyCount").GetInt32());
            Assert.True(config.GetProperty("isFinish").GetBoolean());
            Assert.False(config.GetProperty("isDead").GetBoolean());
            Assert.Equal(level + 1, prefs.GetProperty(Config.KEY_CURREN_LEVEL).GetProperty("value").GetInt32());
            Assert.Equal('1', prefs.GetProperty(Config.KEY_LEVEL).GetProperty("value").GetString()![level - 1]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A fresh data folder whose preferences start the game on <paramref name="level"/>.</summary>
    static void Prepare(string dataDir, int level)
    {
        Directory.CreateDirectory(dataDir);
        var store = new FilePreferenceStore(dataDir);
        store.SetInt(Config.KEY_CURREN_LEVEL, level);
        store.Save();
    }
}

/// <summary>The win checks in this process set class-wide values (the preferences store, the controllers' instances): one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LevelWin
{
    public const string Name = "LevelWin";
}
