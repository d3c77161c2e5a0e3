using System.Diagnostics;
using Fusemaze.Game;

namespace Fusemaze.Tests;

/// <summary>Runs the real executable (next to this test assembly) and collects what it did.</summary>
static class Program
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string ExePath => Path.Combine(AppContext.BaseDirectory, "Fusemaze.dll");

    /// <summary>
    /// Frames before the game scene's first frame on a first run (no "isFirstTime" stored yet): the program
    /// opens on the loading scene, waits there and switches to the game scene in the background (ready one
    /// frame after the wait, playing from the frame after that).
    /// </summary>
    public static readonly int GameLead = SceneNames.Loading == SceneNames.Level
        ? 0
        : Fusemaze.Game.Content.Scenes.FrontendScenes.LoadingWait * 60 + 2;

    /// <summary>A script written with frames counted from the game scene's start, shifted to the run's frames.</summary>
    public static string FromGameStart(string script) => string.Concat(script.Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(line =>
        {
            int space = line.IndexOf(' ');
            return space > 0 && int.TryParse(line[..space], out int frame) ? $"{frame + GameLead}{line[space..]}\n" : line + "\n";
        }));

    public static Result Run(params string[] args) => Run(null, args);

    public static Result Run(IDictionary<string, string>? env, params string[] args) => Run(env, TimeSpan.FromSeconds(120), args);

    public static Result Run(IDictionary<string, string>? env, TimeSpan limit, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ExePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"fusemaze {string.Join(' ', args)} did not finish");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    static readonly List<string> Made = new();

    static Program() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        lock (Made)
            foreach (var d in Made)
                try { Directory.Delete(d, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
    };

    /// <summary>
    /// A data folder ("D" in a fresh folder) holding these preferences, as earlier runs would have left them.
    /// With none it is not created: the program makes it as on a first start.
    /// </summary>
    public static string DataDir(params (string Key, int Value)[] prefs)
    {
        var data = Path.Combine(TempDir(), "D");
        if (prefs.Length == 0) return data;
        Directory.CreateDirectory(data);
        var store = new Fusemaze.Engine.Preferences.FilePreferenceStore(data);
        foreach (var (key, value) in prefs) store.SetInt(key, value);
        store.Save();
        return data;
    }

    /// <summary>
    /// A content folder whose first level is the shipped one with its set-bomb step moved onto the start (in place
    /// of the first step), so a bomb set at once is the guided one: for the tutorial's bomb, warning and blast.
    /// </summary>
    public static string BombStepFirst()
    {
        var levels = Path.Combine(TempDir(), "C", "levels");
        Directory.CreateDirectory(levels);
        var shipped = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "content", "levels", "Level1"));
        var lines = shipped.Where(l => l != "trigger SetBomb 4,7").Select(l => l == "trigger GoStraight 3,10" ? "trigger SetBomb 3,10" : l).ToArray();
        if (lines.Length != shipped.Length - 1 || !lines.Contains("trigger SetBomb 3,10"))
            throw new InvalidOperationException("the shipped first level no longer has its steps where this expects them");
        File.WriteAllLines(Path.Combine(levels, "Level1"), lines);
        return Path.GetDirectoryName(levels)!;
    }

    /// <summary>The lines of a data folder's log without the time each starts with.</summary>
    public static string[] LogLines(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, "fusemaze.log"))
            .Select(l => l.Length >= Fusemaze.Engine.Core.Log.StampLength && char.IsAsciiDigit(l[0]) ? l[Fusemaze.Engine.Core.Log.StampLength..] : l)
            .ToArray();

    /// <summary>A fresh folder, removed when the test run ends.</summary>
    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "fusemaze-test-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        lock (Made) Made.Add(d);
        return d;
    }
}
