using System.Diagnostics;
using System.Text.Json;

namespace Fusemaze.Tests;

/// <summary>
/// A test that needs a small disk of its own: a tmpfs it mounts. Where none can be mounted (not Linux, not
/// allowed to mount) it is reported as skipped with the reason.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.CannotMount() is { } reason) Skip = reason;
    }
}

/// <summary>A tmpfs of a given size mounted on a fresh folder, unmounted when disposed.</summary>
public sealed class SmallDisk : IDisposable
{
    public string Path { get; }

    public SmallDisk(int kib)
    {
        Path = System.IO.Path.Combine(Program.TempDir(), "disk");
        Directory.CreateDirectory(Path);
        if (Tool("mount", "-t", "tmpfs", "-o", $"size={kib}k,mode=0700", "tmpfs", Path) is { } problem)
            throw new InvalidOperationException($"cannot mount a tmpfs: {problem}");
    }

    /// <summary>Why no tmpfs can be mounted here, or null when one can.</summary>
    public static string? CannotMount()
    {
        if (!OperatingSystem.IsLinux()) return "a small disk needs Linux's tmpfs";
        try
        {
            using var probe = new SmallDisk(64);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return $"no small disk can be mounted here (mounting needs root or CAP_SYS_ADMIN): {e.Message}";
        }
    }

    /// <summary>Write a filler file until the disk refuses more.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.CreateNew);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
        }
        try { filler.Flush(); }
        catch (IOException) { }
    }

    public void Dispose() => Tool("umount", "-l", Path);

    static string? Tool(string name, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(name, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? null : err.Trim();
    }
}

public class FullDiskTests
{
    [SmallDiskFact]
    public void A_full_disk_costs_the_log_and_analytics_their_lines_the_game_plays_on_and_the_good_save_stays()
    {
        using var disk = new SmallDisk(1024);
        var data = Path.Combine(disk.Path, "D");
        var outside = Program.TempDir();
        var script = Path.Combine(outside, "play.txt");
        // From the menu into a level, so the second run sends analytics events too.
        File.WriteAllText(script, "125 click PlayGame\n" + SoakTests.Script(11, 900));
        string[] Args(string dump) => ["--headless", "--frames", "900", "--seed", "11", "--data-dir", data, "--input", script, "--dump", dump];

        // A first run leaves a good save; then the disk fills up. The log and analytics start new files (as
        // after a rotation), so their first write needs a page the disk no longer has.
        var first = Program.Run(Args(Path.Combine(outside, "first.json")));
        Assert.True(first.ExitCode == 0, first.Stderr);
        var save = File.ReadAllBytes(Path.Combine(data, "prefs.json"));
        File.Delete(Path.Combine(data, "fusemaze.log"));
        File.Delete(Path.Combine(data, "analytics.jsonl"));
        disk.Fill();

        var dump = Path.Combine(outside, "full.json");
        var r = Program.Run(Args(dump));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var lines = r.Stderr.Split('\n');
        Assert.Single(lines, l => l.StartsWith("fusemaze: the log ", StringComparison.Ordinal) && l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("fusemaze: analytics: cannot write", StringComparison.Ordinal));
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(900, doc.RootElement.GetProperty("frame").GetInt32());
        Assert.NotEqual(0, doc.RootElement.GetProperty("analytics").GetArrayLength());
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(data, "prefs.json")));
    }
}
