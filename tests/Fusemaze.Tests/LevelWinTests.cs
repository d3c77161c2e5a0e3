using System.Globalization;
using System.Text.Json;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game;
using Fusemaze.Game.Bot;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Level;
using Xunit.Abstractions;

namespace Fusemaze.Tests;

/// <summary>
/// Every shipped level can be won as shipped: the win check (<see cref="WinCheck"/>, the game's bot) plays each
/// level in this process, writing down its keys, and says winnable; the real executable then plays that script
/// headless, and its dump must show the level won (every enemy dead, the key taken, the next level stored), so
/// the check played the game exactly as the executable does.
/// </summary>
[Collection(LevelWin.Name), LevelWin.GatesItself]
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
            var played = Gated(() => WinCheck.Play(shipped, new WinCheckOptions { PlayAs = level, MaxPlay = TimeSpan.FromMinutes(4) }));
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
            Assert.Equal(level + 1, prefs.GetProperty(PrefKeys.CurrentLevel).GetProperty("value").GetInt32());
            Assert.Equal('1', prefs.GetProperty(Config.KEY_LEVEL).GetProperty("value").GetString()![level - 1]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A level's end reaches the disk as it happens: the game killed outright (SIGKILL, a power loss) just after a
    /// win has stored its coins and the next level, and just after a loss what the run had stored (the hand
    /// the level set up), with no quit to save them.
    /// </summary>
    [Fact]
    public void A_win_or_a_loss_is_on_disk_when_the_game_is_killed_just_after_it()
    {
        const int level = 2;
        var dir = Program.TempDir();
        var played = Gated(() => WinCheck.Play(new LevelLibrary().Get(level), new WinCheckOptions { PlayAs = level }));
        Assert.True(played.Verdict.Winnable, played.Summary);

        var won = KilledAfter(Path.Combine(dir, "won"), level, played.Script, $"Level_{level}_Win");
        Assert.Equal(level + 1, won.GetInt(PrefKeys.CurrentLevel));
        Assert.True(won.GetInt(Config.PLAYER_COIN) > 0, "the win's coins are stored");

        // A bomb set on the start cell, the player staying on it.
        var lost = KilledAfter(Path.Combine(dir, "lost"), level, Program.FromGameStart("10 key-press space"), $"Level_{level}_Fail");
        Assert.Equal(1, lost.GetInt("IsControllerRight", -1)); // stored by the level's start, on disk only by a save
        Assert.Equal(level, lost.GetInt(PrefKeys.CurrentLevel));
    }

    /// <summary>Play <paramref name="script"/> from <paramref name="level"/>, SIGKILL the game once the analytics file has <paramref name="ending"/>; what is on disk then.</summary>
    static FilePreferenceStore KilledAfter(string data, int level, string script, string ending)
    {
        Prepare(data, level);
        var scriptFile = data + ".input";
        File.WriteAllText(scriptFile, script);
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Program.ExePath, "--headless", "--data-dir", data, "--input", scriptFile }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        var analytics = Path.Combine(data, Fusemaze.Game.Platform.LocalAnalytics.FileName);
        var deadline = DateTime.UtcNow.AddSeconds(90);
        try
        {
            // The level's analytics event is sent after its end is stored; the kill follows as soon as it shows.
            while (!(File.Exists(analytics) && ReadShared(analytics).Contains(ending, StringComparison.Ordinal)))
            {
                Assert.True(DateTime.UtcNow < deadline && !p.HasExited, $"{ending} never came");
                Thread.Sleep(5);
            }
        }
        finally
        {
            p.Kill();
            p.WaitForExit(30_000);
        }
        var saved = new FilePreferenceStore(data);
        Assert.Null(saved.LoadProblem);
        return saved;
    }

    static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>A fresh data folder whose preferences start the game on <paramref name="level"/>.</summary>
    static void Prepare(string dataDir, int level)
    {
        Directory.CreateDirectory(dataDir);
        var store = new FilePreferenceStore(dataDir);
        store.SetInt(PrefKeys.CurrentLevel, level);
        store.Save();
    }

    /// <summary>The in-process part of a case, one case at a time (see <see cref="LevelWin"/>).</summary>
    static T Gated<T>(Func<T> play)
    {
        LevelWin.Gate.Wait();
        try { return play(); }
        finally { LevelWin.Gate.Release(); }
    }
}

/// <summary>
/// The win checks in this process set class-wide values (the preferences store, the controllers' instances): one
/// at a time. A class of this collection holds <see cref="Gate"/> while its cases run in turn, unless it is marked
/// <see cref="GatesItselfAttribute"/> and takes the gate only round its in-process part, so that its runs of the
/// executable go side by side.
/// </summary>
[CollectionDefinition(Name)]
public sealed class LevelWin
{
    public const string Name = "LevelWin";
    public static readonly SemaphoreSlim Gate = new(1, 1);

    [AttributeUsage(AttributeTargets.Class)]
    public sealed class GatesItselfAttribute : Attribute;
}
