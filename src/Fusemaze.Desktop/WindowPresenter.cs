using Fusemaze.Desktop.Input;
using Fusemaze.Desktop.Rendering;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Hosting;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;

namespace Fusemaze.Desktop;

/// <summary>
/// The window as <see cref="FrameLoop"/>'s presenter: fits the canvas to the window, draws each frame (with
/// multisampling when set), handles the window's own keys, saves the preferences when the window loses focus
/// or is minimised and at the end, remembers the window's place, and writes the screenshot.
/// </summary>
sealed class WindowPresenter : IFramePresenter
{
    readonly DesktopOptions options;
    readonly FrameRenderer frame;
    readonly DisplayApplier display;
    readonly WindowPlace windowPlace;
    readonly RaylibInput windowInput;
    readonly IInput input;
    bool focused = true, minimized;
    bool screenshotTaken;
    string? screenshotError;
    int width, height;

    public WindowPresenter(DesktopOptions options, FrameRenderer frame, DisplayApplier display, WindowPlace windowPlace, RaylibInput windowInput, IInput input)
    {
        this.options = options;
        this.frame = frame;
        this.display = display;
        this.windowPlace = windowPlace;
        this.windowInput = windowInput;
        this.input = input;
    }

    public bool CloseRequested => WindowShouldClose();
    public float FrameTime => GetFrameTime();
    public bool Draws => true;
    public string FirstFrameVerb => "drawn";

    public void BeginFrame(World world)
    {
        display.BeginFrame(world);
        width = GetScreenWidth();
        height = GetScreenHeight();
        windowInput.Fit = CanvasFit.Expand(width, height, frame.UiScale);
        UIScreen.Of(world).size = CanvasFit.ExpandedSize(width, height, frame.UiScale);
        options.BeforeFrame?.Invoke(world);
    }

    public void AfterSimulate(World world) => HandleWindowKeys(input);

    public void Draw(World world)
    {
        try { frame.MakePortraits(); }
        catch (Exception e) { Log.Warning($"making portraits failed: {e.Message}"); }
        BeginDrawing();
        var msaa = display.Msaa;
        bool sampled = msaa != null && msaa.Begin(width, height);
        // A world built ahead is drawn first into the same buffer, then covered by this frame's own picture.
        if (RenderScene.Of(world).TakeDrawAhead() is { } ahead)
        {
            try { frame.Draw(ahead, width, height); }
            catch (Exception e) { Log.Warning($"drawing ahead failed: {e.Message}"); }
        }
        try { frame.Draw(world, width, height); }
        catch (Exception e) { world.ReportFault("drawing the frame", e); }
        if (sampled) msaa!.End();
        EndDrawing();
    }

    public void LastFrameDrawn(World world)
    {
        if (options.ScreenshotPath == null) return;
        screenshotError = SaveScreenshot(world, width, height, options.ScreenshotPath);
        screenshotTaken = true;
    }

    public void AfterFrame(World world)
    {
        bool nowFocused = IsWindowFocused(), nowMinimized = IsWindowMinimized();
        if ((focused && !nowFocused) || (!minimized && nowMinimized)) Flush("window lost focus or was minimised");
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

    public int Finish(World world)
    {
        if (options.ScreenshotPath != null && !screenshotTaken)
            screenshotError = SaveScreenshot(world, GetScreenWidth(), GetScreenHeight(), options.ScreenshotPath);
        Flush("quit");
        windowPlace.Save();
        if (screenshotError == null) return 0;
        Console.Error.WriteLine(screenshotError);
        return 2;
    }

    public void WriteBench(TextWriter o)
    {
        var last = frame.LastStats;
        o.WriteLine($"last frame: {last.Renderers} renderers, {last.Vertices} vertices, {last.DrawCalls} draw calls ({last.InstancedBatches} instanced for {last.InstancedObjects} objects), " +
            $"{last.Outlines} outlines, {last.Shadows} shadows, {last.Labels} labels, {last.Particles} particles, {last.UiElements} UI elements");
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

    void Flush(string why)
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
    string? SaveScreenshot(World world, int w, int h, string path)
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

        var img = Capture(world, w, h);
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

    Image Capture(World world, int w, int h)
    {
        var target = LoadRenderTexture(w * 2, h * 2);
        if (!IsRenderTextureValid(target))
        {
            // No offscreen buffers: the window as it was last drawn.
            return LoadImageFromScreen();
        }
        BeginTextureMode(target);
        frame.Draw(world, w * 2, h * 2);
        EndTextureMode();
        var img = LoadImageFromTexture(target.Texture);
        UnloadRenderTexture(target);
        ImageFlipVertical(ref img);
        ImageResize(ref img, w, h);
        // Translucent UI leaves alpha below 1 in the buffer; the picture itself is opaque.
        ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        return img;
    }
}
