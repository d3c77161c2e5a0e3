using System.Diagnostics;
using System.Runtime;
using Fusemaze.Engine.Core;

namespace Fusemaze;

/// <summary>
/// The start-up makes far more garbage than the game keeps: the synthesis buffers behind 3 MB of sound samples
/// come to about 110 MB, the models built ahead and the blast warm-up add more. Play itself allocates nothing
/// per frame, so the collector would hardly run again, and what it collected would stay committed (and
/// resident) in a fragmented heap for the whole run. Once the start-up's work is done, one compacting
/// collection packs what lives and gives the rest back to the system. It runs behind the loading screen (a few
/// milliseconds of pause there), never at a later scene switch.
/// </summary>
public static class StartupGarbage
{
    /// <summary>After <paramref name="work"/> ends, however it ends, collect once and log what it gave back.</summary>
    public static Task ReleaseAfter(Func<Task> work) => Task.Run(async () =>
    {
        try { await work(); }
        catch (Exception e) { Log.Warning($"start-up work failed before its garbage was released: {e.Message}"); }
        long before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        long t0 = Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var after = GC.GetGCMemoryInfo();
        Log.Info($"start-up garbage released in {ms:0.0} ms: managed heap committed {before / 1048576.0:0.0} → {after.TotalCommittedBytes / 1048576.0:0.0} MiB, {after.HeapSizeBytes / 1048576.0:0.0} MiB live");
    });
}
