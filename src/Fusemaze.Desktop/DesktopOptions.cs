using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;

namespace Fusemaze.Desktop;

/// <summary>How <see cref="DesktopHost.Run"/> runs the window.</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Save the window's picture here (PNG) when the run ends.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Stop after this many frames, as on a normal quit.</summary>
    public int? MaxFrames { get; init; }
    /// <summary>Simulate every frame with this time in place of the measured one.</summary>
    public float? FixedFrameTime { get; init; }
    /// <summary>At the end print frame-time figures and allocations per frame.</summary>
    public bool Bench { get; init; }
    /// <summary>Played in together with the window's own input (keys OR-ed; a scripted pointer or stick wins).</summary>
    public IInput? ScriptedInput { get; init; }
    /// <summary>Called when the window loses focus, is minimised, and when the run ends (save preferences here).</summary>
    public Action? OnFlush { get; init; }
    /// <summary>Called at the start of each frame, before the world's simulation.</summary>
    public Action<World>? BeforeFrame { get; init; }
    /// <summary>Off for benchmarks: multisampling costs a lot on a software rasteriser. False overrides the graphics setting.</summary>
    public bool Antialias { get; init; } = true;
    /// <summary>
    /// The data folder whose graphics.json holds the graphics setting (chosen from the GPU at the first start
    /// and written there). Null (tests, benchmarks): <see cref="Graphics"/>, else 4× and every outline.
    /// </summary>
    public string? SettingsDir { get; init; }
    /// <summary>A graphics setting to use as it is (no file is read or written).</summary>
    public GraphicsSettings? Graphics { get; init; }
    /// <summary>Cap the frame rate to the display (off for benchmarks).</summary>
    public bool VSync { get; init; } = true;
    /// <summary>How characters and bombs get their dark outline.</summary>
    public Rendering.OutlineStyle Outlines { get; init; } = Rendering.OutlineStyle.Hull;
    /// <summary>The window's remembered size, place and full screen; read at the start, written at the end.</summary>
    public WindowSettings? Window { get; init; }
    /// <summary>
    /// Called when the window gains (true) or loses (false) focus; a control name returned is pressed in the
    /// next frame, as a click from the window's input (so a recorded run holds it).
    /// </summary>
    public Func<bool, string?>? OnFocusChanged { get; init; }
    /// <summary>Wraps the input the world reads (a recorder of the run).</summary>
    public Func<IInput, IInput>? WrapInput { get; init; }
    /// <summary>Where the bench figures go (stdout when null).</summary>
    public TextWriter? BenchOutput { get; init; }
}
