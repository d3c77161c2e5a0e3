using System.Globalization;

namespace Fusemaze;

/// <summary>A bad command line or an unreadable file: one message, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The program's options (see README.md for the contract scripts and tests rely on).</summary>
public sealed class Options
{
    public string? DataDir;
    public string? ContentDir;
    public bool Headless;
    public int? Frames;
    public float? FrameTime;
    public int? Seed;
    public string? InputFile;
    public string? RecordFile;
    public string? DumpFile;
    public string? ScreenshotFile;
    public (int Width, int Height)? WindowSize;
    public bool Verbose;
    public bool Bench;
    public bool Gallery;
    public bool Help;
    /// <summary>The local ad network's fill (<c>--ads</c>), over the settings file.</summary>
    public string? AdsFill;
    public float? AdDelay;
    public string? IconFile;

    public const string Usage = """
        usage: fusemaze [options]
          --data-dir DIR      every file of the run in DIR (default: progress in $XDG_DATA_HOME/fusemaze, settings in
                              $XDG_CONFIG_HOME/fusemaze, log and analytics in $XDG_STATE_HOME/fusemaze)
          --content-dir DIR   where level files are read (default: the shipped content)
          --headless          no window, no audio device, fixed frame time
          --frames N          stop after N frames (preferences are flushed as on a normal quit)
          --dt SECONDS        fixed frame time (default 1/60 when headless)
          --seed N            seed of the game's random numbers
          --input FILE        scripted input, one event per line (FRAME key-down|key-up|key-press KEY, FRAME click NAME,
                              FRAME joystick H V, FRAME pointer-down|pointer-up X Y, FRAME pad-down|pad-up|pad-press BUTTON,
                              FRAME pad-stick H V)
          --record FILE       write the player's input (keys, clicks, pointer, joystick) with frame numbers and the seed as
                              an --input script; replay with --input FILE --seed N --headless (a window then runs at
                              a fixed 1/60 s per frame, or --dt, so the replay matches)
          --dump FILE         at exit, write the game state as JSON
          --screenshot FILE   window mode: save the window's image at exit (PNG)
          --window WxH        window mode: the first window's size (default 1280x720, shrunk to fit the monitor)
          --gallery           open the gallery of every model and effect
          --bench             at exit print frame-time figures and bytes allocated per frame
          --ads MODE          the local ad network: fill (every ad loads), none (no ad is filled), fail (every load
                              fails), or a share from 0 to 1 filled by chance (default: the settings, else fill)
          --ad-delay SECONDS  how long an ad takes to load (default: the settings, else 1 in a window, 0 headless)
          --verbose           echo the log to stderr
          --write-icon FILE   paint the program's icon (256×256 PNG) and exit; needs a display
          --help              this text
        """;

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option {a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = PathValue(a, Value()); break;
                case "--content-dir": o.ContentDir = PathValue(a, Value()); break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = PositiveInt(a, Value()); break;
                case "--dt": o.FrameTime = PositiveFloat(a, Value()); break;
                case "--seed":
                    var s = Value();
                    o.Seed = int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
                        ? seed
                        : throw new UsageException($"option --seed needs a whole number, not '{s}'");
                    break;
                case "--input": o.InputFile = PathValue(a, Value()); break;
                case "--record": o.RecordFile = PathValue(a, Value()); break;
                case "--dump": o.DumpFile = PathValue(a, Value()); break;
                case "--screenshot": o.ScreenshotFile = PathValue(a, Value()); break;
                case "--window": o.WindowSize = ParseWindowSize(a, Value()); break;
                case "--gallery": o.Gallery = true; break;
                case "--bench": o.Bench = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--ads":
                    var mode = Value();
                    o.AdsFill = Fusemaze.Game.Platform.AdSettings.TryParseFill(mode, out _, out _)
                        ? mode
                        : throw new UsageException($"option --ads needs fill, none, fail or a share from 0 to 1, not '{mode}'");
                    break;
                case "--ad-delay":
                    var d = Value();
                    o.AdDelay = float.TryParse(d, NumberStyles.Float, CultureInfo.InvariantCulture, out var delay) && delay >= 0 && float.IsFinite(delay)
                        ? delay
                        : throw new UsageException($"option --ad-delay needs a number of seconds (0 or more), not '{d}'");
                    break;
                case "--write-icon": o.IconFile = Value(); break;
                case "--help" or "-h": o.Help = true; break;
                default: throw new UsageException($"unknown option '{a}' (see --help)");
            }
        }
        if (o.Headless && o.ScreenshotFile != null)
            throw new UsageException("--screenshot needs a window; leave out --headless");
        if (o.RecordFile != null && o.InputFile != null && Path.GetFullPath(o.RecordFile) == Path.GetFullPath(o.InputFile))
            throw new UsageException("--record would overwrite the --input script; give it another file");
        if (o.Headless && o.WindowSize != null)
            throw new UsageException("--window needs a window; leave out --headless");
        if (o.ContentDir != null && !Directory.Exists(o.ContentDir))
            throw new UsageException($"--content-dir {o.ContentDir}: no such folder");
        return o;
    }

    // An empty path would silently mean the working folder (or, for the data folder, the default one).
    static string PathValue(string opt, string v) =>
        v.Length > 0 ? v : throw new UsageException($"option {opt} needs a path, not an empty text");

    static (int, int) ParseWindowSize(string option, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 320 and <= 16384 && h is >= 180 and <= 16384)
            return (w, h);
        throw new UsageException($"{option} {value}: expected WIDTHxHEIGHT, at least 320x180 (for example 720x1280)");
    }

    static int PositiveInt(string opt, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new UsageException($"option {opt} needs a positive whole number, not '{v}'");

    static float PositiveFloat(string opt, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0 && float.IsFinite(f)
            ? f
            : throw new UsageException($"option {opt} needs a positive number of seconds, not '{v}'");
}
