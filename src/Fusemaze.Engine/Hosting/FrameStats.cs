/*
 * Keeps three timings per frame in parallel arrays that share one count, so an index means the
 * same frame in all three. Summary sorts a copy of one column and picks its figures by nearest
 * rank.
 */
namespace Fusemaze.Engine.Hosting;

/// <summary>
/// Per-frame timings in arrays made up front (grown only past the expected frame count), reported as median
/// and 99th percentile.
/// </summary>
public sealed class FrameStats
{
    public enum Column { Simulation, Render, Frame }

    double[] simulation, render, frame;
    int count;

    public FrameStats(int capacity)
    {
        capacity = Math.Max(16, capacity);
        simulation = new double[capacity];
        render = new double[capacity];
        frame = new double[capacity];
    }

    public int Count => count;

    public void Add(double simMs, double renderMs, double frameMs)
    {
        if (count == frame.Length)
        {
            Array.Resize(ref simulation, count * 2);
            Array.Resize(ref render, count * 2);
            Array.Resize(ref frame, count * 2);
        }
        simulation[count] = simMs;
        render[count] = renderMs;
        frame[count] = frameMs;
        count++;
    }

    /// <summary>
    /// Keeps the arrays at their size; Add then overwrites from index 0.
    /// </summary>
    public void Clear() => count = 0;

    public static double Percentile(double[] sorted, int n, double p)
    {
        if (n == 0) return 0;
        // Nearest rank, without averaging: n = 5, p = 0.5 gives index 2, the middle; n = 4 gives
        // index 1, the lower of the two middle values.
        int i = (int)Math.Ceiling(p * n) - 1;
        return sorted[Math.Clamp(i, 0, n - 1)];
    }

    public (double Median, double P99) Summary(Column which)
    {
        var src = which switch { Column.Simulation => simulation, Column.Render => render, _ => frame };
        var copy = new double[count];
        Array.Copy(src, copy, count);
        Array.Sort(copy);
        return (Percentile(copy, count, 0.5), Percentile(copy, count, 0.99));
    }
}
