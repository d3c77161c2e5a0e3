using Fusemaze.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fusemaze.Desktop;

/// <summary>
/// Puts the open window where <see cref="WindowSettings"/> remembers it (back on screen when that place shows on
/// no monitor now), follows its size and place while it is a window, and writes them back at the end.
/// </summary>
sealed class WindowPlace
{
    readonly WindowSettings? settings;
    int width, height, x, y;
    bool placed;

    WindowPlace(WindowSettings? settings) => this.settings = settings;

    public static WindowPlace Restore(WindowSettings? settings)
    {
        var place = new WindowPlace(settings);
        if (settings == null) return place;
        var monitors = new List<ScreenRect>();
        for (int i = 0; i < GetMonitorCount(); i++)
        {
            var p = GetMonitorPosition(i);
            monitors.Add(new ScreenRect((int)p.X, (int)p.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        if (settings.X is int sx && settings.Y is int sy)
        {
            var at = WindowSettings.PlaceOnScreen(new ScreenRect(sx, sy, settings.Width, settings.Height), monitors);
            if (at != new ScreenRect(sx, sy, settings.Width, settings.Height))
                Log.Info($"window: the remembered place {sx},{sy} is off every monitor; opening at {at.X},{at.Y}");
            if (at.Width != GetScreenWidth() || at.Height != GetScreenHeight()) SetWindowSize(at.Width, at.Height);
            SetWindowPosition(at.X, at.Y);
        }
        if (settings.Fullscreen && !IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
        place.Track();
        return place;
    }

    /// <summary>Remember the window's size and place while it is a window (full screen keeps the last ones).</summary>
    public void Track()
    {
        if (settings == null || IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowMinimized()) return;
        var p = GetWindowPosition();
        width = GetScreenWidth();
        height = GetScreenHeight();
        x = (int)p.X;
        y = (int)p.Y;
        placed = true;
    }

    public void Save()
    {
        if (settings == null) return;
        if (placed)
        {
            settings.Width = Math.Max(width, WindowSettings.MinWidth);
            settings.Height = Math.Max(height, WindowSettings.MinHeight);
            settings.X = x;
            settings.Y = y;
        }
        settings.Fullscreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
        settings.Save();
    }
}
