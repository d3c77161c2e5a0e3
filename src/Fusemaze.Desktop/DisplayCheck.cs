using System.Runtime.InteropServices;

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

    /// <summary>Only Wayland: the window is made through X11, so XWayland (or another X server) must be running.</summary>
    public const string WaylandOnlyMessage =
        "fusemaze: only a Wayland display was found (WAYLAND_DISPLAY is set, DISPLAY is not); the window needs an X server " +
        "such as XWayland. Run with --headless to play without a window.";

    public static string CannotOpenMessage(string display) =>
        $"fusemaze: the display {display} cannot be opened (no X server answers there, or it refused the connection). " +
        "Run with --headless to play without a window.";

    /// <summary>On Linux and other X11/Wayland systems a display is named by the environment.</summary>
    public static bool HasDisplay(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Null when a window can be tried, else the one line that says why not. raylib's window is an X11 one and
    /// crashes inside its set-up when no X server answers, so the X server named by DISPLAY is connected to
    /// (and let go) first, with the system's own Xlib. Without Xlib on the machine the window is left to try.
    /// </summary>
    public static string? Problem(Func<string, string?>? env = null, Func<string, bool>? canOpen = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY")) ? NoDisplayMessage : WaylandOnlyMessage;
        canOpen ??= XServerAnswers;
        return canOpen(display) ? null : CannotOpenMessage(display);
    }

    static bool XServerAnswers(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return true;
            return Probe(open, close, display);
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }

    static unsafe bool Probe(IntPtr open, IntPtr close, string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var handle = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
            if (handle == IntPtr.Zero) return false;
            ((delegate* unmanaged<IntPtr, int>)close)(handle);
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}
