using System.Text.Json;
using Fusemaze.Desktop;
using Fusemaze.Desktop.Audio;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game;
using Fusemaze.Game.Content;
using Fusemaze.Game.Platform;
using Fusemaze.Game.Services;

namespace Fusemaze;

/// <summary>One run of the game: the world with every system, the preferences store and the dump.</summary>
public sealed class GameSession
{
    readonly Options options;
    readonly IInput? script;

    GameSession(Options options, World world, StateDump dump, IInput? script)
    {
        this.options = options;
        World = world;
        Dump = dump;
        this.script = script;
        Recovery = FaultRecovery.Install(world);
    }

    public World World { get; }
    public FaultRecovery Recovery { get; }
    public StateDump Dump { get; }

    public static GameSession Create(Options options, string dataDir, int seed, IInput? script)
    {
        Prefs.Store = OpenPreferences(dataDir);
        // Headless runs read only the script; a window mixes it into its own input.
        var world = new World(seed, options.Headless ? script : null);
        var dump = new StateDump();
        dump.Register("frame", static (w, world) => w.WriteNumberValue(world.Time.frameCount));
        dump.Register("scene", static (w, world) => w.WriteStringValue(world.Scenes.ActiveScene));
        dump.Register("prefs", static (w, _) => WritePrefs(w));
        // Both analytics channels append to the data folder's analytics.jsonl, off the main thread.
        GamePlatform.OpenAnalyticsFile(dataDir, () => world.Time.frameCount);
        AnalyticsDump.Register(dump);
        var levels = GameSetup.OpenLevels(options.ContentDir);
        try { GameSetup.CheckLevels(levels); }
        catch (Exception e) when (e is LevelFormatException or IOException or UnauthorizedAccessException)
        {
            throw new UsageException(e.Message);
        }
        var setup = new GameSetupOptions
        {
            Levels = levels,
            DataDir = dataDir,
            ContentDir = options.ContentDir,
            Headless = options.Headless,
            // A window plays through the sound card when there is one; headless runs are silent.
            AudioDevice = options.Headless ? null : RaylibAudioDevice.OpenOrSilent(),
        };
        // A window opens the store in the desktop's browser and mails feedback as the configuration folder
        // says; a headless run never starts a program or talks to a mail server.
        if (!options.Headless)
        {
            GamePlatform.UrlOpener = new XdgUrlOpener();
            GamePlatform.UseFeedbackSettings(FeedbackSettings.DefaultFolder());
        }
        GameSetup.Install(world, dump, setup);
        world.Scenes.LoadNow(options.Gallery ? GameSetup.GalleryScene : GameSetup.FirstScene);
        return new GameSession(options, world, dump, script);
    }

    static IPreferenceStore OpenPreferences(string dataDir)
    {
        var store = new FilePreferenceStore(dataDir);
        if (store.LoadProblem != null)
            Console.Error.WriteLine($"fusemaze: the preferences file was damaged ({store.LoadProblem}); it was kept as {store.DamagedCopyPath} and the game starts fresh");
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
    public static int RunWindowed(Options options, string dataDir, IInput? script, Func<GameSession> session) =>
        DesktopHost.Run(() => session().World, new DesktopOptions
        {
            SettingsDir = dataDir,
            ScreenshotPath = options.ScreenshotFile,
            MaxFrames = options.Frames,
            FixedFrameTime = options.FrameTime,
            Bench = options.Bench,
            ScriptedInput = script,
            OnFlush = Prefs.Save,
        });

    /// <summary>Quit as on a normal close: flush the preferences, write the dump, close the analytics file.</summary>
    public void Close()
    {
        // The store logs and keeps pending what it cannot write; it never throws.
        Prefs.Save();
        try
        {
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
