using Fusemaze.Desktop.Rendering;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fusemaze.Desktop;

/// <summary>
/// Puts the game's display requests (<see cref="DisplaySettings"/>) into effect at the start of a frame and writes
/// back what the window has: window mode, windowed size, vsync, frame cap, multisampling (the offscreen buffer is
/// made or dropped at once), outlines and the UI scale. Each takes effect at once; what a request leaves unset keeps
/// the window's own settings (graphics.json, the remembered window).
/// </summary>
sealed class DisplayApplier : IDisposable
{
    readonly FrameRenderer frame;
    readonly DesktopOptions options;
    readonly GraphicsSettings graphics;
    readonly int samples;
    readonly int refreshRate;
    int applied = -1;
    bool vsyncOn;

    public DisplayApplier(FrameRenderer frame, DesktopOptions options, GraphicsSettings graphics, int refreshRate)
    {
        this.frame = frame;
        this.options = options;
        this.graphics = graphics;
        this.refreshRate = refreshRate > 0 ? refreshRate : 60;
        samples = graphics.Antialiasing == Antialiasing.Off ? (int)Antialiasing.X4 : (int)graphics.Antialiasing;
        vsyncOn = options.VSync;
        if (options.Antialias && graphics.Antialiasing != Antialiasing.Off) Msaa = new MultisampleTarget(samples);
    }

    /// <summary>The multisampled buffer the frame is drawn into, or null.</summary>
    public MultisampleTarget? Msaa { get; private set; }

    public void BeginFrame(World world)
    {
        if (world.TryResource<DisplaySettings>() is not { } d) return;
        if (d.version != applied)
        {
            applied = d.version;
            try { Apply(d); }
            catch (Exception e) { Log.Warning($"display settings: {e.Message}"); }
        }
        d.hasWindow = true;
        d.currentMode = IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.Borderless : WindowMode.Windowed;
        d.width = GetScreenWidth();
        d.height = GetScreenHeight();
        d.vsyncOn = vsyncOn;
        d.msaaOn = Msaa != null;
        d.outlinesOn = frame.Scene.OutlineDetail != OutlineDetail.Off;
        d.msaaAtNextStart = false;
    }

    void Apply(DisplaySettings d)
    {
        bool borderless = IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (d.windowMode is { } mode && (mode == WindowMode.Borderless) != borderless)
        {
            ToggleBorderlessWindowed();
            borderless = !borderless;
            Log.Info($"window: {(borderless ? "borderless full screen" : "back to a window")} (settings)");
        }
        if (d.windowSize is { } size && !borderless && (size.width != GetScreenWidth() || size.height != GetScreenHeight()))
        {
            int monitor = GetCurrentMonitor();
            var (w, h) = WindowFit.For(size.width, size.height, GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            SetWindowSize(w, h);
            SetWindowPosition(Math.Max(0, (GetMonitorWidth(monitor) - w) / 2), Math.Max(0, (GetMonitorHeight(monitor) - h) / 2));
        }
        if (d.vsync is { } vsync && vsync != vsyncOn)
        {
            if (vsync) SetWindowState(ConfigFlags.VSyncHint);
            else ClearWindowState(ConfigFlags.VSyncHint);
            vsyncOn = vsync;
        }
        // A bench run never waits for the display; otherwise the cap asked for, or as the window started: the monitor's rate with vsync.
        int cap = d.frameCap ?? (vsyncOn ? -1 : 0);
        SetTargetFPS(options.Bench ? 0 : cap < 0 ? refreshRate : cap);
        bool wantMsaa = options.Antialias && (d.msaa ?? graphics.Antialiasing != Antialiasing.Off);
        if (wantMsaa && Msaa == null) Msaa = new MultisampleTarget(samples);
        else if (!wantMsaa && Msaa != null)
        {
            Msaa.Dispose();
            Msaa = null;
        }
        frame.Scene.OutlineDetail = d.outlines switch
        {
            true => OutlineDetail.Full,
            false => OutlineDetail.Off,
            null => graphics.Outlines,
        };
        frame.UiScale = d.uiScale;
    }

    public void Dispose() => Msaa?.Dispose();
}
