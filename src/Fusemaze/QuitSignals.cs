using System.Runtime.InteropServices;
using Fusemaze.Engine.Core;

namespace Fusemaze;

/// <summary>
/// SIGTERM (what the desktop sends at logout), SIGINT (Ctrl+C) and SIGHUP (the terminal went away) end the
/// run like the window's close button: the loop finishes its frame, the preferences are saved, the window and
/// the sound device are closed. A second signal while that is under way ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    int received;

    QuitSignals(World world)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (Interlocked.Increment(ref received) > 1) return; // the default action: the process ends
                    context.Cancel = true;
                    Log.Info($"{context.Signal} received: quitting");
                    world.Quit();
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
