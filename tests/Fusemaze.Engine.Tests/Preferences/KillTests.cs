using System.Collections.Concurrent;
using System.Diagnostics;
using Fusemaze.Engine.Preferences;
using Fusemaze.PrefsWriter;
using Xunit.Abstractions;

namespace Fusemaze.Engine.Tests.Preferences;

/// <summary>
/// A writer process is killed (SIGKILL) at random moments while it saves large batches; after every
/// kill the file must load as a whole generation: the last one the writer reported, or the one after
/// it whose save finished just before the kill.
/// </summary>
public class KillTests(ITestOutputHelper output) : IDisposable
{
    const int Kills = 150;
    readonly string folder = Path.Combine(Path.GetTempPath(), "fusemaze-prefs-kill-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_kill_at_any_moment_leaves_the_last_or_the_next_whole_generation()
    {
        int seed = Environment.TickCount;
        var random = new Random(seed);
        var writer = typeof(Batch).Assembly.Location;
        // The SDK names the dotnet it runs under; a plain "dotnet" from PATH otherwise.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();
        int onDisk = 0, killsDuringSave = 0, generations = 0;

        for (int kill = 1; kill <= Kills; kill++)
        {
            var context = $"kill {kill}, seed {seed}";
            var lines = new ConcurrentQueue<string>();
            using var started = new ManualResetEventSlim();
            using var child = new Process
            {
                StartInfo = new ProcessStartInfo(host)
                {
                    ArgumentList = { writer, folder, "20" },
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                },
            };
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lines.Enqueue(e.Data);
                started.Set();
            };
            child.Start();
            child.BeginOutputReadLine();
            try
            {
                Assert.True(started.Wait(TimeSpan.FromSeconds(20)), $"{context}: the writer did not start");
                // A save takes about 2 ms here; spreading the kill over the next several saves lands
                // it in every part of one: building, writing the temp file, flushing, renaming.
                Spin(TimeSpan.FromMilliseconds(random.NextDouble() * 8));
            }
            finally
            {
                child.Kill();
                child.WaitForExit();
            }

            var all = lines.ToArray();
            Assert.Equal($"start {onDisk}", all[0]);
            int reported = all.Length > 1 ? int.Parse(all[^1]) : onDisk;
            generations += all.Length - 1;
            if (File.Exists(Path.Combine(folder, FilePreferenceStore.FileName + ".tmp"))) killsDuringSave++;

            var store = new FilePreferenceStore(folder);

            Assert.True(store.LoadProblem == null, $"{context}: {store.LoadProblem}");
            Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
            int gen = store.GetInt(Batch.GenerationKey);
            Assert.True(gen == reported || gen == reported + 1, $"{context}: reported {reported}, file holds {gen}");
            if (gen > 0) PrefsAssert.SameEntries(Batch.Expected(gen), store.Entries(), context);
            else Assert.Empty(store.Entries());
            onDisk = gen;
        }

        output.WriteLine($"{Kills} kills in {clock.Elapsed.TotalSeconds:F1} s, {generations} generations reported, " +
                         $"{killsDuringSave} kills left a temp file (mid-save), seed {seed}");
        Assert.True(killsDuringSave > 0, "no kill landed inside a save, so this run proved nothing");
    }

    static void Spin(TimeSpan span)
    {
        var until = Stopwatch.GetTimestamp() + (long)(span.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
