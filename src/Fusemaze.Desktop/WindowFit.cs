namespace Fusemaze.Desktop;

/// <summary>The first window's size on a monitor: as asked when it fits; else shrunk, same shape, to most of the monitor.</summary>
public static class WindowFit
{
    /// <summary>How much of the monitor a shrunk window may take, leaving room for panels and title bars.</summary>
    public const float MonitorShare = 0.9f;

    public static (int Width, int Height) For(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (width <= 0 || height <= 0 || monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        if (width <= monitorWidth && height <= monitorHeight) return (width, height);
        float room = MathF.Min(monitorWidth * MonitorShare / width, monitorHeight * MonitorShare / height);
        if (room >= 1f) return (width, height);
        return (Math.Max(320, (int)(width * room)), Math.Max(180, (int)(height * room)));
    }
}
