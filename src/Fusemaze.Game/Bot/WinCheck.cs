using System.Globalization;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Level;
using Fusemaze.Game.Platform;

namespace Fusemaze.Game.Bot;

/// <summary>How a win check ended.</summary>
public enum WinOutcome
{
    Winnable,
    NotWinnable,
    Cancelled,
}

/// <summary>
/// A win check's verdict: the outcome, the play it took and the sentence for the maker, e.g. "winnable: the bot won
/// in 1 min 12 s of play" or "not winnable: the bot could not reach the key within 10 minutes of play".
/// </summary>
public sealed record WinVerdict(WinOutcome Outcome, TimeSpan PlayTime, string Text)
{
    public bool Winnable => Outcome == WinOutcome.Winnable;
}

/// <summary>What a win check played: the verdict, and for the one who reads a failure the bot's keys and notes.</summary>
public sealed record WinReport(WinVerdict Verdict, int Frames, string Script, IReadOnlyList<string> Journal, string Summary);

public sealed class WinCheckOptions
{
    /// <summary>Play time after which the bot gives up.</summary>
    public TimeSpan MaxPlay = TimeSpan.FromMinutes(10);

    /// <summary>
    /// The level number the level is played as. A level of one's own plays as level 2: the first level's tutorial
    /// (locked pads, harmless flames) would not be the level as written.
    /// </summary>
    public int PlayAs = 2;

    public int Seed;
}

/// <summary>
/// Proves a level can be won: the game's own bot (<see cref="LevelBot"/>) plays it headless in the real simulation,
/// from the loading screen on, exactly as the executable would run it, with the keys a player has. It plays with a
/// preference store of its own in memory, so stored progress is never touched.
/// <para>
/// The game's class-wide values (the preference store, the platform's services, the controllers' slots) are the
/// process's: a check owns them while it runs, so one runs at a time and never beside a game session in the same
/// process (the editor runs <c>fusemaze --check-level</c> as a child process for that).
/// </para>
/// </summary>
public static class WinCheck
{
    const float Dt = 1f / 60f;
    static readonly Lock running = new();

    /// <summary>Play <paramref name="level"/> on this thread until the bot wins, loses, runs out of time or is cancelled.</summary>
    /// <param name="progress">Told the play time so far, once a second of play.</param>
    public static WinReport Play(LevelDescription level, WinCheckOptions? options = null, Action<TimeSpan>? progress = null, CancellationToken cancel = default)
    {
        options ??= new WinCheckOptions();
        if (!running.TryEnter())
            throw new InvalidOperationException("a win check is already running in this process");
        var saved = Prefs.Store;
        try
        {
            AppStart.ResetAll();
            var store = new MemoryPreferenceStore();
            store.SetInt(PrefKeys.CurrentLevel, options.PlayAs);
            Prefs.Store = store;
            GamePlatform.UseLocalAds(new AdSettings(), headless: true, options.Seed);
            var input = new BotInput();
            var world = new World(options.Seed, input);
            GameSetup.Install(world, new StateDump(), new GameSetupOptions
            {
                Levels = new LevelLibrary(level, options.PlayAs),
                Headless = true,
            });
            world.Scenes.LoadNow(SceneNames.Loading);
            var bot = new LevelBot(world, input);
            int maxPlayFrames = (int)Math.Ceiling(options.MaxPlay.TotalSeconds * 60);
            int frames = 0, played = 0;
            bool cancelled = false;
            while (played < maxPlayFrames && !bot.Won && !bot.Lost)
            {
                if (cancel.IsCancellationRequested)
                {
                    cancelled = true;
                    break;
                }
                bot.Decide();
                world.Step(Dt);
                frames++;
                // Play time starts with the level: the loading screen before it is no play.
                if (Config.Of(world) is { level: not null })
                {
                    played++;
                    if (played % 60 == 0) progress?.Invoke(PlayTime(played));
                }
            }
            var verdict = Verdict(bot, world, PlayTime(played), options.MaxPlay, cancelled);
            var report = new WinReport(verdict, frames, input.Script, bot.Journal, bot.Summary());
            world.GetSystem<Engine.Audio.AudioSystem>()?.Dispose();
            return report;
        }
        finally
        {
            AppStart.ResetAll();
            Prefs.Store = saved;
            running.Exit();
        }
    }

    /// <summary>
    /// <see cref="Play"/> on a worker thread of its own: <see cref="WinCheckRun.PlayTime"/> follows it,
    /// <see cref="WinCheckRun.Cancel"/> stops it, <see cref="WinCheckRun.Verdict"/> holds the result.
    /// </summary>
    public static WinCheckRun Start(LevelDescription level, WinCheckOptions? options = null) => new(level, options ?? new WinCheckOptions());

    static TimeSpan PlayTime(int frames) => TimeSpan.FromSeconds(frames / 60.0);

    static WinVerdict Verdict(LevelBot bot, World world, TimeSpan played, TimeSpan limit, bool cancelled)
    {
        if (bot.Won) return new(WinOutcome.Winnable, played, $"winnable: the bot won in {Duration(played)} of play");
        if (cancelled) return new(WinOutcome.Cancelled, played, $"cancelled after {Duration(played)} of play");
        var config = Config.Of(world);
        if (config?.level == null)
            return new(WinOutcome.NotWinnable, played, "not winnable: the level did not start");
        int enemies = config.enemyCount;
        bool keyLeft = bot.KeyLeft;
        string left = enemies > 0 ? $"{enemies} {(enemies == 1 ? "enemy" : "enemies")} left" : keyLeft ? "the key not taken" : "the door not reached";
        if (bot.Lost) return new(WinOutcome.NotWinnable, played, $"not winnable: the bot was killed after {Duration(played)} of play ({left})");
        string what = enemies > 0
            ? enemies == 1 ? "defeat the last enemy" : $"defeat {enemies} of the enemies"
            : keyLeft ? "reach the key" : "reach the door";
        return new(WinOutcome.NotWinnable, played, $"not winnable: the bot could not {what} within {Limit(limit)} of play");
    }

    /// <summary>"42 s", "1 min 12 s", "10 min".</summary>
    public static string Duration(TimeSpan t)
    {
        int seconds = (int)Math.Round(t.TotalSeconds, MidpointRounding.AwayFromZero);
        int minutes = seconds / 60;
        seconds %= 60;
        if (minutes == 0) return Str(seconds) + " s";
        return seconds == 0 ? Str(minutes) + " min" : $"{Str(minutes)} min {Str(seconds)} s";
    }

    /// <summary>The limit in words: "10 minutes", "1 minute", "90 seconds".</summary>
    static string Limit(TimeSpan t) =>
        t.TotalSeconds % 60 == 0
            ? t.TotalMinutes == 1 ? "1 minute" : $"{Str((int)t.TotalMinutes)} minutes"
            : $"{Str((int)Math.Round(t.TotalSeconds))} seconds";

    static string Str(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A win check running on a worker thread; disposing it cancels it.</summary>
public sealed class WinCheckRun : IDisposable
{
    readonly CancellationTokenSource cancel = new();
    readonly TaskCompletionSource<WinReport> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    long playTicks;

    internal WinCheckRun(LevelDescription level, WinCheckOptions options)
    {
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(WinCheck.Play(level, options, t => Interlocked.Exchange(ref playTicks, t.Ticks), cancel.Token));
            }
            catch (Exception e)
            {
                Log.Error($"win check: {e}");
                done.SetException(e);
            }
        }, maxStackSize: 16 * 1024 * 1024)
        {
            IsBackground = true,
            Name = "win check",
        };
        thread.Start();
    }

    /// <summary>Play time so far (a progress line: "checking… 0 min 40 s of play").</summary>
    public TimeSpan PlayTime => TimeSpan.FromTicks(Interlocked.Read(ref playTicks));

    public bool IsDone => done.Task.IsCompleted;

    /// <summary>The verdict once done (a failure of the check itself is thrown here).</summary>
    public WinVerdict? Verdict => done.Task.IsCompletedSuccessfully ? done.Task.Result.Verdict : null;

    public Task<WinReport> Report => done.Task;

    /// <summary>Stop the check at its next frame; the verdict then says it was cancelled.</summary>
    public void Cancel() => cancel.Cancel();

    public void Dispose()
    {
        cancel.Cancel();
        cancel.Dispose();
    }
}
