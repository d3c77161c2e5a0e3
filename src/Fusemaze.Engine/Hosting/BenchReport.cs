using System.Globalization;

namespace Fusemaze.Engine.Hosting;

/// <summary>The figures --bench prints at the end of a run, headless or in a window.</summary>
public static class BenchReport
{
    /// <param name="measuredFrom">The first measured frame and its scene, when the figures are of the last scene only.</param>
    /// <param name="switches">One line per scene switch of the run (<see cref="SceneSwitchTimer"/>).</param>
    /// <param name="memory">How the process's memory splits (<see cref="MemoryFigures"/>), taken before the presenter closed.</param>
    public static void Write(TextWriter o, IFramePresenter presenter, double firstFrameMs, IReadOnlyList<string> switches,
        (int Frame, string Scene)? measuredFrom, int frames, FrameStats stats, long bytes, long renderBytes, string? memory)
    {
        var inv = CultureInfo.InvariantCulture;
        o.WriteLine(string.Format(inv, "first frame {0} {1:0} ms after the process started", presenter.FirstFrameVerb, firstFrameMs));
        foreach (var line in switches) o.WriteLine(line);
        int measured = stats.Count;
        if (measured > 0 && measuredFrom is var (from, scene)) o.WriteLine($"measured from frame {from} ({scene})");
        o.WriteLine($"frames {frames}");
        if (measured > 0)
        {
            Line(o, "simulation", stats.Summary(FrameStats.Column.Simulation));
            if (presenter.Draws)
            {
                Line(o, "render", stats.Summary(FrameStats.Column.Render));
                Line(o, "frame", stats.Summary(FrameStats.Column.Frame));
            }
            o.WriteLine(presenter.Draws
                ? string.Format(inv, "bytes allocated per frame: {0:0.0} (render: {1:0.0})", bytes / (double)measured, renderBytes / (double)measured)
                : string.Format(inv, "bytes allocated per frame: {0:0.0}", bytes / (double)measured));
        }
        if (memory != null) o.WriteLine(memory);
        presenter.WriteBench(o);
    }

    static void Line(TextWriter o, string what, (double Median, double P99) s) =>
        o.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} ms/frame: median {1:0.000}, p99 {2:0.000}", what, s.Median, s.P99));
}
