namespace Fusemaze.Desktop;

/// <summary>Whether a window can be opened at all, asked before raylib is touched.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "fusemaze: a display is needed for the window, and none was found (DISPLAY and WAYLAND_DISPLAY are not set). " +
        "Run with --headless to play without a window.";

    public const string WindowFailedMessage =
        "fusemaze: the window could not be opened on this display (no usable OpenGL 3.3 / X server?). " +
        "Run with --headless to play without a window.";

    /// <summary>On Linux and other X11/Wayland systems a display is named by the environment.</summary>
    public static bool HasDisplay(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }
}
