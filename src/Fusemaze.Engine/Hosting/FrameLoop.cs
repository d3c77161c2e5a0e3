using System.Diagnostics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Hosting;

/// <summary>How <see cref="FrameLoop.Run"/> runs.</summary>
public sealed class FrameLoopOptions
{
    /// <summary>Stop after this many frames, as on a normal quit.</summary>
    public int? MaxFrames { get; init; }
    /// <summary>Simulate every frame with this time in place of the presenter's.</summary>
    public float? FixedFrameTime { get; init; }
    /// <summary>At the end print frame-time figures and allocations per frame.</summary>
    public bool Bench { get; init; }
    /// <summary>Frames left out of the bench figures while caches, pools and shaders fill.</summary>
    public int BenchWarmup { get; init; } = 60;
    /// <summary>Figures of the scene the run ends in: a scene switch starts them again, after another warm-up.</summary>
    public bool BenchLastScene { get; init; }
    /// <summary>Where the bench figures go (stdout when null).</summary>
    public TextWriter? BenchOutput { get; init; }
}

/// <summary>
/// The one frame loop of every run: simulate, draw (through the presenter), end the frame, until the game quits,
/// the presenter is closed or the frame limit is reached. A failure escaping the world's simulation or its end of
/// frame is the world's to report (the game saves and goes back to its menu); the frame goes on.
/// Returns the presenter's exit code.
/// </summary>
public static class FrameLoop
{
    public static int Run(World world, IFramePresenter presenter, FrameLoopOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(presenter);
        ArgumentNullException.ThrowIfNull(options);
        var stats = options.Bench ? new FrameStats((options.MaxFrames ?? 100_000) + 1) : null;
        long allocStart = 0, allocEnd = 0, renderBytes = 0;
        double firstFrameMs = 0;
        int frameNo = 0;
        int measureFrom = options.BenchWarmup;
        Action<string>? restart = null;
        if (stats != null && options.BenchLastScene)
        {
            restart = _ =>
            {
                measureFrom = frameNo + 1 + options.BenchWarmup;
                stats.Clear();
                renderBytes = 0;
            };
            world.Scenes.SceneLoaded += restart;
        }
        double ticksPerMs = Stopwatch.Frequency / 1000.0;
        // Every scene switch and the new scene's first frame, timed (the log has them; the bench prints them).
        var switches = new SceneSwitchTimer(world.Scenes);

        try
        {
            while (!presenter.CloseRequested && !world.QuitRequested && !(options.MaxFrames is int max && frameNo >= max))
            {
                if (stats != null && frameNo == measureFrom) allocStart = GC.GetAllocatedBytesForCurrentThread();

                long t0 = Stopwatch.GetTimestamp();
                presenter.BeginFrame(world);
                float dt = options.FixedFrameTime ?? presenter.FrameTime;
                try { world.Simulate(dt); }
                catch (Exception e) { world.ReportFault($"frame {world.Time.frameCount}", e); }
                presenter.AfterSimulate(world);
                long t1 = Stopwatch.GetTimestamp();

                bool last = world.QuitRequested || (options.MaxFrames is int m && frameNo + 1 >= m);
                long drawAlloc = stats != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
                presenter.Draw(world);
                long t2 = Stopwatch.GetTimestamp();
                if (stats != null && frameNo >= measureFrom) renderBytes += GC.GetAllocatedBytesForCurrentThread() - drawAlloc;
                if (last) presenter.LastFrameDrawn(world);

                try { world.EndFrame(); }
                catch (Exception e) { world.ReportFault("the end of the frame", e); }
                long t3 = Stopwatch.GetTimestamp();
                switches.FrameDone((t3 - t0) / ticksPerMs, presenter.Draws ? (t2 - t1) / ticksPerMs : double.NaN);

                if (frameNo == 0 && stats != null)
                    firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                if (stats != null && frameNo >= measureFrom)
                {
                    // Simulation is all of the world's work, its end of frame included; render is the presenter's drawing.
                    stats.Add(((t1 - t0) + (t3 - t2)) / ticksPerMs, (t2 - t1) / ticksPerMs, (t3 - t0) / ticksPerMs);
                    allocEnd = GC.GetAllocatedBytesForCurrentThread();
                }
                frameNo++;
                presenter.AfterFrame(world);
            }
        }
        finally
        {
            if (restart != null) world.Scenes.SceneLoaded -= restart;
            switches.Dispose();
        }

        // Taken before anything is closed: the figure of the running game.
        string? memory = stats != null ? MemoryFigures.Line() : null;
        int code = presenter.Finish(world);
        if (stats != null)
            BenchReport.Write(options.BenchOutput ?? Console.Out, presenter, firstFrameMs, switches.Lines,
                options.BenchLastScene ? (measureFrom, world.Scenes.ActiveScene) : null,
                frameNo, stats, stats.Count > 0 ? allocEnd - allocStart : 0, renderBytes, memory);
        return code;
    }
}
