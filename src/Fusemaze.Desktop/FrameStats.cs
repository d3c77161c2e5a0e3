/*
 * Collects simulation, render and whole-frame milliseconds in parallel arrays, one index per
 * frame, with count marking the filled part. Add allocates nothing, and Summary sorts a copy, so
 * the samples keep their order.
 */
namespace Fusemaze.Desktop;

/// <summary>Per-frame timings kept in preallocated arrays, reported as median and 99th percentile.</summary>
sealed class FrameStats
{
    readonly double[] simulation;
    readonly double[] render;
    readonly double[] frame;
    int count;

    public FrameStats(int capacity)
    {
        simulation = new double[capacity];
        render = new double[capacity];
        frame = new double[capacity];
    }

    public int Count => count;
    public bool Full => count == frame.Length;

    public void Add(double simMs, double renderMs, double frameMs)
    {
        // Once the arrays are full, later samples are dropped rather than growing them.
        if (count == frame.Length) return;
        simulation[count] = simMs;
        render[count] = renderMs;
        frame[count] = frameMs;
        count++;
    }

    /// <summary>
    /// Nearest rank in ascending values: for n = 10, p = 0.5 picks index 4 and p = 0.99 index 9.
    /// </summary>
    public static double Percentile(double[] sorted, int n, double p)
    {
        if (n == 0) return 0;
        int i = (int)Math.Ceiling(p * n) - 1;
        return sorted[Math.Clamp(i, 0, n - 1)];
    }

    public (double Median, double P99) Summary(string which)
    {
        var src = which switch { "simulation" => simulation, "render" => render, _ => frame };
        var copy = new double[count];
        Array.Copy(src, copy, count);
        Array.Sort(copy);
        return (Percentile(copy, count, 0.5), Percentile(copy, count, 0.99));
    }
}
