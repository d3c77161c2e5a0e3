/*
 * Checks how analytics events are named, kept in memory, dumped and written to a file. Analytics
 * sends on the Sdk channel and AnalyticsManager on the Engine channel; a LocalAnalytics recorder
 * adds each event to Records at once and passes it through a bounded queue to a writer thread,
 * which writes one JSON line per event. Tests therefore flush, close or shut down before they read
 * the file or the writer's results. A full queue or a failed write costs the file its events, but
 * Records keeps them.
 */
using System.Text.Json;
using Fusemaze.Engine.Core;
using Fusemaze.Game.Platform;
using Fusemaze.Game.Services;

namespace Fusemaze.Game.Tests.Services;

/// <summary>
/// The tests replace recorders held in static GamePlatform properties, so they share a collection
/// with the others that touch such state, and xunit runs the tests of one collection one after
/// another.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class AnalyticsTests : ServiceTestBase
{
    /// <summary>
    /// Made anew for each test, so the fixed file name LocalAnalytics.FileName cannot meet a file
    /// from another test.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("fusemaze-analytics-").FullName;

    public override void Dispose()
    {
        // The base cleans up first, so nothing it still does finds the folder already gone.
        base.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// One digit and two digits show that the number is neither padded nor cut.
    /// </summary>
    [Theory]
    [InlineData(1, "Level_1", "Level_1_Win", "Level_1_Fail")]
    [InlineData(12, "Level_12", "Level_12_Win", "Level_12_Fail")]
    public void Level_event_names_carry_the_level_number_in_plain_decimal(int level, string start, string win, string fail)
    {
        Assert.Equal(start, AnalyticsEvents.Level(level));
        Assert.Equal(win, AnalyticsEvents.LevelWin(level));
        Assert.Equal(fail, AnalyticsEvents.LevelFail(level));
    }

    [Fact]
    public void Events_of_both_channels_are_kept_and_dumped_in_send_order_with_their_parameters()
    {
        var recorder = (LocalAnalytics)GamePlatform.Analytics;
        int frame = 7;
        // The recorder calls this for each event, so changing the local variable later is enough:
        // the first two events get frame 7 and the last two get 9.
        recorder.FrameSource = () => frame;

        Analytics.LogEvent(AnalyticsEvents.Level(3));
        AnalyticsManager.ReportRateApp(4);
        frame = 9;
        AnalyticsManager.ReportRateType(AnalyticsEvents.RatedAndClose);
        Analytics.LogEvent(AnalyticsEvents.LevelWin(3));

        Assert.Equal(
            [
                (AnalyticsChannel.Sdk, "Level_3", "", (int?)7),
                (AnalyticsChannel.Engine, "rate_app", "rate_app=4", 7),
                (AnalyticsChannel.Engine, "rate_type", "rate_type=Rated and close", 9),
                (AnalyticsChannel.Sdk, "Level_3_Win", "", 9),
            ],
            recorder.Records.Select(r => (r.Channel, r.Name, string.Join(",", r.Parameters.Select(p => $"{p.Key}={p.Value}")), r.Frame)));
        // The comparison above turns values into text, where the number 4 and the string "4" look
        // alike, so the type is checked separately.
        Assert.IsType<int>(recorder.Records[1].Parameters["rate_app"]);

        var dump = new StateDump();
        AnalyticsDump.Register(dump);
        using var doc = JsonDocument.Parse(dump.ToJson(new World()));
        // The parsed element is written out again without spaces, so the dump's layout does not
        // matter, while the order of events and properties does. Frame and channel are not part of
        // the dump.
        Assert.Equal(
            """[{"name":"Level_3","parameters":{}},{"name":"rate_app","parameters":{"rate_app":4}},{"name":"rate_type","parameters":{"rate_type":"Rated and close"}},{"name":"Level_3_Win","parameters":{}}]""",
            JsonSerializer.Serialize(doc.RootElement.GetProperty("analytics")));
    }

    [Fact]
    public void Separate_recorders_for_the_two_channels_are_dumped_merged_in_send_order()
    {
        // Each recorder now sees only part of the sequence: "a" and "b" in one, rate_app in the
        // other. Joining the two lists end to end would give the wrong order, so the merge needs
        // an order that holds across both.
        GamePlatform.Analytics = new LocalAnalytics();
        GamePlatform.EngineAnalytics = new LocalAnalytics();

        Analytics.LogEvent("a");
        AnalyticsManager.ReportRateApp(1);
        Analytics.LogEvent("b");

        Assert.Equal(["a", "rate_app", "b"], AnalyticsDump.SentEvents().Select(r => r.Name));
    }

    [Fact]
    public void A_recorded_event_keeps_its_parameters_when_the_sender_reuses_its_dictionary()
    {
        var recorder = new LocalAnalytics();
        var parameters = new Dictionary<string, object> { ["rate_app"] = 2 };
        recorder.CustomEvent("rate_app", parameters);
        // Changes the dictionary after it was handed over. The record must still say 2, so the
        // recorder has to take its own copy during the call.
        parameters["rate_app"] = 5;

        Assert.Equal(2, recorder.Records[0].Parameters["rate_app"]);
    }

    [Fact]
    public void The_file_gets_one_json_object_per_line_for_every_event_in_order()
    {
        var recorder = GamePlatform.OpenAnalyticsFile(dir, () => 3);
        var sent = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            string name = AnalyticsEvents.Level(i);
            sent.Add(name);
            // Every third event goes to the Sdk channel without parameters. The others carry two:
            // one is a number for even i and otherwise a text with a quote, a line break and a
            // non-ASCII letter, and the other is NaN, which JSON has no number for. A raw line
            // break would split a record in two and upset the line count.
            if (i % 3 == 0) Analytics.LogEvent(name);
            else GamePlatform.EngineAnalytics.CustomEvent(name, new Dictionary<string, object> { [name] = i % 2 == 0 ? i : "ü\"\n" + i, ["x"] = float.NaN });
        }
        // Finishes the writer, so the whole queue is on disk before the file is read.
        GamePlatform.Shutdown();

        var lines = File.ReadAllLines(Path.Combine(dir, LocalAnalytics.FileName));
        Assert.Equal(sent.Count, lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            var e = doc.RootElement;
            Assert.Equal(sent[i], e.GetProperty("name").GetString());
            Assert.Equal(recorder.SessionId, e.GetProperty("session").GetString());
            Assert.EndsWith("Z", e.GetProperty("time").GetString());
            Assert.Equal(3, e.GetProperty("frame").GetInt32());
            Assert.Equal(i % 3 == 0 ? "sdk" : "engine", e.GetProperty("channel").GetString());
            Assert.Equal(i % 3 == 0 ? 0 : 2, e.GetProperty("parameters").EnumerateObject().Count());
        }
        // With the line count above this shows that the queue took the whole burst of 300 and
        // nothing was silently lost.
        Assert.Equal(0, recorder.DroppedCount);
        Assert.Empty(Log.CapturedLines());
    }

    [Fact]
    public void A_later_run_appends_and_an_oversized_file_is_moved_aside_first()
    {
        var path = Path.Combine(dir, LocalAnalytics.FileName);
        // Each recorder is disposed before the next opens the same file, so its line is already
        // written by then.
        using (var first = LocalAnalytics.ToFile(dir)) first.LogEvent("first run");
        using (var second = LocalAnalytics.ToFile(dir)) second.LogEvent("second run");
        Assert.Equal(2, File.ReadAllLines(path).Length);

        // Exactly the limit, not a byte more: reaching it is enough for the file to be moved to
        // the name ending in .1 before the third run writes.
        File.WriteAllBytes(path, new byte[LocalAnalytics.RotateBytes]);
        using (var third = LocalAnalytics.ToFile(dir)) third.LogEvent("third run");

        Assert.Equal(LocalAnalytics.RotateBytes, new FileInfo(path + ".1").Length);
        Assert.Contains("third run", Assert.Single(File.ReadAllLines(path)));
    }

    [Fact]
    public void Sending_never_waits_for_the_writer_which_runs_on_another_thread_and_drops_what_does_not_fit()
    {
        var stream = new GatedStream();
        // The small queue makes the sum exact: one event is held in the writer, four wait, and
        // whatever comes after them is dropped.
        using var recorder = new LocalAnalytics("test sink", () => stream, queueCapacity: 4);
        int testThread = Environment.CurrentManagedThreadId;

        recorder.LogEvent("e0");
        // Without this wait e0 might still take up a place in the queue and the number dropped
        // would vary. Once the writer is inside Write, e1 to e4 fill the queue and e5 to e9 are
        // the five lost.
        Assert.True(stream.Entered.Wait(TimeSpan.FromSeconds(10)), "the writer never started");
        // The writer is now stuck inside its first write: four more fit the queue, the rest are dropped.
        for (int i = 1; i < 10; i++) recorder.LogEvent("e" + i);

        // The gate is still closed, so the flush must give up after its 50 milliseconds and say
        // so.
        Assert.False(recorder.Flush(TimeSpan.FromMilliseconds(50)));
        Assert.Equal(10, recorder.Records.Count);
        Assert.Equal(5, recorder.DroppedCount);
        // Five events were dropped but one line is logged: the warning is not repeated for each
        // loss.
        Assert.Single(Log.CapturedLines(), l => l.Contains("behind", StringComparison.Ordinal));

        stream.Release.Set();
        Assert.True(recorder.Flush(TimeSpan.FromSeconds(10)));
        Assert.True(recorder.Close(TimeSpan.FromSeconds(10)));

        // The events that came first survive; a full queue turns away the new one and does not
        // push out an old one.
        Assert.Equal(["e0", "e1", "e2", "e3", "e4"], stream.Lines().Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        Assert.DoesNotContain(testThread, stream.WriterThreads);
        Assert.True(stream.Disposed);
    }

    [Fact]
    public void An_unwritable_data_folder_is_logged_once_and_the_game_goes_on()
    {
        // A plain file where the folder should be: no one, not even root, can create a file inside it.
        var notAFolder = Path.Combine(dir, "file");
        File.WriteAllText(notAFolder, "");
        // Must return normally although the folder cannot be used, and it installs the recorder
        // that is fetched below.
        GamePlatform.OpenAnalyticsFile(notAFolder);

        for (int i = 0; i < 5; i++) Analytics.LogEvent("e" + i);
        var recorder = (LocalAnalytics)GamePlatform.Analytics;
        // A flush must also end when nothing can be written. It comes before the last event, so
        // that one is sent after the failure is already known.
        Assert.True(recorder.Flush(TimeSpan.FromSeconds(10)));
        Analytics.LogEvent("after the failure");
        GamePlatform.Shutdown();

        Assert.True(recorder.WriteFailed);
        // Five from the loop and one after the failure: all six are missing from the file, yet all
        // six are in Records.
        Assert.Equal(6, recorder.DroppedCount);
        Assert.Equal(6, recorder.Records.Count);
        Assert.StartsWith("Warning: analytics: cannot write", Assert.Single(Log.CapturedLines()));
    }

    [Fact]
    public void A_pipe_in_the_files_place_is_not_opened_so_the_quit_does_not_wait_for_it()
    {
        var path = Path.Combine(dir, LocalAnalytics.FileName);
        // Opening a pipe for writing normally blocks until someone reads from it, and nobody does
        // here. The test needs the mkfifo tool on the machine.
        using (var p = System.Diagnostics.Process.Start("mkfifo", [path])) p.WaitForExit();
        var recorder = GamePlatform.OpenAnalyticsFile(dir);

        Analytics.LogEvent("e");

        // Both waits have a limit, so a writer stuck in opening the pipe would show up as false
        // and not hang the test.
        Assert.True(recorder.Flush(TimeSpan.FromSeconds(10)));
        Assert.True(recorder.Close(TimeSpan.FromSeconds(10)));
        Assert.True(recorder.WriteFailed);
        Assert.Contains("not a regular file", Assert.Single(Log.CapturedLines()));
    }

    [Fact]
    public void A_full_disk_loses_the_events_from_the_file_only_and_is_told_once()
    {
        var told = new List<string>();
        // Takes a lock because a report can come from the writer's thread while the test uses the
        // list.
        void Tell(string line) { lock (told) told.Add(line); }
        // A static event would keep the handler after the test, so it is removed in the finally
        // block.
        WriteFailures.Reported += Tell;
        try
        {
            var target = Path.Combine(dir, "full-disk.jsonl");
            var recorder = new LocalAnalytics(target, () => new Fusemaze.Testing.FullDiskStream(), queueCapacity: 16);
            for (int i = 0; i < 3; i++)
            {
                recorder.LogEvent("e" + i);
                // Flushing after each event makes the writer deal with them one at a time, so
                // three separate losses still have to give a single report.
                Assert.True(recorder.Flush(TimeSpan.FromSeconds(10)));
            }
            Assert.True(recorder.Close(TimeSpan.FromSeconds(10)));

            Assert.True(recorder.WriteFailed);
            Assert.Equal(3, recorder.DroppedCount);
            Assert.Equal(3, recorder.Records.Count);
            // Only lines that name this test's target are counted, since the event is shared by
            // the whole process.
            Assert.Contains(Fusemaze.Testing.FullDiskStream.Message, Assert.Single(told, l => l.Contains(target, StringComparison.Ordinal)));
            Assert.NotNull(WriteFailures.Notice);
        }
        finally { WriteFailures.Reported -= Tell; }
    }

    [Fact]
    public void A_link_planted_at_the_file_is_moved_aside_and_its_target_left_alone()
    {
        if (!OperatingSystem.IsLinux()) return; // the unfollowed open is Linux's
        var path = Path.Combine(dir, LocalAnalytics.FileName);
        var outside = Path.Combine(dir, "outside.txt");
        File.WriteAllText(outside, "not analytics\n");
        // Read and write for the owner, read for the rest. Setting a known mode lets the test
        // notice if the recorder changed the mode through the link.
        File.SetUnixFileMode(outside, (UnixFileMode)0b110_100_100);
        File.CreateSymbolicLink(path, outside);

        using (var recorder = LocalAnalytics.ToFile(dir)) recorder.LogEvent("e");

        Assert.Equal("not analytics\n", File.ReadAllText(outside));
        Assert.Equal((UnixFileMode)0b110_100_100, File.GetUnixFileMode(outside));
        // No link target means that a plain file now stands at the path, and it holds just the one
        // new event.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Contains("\"e\"", Assert.Single(File.ReadAllLines(path)));
        Assert.Contains("moved to analytics.jsonl.link", Assert.Single(Log.CapturedLines()));
    }

    /// <summary>A sink whose first write waits for the test, remembering which threads wrote.</summary>
    sealed class GatedStream : MemoryStream
    {
        /// <summary>
        /// Set by the writer on arriving in Write, before it blocks, so the test knows that an
        /// event has left the queue.
        /// </summary>
        public readonly ManualResetEventSlim Entered = new();
        /// <summary>
        /// Stays set once the test opens it, so only writes that arrive before that wait.
        /// </summary>
        public readonly ManualResetEventSlim Release = new();
        public readonly List<int> WriterThreads = new();
        public bool Disposed;
        /// <summary>
        /// The content as it was at disposal, and empty until then.
        /// </summary>
        byte[] written = [];

        public override void Write(byte[] buffer, int offset, int count)
        {
            lock (WriterThreads) WriterThreads.Add(Environment.CurrentManagedThreadId);
            Entered.Set();
            // The limit keeps the writer thread from hanging for good if a test fails before it
            // opens the gate.
            Release.Wait(TimeSpan.FromSeconds(30));
            base.Write(buffer, offset, count);
        }

        /// <summary>
        /// Sends the span form through the overload above, so whichever one the writer calls meets
        /// the gate and is noted.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        protected override void Dispose(bool disposing)
        {
            if (disposing && !Disposed)
            {
                // Copied at the first disposal only, so Lines can be read after the recorder has
                // closed the stream.
                written = ToArray();
                Disposed = true;
            }
            base.Dispose(disposing);
        }

        /// <summary>
        /// Gives nothing before the stream is disposed. The empty piece after the last line break
        /// is left out, so the count equals the number of records.
        /// </summary>
        public string[] Lines() => System.Text.Encoding.UTF8.GetString(written).Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
