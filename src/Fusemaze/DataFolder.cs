namespace Fusemaze;

/// <summary>Where preferences, the log and analytics live; created readable by the user only.</summary>
public static class DataFolder
{
    public static string Resolve(string? fromOption)
    {
        if (!string.IsNullOrEmpty(fromOption)) return Path.GetFullPath(fromOption);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "fusemaze");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "fusemaze");
    }

    public static void Ensure(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
            else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot create the data folder {path}: {e.Message}");
        }
        if (!OperatingSystem.IsWindows()) Tighten(path);
    }

    // A folder made by an older build, or by hand, may let others read the log and the saves: group and
    // other lose their rights (nothing is added for the user). A folder we do not own is left as it is.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static void Tighten(string path)
    {
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        try
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & others) != 0) File.SetUnixFileMode(path, mode & ~others);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fusemaze.Engine.Core.Log.Warning($"the data folder {path} could not be made private: {e.Message}");
        }
    }
}
