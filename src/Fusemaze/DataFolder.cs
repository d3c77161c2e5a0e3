namespace Fusemaze;

/// <summary>
/// Where the game keeps its files, as a Linux desktop expects: progress in the data folder
/// ($XDG_DATA_HOME/fusemaze), the settings that are not progress (window, graphics, options and keys) in the
/// config folder ($XDG_CONFIG_HOME/fusemaze), the log and analytics in the state folder ($XDG_STATE_HOME/fusemaze).
/// <c>--data-dir DIR</c> puts everything in DIR, as one folder did before (options and keys stay in its
/// prefs.json), so a test's run touches nothing else.
/// </summary>
public sealed record GameFolders(string Data, string Config, string State)
{
    /// <summary>The options and keys have a file of their own (options.json in the config folder).</summary>
    public bool SplitSettings => Config != Data;

    public string LogFile => Path.Combine(State, "fusemaze.log");

    public static GameFolders Resolve(string? dataDirOption, Func<string, string?>? env = null)
    {
        if (!string.IsNullOrEmpty(dataDirOption))
        {
            var one = Path.GetFullPath(dataDirOption);
            return new GameFolders(one, one, one);
        }
        env ??= Environment.GetEnvironmentVariable;
        var home = env("HOME") is { Length: > 0 } h && Path.IsPathRooted(h) ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The XDG base directory rules: a relative value is invalid and is ignored.
        string Base(string variable, params string[] fallback) =>
            Path.Combine(env(variable) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : Path.Combine([home, .. fallback]), "fusemaze");
        return new GameFolders(Base("XDG_DATA_HOME", ".local", "share"), Base("XDG_CONFIG_HOME", ".config"), Base("XDG_STATE_HOME", ".local", "state"));
    }

    public void Ensure()
    {
        DataFolder.Ensure(Data);
        if (Config != Data) DataFolder.Ensure(Config);
        if (State != Data) DataFolder.Ensure(State);
    }
}

/// <summary>Folders made readable by the user only.</summary>
public static class DataFolder
{
    public static string Resolve(string? fromOption) => GameFolders.Resolve(fromOption).Data;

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

/// <summary>
/// The move from the one-folder layout of earlier versions (everything in the data folder): the window and
/// graphics settings go to the config folder, the log and analytics (with their rotated copies) to the state
/// folder. A file moves only when the new place has none, so it happens once and never overwrites; the
/// options and keys leave prefs.json through <see cref="Fusemaze.Engine.Preferences.SplitPreferenceStore"/>.
/// Runs before the log is open: what it did is returned, to be logged then.
/// </summary>
public static class LayoutMigration
{
    static readonly string[] ConfigFiles = ["window.json", "graphics.json"];
    static readonly string[] StateFiles = ["fusemaze.log", "fusemaze.log.1", "analytics.jsonl", "analytics.jsonl.1"];

    public static List<string> Run(GameFolders folders)
    {
        var done = new List<string>();
        if (!folders.SplitSettings) return done;
        foreach (var name in ConfigFiles) Move(folders.Data, folders.Config, name, done);
        if (folders.State != folders.Data)
            foreach (var name in StateFiles) Move(folders.Data, folders.State, name, done);
        return done;
    }

    static void Move(string from, string to, string name, List<string> done)
    {
        var source = Path.Combine(from, name);
        var target = Path.Combine(to, name);
        try
        {
            // Only a regular file of ours: a link or a folder in its place is left for the player to look at.
            var info = new FileInfo(source);
            if (!info.Exists || info.LinkTarget != null || File.Exists(target) || Directory.Exists(target)) return;
            File.Move(source, target);
            done.Add($"moved {source} to {target}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            done.Add($"could not move {source} to {target}: {e.Message}");
        }
    }
}
