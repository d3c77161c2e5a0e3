/*
 * Covers three things: how ScriptedInput parses a script and plays it frame by frame, how Log
 * writes and rotates its file, and which paths BoundedFile agrees to read. The log tests follow
 * one path: prepare LogPath, open it, write, close, then read the file back; closing comes first
 * because it also writes out a pending repeat count. Log and WriteFailures hold static state, so
 * those tests share a collection and clean up after themselves.
 */
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Testing;

namespace Fusemaze.Engine.Tests.Core;

public class ScriptedInputTests
{
    /// <summary>
    /// Comments and blank lines count towards the line number, hence 3 in the third row. The top
    /// frame is one below int.MaxValue because a key-press also needs the following frame for its
    /// release. A number too big for an int gets the same message as a word.
    /// </summary>
    [Theory]
    [InlineData("x key-down up", 1, "not a frame number")]
    [InlineData("5 key-down upp", 1, "unknown key 'upp'")]
    [InlineData("# comment\n\n5 jump", 3, "unknown event 'jump'")]
    [InlineData("5 joystick 2 0", 1, "[-1, 1]")]
    [InlineData("5 joystick a 0", 1, "'a' is not a number")]
    [InlineData("5 click", 1, "FRAME click NAME")]
    [InlineData("0 key-down up", 1, "not a frame number")]
    [InlineData("2147483647 key-press up", 1, "not a frame number (1 to 2147483646)")]
    [InlineData("99999999999 key-down up", 1, "not a frame number")]
    public void Bad_lines_name_the_file_and_line(string text, int line, string problem)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptedInput.Parse("run.txt", text));
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
        Assert.StartsWith($"run.txt:{line}: ", e.Message);
    }

    [Fact]
    public void A_key_press_on_the_last_frame_releases_after_it_without_overflow()
    {
        // The lines are deliberately out of frame order. LastFrame counts the release, 2147483646
        // + 1, and not only the press.
        var input = ScriptedInput.Parse("s", "2147483646 key-press up\n1 key-down left");
        Assert.Equal(int.MaxValue, input.LastFrame);
        input.BeginFrame(1);
        Assert.True(input.GetKey(Key.Left));
        Assert.False(input.GetKey(Key.Up));           // an overflowed release would have come first and be spent
        input.BeginFrame(2147483646);
        Assert.True(input.GetKeyDown(Key.Up));
        input.BeginFrame(int.MaxValue);
        Assert.True(input.GetKeyUp(Key.Up));
    }

    [Fact]
    public void Key_press_holds_for_exactly_one_frame()
    {
        // Space is down and held in frame 3 and only up in frame 4. Left is held in 5 and 6, as
        // its release in 7 ends the hold at once. The click lasts one frame, while the stick keeps
        // its last value from frame 6 on and is null before that.
        var input = ScriptedInput.Parse("s", "3 key-press space\n5 key-down left\n7 key-up left\n4 click NextLevel\n6 joystick 0.5 -1");
        var seen = new List<string>();
        for (int f = 1; f <= 8; f++)
        {
            input.BeginFrame(f);
            if (input.GetKeyDown(Key.Space)) seen.Add($"{f}:space-down");
            if (input.GetKey(Key.Space)) seen.Add($"{f}:space-held");
            if (input.GetKeyUp(Key.Space)) seen.Add($"{f}:space-up");
            if (input.GetKey(Key.Left)) seen.Add($"{f}:left");
            foreach (var c in input.Clicks) seen.Add($"{f}:click {c}");
            if (input.Stick is { } s) seen.Add($"{f}:stick {s.X} {s.Y}");
        }
        // Within a frame the entries follow the order of the checks in the loop.
        Assert.Equal(new[]
        {
            "3:space-down", "3:space-held", "4:space-up", "4:click NextLevel",
            "5:left", "6:left", "6:stick 0.5 -1", "7:stick 0.5 -1", "8:stick 0.5 -1",
        }, seen);
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps two of them from opening
/// the static Log at once.
/// </summary>
[Collection(Fusemaze.Engine.Tests.Preferences.PreferencesLogCollection.Name)]
public class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "fusemaze-log-" + Guid.NewGuid().ToString("N")[..8]);

    public LogFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Closing comes before the delete, since Windows refuses to delete an open file; it also
        // covers a test that failed before its own Close.
        Log.Close();
        Directory.Delete(dir, true);
        GC.SuppressFinalize(this);
    }

    string LogPath => Path.Combine(dir, "fusemaze.log");

    [Fact]
    public void A_large_log_file_is_moved_aside_when_a_run_opens_it()
    {
        // A file of exactly RotateBytes is already large enough to move. It replaces the older
        // ".1", which the length check below shows.
        File.WriteAllBytes(LogPath, new byte[Log.RotateBytes]);
        File.WriteAllText(LogPath + ".1", "older");
        Log.OpenFile(LogPath);
        Log.Close();
        Assert.Equal(Log.RotateBytes, new FileInfo(LogPath + ".1").Length);
        Assert.Equal(0, new FileInfo(LogPath).Length);
    }

    [Fact]
    public void The_log_is_moved_aside_as_it_grows_during_a_run_and_is_the_users_alone()
    {
        File.WriteAllText(LogPath, "old line\n");
        // These bits are rw-r--r--. Opening the log has to narrow them to the owner alone, and the
        // file moved aside must have the narrow mode too.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(LogPath, (UnixFileMode)0b110_100_100);
        Log.OpenFile(LogPath, rotateBytes: 4096);
        // At about 53 bytes a line this writes some 21,000 bytes, so the 4096-byte limit is passed
        // several times within the run.
        for (int i = 0; i < 400; i++) Log.Info($"line {i} of a long run");
        Log.Close();

        Assert.True(new FileInfo(LogPath).Length < 4096);
        Assert.True(new FileInfo(LogPath + ".1").Length >= 4096);
        Assert.Contains("line 399 of a long run", File.ReadAllText(LogPath));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LogPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LogPath + ".1"));
        }
    }

    [Fact]
    public void A_line_repeated_every_frame_is_written_once_with_its_count()
    {
        Log.OpenFile(LogPath);
        Log.Info("first");
        // The first is written and the other 999 are only counted. The count comes out when a
        // different line arrives, or at Close, as with the second "last" below.
        for (int i = 0; i < 1000; i++) Log.Info("IsControllerRight: 1");
        Log.Warning("IsControllerRight: 1");              // another level is another line
        Log.Info("after");
        Log.Info("last");
        Log.Info("last");
        Log.Close();

        Assert.Equal(
            [
                "INFO  first", "INFO  IsControllerRight: 1", "INFO  (the line above repeated 999 more times)",
                "WARN  IsControllerRight: 1", "INFO  after", "INFO  last", "INFO  (the line above repeated 1 more time)",
            ],
            File.ReadAllLines(LogPath).Select(Unstamped));
    }

    static readonly System.Text.RegularExpressions.Regex StampPattern = new(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ");

    /// <summary>A line of the file without the time it starts with (continuation lines have none).</summary>
    internal static string Unstamped(string line) => StampPattern.IsMatch(line) ? line[Log.StampLength..] : line;

    [Fact]
    public void Every_line_starts_with_its_time()
    {
        // The second of slack is needed because a stamp is cut to milliseconds and could otherwise
        // read slightly earlier than this moment.
        var before = DateTime.UtcNow.AddSeconds(-1);
        Log.OpenFile(LogPath);
        Log.Info("one");
        // The line break makes two lines in the file: the second has no stamp and is indented,
        // which gives three lines in all.
        Log.Error("two\n  at somewhere");
        Log.Close();
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(3, lines.Length);
        foreach (var l in new[] { lines[0], lines[1] })
        {
            Assert.Matches(StampPattern, l);
            // StampLength includes the space after the time, so one character less is parsed.
            var at = DateTime.ParseExact(l[..(Log.StampLength - 1)], "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AssumeUniversal | System.Globalization.DateTimeStyles.AdjustToUniversal);
            Assert.InRange(at, before, DateTime.UtcNow.AddSeconds(1));
        }
        Assert.Equal("ERROR two", Unstamped(lines[1]));
        Assert.StartsWith("    ", lines[2]);
    }

    [Theory]
    [InlineData("click 'a\nERROR forged'", "INFO  click 'a\\nERROR forged'")]
    [InlineData("level \u001b[2J\rname\0", "INFO  level \\x1B[2J\\rname\\0")]
    [InlineData("key \u2028 \u0085 \t", "INFO  key \\u2028 \\x85 \\t")]
    public void Outside_text_is_escaped_so_it_cannot_forge_a_line_or_drive_the_terminal(string text, string line)
    {
        Log.OpenFile(LogPath);
        Log.Info(Log.Escape(text));
        Log.Info(text);                                   // unescaped by the caller: the log still keeps to one line a message
        Log.Close();

        var lines = File.ReadAllLines(LogPath).Select(Unstamped).ToArray();
        Assert.Equal(line, lines[0]);
        Assert.All(lines, l => Assert.DoesNotContain(l, c => char.IsControl(c)));
        // A raw line break may only lead to an indented continuation, so "ERROR forged" cannot
        // stand where a level is read.
        Assert.All(lines.Skip(1), l => Assert.True(l.StartsWith("INFO  ", StringComparison.Ordinal) || l.StartsWith("    ", StringComparison.Ordinal), l));
    }

    [Fact]
    public void A_full_disk_costs_the_log_its_lines_never_the_game_and_is_told_once()
    {
        WriteFailures.Reset();
        var told = new List<string>();
        void Tell(string line) => told.Add(line);
        WriteFailures.Reported += Tell;
        try
        {
            // The first line takes 35 bytes, 24 for the stamp and 11 for the text with its line
            // end, so it fits in 40 and the next one does not.
            var disk = new Fusemaze.Testing.FullDiskStream(roomBytes: 40);
            Log.OpenStream(disk, LogPath);
            Log.Info("fits");
            for (int i = 0; i < 5; i++) Log.Warning($"line {i} finds the disk full");
            Log.Info("a repeat");
            Log.Info("a repeat");
            Log.Close();

            Assert.Equal("INFO  fits\n", Unstamped(System.Text.Encoding.UTF8.GetString(disk.ToArray())));
            // Five warnings, the first "a repeat" and one more for its repetition make seven.
            Assert.Equal(7, Log.LostLines);
            Assert.Contains(FullDiskStream.Message, Assert.Single(told));
            Assert.Contains(LogPath, told[0]);
            Assert.NotNull(WriteFailures.Notice);
        }
        finally
        {
            // The event is static, so a handler left on it would go on receiving reports from
            // later tests.
            WriteFailures.Reported -= Tell;
            WriteFailures.Reset();
        }
    }

    /// <summary>
    /// A dangling link matters because an open that followed it would create the target.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_link_planted_at_the_log_is_moved_aside_unfollowed_and_a_new_log_made(bool dangling)
    {
        if (!OperatingSystem.IsLinux()) return; // the unfollowed open is Linux's
        var outside = Path.Combine(dir, "outside.txt");
        if (!dangling)
        {
            File.WriteAllText(outside, "not the log\n");
            File.SetUnixFileMode(outside, (UnixFileMode)0b110_100_100);
        }
        File.CreateSymbolicLink(LogPath, outside);

        Log.OpenFile(LogPath);
        Log.Info("a line");
        Log.Close();

        Assert.Equal(dangling ? "" : "not the log\n", File.Exists(outside) ? File.ReadAllText(outside) : "");
        // An unchanged mode shows that the owner-only permissions were not applied through the
        // link.
        if (!dangling) Assert.Equal((UnixFileMode)0b110_100_100, File.GetUnixFileMode(outside));
        Assert.Null(new FileInfo(LogPath).LinkTarget);
        Assert.Equal(outside, new FileInfo(LogPath + ".link").LinkTarget);
        var lines = File.ReadAllLines(LogPath);
        // The notice about the link goes into the new log ahead of the run's own lines.
        Assert.StartsWith("WARN  log: a symbolic link stood at", Unstamped(lines[0]));
        Assert.Equal("INFO  a line", Unstamped(lines[1]));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LogPath));
    }

    [Theory]
    [InlineData("folder", "it is a folder")]
    [InlineData("fifo", "not a regular file")]
    public void A_log_path_that_is_no_file_is_refused_with_one_message(string kind, string problem)
    {
        if (kind == "folder") Directory.CreateDirectory(LogPath);
        else Fusemaze.Engine.Tests.Preferences.SpecialFiles.MakeFifo(LogPath);

        // Unlike a full disk, a path that cannot be a log throws to the caller. A plain open of a
        // FIFO for writing can wait for a reader, so the refusal must come without such a wait.
        var e = Assert.Throws<IOException>(() => Log.OpenFile(LogPath));

        Assert.Contains(LogPath, e.Message);
        Assert.Contains(problem, e.Message);
    }
}

public class BoundedFileTests
{
    /// <summary>
    /// /dev/zero has no end and /dev/null reads as empty, so it is the kind of path that decides
    /// here and not the number of bytes.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "not a regular file")]
    [InlineData("/dev/null", "not a regular file")]
    [InlineData("/tmp", "it is a folder")]
    public void Only_a_regular_file_is_read(string path, string problem)
    {
        var e = Assert.Throws<IOException>(() => BoundedFile.ReadAllBytes(path, 1024));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_fifo_and_a_link_to_a_device_are_refused_unopened_and_a_file_over_the_cap_unread()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fusemaze-bounded-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var fifo = Path.Combine(dir, "fifo");
            Fusemaze.Engine.Tests.Preferences.SpecialFiles.MakeFifo(fifo);
            Assert.Equal(PathKind.Other, BoundedFile.KindOf(fifo));
            Assert.Contains("not a regular file", Assert.Throws<IOException>(() => BoundedFile.ReadAllBytes(fifo, 10)).Message);

            var link = Path.Combine(dir, "zero");
            File.CreateSymbolicLink(link, "/dev/zero");
            // KindOf judges what the link leads to, not the link itself.
            Assert.Equal(PathKind.Other, BoundedFile.KindOf(link));

            var big = Path.Combine(dir, "big");
            // One byte over the cap is refused, while a cap equal to the length is accepted.
            File.WriteAllBytes(big, new byte[100_001]);
            Assert.Contains("larger than 100000 bytes", Assert.Throws<IOException>(() => BoundedFile.ReadAllBytes(big, 100_000)).Message);
            Assert.Equal(100_001, BoundedFile.ReadAllBytes(big, 100_001).Length);
            File.WriteAllBytes(big, new byte[65_536]);                     // exactly the cap, where the first buffer is full
            Assert.Equal(65_536, BoundedFile.ReadAllBytes(big, 65_536).Length);

            // WriteAllText adds no byte order mark by default, so the leading character becomes
            // the mark in the file, and ReadAllText drops it.
            File.WriteAllText(Path.Combine(dir, "text"), "\uFEFFhello");
            Assert.Equal("hello", BoundedFile.ReadAllText(Path.Combine(dir, "text"), 100));
            File.WriteAllText(Path.Combine(dir, "plain"), "héllo");      // no byte order mark: nothing dropped
            Assert.Equal("héllo", BoundedFile.ReadAllText(Path.Combine(dir, "plain"), 100));
            Assert.Equal(PathKind.Missing, BoundedFile.KindOf(Path.Combine(dir, "none")));
            // Assert.Throws wants the exact type, so a missing file is told apart from the plain
            // IOException of the refusals above.
            Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(Path.Combine(dir, "none"), 10));
        }
        finally { Directory.Delete(dir, true); }
    }
}
