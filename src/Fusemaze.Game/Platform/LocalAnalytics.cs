using System.Buffers;
using System.Collections.ObjectModel;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Threading.Channels;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Platform;

/// <summary>
/// The analytics services of a desktop build: both channels in one. Every event is kept in memory in
/// send order (the state dump and tests read <see cref="Records"/>), and, when made with
/// <see cref="ToFile"/>, appended as one JSON line to <c>analytics.jsonl</c> in the data folder.
/// <para>
/// The file is written by one background task fed through a bounded queue, so sending costs the frame
/// loop a copy of the parameters and a queue slot, never disk time. A full queue drops the event from the
/// file (it stays in memory) and counts it; a failing file is reported once in the diagnostic log and
/// then left alone. Nothing here ever throws to the game. The lines hold only the event, its parameters,
/// the UTC time, the frame and a random id of this run: nothing about the player or the machine.
/// </para>
/// </summary>
public sealed class LocalAnalytics : IAnalyticsSdk, IEngineAnalytics, IAnalyticsHistory, IDisposable
{
    public const string FileName = "analytics.jsonl";
    /// <summary>Events waiting for the writer before new ones are dropped from the file.</summary>
    public const int DefaultQueueCapacity = 4096;
    /// <summary>A file this large is moved aside to <c>analytics.jsonl.1</c> when a run opens it, so it cannot grow without end.</summary>
    public const long RotateBytes = 8L << 20;
    /// <summary>How long closing waits for the writer to empty the queue.</summary>
    public static readonly TimeSpan DefaultCloseTimeout = TimeSpan.FromSeconds(2);

    static long sendOrder;
    static readonly JsonWriterOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly object gate = new();
    readonly List<AnalyticsRecord> records = new();
    readonly Channel<Pending>? queue;
    readonly Task? writer;
    readonly CancellationTokenSource stop = new();
    readonly Func<Stream>? openFile;
    readonly string target = "";
    long queued;
    long processed;
    int dropped;
    int failed;
    int overflowReported;
    bool closed;

    /// <summary>Keeps events in memory only (the default until the program opens the file).</summary>
    public LocalAnalytics() { }

    /// <summary>Keeps events in memory and appends them to <c>analytics.jsonl</c> in <paramref name="dataDir"/>.</summary>
    public static LocalAnalytics ToFile(string dataDir, int queueCapacity = DefaultQueueCapacity)
    {
        var path = Path.Combine(dataDir, FileName);
        return new LocalAnalytics(path, () => OpenAppend(path), queueCapacity);
    }

    /// <summary>Writes to whatever <paramref name="open"/> returns; it is called once, on the writer's thread.</summary>
    internal LocalAnalytics(string target, Func<Stream> open, int queueCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(queueCapacity, 1);
        this.target = target;
        openFile = open;
        queue = Channel.CreateBounded<Pending>(new BoundedChannelOptions(queueCapacity)
        {
            SingleReader = true,
            // The frame loop must never wait: a full queue is seen by TryWrite returning false.
            FullMode = BoundedChannelFullMode.Wait,
            AllowSynchronousContinuations = false,
        });
        writer = Task.Run(WriteLoopAsync);
    }

    /// <summary>A random id of this run, written on every line so runs can be told apart.</summary>
    public string SessionId { get; } = Guid.NewGuid().ToString("N");

    /// <summary>Tells which game frame an event was sent in; the program sets it to the world's frame count.</summary>
    public Func<int>? FrameSource { get; set; }

    /// <summary>Every event sent, in order (a copy).</summary>
    public IReadOnlyList<AnalyticsRecord> Records
    {
        get { lock (gate) return records.ToArray(); }
    }

    /// <summary>Events left out of the file: the queue was full, or writing had failed.</summary>
    public int DroppedCount => Volatile.Read(ref dropped);

    /// <summary>Writing the file failed once; later events are kept in memory only.</summary>
    public bool WriteFailed => Volatile.Read(ref failed) != 0;

    public void LogEvent(string name) => Send(AnalyticsChannel.Sdk, name, null);

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        Send(AnalyticsChannel.Engine, name, parameters);

    void Send(AnalyticsChannel channel, string? name, IReadOnlyDictionary<string, object>? parameters)
    {
        if (name == null) return;
        // A copy, so a sender that reuses its dictionary cannot change what was recorded or is still queued.
        var copy = parameters == null || parameters.Count == 0
            ? ReadOnlyDictionary<string, object>.Empty
            : new ReadOnlyDictionary<string, object>(new Dictionary<string, object>(parameters));
        var record = new AnalyticsRecord(channel, name, copy, FrameSource?.Invoke())
        {
            Sequence = Interlocked.Increment(ref sendOrder),
        };
        bool overflow = false;
        lock (gate)
        {
            records.Add(record);
            if (queue == null || closed) return;
            if (queue.Writer.TryWrite(new Pending(record, DateTime.UtcNow))) queued++;
            else
            {
                Interlocked.Increment(ref dropped);
                overflow = overflowReported++ == 0;
            }
        }
        if (overflow) Log.Warning($"analytics: the writer of {target} is behind; events are left out of the file");
    }

    /// <summary>Waits until every event sent so far has reached the file (or failed to). False on timeout.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (queue == null) return true;
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            long want = queued;
            while (processed < want)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
        }
        return true;
    }

    /// <summary>
    /// Writes what is queued and closes the file, waiting at most <paramref name="timeout"/>; events sent
    /// afterwards are still recorded in memory. False when the writer had to be abandoned.
    /// </summary>
    public bool Close(TimeSpan timeout)
    {
        lock (gate)
        {
            if (closed) return true;
            closed = true;
        }
        if (queue == null || writer == null) return true;
        queue.Writer.TryComplete();
        bool finished;
        try { finished = writer.Wait(timeout); }
        catch (AggregateException) { finished = true; }
        if (!finished)
        {
            stop.Cancel();
            Log.Warning($"analytics: {target} was not finished within {timeout.TotalSeconds:0.#} s; the last events may be missing");
        }
        return finished;
    }

    public void Dispose() => Close(DefaultCloseTimeout);

    async Task WriteLoopAsync()
    {
        var reader = queue!.Reader;
        var line = new ArrayBufferWriter<byte>(256);
        using var json = new Utf8JsonWriter(line, LineOptions);
        Stream? file = null;
        try
        {
            while (await reader.WaitToReadAsync(stop.Token).ConfigureAwait(false))
            {
                int count = 0;
                while (!stop.IsCancellationRequested && reader.TryRead(out var item))
                {
                    count++;
                    if (failed != 0)
                    {
                        Interlocked.Increment(ref dropped);
                        continue;
                    }
                    try
                    {
                        file ??= openFile!();
                        line.ResetWrittenCount();
                        json.Reset();
                        WriteLine(json, item);
                        json.Flush();
                        line.Write("\n"u8);
                        file.Write(line.WrittenSpan);
                    }
                    catch (Exception e)
                    {
                        Interlocked.Increment(ref dropped);
                        file = Fail(file, e);
                    }
                }
                // One flush per burst: the OS sees whole lines without a system call per event.
                try { file?.Flush(); }
                catch (Exception e) { file = Fail(file, e); }
                MarkProcessed(count);
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            try { file?.Dispose(); }
            catch (Exception e) { Fail(null, e); }
        }
    }

    void WriteLine(Utf8JsonWriter w, in Pending item)
    {
        var r = item.Record;
        w.WriteStartObject();
        w.WriteString("time", item.Utc);
        w.WriteString("session", SessionId);
        w.WriteString("channel", r.Channel == AnalyticsChannel.Sdk ? "sdk" : "engine");
        if (r.Frame is int frame) w.WriteNumber("frame", frame);
        w.WriteString("name", r.Name);
        w.WritePropertyName("parameters");
        AnalyticsJson.WriteParameters(w, r.Parameters);
        w.WriteEndObject();
    }

    Stream? Fail(Stream? file, Exception e)
    {
        if (Interlocked.Exchange(ref failed, 1) == 0)
        {
            var line = $"analytics: cannot write {target} ({e.GetType().Name}: {e.Message}); events are kept in memory only";
            Log.Warning(line);
            WriteFailures.Report(target, line);
        }
        try { file?.Dispose(); }
        catch (Exception) { /* already reported once */ }
        return null;
    }

    void MarkProcessed(int count)
    {
        lock (gate)
        {
            processed += count;
            Monitor.PulseAll(gate);
        }
    }

    static FileStream OpenAppend(string path)
    {
        // A link planted at the name is moved away unfollowed before anything looks at what it points to.
        var link = AppendFile.SetAsideLink(path);
        if (link != null) Log.Warning($"analytics: {link}");
        // Opening a FIFO to write waits for a reader: the writer would hang and the quit wait for it.
        if (BoundedFile.KindOf(path) is PathKind.Directory or PathKind.Other)
            throw new IOException("it is not a regular file");
        var info = new FileInfo(path);
        if (info.Exists && info.Length >= RotateBytes) File.Move(path, path + ".1", overwrite: true);
        var stream = AppendFile.Open(path, out var movedAside);
        if (movedAside != null) Log.Warning($"analytics: {movedAside}");
        return stream;
    }

    readonly record struct Pending(AnalyticsRecord Record, DateTime Utc);
}
