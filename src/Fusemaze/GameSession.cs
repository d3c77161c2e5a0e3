using System.Text.Json;
using Fusemaze.Desktop;
using Fusemaze.Desktop.Audio;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Options;
using Fusemaze.Game.Platform;
using Fusemaze.Game.Services;

namespace Fusemaze;

/// <summary>One run of the game: the world with every system, the preferences store and the dump.</summary>
public sealed class GameSession
{
    readonly Options options;
    readonly IInput? script;

    readonly GameFolders folders;
    readonly int seed;
    InputRecorder? recorder;

    GameSession(Options options, World world, StateDump dump, IInput? script, GameFolders folders, int seed, InputRecorder? recorder)
    {
        this.options = options;
        World = world;
        Dump = dump;
        this.script = script;
        this.folders = folders;
        this.seed = seed;
        this.recorder = recorder;
        Recovery = FaultRecovery.Install(world);
    }

    public World World { get; }
    public FaultRecovery Recovery { get; }
    public StateDump Dump { get; }

    public static GameSession Create(Options options, GameFolders folders, int seed, IInput? script)
    {
        Prefs.Store = OpenPreferences(folders, out var notice);
        if (options.RecordFile != null) CheckWritable(options.RecordFile);
        // Headless runs read only the script; a window mixes it into its own input.
        InputRecorder? recorder = options.Headless && options.RecordFile != null ? new InputRecorder(script ?? new NullInput(), seed) : null;
        var world = new World(seed, options.Headless ? (IInput?)recorder ?? script : null);
        var dump = new StateDump();
        dump.Register("frame", static (w, world) => w.WriteNumberValue(world.Time.frameCount));
        dump.Register("scene", static (w, world) => w.WriteStringValue(world.Scenes.ActiveScene));
        dump.Register("prefs", static (w, _) => WritePrefs(w));
        // Both analytics channels append to the state folder's analytics.jsonl, off the main thread.
        GamePlatform.OpenAnalyticsFile(folders.State, () => world.Time.frameCount);
        AnalyticsDump.Register(dump);
        var levels = GameSetup.OpenLevels(options.ContentDir);
        try { GameSetup.CheckLevels(levels, complete: options.ContentDir == null, GameSetup.StartLevel()); }
        catch (Exception e) when (e is LevelFormatException or IOException or UnauthorizedAccessException)
        {
            throw new UsageException(e.Message);
        }
        var setup = new GameSetupOptions
        {
            Levels = levels,
            DataDir = folders.Data,
            ContentDir = options.ContentDir,
            Headless = options.Headless,
            // A window plays through the sound card when there is one; headless runs are silent.
            AudioDevice = options.Headless ? null : RaylibAudioDevice.OpenOrSilent(),
        };
        // A window opens the store in the desktop's browser and mails feedback as the configuration folder
        // says; a headless run never starts a program or talks to a mail server.
        GamePlatform.DataFolder = folders.Data;
        GamePlatform.LogFile = folders.LogFile;
        if (!options.Headless)
        {
            GamePlatform.UrlOpener = new XdgUrlOpener();
            GamePlatform.FileOpener = new XdgFileOpener();
            GamePlatform.UseFeedbackSettings(FeedbackSettings.DefaultFolder());
        }
        // Without mail, feedback is kept in the data folder, where the player can find it.
        GamePlatform.FeedbackArchive = new FeedbackArchive(Path.Combine(folders.Data, FeedbackArchive.FolderName));
        // The local ad network: a window reads the deployment's ads.json, a headless run only its options.
        var adSettings = options.Headless ? new AdSettings() : AdSettings.Load(FeedbackSettings.DefaultFolder());
        if (options.AdsFill != null && AdSettings.TryParseFill(options.AdsFill, out var fill, out var rate))
        {
            adSettings.fill = fill;
            adSettings.rate = rate;
        }
        if (options.AdDelay != null) adSettings.loadDelay = options.AdDelay;
        GamePlatform.UseLocalAds(adSettings, options.Headless, seed);
        if (script is ScriptedInput { Settings.Count: > 0 } recorded) GameOptions.UseRecorded(recorded.Settings);
        GameSetup.Install(world, dump, setup);
        // The store's notice, or a log or analytics file that failed to write, is the player's notice.
        Fusemaze.Game.Frontend.PlayerNotice.Of(world).Follow(notice);
        if (recorder != null) GameOptions.Record(recorder);
        Fusemaze.Game.Editor.EditorSession.OpenOnStart = options.EditFile;
        world.Scenes.LoadNow(options.Gallery ? SceneNames.Gallery : options.EditFile != null ? SceneNames.Editor : SceneNames.Loading);
        return new GameSession(options, world, dump, script, folders, seed, recorder);
    }

    /// <summary>A recording that cannot be written is reported before the run, not after it.</summary>
    static void CheckWritable(string path)
    {
        try { File.WriteAllText(path, ""); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot write the recording {path}: {e.Message}");
        }
    }

    /// <summary>The options and keys' file in the config folder (the same format as prefs.json).</summary>
    public const string SettingsFileName = "options.json";

    /// <summary>The keys kept with the settings rather than the progress: the options and the key bindings.</summary>
    public static bool IsSettingKey(string key) => key.StartsWith("opt", StringComparison.Ordinal);

    static IPreferenceStore OpenPreferences(GameFolders folders, out Func<string?> notice)
    {
        var progress = OpenFile(folders.Data, FilePreferenceStore.FileName);
        if (!folders.SplitSettings)
        {
            notice = () => progress.Notice ?? WriteFailures.Notice;
            return progress;
        }
        var settings = OpenFile(folders.Config, SettingsFileName);
        notice = () => progress.Notice ?? settings.Notice ?? WriteFailures.Notice;
        var split = new SplitPreferenceStore(progress, settings, IsSettingKey);
        if (split.Moved > 0) Log.Info($"preferences: {split.Moved} options and keys moved from {progress.FilePath} to {settings.FilePath}");
        return split;
    }

    static FilePreferenceStore OpenFile(string folder, string name)
    {
        var store = new FilePreferenceStore(folder, name);
        // What the store did with an unusable file, as it did it (moved aside, or left alone and not overwritten).
        if (store.LoadReport != null) Console.Error.WriteLine($"fusemaze: {Log.Escape(store.LoadReport)}");
        // A failed save is told once per problem on stderr; the front end shows the store's notice.
        store.SaveFailed += line => Console.Error.WriteLine($"fusemaze: {Log.Escape(line)}");
        return store;
    }

    static void WritePrefs(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        foreach (var e in Prefs.Store.Entries())
        {
            w.WritePropertyName(e.Key);
            w.WriteStartObject();
            switch (e.Type)
            {
                case PrefType.Int:
                    w.WriteString("type", "int");
                    w.WriteNumber("value", e.IntValue);
                    break;
                case PrefType.Float:
                    w.WriteString("type", "float");
                    w.WritePropertyName("value");
                    // The store can hold NaN (a hand-edited file); the writer spells it out as text.
                    StateDump.WriteNumber(w, e.FloatValue);
                    break;
                default:
                    w.WriteString("type", "string");
                    w.WriteString("value", e.StringValue);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// The window run. The window, its shaders and fonts are made on this thread while <paramref name="session"/>
    /// (the game's setup on a worker) finishes; it is waited for only then. When no window can be opened the
    /// session is not asked for.
    /// </summary>
    public static int RunWindowed(Options options, GameFolders folders, int seed, IInput? script, Func<GameSession> session)
    {
        GameSession? ready = null;
        return DesktopHost.Run(() => (ready = session()).World, new DesktopOptions
        {
            SettingsDir = folders.Config,
            Width = options.WindowSize?.Width ?? 1280,
            Height = options.WindowSize?.Height ?? 720,
            ScreenshotPath = options.ScreenshotFile,
            MaxFrames = options.Frames,
            // A recorded run steps the world by a fixed time, as the headless replay will.
            FixedFrameTime = options.FrameTime ?? (options.RecordFile != null ? 1f / 60f : null),
            Bench = options.Bench,
            ScriptedInput = script,
            OnFlush = Prefs.Save,
            Window = RememberedWindow(folders.Config, options.WindowSize),
            OnFocusChanged = focused => ready != null ? FocusPause.FocusChanged(ready.World, focused) : null,
            WrapInput = options.RecordFile == null ? null : input =>
            {
                var recorder = ready!.recorder = new InputRecorder(input, seed);
                GameOptions.Record(recorder);
                return recorder;
            },
        });
    }

    /// <summary>The window as the last run left it, but a size given on the command line wins for this run.</summary>
    static WindowSettings RememberedWindow(string configDir, (int Width, int Height)? asked)
    {
        var window = WindowSettings.Load(configDir);
        if (asked is var (width, height)) (window.Width, window.Height) = (width, height);
        return window;
    }

    /// <summary>Quit as on a normal close: flush the preferences, write the dump, close the analytics file.</summary>
    public void Close()
    {
        // The store logs and keeps pending what it cannot write; it never throws.
        Prefs.Save();
        try
        {
            if (recorder != null && options.RecordFile != null)
            {
                try { recorder.Save(options.RecordFile); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new UsageException($"cannot write the recording {options.RecordFile}: {e.Message}");
                }
            }
            if (options.DumpFile != null)
            {
                try { Dump.WriteFile(World, options.DumpFile); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new UsageException($"cannot write the dump {options.DumpFile}: {e.Message}");
                }
            }
        }
        finally
        {
            World.GetSystem<AudioSystem>()?.Dispose();
            GamePlatform.Shutdown();
            Log.Info("quit");
        }
    }
}
