using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;
using Fusemaze.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Fusemaze.Engine.UI.Color;

namespace Fusemaze.Desktop.Rendering;

/// <summary>
/// The program's icon for desktops and the package: the UI's bomb on a rounded tile, painted by
/// <see cref="IconPainter"/> into an offscreen image (a hidden window gives it a GL context).
/// </summary>
public static class AppIcon
{
    public static readonly EColor Tile = EColor.FromBytes(0x3A, 0x2E, 0x48);
    public static readonly EColor Bomb = EColor.FromBytes(0xFF, 0xC8, 0x3D);

    /// <summary>The icon as an RGBA image (the caller unloads it); needs the window's GL context.</summary>
    static Raylib_cs.Image Paint(int size)
    {
        var target = LoadRenderTexture(size, size);
        BeginTextureMode(target);
        ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        float s = size;
        DrawRectangleRounded(new Rectangle(s * 0.04f, s * 0.04f, s * 0.92f, s * 0.92f), 0.3f, 24, SceneRenderer.ToRaylib(Tile));
        IconPainter.Draw(IconNames.Bomb, new Rect(s * 0.14f, s * 0.14f, s * 0.72f, s * 0.72f), Bomb, 0);
        EndTextureMode();
        var img = LoadImageFromTexture(target.Texture);
        ImageFlipVertical(ref img);
        UnloadRenderTexture(target);
        return img;
    }

    /// <summary>
    /// Give the open window the icon (the window manager's _NET_WM_ICON), so a taskbar shows the bomb before
    /// any .desktop file is installed. A failure costs only the icon.
    /// </summary>
    public static void ApplyToWindow(int size = 64)
    {
        try
        {
            var img = Paint(size);
            SetWindowIcon(img);
            UnloadImage(img);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"window icon not set: {e.Message}");
        }
    }

    /// <summary>Write a square PNG of <paramref name="size"/> pixels; returns an error message, or null.</summary>
    public static string? Write(string path, int size = 256)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"cannot write the icon {path}: the file name must end in .png";
        if (DisplayCheck.Problem() is { } problem) return problem;
        RaylibLog.Install();
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(size, size, "Fusemaze");
        if (!IsWindowReady()) return DisplayCheck.WindowFailedMessage;
        try
        {
            var img = Paint(size);
            string full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool ok = ExportImage(img, full);
            UnloadImage(img);
            if (!ok) return $"cannot write the icon {path}";
            Log.Info($"icon written: {full}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return $"cannot write the icon {path}: {e.Message}";
        }
        finally
        {
            CloseWindow();
        }
    }
}
