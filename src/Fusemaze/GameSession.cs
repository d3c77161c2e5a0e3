using System.Text.Json;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game;

namespace Fusemaze;

/// <summary>One run of the game: the world with every system, the preferences store and the dump.</summary>
public sealed class GameSession
{
    readonly Options options;

    GameSession(Options options, World world, StateDump dump)
    {
        this.options = options;
        World = world;
        Dump = dump;
    }

    public World World { get; }
    public StateDump Dump { get; }

    public static GameSession Create(Options options, string dataDir, int seed, IInput? script)
    {
        Prefs.Store = OpenPreferences(dataDir);
        var world = new World(seed, script);
        var dump = new StateDump();
        dump.Register("frame", static (w, world) => w.WriteNumberValue(world.Time.frameCount));
        dump.Register("scene", static (w, world) => w.WriteStringValue(world.Scenes.ActiveScene));
        dump.Register("prefs", static (w, _) => WritePrefs(w));
        var setup = new GameSetupOptions
        {
            DataDir = dataDir,
            ContentDir = options.ContentDir,
            Headless = options.Headless,
        };
        GameSetup.Install(world, dump, setup);
        world.Scenes.LoadNow(options.Gallery ? GameSetup.GalleryScene : GameSetup.FirstScene);
        return new GameSession(options, world, dump);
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

    public int RunWindowed()
    {
        Console.Error.WriteLine("fusemaze: the window is not available in this build; run with --headless");
        return 1;
    }

    /// <summary>Quit as on a normal close: flush the preferences, write the dump.</summary>
    public void Close()
    {
        try { Prefs.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences could not be saved: {e.Message}");
        }
        if (options.DumpFile != null)
        {
            try { Dump.WriteFile(World, options.DumpFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new UsageException($"cannot write the dump {options.DumpFile}: {e.Message}");
            }
        }
        Log.Info("quit");
    }
}
