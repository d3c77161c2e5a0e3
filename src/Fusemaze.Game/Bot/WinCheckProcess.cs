using System.Diagnostics;
using System.Globalization;

namespace Fusemaze.Game.Bot;

/// <summary>
/// The win check for a game that is running: <c>fusemaze --check-level</c> in a child process, so the check has
/// the game's class-wide values to itself and the running game keeps its own (see <see cref="WinCheck"/>). The
/// level's text goes to a file in a fresh private temporary folder, removed when the check ends.
/// </summary>
public sealed class WinCheckProcess : IDisposable
{
    /// <summary>The start of the child's progress lines on stderr: the whole seconds of play so far follow.</summary>
    public const string ProgressPrefix = "win check: play ";

    readonly Process process;
    readonly string folder;
    readonly TaskCompletionSource<WinVerdict> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    long playSeconds;
    volatile bool cancelled;

    WinCheckProcess(Process process, string folder)
    {
        this.process = process;
        this.folder = folder;
    }

    /// <summary>
    /// Check <paramref name="levelText"/> with the program this process runs (the game's own executable), or
    /// with <paramref name="program"/> (and <paramref name="programArguments"/> before the options).
    /// </summary>
    public static WinCheckProcess Start(string levelText, string? program = null, IReadOnlyList<string>? programArguments = null)
    {
        var (file, arguments) = program != null ? (program, programArguments ?? []) : ThisProgram();
        var folder = Directory.CreateTempSubdirectory("fusemaze-check-").FullName;
        var level = Path.Combine(folder, "level");
        File.WriteAllText(level, levelText);
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--check-level");
        start.ArgumentList.Add(level);
        var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start");
        var run = new WinCheckProcess(process, folder);
        _ = run.Follow(level);
        return run;
    }

    /// <summary>The running program: its executable, or the .NET host with the game's assembly.</summary>
    static (string, IReadOnlyList<string>) ThisProgram()
    {
        var path = Environment.ProcessPath ?? throw new InvalidOperationException("the program's path is not known");
        bool host = Path.GetFileNameWithoutExtension(path) == "dotnet";
        // Found by name beside the program (a native build has no assembly file, and is no host).
        var name = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name;
        return host && name != null ? (path, [Path.Combine(AppContext.BaseDirectory, name + ".dll")]) : (path, []);
    }

    async Task Follow(string level)
    {
        try
        {
            var output = process.StandardOutput.ReadToEndAsync();
            string? line;
            while ((line = await process.StandardError.ReadLineAsync().ConfigureAwait(false)) != null)
            {
                if (line.StartsWith(ProgressPrefix, StringComparison.Ordinal) &&
                    long.TryParse(line.AsSpan(ProgressPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long s))
                    Interlocked.Exchange(ref playSeconds, s);
            }
            var verdict = (await output.ConfigureAwait(false)).Trim();
            await process.WaitForExitAsync().ConfigureAwait(false);
            var played = PlayTime;
            // The verdict line names the file first: what follows it is the verdict.
            var text = verdict.StartsWith(level, StringComparison.Ordinal) ? verdict[level.Length..].TrimStart(':', ',', ' ') : verdict;
            done.SetResult(cancelled ? new WinVerdict(WinOutcome.Cancelled, played, $"cancelled after {WinCheck.Duration(played)} of play")
                : process.ExitCode == 0 ? new WinVerdict(WinOutcome.Winnable, played, text.Replace("winnable, ", "winnable: ", StringComparison.Ordinal))
                : new WinVerdict(WinOutcome.NotWinnable, played, text.Length > 0 ? text : $"not winnable: the check ended with code {process.ExitCode}"));
        }
        catch (Exception e)
        {
            done.TrySetException(e);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Play time so far, as the child last told it.</summary>
    public TimeSpan PlayTime => TimeSpan.FromSeconds(Interlocked.Read(ref playSeconds));

    public bool IsDone => done.Task.IsCompleted;

    public WinVerdict? Verdict => done.Task.IsCompletedSuccessfully ? done.Task.Result : null;

    public Task<WinVerdict> Result => done.Task;

    /// <summary>Stop the check: the child is ended, the verdict says cancelled.</summary>
    public void Cancel()
    {
        cancelled = true;
        try { if (!process.HasExited) process.Kill(); }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Cancel();
        process.Dispose();
    }
}
