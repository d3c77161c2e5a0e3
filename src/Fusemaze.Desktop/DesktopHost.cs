using Fusemaze.Desktop.Input;
using Fusemaze.Desktop.Rendering;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Hosting;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fusemaze.Desktop;

/// <summary>
/// Runs a world in a window: makes the window, the renderer and the window's input, then runs the engine's
/// <see cref="FrameLoop"/> with the window as its presenter until the window is closed, the game quits or the
/// frame limit is reached. Returns the process exit code:
/// 0 on a normal end, 1 when no window can be opened (one line on stderr says why and points to
/// --headless), 2 when the screenshot cannot be written.
/// </summary>
public static class DesktopHost
{
    /// <summary>Frames left out of the bench figures while shaders compile and caches fill.</summary>
    const int BenchWarmup = 60;

    /// <summary>The window's title and X11 class; the package's fusemaze.desktop names it as StartupWMClass.</summary>
    public const string WindowClass = "Fusemaze";

    public static int Run(World world, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Run(() => world, options);
    }

    /// <summary>
    /// As <see cref="Run(World, DesktopOptions)"/>, with the world asked for once the window, its shaders and
    /// fonts are made: the program sets its game up on a worker meanwhile, and <paramref name="world"/> waits
    /// for it. When no window can be opened the world is never asked for.
    /// </summary>
    public static int Run(Func<World> world, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        var remembered = options.Window;
        // The title is also the window's class (WM_CLASS "Fusemaze", "Fusemaze"): the .desktop file's StartupWMClass.
        InitWindow(Math.Max(remembered?.Width ?? options.Width, 320), Math.Max(remembered?.Height ?? options.Height, 180), WindowClass);
        if (!IsWindowReady())
        {
            Console.Error.WriteLine(DisplayCheck.WindowFailedMessage);
            Log.Error("window: InitWindow failed");
            return 1;
        }
        FitToMonitor();
        Rendering.AppIcon.ApplyToWindow();
        // The log's header leaves the renderer to this line: it is known only with a GL context.
        Log.Info($"GL renderer: {MultisampleTarget.RendererName() ?? "unknown"}");

        try
        {
            return RunWindow(world, options);
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>A first window larger than its monitor is shrunk to fit it, keeping its shape, and centred.</summary>
    static void FitToMonitor()
    {
        int monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        int w = GetScreenWidth(), h = GetScreenHeight();
        var (fw, fh) = WindowFit.For(w, h, mw, mh);
        if (fw == w && fh == h) return;
        SetWindowSize(fw, fh);
        SetWindowPosition(Math.Max(0, (mw - fw) / 2), Math.Max(0, (mh - fh) / 2));
        Log.Info($"window: {w}×{h} does not fit the {mw}×{mh} monitor; opened at {fw}×{fh}");
    }

    static int RunWindow(Func<World> getWorld, DesktopOptions options)
    {
        // Esc belongs to the game (pause menu), not to raylib's quit.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 180);
        // A bench run measures what a frame costs, so it never waits for the display.
        int hz = GetMonitorRefreshRate(GetCurrentMonitor());
        SetTargetFPS(options.VSync && !options.Bench ? (hz > 0 ? hz : 60) : 0);

        var graphics = options.Graphics
            ?? (options.SettingsDir != null ? GraphicsSettings.LoadOrChoose(options.SettingsDir, MultisampleTarget.RendererName) : GraphicsSettings.Full);
        var windowPlace = WindowPlace.Restore(options.Window);
        using var frame = new FrameRenderer();
        frame.Scene.OutlineStyle = options.Outlines;
        frame.Scene.OutlineDetail = graphics.Outlines;
        using var display = new DisplayApplier(frame, options, graphics, hz);
        Log.Info($"graphics: {graphics}{(options.Antialias ? "" : " (antialiasing off for this run)")}");
        var world = getWorld();
        var windowInput = new RaylibInput();
        var input = InstallInput(world, windowInput, options.ScriptedInput);
        if (options.WrapInput != null)
        {
            input = options.WrapInput(input);
            world.Input = input;
        }
        var presenter = new WindowPresenter(options, frame, display, windowPlace, windowInput, input);
        return FrameLoop.Run(world, presenter, new FrameLoopOptions
        {
            MaxFrames = options.MaxFrames,
            FixedFrameTime = options.FixedFrameTime,
            Bench = options.Bench,
            BenchWarmup = BenchWarmup,
            BenchOutput = options.BenchOutput,
        });
    }

    /// <summary>
    /// Put the window's input under the world's. A UI gate on top is taken off: the UI system puts its gate
    /// back over whatever the world's input is at its next input step, which comes before any game code.
    /// </summary>
    internal static IInput InstallInput(World world, RaylibInput windowInput, IInput? script)
    {
        var current = world.Input is UIInputGate gate ? gate.inner : world.Input;
        IInput? other = current is NullInput || current == windowInput ? null : current;
        if (other is CompositeInput ci && ci.Window == windowInput) other = ci.Script;
        if (script != null && other != null && other != script)
            Log.Warning("window input: the world already has an input besides the script; the script wins");
        var extra = script ?? other;
        IInput source = extra != null ? new CompositeInput(windowInput, extra) : windowInput;
        world.Input = source;
        return source;
    }
}
