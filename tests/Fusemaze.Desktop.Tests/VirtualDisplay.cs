using System.Diagnostics;

namespace Fusemaze.Desktop.Tests;

/// <summary>
/// A display for window tests: the one named by DISPLAY, or an Xvfb this fixture starts on a free number
/// (and stops at the end). When there is neither, <see cref="Display"/> is null and <see cref="Reason"/> says why.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    readonly Process? xvfb;

    public VirtualDisplay()
    {
        // The tests read screenshots with raylib; its file messages are noise here.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        if (!OperatingSystem.IsLinux())
        {
            Reason = NotLinux;
            return;
        }
        var exe = XvfbPath();
        if (exe == null)
        {
            Reason = NoXvfb;
            return;
        }
        // Xvfb picks a free display number itself and writes it to the descriptor given (its stdout): it knows a
        // lock file left by a killed server from one in use, which a check for the file here cannot.
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var number = p.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(number.Result, out int n) && !p.HasExited)
        {
            xvfb = p;
            Display = $":{n}";
        }
        else if (!p.HasExited) p.Kill();
        if (Display == null) Reason = "Xvfb could not be started";
    }

    public const string NotLinux = "no DISPLAY and Xvfb only exists on Linux";
    public const string NoXvfb = "no DISPLAY is set and Xvfb is not installed (bash tools/test.sh installs it)";

    public static string? XvfbPath() => new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    /// <summary>Fails the running test when there is no display (a window test runs only where one should be).</summary>
    public void Require()
    {
        if (Display == null) Assert.Fail($"no display for a window test: {Reason}");
    }

    public string? Display { get; }
    public string? Reason { get; }
    /// <summary>The display is an Xvfb of 1920×1080 started here (so its size is known).</summary>
    public bool Started => xvfb != null;

    public void Dispose()
    {
        if (xvfb == null) return;
        try
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}

/// <summary>Window tests share one display and run one at a time.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>;

/// <summary>Runs the test assembly as the windowed scene program (see <see cref="SmokeApp"/>).</summary>
static class Child
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(IDictionary<string, string?> env, params string[] args) =>
        Start(typeof(SmokeApp).Assembly.Location, env, args);

    /// <summary>The game itself (built beside this test assembly).</summary>
    public static Result RunGame(IDictionary<string, string?> env, params string[] args) =>
        Start(Path.Combine(AppContext.BaseDirectory, "Fusemaze.dll"), env, args);

    static Result Start(string program, IDictionary<string, string?> env, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the scene program ({string.Join(' ', args)}) did not finish");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "fusemaze-desktop-test-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }
}
