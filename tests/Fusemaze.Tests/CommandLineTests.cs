/*
 * Runs the game executable through Program.Run and judges it by its exit code, its output and the
 * files it leaves, with a few direct calls to Options for parsing and the usage text. Runs that
 * play, or are meant to be refused, get a data folder under a fresh temporary one, so stored
 * preferences cannot leak from one test into another. The JSON dump is the window into a run:
 * tests parse it or compare it as text. Only the restart test uses one data folder twice, because
 * there the second run must find what the first stored.
 */
using System.Text.Json;

namespace Fusemaze.Tests;

public class CommandLineTests
{
    [Fact]
    public void Headless_run_exits_cleanly_and_writes_the_dump()
    {
        var dir = Program.TempDir();
        // The test does not create this folder. The program has to make it, which is what gives
        // the permission check below its meaning.
        var data = Path.Combine(dir, "D");
        var r = Program.Run("--headless", "--frames", "120", "--data-dir", data, "--dump", Path.Combine(data, "state.json"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "state.json")));
        Assert.Equal(120, doc.RootElement.GetProperty("frame").GetInt32());
        Assert.False(string.IsNullOrEmpty(doc.RootElement.GetProperty("scene").GetString()));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.GetProperty("prefs").ValueKind);
        Assert.True(File.Exists(Path.Combine(data, "fusemaze.log")));
        // An exact match on owner read, write and execute (0700), so a single group or other bit
        // fails it. Windows is left out because GetUnixFileMode is not supported there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
    }

    [Fact]
    public void Same_options_and_seed_give_the_same_dump()
    {
        var dir = Program.TempDir();
        // Ads filled by chance, so that the seed shows in the dump (which ads loaded) and another seed gives another.
        string Dump(string name, int seed)
        {
            // Each run starts from an empty folder of its own. In a shared one the stored count of
            // opens would go from 1 to 2, and the dumps would differ even with equal seeds.
            var data = Path.Combine(dir, name);
            var r = Program.Run("--headless", "--frames", "90", "--seed", seed.ToString(), "--ads", "0.5", "--data-dir", data, "--dump", Path.Combine(data, "s.json"));
            Assert.True(r.ExitCode == 0, r.Stderr);
            return File.ReadAllText(Path.Combine(data, "s.json"));
        }
        var first = Dump("a", 7);
        Assert.Equal(first, Dump("b", 7));
        Assert.NotEqual(first, Dump("c", 6));
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames=-3" }, "--frames needs a positive whole number, not '-3'")]
    [InlineData(new[] { "--frames", "1", "2" }, "unknown option '2'")]
    [InlineData(new[] { "--headless=true" }, "unknown option 'true'")]
    [InlineData(new[] { "--input", "--dump", "x.json" }, "option --input needs a value")]
    [InlineData(new[] { "--dump", "" }, "option --dump needs a path, not an empty text")]
    [InlineData(new[] { "--dt", "abc" }, "--dt needs a positive number")]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--window", "720by1280" }, "--window 720by1280: expected WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "100x100" }, "at least 320x180")]
    [InlineData(new[] { "--headless", "--window", "720x1280" }, "--window needs a window")]
    [InlineData(new[] { "--headless", "--input", "/nonexistent/script.txt" }, "/nonexistent/script.txt:0: cannot read the file")]
    public void Bad_command_lines_exit_2_with_one_line(string[] args, string message)
    {
        // The data folder goes after the arguments under test, so a lone "--frames" is followed by
        // "--data-dir". The expected "needs a value" then also shows that an option's name is not
        // swallowed as the value of the one before it.
        var data = Path.Combine(Program.TempDir(), "D");
        var r = Program.Run(args.Concat(new[] { "--data-dir", data }).ToArray());
        Assert.Equal(2, r.ExitCode);
        // Trim drops the final newline, so one message gives one element. A stack trace or a usage
        // text after it would add elements and fail the test.
        var lines = r.Stderr.Trim().Split('\n');
        Assert.Single(lines);
        Assert.Contains(message, lines[0]);
    }

    [Fact]
    public void Name_equals_value_and_a_repeated_option_parse_as_the_last_value_written_out()
    {
        // Both spellings of --frames are given, 3 and then 9, and the later one wins. The joined
        // form also carries a value that begins with a dash, as in --seed=-4.
        var joined = Options.Parse(["--frames=3", "--seed=-4", "--window=720x1280", "--dt", "0.5", "--frames", "9"]);
        Assert.Equal(9, joined.Frames);
        Assert.Equal(-4, joined.Seed);
        Assert.Equal((720, 1280), joined.WindowSize);
        Assert.Equal(0.5f, joined.FrameTime);
        // A value is a path as written, never a file of further options.
        Assert.Equal("@opts.txt", Options.Parse(["--dump", "@opts.txt"]).DumpFile);
    }

    [Fact]
    public void Version_and_help_print_and_exit_0()
    {
        var version = Program.Run("--version");
        Assert.Equal(0, version.ExitCode);
        // Every assembly carries the one version.
        Assert.Equal($"Fusemaze {typeof(Options).Assembly.GetName().Version!.ToString(3)}", version.Stdout.Trim());
        Assert.Equal(typeof(Options).Assembly.GetName().Version, typeof(Fusemaze.Engine.Core.World).Assembly.GetName().Version);
        var help = Program.Run("--help");
        Assert.Equal(0, help.ExitCode);
        // IndexOf gives -1 for a missing heading, which the checks below reject. The order is then
        // fixed: --window is listed between the two headings and --headless after the second.
        int playing = help.Stdout.IndexOf("Playing:", StringComparison.Ordinal);
        int scripts = help.Stdout.IndexOf("Scripts and tests:", StringComparison.Ordinal);
        Assert.True(playing > 0 && scripts > playing, help.Stdout);
        Assert.InRange(help.Stdout.IndexOf("--window WxH", StringComparison.Ordinal), playing, scripts);
        Assert.True(help.Stdout.IndexOf("--headless", StringComparison.Ordinal) > scripts);
    }

    /// <summary>The README's option table and --help name the same options.</summary>
    [Fact]
    public void Readme_table_and_help_list_the_same_options()
    {
        // Tests run from the build output folder, so the repository root is found by climbing
        // until the solution file shows up. Past the top of the disk dir becomes null and the
        // assertion below fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Fusemaze.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var readme = File.ReadAllLines(Path.Combine(dir.FullName, "README.md"));
        // Takes only the option name at the start of a table row: "| `--window WxH`" gives
        // "--window".
        var inReadme = readme
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^\| `(--[a-z0-9-]+)"))
            .Where(m => m.Success).Select(m => m.Groups[1].Value).ToHashSet();
        // Option lines in the help are indented by exactly two spaces, with an optional short form
        // first: "  -h, --help" would give "--help". Lines with another indent are passed over.
        var inHelp = Options.Usage.Split('\n')
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^  (?:-\w, )?(--[a-z0-9-]+)"))
            .Where(m => m.Success).Select(m => m.Groups[1].Value).ToHashSet();
        // Without this, two patterns that match nothing would give two empty sets and the
        // comparisons below would pass.
        Assert.NotEmpty(inHelp);
        Assert.Empty(inHelp.Except(inReadme));
        Assert.Empty(inReadme.Except(inHelp));
    }

    [Fact]
    public void Bad_script_line_names_file_and_line()
    {
        var dir = Program.TempDir();
        var script = Path.Combine(dir, "run.txt");
        // The first line is valid and the second is not, so the reported number must be that of
        // the failing line, 2, and not simply the first.
        File.WriteAllText(script, "1 key-down up\n2 key-down sideways\n");
        var r = Program.Run("--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "D"), "--input", script);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal($"fusemaze: {script}:2: unknown key 'sideways'", r.Stderr.Trim());
    }
}

/// <summary>
/// Checks that a fault in one level file stops the program at startup, even though the run never
/// asks for that level.
/// </summary>
public class ContentCheckTests
{
    [Fact]
    public void A_broken_level_file_is_named_with_its_line_before_play_starts()
    {
        var dir = Program.TempDir();
        var levels = Path.Combine(dir, "content", "levels");
        Directory.CreateDirectory(levels);
        // The shipped levels are all copied, so the one damaged below is the only difference from
        // a good content folder.
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "levels")))
            File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        var level5 = Path.Combine(levels, "Level5");
        var lines = File.ReadAllLines(level5);
        int map = Array.IndexOf(lines, "map");
        Assert.True(map >= 0, "Level5 has no map line");
        int row = map + 2; // the first row inside the outer wall
        lines[row] = lines[row][..2] + "?" + lines[row][3..];
        File.WriteAllLines(level5, lines);

        var r = Program.Run("--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "D"), "--content-dir", Path.Combine(dir, "content"));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Level5", r.Stderr);
        Assert.Contains($"line {row + 1}, column 3", r.Stderr);
        Assert.Single(r.Stderr.Trim().Split('\n'));
    }
}

/// <summary>
/// Starts the program twice on one data folder and compares the preferences each run dumps.
/// </summary>
public class PreferencesRestartTests
{
    [Fact]
    public void Stored_values_and_their_types_survive_a_restart()
    {
        var dir = Program.TempDir();
        var data = Path.Combine(dir, "D");
        // Does one run and returns the prefs section as raw text, a string that stays usable after
        // the document is disposed. Each call counts as an open of the game, so the order and
        // number of calls matter to the counts below.
        string Prefs(string dump)
        {
            var r = Program.Run("--headless", "--frames", "30", "--data-dir", data, "--dump", dump);
            Assert.True(r.ExitCode == 0, r.Stderr);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
            return doc.RootElement.GetProperty("prefs").GetRawText();
        }
        var first = Prefs(Path.Combine(dir, "first.json"));
        Assert.Contains("\"curVolumeSFX\"", first);
        Assert.Contains("\"float\"", first);
        Assert.Contains("\"int\"", first);
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
        var second = Prefs(Path.Combine(dir, "second.json"));
        // Every run is one open of the game; everything else reads back as it was.
        Assert.Equal(1, OpenCount(first));
        Assert.Equal(2, OpenCount(second));
        // The dumped text names each value's type, so a float that came back as an int would fail
        // here too.
        Assert.Equal(WithoutOpenCount(first), WithoutOpenCount(second));
    }

    static int OpenCount(string prefs)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(prefs);
        return doc.RootElement.GetProperty("gameOpenCounter").GetProperty("value").GetInt32();
    }

    /// <summary>
    /// Removes the one entry that must change between runs. The rest keeps its order when written
    /// out again, so the comparison also covers the order of the keys.
    /// </summary>
    static string WithoutOpenCount(string prefs)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(prefs)!.AsObject();
        node.Remove("gameOpenCounter");
        return node.ToJsonString();
    }
}
