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
    public string? DumpFile;
    public string? ScreenshotFile;
    public bool Verbose;
    public bool Bench;
    public bool Gallery;
    public bool Help;
    public string? IconFile;

    public const string Usage = """
        usage: fusemaze [options]
          --data-dir DIR      preferences, log and analytics (default: $XDG_DATA_HOME/fusemaze or ~/.local/share/fusemaze)
          --content-dir DIR   where level files are read (default: the shipped content)
          --headless          no window, no audio device, fixed frame time
          --frames N          stop after N frames (preferences are flushed as on a normal quit)
          --dt SECONDS        fixed frame time (default 1/60 when headless)
          --seed N            seed of the game's random numbers
          --input FILE        scripted input, one event per line (FRAME key-down|key-up|key-press KEY, FRAME click NAME,
                              FRAME joystick H V, FRAME pointer-down|pointer-up X Y)
          --dump FILE         at exit, write the game state as JSON
          --screenshot FILE   window mode: save the window's image at exit (PNG)
          --gallery           open the gallery of every model and effect
          --bench             at exit print frame-time figures and bytes allocated per frame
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
                case "--data-dir": o.DataDir = Value(); break;
                case "--content-dir": o.ContentDir = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = PositiveInt(a, Value()); break;
                case "--dt": o.FrameTime = PositiveFloat(a, Value()); break;
                case "--seed":
                    var s = Value();
                    o.Seed = int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
                        ? seed
                        : throw new UsageException($"option --seed needs a whole number, not '{s}'");
                    break;
                case "--input": o.InputFile = Value(); break;
                case "--dump": o.DumpFile = Value(); break;
                case "--screenshot": o.ScreenshotFile = Value(); break;
                case "--gallery": o.Gallery = true; break;
                case "--bench": o.Bench = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--write-icon": o.IconFile = Value(); break;
                case "--help" or "-h": o.Help = true; break;
                default: throw new UsageException($"unknown option '{a}' (see --help)");
            }
        }
        if (o.Headless && o.ScreenshotFile != null)
            throw new UsageException("--screenshot needs a window; leave out --headless");
        if (o.ContentDir != null && !Directory.Exists(o.ContentDir))
            throw new UsageException($"--content-dir {o.ContentDir}: no such folder");
        return o;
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
