using System.ComponentModel;
using System.Diagnostics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Platform;

/// <summary>Shows one of the game's own files or folders in the desktop's file manager or viewer.</summary>
public interface IFileOpener
{
    /// <summary>Opens <paramref name="path"/> when it is an existing local file or folder given as an absolute path; true when handed on.</summary>
    bool Open(string? path);
}

/// <summary>The local paths a file opener accepts: absolute, existing, a plain file or folder (no link elsewhere, no URL).</summary>
public static class LocalPath
{
    public static string? Checked(string? path)
    {
        if (string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path) || path.Contains("://", StringComparison.Ordinal)) return null;
        if (path.Any(char.IsControl)) return null;
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return full;
        var info = new FileInfo(full);
        return info.Exists && info.LinkTarget == null ? full : null;
    }
}

/// <summary>The desktop's opener: <c>xdg-open</c> with the path as its one argument (an argument list, never a shell line).</summary>
public sealed class XdgFileOpener : IFileOpener
{
    public bool Open(string? path)
    {
        var local = LocalPath.Checked(path);
        if (local == null)
        {
            Log.Warning($"not opened: {Log.Escape(path)} is not an existing local file or folder");
            return false;
        }
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(local);
        try
        {
            var process = Process.Start(start);
            if (process == null) return false;
            _ = process.WaitForExitAsync().ContinueWith(_ => process.Dispose(), TaskScheduler.Default);
            Log.Info($"opened: {Log.Escape(local)}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"not opened: xdg-open could not be started ({e.Message})");
            return false;
        }
    }
}

/// <summary>Headless runs and tests: records what would be opened, starts nothing.</summary>
public sealed class LocalFileOpener : IFileOpener
{
    readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public bool Open(string? path)
    {
        var local = LocalPath.Checked(path);
        if (local == null) return false;
        opened.Add(local);
        Log.Info($"would open: {Log.Escape(local)}");
        return true;
    }
}

// Settings' "Open data folder" and "Open log".
public static partial class GamePlatform
{
    static IFileOpener fileOpener = new LocalFileOpener();

    public static IFileOpener FileOpener
    {
        get => fileOpener;
        set => fileOpener = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The folder of the player's progress, and the log file; set by the program.</summary>
    public static string? DataFolder { get; set; }
    public static string? LogFile { get; set; }

    public static bool OpenDataFolder() => FileOpener.Open(DataFolder);
    public static bool OpenLog() => FileOpener.Open(LogFile);

    [ResetOnAppStart]
    internal static void ResetFiles()
    {
        fileOpener = new LocalFileOpener();
        DataFolder = LogFile = null;
    }
}
