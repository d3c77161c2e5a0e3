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
        $"fusemaze: the display {display} cannot be opened (no X server answers there). " +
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
    /// crashes inside its set-up when no X server answers, so the X server named by DISPLAY is reached first.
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

    /// <summary>
    /// Whether something listens where DISPLAY points: the local socket /tmp/.X11-unix/XN (or its abstract twin)
    /// for ":N" and "unix:N", TCP port 6000+N for "host:N". Only a connection is made, no X request: opening the
    /// display through Xlib here, before the window's own Xlib start-up, made that start-up fail now and then.
    /// A name this cannot read is left for the window to try.
    /// </summary>
    public static bool XServerAnswers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return true;
        string host = display[..colon];
        var number = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)) return true;
        if (host.StartsWith('/')) return Reachable(new System.Net.Sockets.UnixDomainSocketEndPoint(display[..display.LastIndexOf(':')]));
        if (host is "" or "unix")
            return Reachable(new System.Net.Sockets.UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{n}"))
                || Reachable(new System.Net.Sockets.UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{n}"));
        if (n > 59535) return false;
        try
        {
            using var tcp = new System.Net.Sockets.TcpClient();
            return tcp.ConnectAsync(host, 6000 + n).Wait(TimeSpan.FromSeconds(3)) && tcp.Connected;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    static bool Reachable(System.Net.EndPoint endPoint)
    {
        try
        {
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException)
        {
            return false;
        }
    }
}
