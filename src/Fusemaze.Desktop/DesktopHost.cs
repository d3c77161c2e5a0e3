using System.Diagnostics;
using System.Globalization;
using Fusemaze.Desktop.Input;
using Fusemaze.Desktop.Rendering;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;

namespace Fusemaze.Desktop;

/// <summary>
/// Runs a world in a window: reads the window's input, simulates, renders, ends the frame, until the
/// window is closed, the game quits or the frame limit is reached. Returns the process exit code:
/// 0 on a normal end, 1 when no window can be opened (one line on stderr says why and points to
/// --headless), 2 when the screenshot cannot be written.
/// </summary>
public static class DesktopHost
{
    /// <summary>Frames left out of the bench figures while shaders compile and caches fill.</summary>
    const int BenchWarmup = 60;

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
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }

        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        var remembered = options.Window;
        InitWindow(Math.Max(remembered?.Width ?? options.Width, 320), Math.Max(remembered?.Height ?? options.Height, 180), "Fusemaze");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine(DisplayCheck.WindowFailedMessage);
            Log.Error("window: InitWindow failed");
            return 1;
        }
        FitToMonitor();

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
        int samples = options.Antialias ? (int)graphics.Antialiasing : 0;
        using var msaa = samples > 1 ? new MultisampleTarget(samples) : null;
        var windowPlace = WindowPlace.Restore(options.Window);
        using var frame = new FrameRenderer();
        frame.Scene.OutlineStyle = options.Outlines;
        frame.Scene.OutlineDetail = graphics.Outlines;
        Log.Info($"graphics: {graphics}{(options.Antialias ? "" : " (antialiasing off for this run)")}");
        var world = getWorld();
        var windowInput = new RaylibInput();
        var input = InstallInput(world, windowInput, options.ScriptedInput);
        if (options.WrapInput != null)
        {
            input = options.WrapInput(input);
            world.Input = input;
        }
        var stats = options.Bench ? new FrameStats(Math.Max(16, (options.MaxFrames ?? 100_000) + 1)) : null;
        long allocStart = 0, allocEnd = 0, renderBytes = 0;
        int measured = 0;
        bool focused = true, minimized = false;
        bool screenshotTaken = false;
        string? screenshotError = null;
        int frameNo = 0;
        double firstFrameMs = 0;
        long ticksPerMs = Stopwatch.Frequency / 1000;
        var switches = new SceneSwitchTimer(world.Scenes);

        while (true)
        {
            if (WindowShouldClose() || world.QuitRequested) break;
            if (options.MaxFrames is int max && frameNo >= max) break;
            if (stats != null && frameNo == BenchWarmup) allocStart = GC.GetAllocatedBytesForCurrentThread();

            long t0 = Stopwatch.GetTimestamp();
            int w = GetScreenWidth(), h = GetScreenHeight();
            windowInput.Fit = CanvasFit.Expand(w, h);
            UIScreen.Of(world).size = CanvasFit.ExpandedSize(w, h);
            options.BeforeFrame?.Invoke(world);

            float dt = options.FixedFrameTime ?? GetFrameTime();
            // A failure escaping a frame is the world's to report: the game saves and goes back to its menu.
            try { world.Simulate(dt); }
            catch (Exception e) { world.ReportFault($"frame {world.Time.frameCount}", e); }
            HandleWindowKeys(input);
            long t1 = Stopwatch.GetTimestamp();

            bool last = world.QuitRequested || (options.MaxFrames is int m && frameNo + 1 >= m);
            long renderAlloc = GC.GetAllocatedBytesForCurrentThread();
            BeginDrawing();
            bool sampled = msaa != null && msaa.Begin(w, h);
            try { frame.Draw(world, w, h); }
            catch (Exception e) { world.ReportFault("drawing the frame", e); }
            if (sampled) msaa!.End();
            EndDrawing();
            if (frameNo == 0 && options.Bench)
                firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            long t2 = Stopwatch.GetTimestamp();
            if (stats != null && frameNo >= BenchWarmup) renderBytes += GC.GetAllocatedBytesForCurrentThread() - renderAlloc;
            if (last && options.ScreenshotPath != null)
            {
                screenshotError = SaveScreenshot(frame, world, w, h, options.ScreenshotPath);
                screenshotTaken = true;
            }

            try { world.EndFrame(); }
            catch (Exception e) { world.ReportFault("the end of the frame", e); }
            long t3 = Stopwatch.GetTimestamp();
            switches.FrameDone((t3 - t0) / (double)ticksPerMs, (t2 - t1) / (double)ticksPerMs);
            frameNo++;

            if (stats != null && frameNo > BenchWarmup)
            {
                stats.Add((t1 - t0) / (double)ticksPerMs, (t2 - t1) / (double)ticksPerMs, (t3 - t0) / (double)ticksPerMs);
                measured++;
                allocEnd = GC.GetAllocatedBytesForCurrentThread();
            }

            bool nowFocused = IsWindowFocused(), nowMinimized = IsWindowMinimized();
            if ((focused && !nowFocused) || (!minimized && nowMinimized)) Flush(options, "window lost focus or was minimised");
            if (nowFocused != focused && options.OnFocusChanged != null)
            {
                try
                {
                    if (options.OnFocusChanged(nowFocused) is { } press) windowInput.QueueClick(press);
                }
                catch (Exception e) { Log.Error($"focus change handling failed: {e.Message}"); }
            }
            windowPlace.Track();
            focused = nowFocused;
            minimized = nowMinimized;
        }

        // Taken before anything is closed: the figure of the running game.
        string? memory = stats != null ? MemoryFigures.Line() : null;
        if (options.ScreenshotPath != null && !screenshotTaken)
            screenshotError = SaveScreenshot(frame, world, GetScreenWidth(), GetScreenHeight(), options.ScreenshotPath);
        Flush(options, "quit");
        windowPlace.Save();

        if (stats != null) (options.BenchOutput ?? Console.Out).WriteLine($"first frame drawn {firstFrameMs:0} ms after the process started");
        if (stats != null) foreach (var line in switches.Lines) (options.BenchOutput ?? Console.Out).WriteLine(line);
        if (memory != null) (options.BenchOutput ?? Console.Out).WriteLine(memory);
        if (stats != null) PrintBench(options.BenchOutput ?? Console.Out, frameNo, stats, measured, allocEnd - allocStart, renderBytes, frame.LastStats);
        if (screenshotError != null)
        {
            Console.Error.WriteLine(screenshotError);
            return 2;
        }
        return 0;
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

    /// <summary>F11 or Alt+Enter (from the keyboard or a script) switch between the window and borderless full screen.</summary>
    static void HandleWindowKeys(IInput input)
    {
        bool alt = input.GetKey(Key.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter)))
        {
            ToggleBorderlessWindowed();
            Log.Info($"window: {(IsWindowState(ConfigFlags.BorderlessWindowMode) ? "borderless full screen" : "back to a window")}");
        }
    }

    static void Flush(DesktopOptions options, string why)
    {
        if (options.OnFlush == null) return;
        try { options.OnFlush(); }
        catch (Exception e) { Log.Error($"flush on {why} failed: {e.Message}"); }
    }

    /// <summary>
    /// Draw the frame once more at twice the window's size and write it scaled down to a PNG, so the file
    /// is antialiased like the window (multisampling does not survive a read-back of the window under Mesa).
    /// Returns an error message, or null.
    /// </summary>
    static string? SaveScreenshot(FrameRenderer frame, World world, int width, int height, string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"fusemaze: cannot write the screenshot {path}: {e.Message}";
        }
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"fusemaze: cannot write the screenshot {path}: the file name must end in .png";

        var img = Capture(frame, world, width, height);
        try
        {
            // ExportImage writes to the full path (TakeScreenshot would keep only the file name).
            if (!ExportImage(img, full)) return $"fusemaze: cannot write the screenshot {path}";
            Log.Info($"screenshot written: {full} ({img.Width}×{img.Height})");
            return null;
        }
        finally
        {
            UnloadImage(img);
        }
    }

    static Image Capture(FrameRenderer frame, World world, int width, int height)
    {
        var target = LoadRenderTexture(width * 2, height * 2);
        if (!IsRenderTextureValid(target))
        {
            // No offscreen buffers: the window as it was last drawn.
            return LoadImageFromScreen();
        }
        BeginTextureMode(target);
        frame.Draw(world, width * 2, height * 2);
        EndTextureMode();
        var img = LoadImageFromTexture(target.Texture);
        UnloadRenderTexture(target);
        ImageFlipVertical(ref img);
        ImageResize(ref img, width, height);
        // Translucent UI leaves alpha below 1 in the buffer; the picture itself is opaque.
        ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        return img;
    }

    static void PrintBench(TextWriter o, int frames, FrameStats stats, int measured, long bytes, long renderBytes, RenderStats last)
    {
        var inv = CultureInfo.InvariantCulture;
        o.WriteLine($"frames {frames}");
        foreach (var which in new[] { "simulation", "render", "frame" })
        {
            var (med, p99) = stats.Summary(which);
            o.WriteLine(string.Format(inv, "{0} ms/frame: median {1:0.000}, p99 {2:0.000}", which, med, p99));
        }
        o.WriteLine(string.Format(inv, "bytes allocated per frame: {0:0.0} (render: {1:0.0})",
            measured == 0 ? 0 : bytes / (double)measured, measured == 0 ? 0 : renderBytes / (double)measured));
        o.WriteLine($"last frame: {last.Renderers} renderers, {last.Vertices} vertices, {last.DrawCalls} draw calls ({last.InstancedBatches} instanced for {last.InstancedObjects} objects), " +
            $"{last.Outlines} outlines, {last.Shadows} shadows, {last.Labels} labels, {last.Particles} particles, {last.UiElements} UI elements");
    }
}
