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
    }
}
