/*
 * Measures a step on the calling thread: Measure runs it untimed to warm up, then samples wall
 * time and allocated bytes, and Report prints the resulting tuple.
 */
using System.Diagnostics;

namespace Fusemaze.Bench;

/// <summary>Median and 99th percentile of timed samples, and allocation per sample.</summary>
public static class Stats
{
    public static double Percentile(double[] sorted, double p) => Engine.Hosting.FrameStats.Percentile(sorted, sorted.Length, p);

    /// <summary>Time <paramref name="step"/> <paramref name="samples"/> times after <paramref name="warmup"/> runs.</summary>
    public static (double MedianMs, double P99Ms, double BytesPerSample) Measure(Action step, int warmup, int samples)
    {
        for (int i = 0; i < warmup; i++) step();
        var ms = new double[samples];
        // Ticks per millisecond: a frequency of 1,000,000,000 gives 1,000,000, so 250,000 elapsed
        // ticks become 0.25 ms.
        long ticksToMs = Stopwatch.Frequency / 1000;
        // Read after the sample array is allocated, so the array is not counted; nor is anything
        // the step allocates on other threads.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            step();
            ms[i] = (Stopwatch.GetTimestamp() - t0) / (double)ticksToMs;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Percentile takes sorted samples, so this must precede both calls.
        Array.Sort(ms);
        return (Percentile(ms, 0.5), Percentile(ms, 0.99), bytes / (double)samples);
    }

    public static void Report(string what, (double MedianMs, double P99Ms, double BytesPerSample) r) =>
        Console.WriteLine($"{what}: median {r.MedianMs:0.0000} ms, p99 {r.P99Ms:0.0000} ms, {r.BytesPerSample:0.0} bytes allocated per step");
}
