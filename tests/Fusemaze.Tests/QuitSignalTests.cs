using System.Diagnostics;
using System.Runtime.InteropServices;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Tests;

/// <summary>A run ended by the desktop (logout), by Ctrl+C or by a closed terminal quits like a normal close.</summary>
public class QuitSignalTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    // What `timeout` does: the process, then its group, one right after the other.
    [InlineData("TERM", true)]
    public async Task A_signal_to_quit_saves_what_was_played_and_ends_normally(string signal, bool twice = false)
    {
        // A process started with Ctrl+C ignored (a background job of a script, nohup) passes that on to the game,
        // which then rightly never sees it.
        if (signal == "INT" && InterruptIgnored()) return;
        var data = Path.Combine(Program.TempDir(), "D");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Program.ExePath, "--headless", "--dt", "0.0166667", "--data-dir", data }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        var log = Path.Combine(data, "fusemaze.log");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Into the first level: the run has decided things (the first visit, the hand) that only a save keeps.
        while (!(File.Exists(log) && ReadShared(log).Contains("scene Level loaded", StringComparison.Ordinal)))
        {
            Assert.True(DateTime.UtcNow < deadline && !p.HasExited, "the game scene never loaded");
            Thread.Sleep(50);
        }
        Thread.Sleep(300);
        var pid = p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using (var kill = Process.Start("kill", twice ? ["-" + signal, pid, pid] : ["-" + signal, pid])) kill.WaitForExit();
        Assert.True(p.WaitForExit(30_000), "the game did not quit");

        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {await stderr}");
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, l => l.Contains($"SIG{signal} received", StringComparison.Ordinal));
        Assert.EndsWith("quit", lines[^1]);
        var saved = new FilePreferenceStore(data);
        Assert.Null(saved.LoadProblem);
        Assert.Equal(0, saved.GetInt("isFirstTime", -1)); // the first visit was recorded at quit
    }

    /// <summary>Whether this process was started with SIGINT ignored (its children start so too).</summary>
    static bool InterruptIgnored()
    {
        var line = File.Exists("/proc/self/status") ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) : null;
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << 1)) != 0;
    }

    [Fact]
    public void Only_a_second_ctrl_c_soon_after_the_first_cuts_the_quit_short()
    {
        var D = QuitSignalPolicy.Decision.Quit;
        (PosixSignal, long, QuitSignalPolicy.Decision)[][] cases =
        [
            [(PosixSignal.SIGTERM, 0, D), (PosixSignal.SIGTERM, 10, QuitSignalPolicy.Decision.Wait), (PosixSignal.SIGTERM, 20, QuitSignalPolicy.Decision.Wait)],
            [(PosixSignal.SIGINT, 0, D), (PosixSignal.SIGINT, 2_000, QuitSignalPolicy.Decision.EndNow)],
            [(PosixSignal.SIGINT, 0, D), (PosixSignal.SIGINT, 5_000, QuitSignalPolicy.Decision.Wait), (PosixSignal.SIGINT, 6_000, QuitSignalPolicy.Decision.EndNow)],
            [(PosixSignal.SIGTERM, 0, D), (PosixSignal.SIGINT, 100, QuitSignalPolicy.Decision.Wait), (PosixSignal.SIGINT, 200, QuitSignalPolicy.Decision.EndNow)],
            [(PosixSignal.SIGINT, 0, D), (PosixSignal.SIGTERM, 100, QuitSignalPolicy.Decision.Wait), (PosixSignal.SIGHUP, 200, QuitSignalPolicy.Decision.Wait)],
        ];
        foreach (var sequence in cases)
        {
            var policy = new QuitSignalPolicy();
            foreach (var (signal, at, expected) in sequence) Assert.Equal(expected, policy.On(signal, at));
        }
    }

    static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
