/*
 * Turns the command line into an Options object and prints the help, both from one table of
 * entries. Build fills that table once, during static initialization, through Flag and Value; each
 * entry pairs a library option with a closure that copies its parsed value into Options. Parse
 * runs the library's parser, turns the first problem into a UsageException, then applies the
 * entries and checks the options against each other. The converters at the end refuse a value by
 * throwing UsageException, which Value hands to the library as a parse error and Parse throws
 * again.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;

namespace Fusemaze;

/// <summary>A bad command line or an unreadable file: one message, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The program's options (see README.md for the contract scripts and tests rely on).</summary>
public sealed class Options
{
    /// <summary>
    /// In the nullable fields null means the option was not given, which keeps "not given" apart
    /// from a typed value such as --seed 0 or --ad-delay 0.
    /// </summary>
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
    /// <summary>A level file to open in the editor (<c>--edit</c>; a new level when there is none).</summary>
    public string? EditFile;
    public bool Help;
    public bool Version;
    /// <summary>The local ad network's fill (<c>--ads</c>), over the settings file.</summary>
    public string? AdsFill;
    public float? AdDelay;
    public string? IconFile;
    /// <summary>A level file to check (<c>--check-level</c>): read, validated and played by the bot, one verdict line.</summary>
    public string? CheckLevelFile;

    /// <summary>The --help text, made from the options' definitions.</summary>
    public static string Usage => CommandLine.HelpText();

    public static Options Parse(IReadOnlyList<string> args) => CommandLine.Parse(args);
}

/// <summary>
/// The options' definitions (names, value names, help texts, the group --help lists them in) and their parsing:
/// "--name value" and "--name=value"; a repeated option keeps its last value; the first problem found is one
/// <see cref="UsageException"/>.
/// </summary>
static class CommandLine
{
    /// <summary>
    /// Picks the heading an option is listed under. HelpText names the groups itself, so a new
    /// member needs a title there or its options are missing from --help.
    /// </summary>
    enum Group { Player, Scripts }

    /// <summary>
    /// Apply is called for every entry, typed or not, so the closure itself must check that its
    /// option was given.
    /// </summary>
    sealed record Entry(Option Option, Group Group, Action<Options, ParseResult> Apply);

    /// <summary>
    /// Must stay above root: static initializers run in textual order, and Build, called by root's
    /// initializer, adds to this list. Its order is also the order of the options within a help
    /// group.
    /// </summary>
    static readonly List<Entry> entries = [];
    // A value is taken as written: "@FILE" is a path, not a file of more options to read.
    static readonly ParserConfiguration parsing = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };
    static readonly Command root = Build();

    /// <summary>
    /// Runs once, for root; a second call would add every entry to the table again. A plain Command
    /// is used, not a RootCommand, which would bring its own --help and --version beside the ones
    /// defined here.
    /// </summary>
    static Command Build()
    {
        var command = new Command("fusemaze", "A 3D maze action game: drop bombs, burst bricks, defeat the enemies, take the key to the door.")
        {
            // A stray word is reported as an unknown option, below, in the program's own words.
            TreatUnmatchedTokensAsErrors = false,
        };

        Value("--data-dir", "DIR", "every file of the run in DIR (default: progress in $XDG_DATA_HOME/fusemaze, settings in "
            + "$XDG_CONFIG_HOME/fusemaze, log and analytics in $XDG_STATE_HOME/fusemaze)",
            Group.Player, PathValue, (o, v) => o.DataDir = v);
        Value("--content-dir", "DIR", "where level files are read (default: the shipped content)",
            Group.Player, PathValue, (o, v) => o.ContentDir = v);
        Value("--window", "WxH", "window mode: the window's size for this run, over the remembered one (default 1280x720, shrunk to fit the monitor)",
            Group.Player, WindowSize, (o, v) => o.WindowSize = v);
        Flag("--verbose", "echo the log to stderr", Group.Player, o => o.Verbose = true);
        Flag("--version", "print the version and exit", Group.Player, o => o.Version = true);
        Flag("--help", "this text", Group.Player, o => o.Help = true, "-h");

        Flag("--headless", "no window, no audio device, fixed frame time", Group.Scripts, o => o.Headless = true);
        Value("--frames", "N", "stop after N frames (preferences are flushed as on a normal quit)",
            Group.Scripts, PositiveInt, (o, v) => o.Frames = v);
        Value("--dt", "SECONDS", "fixed frame time (default 1/60 when headless)",
            Group.Scripts, PositiveSeconds, (o, v) => o.FrameTime = v);
        Value("--seed", "N", "seed of the game's random numbers", Group.Scripts, WholeNumber, (o, v) => o.Seed = v);
        Value("--input", "FILE", "scripted input, one event per line (FRAME key-down|key-up|key-press KEY, FRAME click NAME, "
            + "FRAME joystick H V, FRAME pointer-down|pointer-up X Y, FRAME pad-down|pad-up|pad-press BUTTON, FRAME pad-stick H V)", Group.Scripts, PathValue, (o, v) => o.InputFile = v);
        Value("--record", "FILE", "write the player's input (keys, clicks, pointer, joystick) with frame numbers and the seed as "
            + "an --input script; replay with --input FILE --seed N --headless (a window then runs at a fixed 1/60 s per "
            + "frame, or --dt, so the replay matches)", Group.Scripts, PathValue, (o, v) => o.RecordFile = v);
        Value("--dump", "FILE", "at exit, write the game state as JSON", Group.Scripts, PathValue, (o, v) => o.DumpFile = v);
        Value("--screenshot", "FILE", "window mode: save the window's image at exit (PNG)",
            Group.Scripts, PathValue, (o, v) => o.ScreenshotFile = v);
        Flag("--gallery", "open the gallery of every model and effect", Group.Scripts, o => o.Gallery = true);
        Value("--edit", "FILE", "open a level file in the level editor (a new 6x6 level when the file does not exist)",
            Group.Player, PathValue, (o, v) => o.EditFile = v);
        Flag("--bench", "at exit print frame-time figures and bytes allocated per frame", Group.Scripts, o => o.Bench = true);
        Value("--ads", "MODE", "the local ad network: fill (every ad loads), none (no ad is filled), fail (every load fails), "
            + "or a share from 0 to 1 filled by chance (default: the settings, else fill)", Group.Scripts, AdsMode, (o, v) => o.AdsFill = v);
        Value("--ad-delay", "SECONDS", "how long an ad takes to load (default: the settings, else 1 in a window, 0 headless)",
            Group.Scripts, AdDelay, (o, v) => o.AdDelay = v);
        Value("--write-icon", "FILE", "paint the program's icon (256×256 PNG) and exit; needs a display",
            Group.Scripts, (_, v) => v, (o, v) => o.IconFile = v);
        Value("--check-level", "FILE", "read and validate a level file, let the game's bot play it headless, print one verdict "
            + "line and exit: 0 winnable, 1 not winnable, 2 the file is refused", Group.Player, PathValue, (o, v) => o.CheckLevelFile = v);

        // The parser knows just the options added here; an entry left out would appear in the help
        // yet be refused as unknown.
        foreach (var e in entries) command.Options.Add(e.Option);
        return command;
    }

    static void Flag(string name, string description, Group group, Action<Options> set, params string[] aliases)
    {
        // Arity zero means a flag takes no value: in "--headless true" the word "true" stays
        // unmatched, and Parse reports it as an unknown option.
        var option = new Option<bool>(name, aliases) { Description = description, Arity = ArgumentArity.Zero };
        entries.Add(new Entry(option, group, (o, r) =>
        {
            // The result is null for an absent option and Implicit for one the library filled in
            // by itself; neither may set the field.
            if (r.GetResult(option) is { Implicit: false }) set(o);
        }));
    }

    /// <summary>An option with one value; given again, the last one counts (one value per occurrence).</summary>
    static void Value<T>(string name, string valueName, string description, Group group,
        Func<string, string, T> convert, Action<Options, T> set)
    {
        var option = new Option<T>(name)
        {
            Description = description,
            HelpName = valueName,
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = r =>
            {
                // No error is added here: Parse finds the option without tokens and reports the
                // missing value in the program's own words.
                if (r.Tokens.Count == 0) return default!;
                // The tokens of all occurrences arrive together, so "--seed 1 --seed 2" gives 2.
                // Earlier values are not converted: "--frames x --frames 5" is accepted as 5.
                string value = r.Tokens[^1].Value;
                try
                {
                    // The parser hands the next option over as the value when one is missing ("--frames --headless").
                    if (value.StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"option {name} needs a value");
                    return convert(name, value);
                }
                catch (UsageException e)
                {
                    // The exception must not escape through the library's parser; as a parse error
                    // its message reaches result.Errors, and Parse throws it from there.
                    r.AddError(e.Message);
                    return default!;
                }
            },
        };
        entries.Add(new Entry(option, group, (o, r) =>
        {
            if (r.GetResult(option) is { Implicit: false }) set(o, r.GetValue(option)!);
        }));
    }

    public static Options Parse(IReadOnlyList<string> args)
    {
        // The library collects its errors in the result instead of throwing, so the order of the
        // checks below decides which problem the user hears of first.
        var result = root.Parse(args, parsing);
        // Comes before the look at result.Errors so that this message wins over the library's own
        // for a missing value. The arity test leaves out flags, which never have tokens.
        foreach (var e in entries)
        {
            // "--frames" at the end, or followed by another option: the value is missing, not wrong.
            if (result.GetResult(e.Option) is { Implicit: false, Tokens.Count: 0 } && e.Option.Arity.MinimumNumberOfValues > 0)
                throw new UsageException($"option {e.Option.Name} needs a value");
        }
        // Bad values go before stray words: "--frames x --bogus" complains about --frames.
        if (result.Errors.Count > 0) throw new UsageException(result.Errors[0].Message);
        if (result.UnmatchedTokens.Count > 0)
            throw new UsageException($"unknown option '{result.UnmatchedTokens[0]}' (see --help)");

        // Options are filled only once the parse is known to be good. The checks after this
        // concern combinations, so they need the finished object rather than a single converter.
        var o = new Options();
        foreach (var e in entries) e.Apply(o, result);
        if (o.Headless && o.ScreenshotFile != null)
            throw new UsageException("--screenshot needs a window; leave out --headless");
        // Full paths are compared, so "run.txt" and "./run.txt" are recognised as the same file.
        if (o.RecordFile != null && o.InputFile != null && Path.GetFullPath(o.RecordFile) == Path.GetFullPath(o.InputFile))
            throw new UsageException("--record would overwrite the --input script; give it another file");
        if (o.Headless && o.WindowSize != null)
            throw new UsageException("--window needs a window; leave out --headless");
        if (o.ContentDir != null && !Directory.Exists(o.ContentDir))
            throw new UsageException($"--content-dir {o.ContentDir}: no such folder");
        return o;
    }

    /// <summary>
    /// Usage, then what players use, then what scripts and tests use: each option's names, value and help text as
    /// defined above, the texts wrapped into a column (the library's own help layout has no groups).
    /// </summary>
    public static string HelpText()
    {
        const int width = 118;
        var labels = entries.ToDictionary(e => e, Label);
        // Two blanks of indent and at least two between label and text. The longest label now,
        // "--check-level FILE", has 18 characters, so the texts start after 22.
        int column = labels.Values.Max(l => l.Length) + 4;
        var text = new StringBuilder();
        text.Append(root.Description).Append("\n\nusage: fusemaze [options]\n");
        foreach (var (group, title) in new[] { (Group.Player, "Playing:"), (Group.Scripts, "Scripts and tests:") })
        {
            text.Append('\n').Append(title).Append('\n');
            foreach (var e in entries.Where(e => e.Group == group))
            {
                text.Append("  ").Append(labels[e].PadRight(column - 2));
                // Counts the characters already on the current line, starting with the indent and
                // padded label.
                int used = column;
                foreach (var word in (e.Option.Description ?? "").Split(' '))
                {
                    // The 1 is the blank before the word: at 110 used, a 7-letter word ends at
                    // exactly 118 and stays, an 8-letter one wraps. A line's first word is written
                    // whatever its length, so no line is left empty.
                    if (used > column && used + 1 + word.Length > width)
                    {
                        text.Append('\n').Append(' ', column);
                        used = column;
                    }
                    else if (used > column)
                    {
                        text.Append(' ');
                        used++;
                    }
                    text.Append(word);
                    used += word.Length;
                }
                text.Append('\n');
            }
        }
        return text.ToString().TrimEnd();
    }

    static string Label(Entry e)
    {
        // Aliases are sorted and the full name goes last, giving "-h, --help". A maximum of zero
        // values marks a flag, which has no value name to show.
        var names = string.Join(", ", e.Option.Aliases.Order(StringComparer.Ordinal).Append(e.Option.Name));
        return e.Option.Arity.MaximumNumberOfValues == 0 ? names : $"{names} {e.Option.HelpName}";
    }

    // An empty path would silently mean the working folder (or, for the data folder, the default one).
    static string PathValue(string opt, string v) =>
        v.Length > 0 ? v : throw new UsageException($"option {opt} needs a path, not an empty text");

    static (int, int) WindowSize(string option, string value)
    {
        // "720x1280" splits into 720 and 1280; "1280x" fails on its empty second part and "1x2x3"
        // on its count. NumberStyles.None admits digits alone, so signs and blanks are refused,
        // and a number too big for an int fails to parse. The bounds are inclusive: 320x180
        // passes, 319x180 does not.
        var parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 320 and <= 16384 && h is >= 180 and <= 16384)
            return (w, h);
        throw new UsageException($"{option} {value}: expected WIDTHxHEIGHT, at least 320x180 (for example 720x1280)");
    }

    /// <summary>
    /// Refuses 0, any sign ("+3" as well as "-3") and numbers beyond int's range.
    /// </summary>
    static int? PositiveInt(string opt, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new UsageException($"option {opt} needs a positive whole number, not '{v}'");

    /// <summary>
    /// Zero and signed numbers are accepted: "--seed -5" gets here because Value refuses only
    /// values that start with two dashes.
    /// </summary>
    static int? WholeNumber(string opt, string v) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
            ? seed
            : throw new UsageException($"option {opt} needs a whole number, not '{v}'");

    /// <summary>
    /// The invariant culture makes the point the decimal mark on every machine: "0.02" and "2e-2"
    /// pass, "0,02" does not. NaN fails the f &gt; 0 test, and IsFinite stops infinity, which
    /// "1e40" also becomes as a float.
    /// </summary>
    static float? PositiveSeconds(string opt, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0 && float.IsFinite(f)
            ? f
            : throw new UsageException($"option {opt} needs a positive number of seconds, not '{v}'");

    /// <summary>
    /// Only tests the text; the parsed results are dropped and AdsFill keeps what was typed, so its
    /// reader has to parse it again.
    /// </summary>
    static string AdsMode(string opt, string v) =>
        Fusemaze.Game.Platform.AdSettings.TryParseFill(v, out _, out _)
            ? v
            : throw new UsageException($"option {opt} needs fill, none, fail or a share from 0 to 1, not '{v}'");

    /// <summary>
    /// Differs from PositiveSeconds in accepting 0, an ad that loads without delay; NaN still fails
    /// the comparison.
    /// </summary>
    static float? AdDelay(string opt, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var delay) && delay >= 0 && float.IsFinite(delay)
            ? delay
            : throw new UsageException($"option {opt} needs a number of seconds (0 or more), not '{v}'");
}
