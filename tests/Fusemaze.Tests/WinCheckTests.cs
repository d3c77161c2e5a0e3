/*
 * Plays levels with the bot and asserts the verdict by three routes: a direct call, a worker run,
 * and a child process that is handed the level's text. The two cancel tests poll play time until
 * the run is under way, then cancel and await the result under a time limit. Prefs.Store is
 * static, so the shared collection keeps this class from running in parallel with others that swap
 * it.
 */
using Fusemaze.Engine.Preferences;
using Fusemaze.Game;
using Fusemaze.Game.Bot;
using Fusemaze.Game.Content.Levels;

namespace Fusemaze.Tests;

/// <summary>The win check's verdicts beside the wins (those are <see cref="LevelWinTests"/>), on a worker and on time.</summary>
[Collection(LevelWin.Name)]
public class WinCheckTests
{
    [Fact]
    public void Running_out_of_play_time_says_what_the_bot_could_not_do_and_the_store_is_left_alone()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.CurrentLevel, 5);
        Prefs.Store = store;
        // Level 2 is played while the store says 5, so a played level leaking into the store would
        // show below.
        var report = WinCheck.Play(new LevelLibrary().Get(2), new WinCheckOptions { MaxPlay = TimeSpan.FromSeconds(5) });
        Assert.Equal(WinOutcome.NotWinnable, report.Verdict.Outcome);
        Assert.Equal("not winnable: the bot could not defeat 3 of the enemies within 5 seconds of play", report.Verdict.Text);
        Assert.Same(store, Prefs.Store);
        Assert.Equal(PrefKeys.CurrentLevel, Assert.Single(store.Entries()).Key);
        Assert.Equal(5, store.GetInt(PrefKeys.CurrentLevel));
        Prefs.Store = new MemoryPreferenceStore();
    }

    [Fact]
    public async Task A_check_on_its_worker_tells_its_play_time_and_stops_when_cancelled()
    {
        using var run = WinCheck.Start(new LevelLibrary().Get(3));
        var until = DateTime.UtcNow.AddMinutes(2);
        while (run.PlayTime < TimeSpan.FromSeconds(2) && !run.IsDone && DateTime.UtcNow < until) Thread.Sleep(20);
        // The wait also ends if the run finishes early, which would leave nothing to cancel; the
        // verdict's text then explains the failure.
        Assert.False(run.IsDone, run.Verdict?.Text);
        run.Cancel();
        // WaitAsync throws on timeout, so an ignored cancel fails the test instead of hanging it.
        await run.Report.WaitAsync(TimeSpan.FromMinutes(1));
        var verdict = run.Verdict!;
        Assert.Equal(WinOutcome.Cancelled, verdict.Outcome);
        Assert.True(verdict.PlayTime >= TimeSpan.FromSeconds(2), verdict.Text);
        Assert.StartsWith("cancelled after ", verdict.Text);
    }

    [Fact]
    public async Task A_running_game_checks_through_a_child_process_with_its_play_time_and_a_cancel()
    {
        var text = File.ReadAllText(new LevelLibrary().PathOf(2));
        // The block disposes the first child before the second starts.
        using (var won = WinCheckProcess.Start(text, "dotnet", [Program.ExePath]))
        {
            var verdict = await won.Result.WaitAsync(TimeSpan.FromMinutes(3));
            Assert.Matches(@"^winnable: the bot won in (\d+ min )?\d+ s of play$", verdict.Text);
            Assert.True(verdict.Winnable);
            Assert.True(verdict.PlayTime > TimeSpan.FromSeconds(5), $"play time told: {verdict.PlayTime}");
        }
        using var stopped = WinCheckProcess.Start(text, "dotnet", [Program.ExePath]);
        var until = DateTime.UtcNow.AddMinutes(2);
        while (stopped.PlayTime < TimeSpan.FromSeconds(2) && !stopped.IsDone && DateTime.UtcNow < until) await Task.Delay(20);
        stopped.Cancel();
        var cancelled = await stopped.Result.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(WinOutcome.Cancelled, cancelled.Outcome);
    }

    /// <summary>
    /// Rounding comes before the split into minutes: 599.6 becomes 600 and reads "10 min", not "9
    /// min 60 s". Zero seconds are dropped only after a minutes part.
    /// </summary>
    [Theory]
    [InlineData(0.4, "0 s")]
    [InlineData(42, "42 s")]
    [InlineData(60, "1 min")]
    [InlineData(72, "1 min 12 s")]
    [InlineData(599.6, "10 min")]
    public void Play_time_reads_in_minutes_and_seconds(double seconds, string text) =>
        Assert.Equal(text, WinCheck.Duration(TimeSpan.FromSeconds(seconds)));
}
