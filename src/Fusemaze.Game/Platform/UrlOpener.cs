using System.ComponentModel;
using System.Diagnostics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Platform;

/// <summary>Opens a web page in the user's browser or store.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/> when it is an https address; anything else is logged and not opened. True when handed on.</summary>
    bool Open(string? url);
}

public static class WebLink
{
    /// <summary>
    /// An absolute https address with a host and no spaces or control characters, given back in its
    /// normal form (so it can never read as an option of the program it is handed to); null otherwise.
    /// </summary>
    public static string? Checked(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return null;
        if (!url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || uri.Host.Length == 0) return null;
        return uri.AbsoluteUri;
    }

    internal static void LogRefused(string? url) =>
        Log.Warning($"store link not opened: \"{Printable(ForLog(url ?? ""))}\" is not an https address");

    /// <summary>
    /// The address as the log may show it: a user name and password written before the host
    /// (<c>https://user:pw@host/</c>) are left out; the rest stands as it is.
    /// </summary>
    public static string ForLog(string url)
    {
        int scheme = url.IndexOf("://", StringComparison.Ordinal);
        if (scheme < 0) return url;
        int start = scheme + 3;
        int end = url.IndexOfAny(['/', '?', '#'], start);
        if (end < 0) end = url.Length;
        int at = url.LastIndexOf('@', end - 1, end - start);
        return at < 0 ? url : string.Concat(url.AsSpan(0, start), url.AsSpan(at + 1));
    }

    static string Printable(string? s)
    {
        if (s == null) return "";
        var t = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return t.Length > 200 ? t[..200] + "…" : t;
    }
}

/// <summary>The desktop's opener: <c>xdg-open</c> started with the address as its one argument, no shell in between.</summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public bool Open(string? url)
    {
        var link = WebLink.Checked(url);
        if (link == null)
        {
            WebLink.LogRefused(url);
            return false;
        }
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(link);
        try
        {
            var process = Process.Start(start);
            if (process == null) return false;
            // Reaped in the background so no zombie is left behind.
            _ = process.WaitForExitAsync().ContinueWith(_ => process.Dispose(), TaskScheduler.Default);
            Log.Info($"store link opened: {WebLink.ForLog(link)}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"store link not opened: xdg-open could not be started ({e.Message})");
            return false;
        }
    }
}

/// <summary>Headless runs and tests: records what would be opened, starts nothing.</summary>
public sealed class LocalUrlOpener : IUrlOpener
{
    readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public bool Open(string? url)
    {
        var link = WebLink.Checked(url);
        if (link == null)
        {
            WebLink.LogRefused(url);
            return false;
        }
        opened.Add(link);
        Log.Info($"store link opened: {WebLink.ForLog(link)}");
        return true;
    }
}
