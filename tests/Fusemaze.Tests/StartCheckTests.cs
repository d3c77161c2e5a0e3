/*
 * Starts the executable on prepared folders and options, then checks its exit code, standard
 * error, log, dump and the files it leaves. The refusal tests spoil one input at a time and expect
 * exit code 2 with a single line of explanation. The others expect a normal exit, mostly through
 * RunAndDump, and look at how odd, edited, damaged or unsavable preferences are handled and
 * reported. Each test works in its own temporary folder, and the data folder is prepared before
 * the program starts, since what it finds there is what is being tested.
 */
using System.Diagnostics;
using System.Text.Json;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Tests;

/// <summary>What the program refuses before play, and what it tells of the player's saved progress.</summary>
public class StartCheckTests
{
    /// <summary>
    /// The levels next to the test assembly; tests read from here and copy, and do not change them.
    /// </summary>
    static string Shipped => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>
    /// Makes a named pipe with the mkfifo command, so the cases that use it need a system that has
    /// one. The exit code is checked so that a pipe that was not made fails here and not as a
    /// puzzling result later.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>A content folder holding a copy of the shipped levels.</summary>
    static string CopyOfContent(string dir)
    {
        var levels = Path.Combine(dir, "content", "levels");
        Directory.CreateDirectory(levels);
        foreach (var f in Directory.GetFiles(Shipped)) File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        return Path.Combine(dir, "content");
    }

    /// <summary>
    /// Each row pairs a case with a fragment of the message it must give. The first text is also
    /// the switch key in the test below, so a new row needs a case with exactly the same words;
    /// without one the program would start with nothing wrong.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "empty data folder", "option --data-dir needs a path, not an empty text" },
        { "empty dump path", "option --dump needs a path" },
        { "log is a folder", "fusemaze.log: it is a folder" },
        { "log is a pipe", "fusemaze.log: it is not a regular file" },
        { "script is a pipe", "script:0: cannot read the file (it is not a regular file" },
        { "script is a device", "cannot read the file (it is not a regular file" },
        { "script frame at the top of the int range", "'2147483647' is not a frame number" },
        { "no levels folder", "no levels folder" },
        { "a level is a folder", "Level3: it is a folder" },
        { "a level is a pipe", "Level3: it is not a regular file" },
        { "the start level is missing from a partial folder", "Level5 (levels are read from" },
        { "a level's map is too large", "at most 16 playable cells each way" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bad_files_and_options_are_refused_at_start_with_one_line_and_exit_2(string kind, string message)
    {
        var dir = Program.TempDir();
        var data = Path.Combine(dir, "D");
        // The data folder stays last in this list because the first case blanks it through
        // args[^1]; options added by other cases go after it.
        var args = new List<string> { "--headless", "--frames", "5", "--data-dir", data };
        var script = Path.Combine(dir, "script");
        switch (kind)
        {
            case "empty data folder": args[^1] = ""; break;
            case "empty dump path": args.AddRange(["--dump", ""]); break;
            // Creates the data folder too, as the parent of the folder that takes the log's name.
            case "log is a folder": Directory.CreateDirectory(Path.Combine(data, "fusemaze.log")); break;
            case "log is a pipe": Directory.CreateDirectory(data); MakeFifo(Path.Combine(data, "fusemaze.log")); break;
            case "script is a pipe": MakeFifo(script); args.AddRange(["--input", script]); break;
            // A device that never reaches an end, so the program has to refuse it by its kind and
            // not by reading it.
            case "script is a device": args.AddRange(["--input", "/dev/zero"]); break;
            case "script frame at the top of the int range":
                // 2147483647 is int.MaxValue: it parses as an int, yet must be refused as a frame
                // number.
                File.WriteAllText(script, "2147483647 key-press up\n");
                args.AddRange(["--input", script]);
                break;
            case "no levels folder":
                Directory.CreateDirectory(Path.Combine(dir, "content"));
                args.AddRange(["--content-dir", Path.Combine(dir, "content")]);
                break;
            case "a level is a folder" or "a level is a pipe":
                {
                    var content = CopyOfContent(dir);
                    var level3 = Path.Combine(content, "levels", "Level3");
                    // The copied file has to go first, because neither a folder nor a pipe can be
                    // made under a name already taken.
                    File.Delete(level3);
                    if (kind == "a level is a folder") Directory.CreateDirectory(level3);
                    else MakeFifo(level3);
                    args.AddRange(["--content-dir", content]);
                    break;
                }
            case "the start level is missing from a partial folder":
                {
                    // Only Level1 is present while the saved progress points at level 5, so the
                    // folder itself is accepted and the refusal must name the missing level.
                    Directory.CreateDirectory(Path.Combine(dir, "content", "levels"));
                    File.Copy(Path.Combine(Shipped, "Level1"), Path.Combine(dir, "content", "levels", "Level1"));
                    Directory.CreateDirectory(data);
                    var store = new FilePreferenceStore(data);
                    store.SetInt("CURREN_LEVEL", 5);
                    store.SetInt("isFirstTime", 1);
                    store.Save();
                    args.AddRange(["--content-dir", Path.Combine(dir, "content")]);
                    break;
                }
            case "a level's map is too large":
                {
                    var content = CopyOfContent(dir);
                    // Builds a walled map 66 cells wide and 66 high: a full wall row, 64 rows of
                    // wall, 64 open cells and wall, and a closing wall row. That leaves 64 by 64
                    // playable cells against the limit of 16. It is written as Level9, though a
                    // new data folder starts on level 1, so levels must be checked before they are
                    // reached.
                    var lines = new List<string> { "map", new string('#', 66) };
                    for (int r = 0; r < 64; r++) lines.Add("#" + new string('.', 64) + "#");
                    lines.Add(new string('#', 66));
                    File.WriteAllLines(Path.Combine(content, "levels", "Level9"), lines);
                    args.AddRange(["--content-dir", content]);
                    break;
                }
        }

        var result = Program.Run(args.ToArray());

        Assert.Equal(2, result.ExitCode);
        // Trim drops the final line break, which would otherwise count as a second, empty line.
        // Empty output would also pass as one item; the prefix check after it catches that.
        var line = Assert.Single(result.Stderr.Trim().Split('\n'));
        Assert.StartsWith("fusemaze: ", line);
        Assert.Contains(message, line);
    }

    [Fact]
    public void Control_characters_from_the_command_line_are_escaped_on_stderr_and_in_the_log()
    {
        var dir = Program.TempDir();
        var data = Path.Combine(dir, "D");
        // The name holds a line break and an escape character, and no such file exists, so the
        // program has to quote it in its refusal. Printed raw, the break would start a new line
        // reading "ERROR forged", and the escape sequence could clear a terminal.
        var script = Path.Combine(dir, "no\nERROR forged\u001b[2J");

        var result = Program.Run("--headless", "--frames", "5", "--data-dir", data, "--input", script);

        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.Stderr.Trim().Split('\n'));
        Assert.Contains("no\\nERROR forged\\x1B[2J", line);
        Assert.DoesNotContain('\u001b', result.Stderr);
        var log = Program.LogLines(data);
        Assert.Contains(log, l => l.Contains("no\\nERROR forged\\x1B[2J", StringComparison.Ordinal));
        // The text may appear inside a log line, as checked above, but must not begin one, where
        // it would pass for an error of the game's own.
        Assert.DoesNotContain(log, l => l.StartsWith("ERROR forged", StringComparison.Ordinal));
    }

    [Fact]
    public void An_idle_player_on_level_one_writes_the_layout_line_once_and_the_files_are_the_users_alone()
    {
        var dir = Program.TempDir();
        var data = Path.Combine(dir, "D");
        Directory.CreateDirectory(data);
        // These bits are rwxr-xr-x, so group and others can enter the folder at first. The run
        // must narrow an existing folder to its owner, not only create new ones that way.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(data, (UnixFileMode)0b111_101_101);

        // A first run goes through the loading scene into level 1, whose player starts in the move hint's volume.
        var result = Program.Run("--headless", "--frames", (Program.GameLead + 600).ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data);

        Assert.True(result.ExitCode == 0, result.Stderr);
        var log = File.ReadAllLines(Path.Combine(data, "fusemaze.log"));
        // The player stands in the hint's volume for the whole run, so a line written on each
        // frame would appear hundreds of times.
        Assert.Single(log, l => l.Contains("IsControllerRight: ", StringComparison.Ordinal));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, "fusemaze.log")));
        }
    }

    /// <summary>
    /// Plays a few frames on an existing data folder and returns the dump, requiring a normal exit.
    /// The dump goes beside the data folder under a random name, so it adds nothing to the folder
    /// under test and repeated runs do not share a file.
    /// </summary>
    static JsonElement RunAndDump(string data, out Program.Result result, int frames = 5)
    {
        var dump = Path.Combine(data, "..", "state-" + Guid.NewGuid().ToString("N")[..6] + ".json");
        result = Program.Run("--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data, "--dump", dump);
        Assert.True(result.ExitCode == 0, result.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return doc.RootElement.Clone();
    }

    [Fact]
    public void A_volume_that_is_not_a_number_reads_as_its_default_and_the_dump_still_writes()
    {
        var data = Path.Combine(Program.TempDir(), "D");
        Directory.CreateDirectory(data);
        var store = new FilePreferenceStore(data);
        store.SetFloat("curVolumeSFX", float.NaN);
        store.SetFloat("curVolumeMusic", float.PositiveInfinity);
        store.Save();

        var root = RunAndDump(data, out _);

        // JSON has no number for NaN, so the stored value is dumped as text, while the volumes in
        // use fall back to 1.
        Assert.Equal("NaN", root.GetProperty("prefs").GetProperty("curVolumeSFX").GetProperty("value").GetString());
        var volumes = root.GetProperty("frontend").GetProperty("volumes");
        Assert.Equal(1f, volumes.GetProperty("sfx").GetSingle());
        Assert.Equal(1f, volumes.GetProperty("music").GetSingle());
    }

    [Fact]
    public void A_hand_edited_save_is_played_on_and_a_damaged_one_is_told_to_the_player_on_the_first_screen()
    {
        var data = Path.Combine(Program.TempDir(), "D");
        Directory.CreateDirectory(data);
        var store = new FilePreferenceStore(data);
        store.SetInt("COIN", 120);
        store.SetInt("isFirstTime", 0);
        store.Save();
        var prefs = Path.Combine(data, FilePreferenceStore.FileName);
        // Changes the amount behind the store's back but leaves valid JSON. The search text must
        // match the saved form exactly; if it found nothing, the 9120 check below would fail.
        File.WriteAllText(prefs, File.ReadAllText(prefs).Replace("\"value\":120", "\"value\":9120", StringComparison.Ordinal));

        var edited = RunAndDump(data, out var first);

        // An edit is accepted quietly: nothing on standard error and no notice on screen, only a
        // log line and a copy of the edited file.
        Assert.Equal("", first.Stderr);
        Assert.Equal(9120, edited.GetProperty("prefs").GetProperty("COIN").GetProperty("value").GetInt32());
        Assert.False(edited.GetProperty("frontend").TryGetProperty("notice", out _));
        Assert.Single(Directory.GetFiles(data, "prefs.json.edited-*"));
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "fusemaze.log")), l => l.Contains("changed by hand", StringComparison.Ordinal));
        // Loading the file again shows that the run saved it anew: it no longer counts as edited,
        // and the edited amount was kept.
        Assert.True(new FilePreferenceStore(data) is { WasEdited: false } resealed && resealed.GetInt("COIN") == 9120);

        // JSON cut off inside its list, so it cannot be parsed at all, unlike the edit above.
        File.WriteAllText(prefs, "{\"format\": 1, \"entries\": [");
        var damaged = RunAndDump(data, out var second);

        var aside = Path.GetFileName(Assert.Single(Directory.GetFiles(data, "prefs.json.damaged-*")));
        var line = Assert.Single(second.Stderr.Trim().Split('\n'));
        Assert.Contains($"kept as {aside}", line);
        // Five frames are too few to leave the loading scene, so the notice is already there on
        // the first screen.
        Assert.Equal("Loading", damaged.GetProperty("scene").GetString());
        var notice = damaged.GetProperty("frontend").GetProperty("notice").GetString();
        Assert.Contains("could not be read", notice);
        Assert.Contains("the old file is kept", notice);
    }

    [Fact]
    public void A_save_blocked_by_a_folder_is_told_on_stderr_and_shown_in_the_game()
    {
        var data = Path.Combine(Program.TempDir(), "D");
        // A folder under the temporary file's name stops the save from writing there. RunAndDump
        // still demands exit code 0, so a failed save must not end the game with an error.
        Directory.CreateDirectory(Path.Combine(data, FilePreferenceStore.FileName + ".tmp"));

        var root = RunAndDump(data, out var result, frames: 30);

        var line = Assert.Single(result.Stderr.Trim().Split('\n'));
        Assert.Contains("preferences could not be saved", line);
        Assert.Contains("could not be saved", root.GetProperty("frontend").GetProperty("notice").GetString());
        // The failed save must not leave a preferences file behind.
        Assert.False(File.Exists(Path.Combine(data, FilePreferenceStore.FileName)));
    }
}
