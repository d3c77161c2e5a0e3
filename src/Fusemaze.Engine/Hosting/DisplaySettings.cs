using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Hosting;

/// <summary>How the window sits on the screen.</summary>
public enum WindowMode
{
    Windowed = 0,
    /// <summary>A borderless window covering the monitor.</summary>
    Borderless = 1,
}

/// <summary>
/// What the game asks of the window and the picture, and what the window has. The game writes the requests
/// (null leaves a setting to the host: its own settings file or the window as it was opened) and calls
/// <see cref="Changed"/>; the window applies them at the start of its next frame and writes back what it has.
/// A headless run has no window: requests are kept and nothing is applied, so they never change a run.
/// </summary>
public sealed class DisplaySettings
{
    public WindowMode? windowMode;
    /// <summary>Width and height of the window in windowed mode.</summary>
    public (int width, int height)? windowSize;
    public bool? vsync;
    /// <summary>Frames a second at most; 0 is no cap, −1 the monitor's refresh rate.</summary>
    public int? frameCap;
    public bool? msaa;
    public bool? outlines;
    float ui = 1f;

    /// <summary>Size of the UI against the window's fit (1 = as laid out), 0.8..1.5.</summary>
    public float uiScale
    {
        get => ui;
        set => ui = float.IsFinite(value) ? Math.Clamp(value, MinUiScale, MaxUiScale) : 1f;
    }

    public const float MinUiScale = 0.8f, MaxUiScale = 1.5f;

    /// <summary>Counts the changes, so the window sees a new request.</summary>
    public int version { get; private set; }

    public void Changed() => version++;

    // What the window has (written by the window each frame; all false and 0 without one).
    public bool hasWindow;
    public WindowMode currentMode;
    public int width, height;
    public bool vsyncOn, msaaOn, outlinesOn;
    /// <summary>The window cannot switch multisampling while it runs: <see cref="msaa"/> takes effect at the next start.</summary>
    public bool msaaAtNextStart;

    public static DisplaySettings Of(World world) => world.Resource<DisplaySettings>();
}
