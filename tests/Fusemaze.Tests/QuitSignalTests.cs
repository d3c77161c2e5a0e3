using System.Diagnostics;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Tests;

/// <summary>A run ended by the desktop (logout), by Ctrl+C or by a closed terminal quits like a normal close.</summary>
public class QuitSignalTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public async Task A_signal_to_quit_saves_what_was_played_and_ends_normally(string signal)
    {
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
        using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        Assert.True(p.WaitForExit(30_000), "the game did not quit");

        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {await stderr}");
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, l => l.Contains($"SIG{signal} received", StringComparison.Ordinal));
        Assert.EndsWith("quit", lines[^1]);
        var saved = new FilePreferenceStore(data);
        Assert.Null(saved.LoadProblem);
        Assert.Equal(0, saved.GetInt("isFirstTime", -1)); // the first visit was recorded at quit
    }

    static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
