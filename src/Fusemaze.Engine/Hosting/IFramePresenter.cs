using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Hosting;

/// <summary>
/// What a run shows its frames on: a window, or nothing (<see cref="NullPresenter"/>). <see cref="FrameLoop"/>
/// calls it at fixed points of every frame, so the headless run and the window run share one loop.
/// A presenter contains its own failures (drawing, a screenshot); the loop contains the world's.
/// </summary>
public interface IFramePresenter
{
    /// <summary>The user asked to close (the window's close button).</summary>
    bool CloseRequested { get; }

    /// <summary>The time a frame covers when the run fixes none (the window's measured frame time).</summary>
    float FrameTime { get; }

    /// <summary>Whether <see cref="Draw"/> draws: the bench reports drawing figures only then.</summary>
    bool Draws { get; }

    /// <summary>How the bench says the first frame ended ("done", "drawn").</summary>
    string FirstFrameVerb { get; }

    /// <summary>Before the world simulates (a window fits the canvas to its size).</summary>
    void BeginFrame(World world);

    /// <summary>After the simulation, before drawing (a window's own keys).</summary>
    void AfterSimulate(World world);

    /// <summary>Draw the simulated frame.</summary>
    void Draw(World world);

    /// <summary>The run's last frame has been drawn (a window's screenshot).</summary>
    void LastFrameDrawn(World world);

    /// <summary>After the end of the frame (a window's focus and place).</summary>
    void AfterFrame(World world);

    /// <summary>The run has ended; what it still has to write. Returns the exit code.</summary>
    int Finish(World world);

    /// <summary>The presenter's own bench lines, after the shared figures.</summary>
    void WriteBench(TextWriter output);
}

/// <summary>The headless run's presenter: nothing to draw, frames of 1/60 s, never closed from outside.</summary>
public sealed class NullPresenter : IFramePresenter
{
    public bool CloseRequested => false;
    public float FrameTime => 1f / 60f;
    public bool Draws => false;
    public string FirstFrameVerb => "done";
    public void BeginFrame(World world) { }
    public void AfterSimulate(World world) { }
    public void Draw(World world) { }
    public void LastFrameDrawn(World world) { }
    public void AfterFrame(World world) { }
    public int Finish(World world) => 0;
    public void WriteBench(TextWriter output) { }
}
