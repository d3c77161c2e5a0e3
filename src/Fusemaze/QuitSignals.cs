using System.Runtime.InteropServices;
using Fusemaze.Engine.Core;

namespace Fusemaze;

/// <summary>
/// SIGTERM (what the desktop sends at logout), SIGINT (Ctrl+C) and SIGHUP (the terminal went away) end the
/// run like the window's close button: the loop finishes its frame, the preferences are saved, the window and
/// the sound device are closed. Further signals while that is under way are logged and wait for it: a wrapper
/// such as `timeout` sends SIGTERM to the process and again to its group, and that second one must not cut the
/// final save short. Only a second Ctrl+C within <see cref="InterruptWindow"/> ends the process at once (the
/// player insists).
/// </summary>
public sealed class QuitSignals : IDisposable
{
    /// <summary>How soon a second Ctrl+C must follow the first to end the process at once.</summary>
    public static readonly TimeSpan InterruptWindow = TimeSpan.FromSeconds(3);

    readonly List<PosixSignalRegistration> registrations = new();
    readonly QuitSignalPolicy policy = new();

    QuitSignals(World world)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    var decision = policy.On(context.Signal, Environment.TickCount64);
                    if (decision == QuitSignalPolicy.Decision.EndNow)
                    {
                        Log.Info($"{context.Signal} received again: ending at once");
                        return; // the default action: the process ends
                    }
                    context.Cancel = true;
                    if (decision == QuitSignalPolicy.Decision.Quit)
                    {
                        Log.Info($"{context.Signal} received: quitting");
                        world.Quit();
                    }
                    else Log.Info($"{context.Signal} received while quitting: the quit goes on");
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    public static QuitSignals Install(World world) => new(world);

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}

/// <summary>What each quit signal does: the first starts the quit, a Ctrl+C soon after a Ctrl+C ends at once, the rest wait.</summary>
public sealed class QuitSignalPolicy
{
    public enum Decision { Quit, Wait, EndNow }

    readonly object gate = new();
    bool quitting;
    long lastInterrupt = long.MinValue;

    /// <param name="nowMs">A monotonic clock in milliseconds.</param>
    public Decision On(PosixSignal signal, long nowMs)
    {
        lock (gate)
        {
            bool interrupt = signal == PosixSignal.SIGINT;
            bool soon = lastInterrupt != long.MinValue && nowMs - lastInterrupt <= (long)QuitSignals.InterruptWindow.TotalMilliseconds;
            if (interrupt && quitting && soon) return Decision.EndNow;
            if (interrupt) lastInterrupt = nowMs;
            if (quitting) return Decision.Wait;
            quitting = true;
            return Decision.Quit;
        }
    }
}

/// <summary>
/// Failures on worker threads (sound synthesis, model building, the warm-up, the analytics writer) are logged
/// with their stack trace and the preferences saved; a task's failure nobody waited for is not fatal.
/// </summary>
public static class WorkerFaults
{
    static int installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) != 0) return;
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Log.Error($"a background task failed: {e.Exception}");
            e.SetObserved();
        };
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Log.Error($"unhandled failure on a worker thread: {e.ExceptionObject}");
            try { Engine.Preferences.Prefs.Save(); } catch { /* the process is going down; the log has the failure */ }
            Log.Close();
        };
    }
}
