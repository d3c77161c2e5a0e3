using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Platform;

/// <summary>
/// The outside services the game talks to, as the program chose them at start. Until it chooses, and
/// after every application start, they are the local in-memory ones, so a test needs no set-up.
/// Partial: each service adds its own slot in its own file, with its own [ResetOnAppStart] method
/// (the one static constructor is here).
/// </summary>
/// <remarks>
/// Not called <c>Platform</c>: inside <c>Fusemaze.Game.*</c> that name finds this namespace before any
/// type, so every caller would have to spell the namespace out.
/// </remarks>
public static partial class GamePlatform
{
    static IAnalyticsSdk analytics = null!;
    static IEngineAnalytics engineAnalytics = null!;
    static ISocialSdk social = null!;
    static IAppInfo appInfo = null!;

    static GamePlatform() => ResetServices();

    public static IAnalyticsSdk Analytics
    {
        get => analytics;
        set => analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IEngineAnalytics EngineAnalytics
    {
        get => engineAnalytics;
        set => engineAnalytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static ISocialSdk Social
    {
        get => social;
        set => social = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IAppInfo AppInfo
    {
        get => appInfo;
        set => appInfo = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>One recorder for both analytics channels.</summary>
    public static void UseAnalytics(LocalAnalytics recorder)
    {
        Analytics = recorder;
        EngineAnalytics = recorder;
    }

    /// <summary>
    /// Both analytics channels append to <c>analytics.jsonl</c> in <paramref name="dataDir"/> from now on;
    /// <paramref name="frame"/> stamps each event with the game frame. Call <see cref="Shutdown"/> at exit.
    /// </summary>
    public static LocalAnalytics OpenAnalyticsFile(string dataDir, Func<int>? frame = null)
    {
        var recorder = LocalAnalytics.ToFile(dataDir);
        recorder.FrameSource = frame;
        CloseAnalytics(LocalAnalytics.DefaultCloseTimeout);
        UseAnalytics(recorder);
        return recorder;
    }

    /// <summary>
    /// At exit: the analytics file gets what is still queued and is closed, waiting at most
    /// <see cref="LocalAnalytics.DefaultCloseTimeout"/>. What was recorded stays readable for the dump.
    /// </summary>
    public static void Shutdown() => CloseAnalytics(LocalAnalytics.DefaultCloseTimeout);

    static void CloseAnalytics(TimeSpan timeout)
    {
        (analytics as LocalAnalytics)?.Close(timeout);
        if (!ReferenceEquals(engineAnalytics, analytics)) (engineAnalytics as LocalAnalytics)?.Close(timeout);
    }

    [ResetOnAppStart]
    internal static void ResetServices()
    {
        // A file left open by an earlier start gets a short chance to finish before it is replaced.
        if (analytics != null) CloseAnalytics(TimeSpan.FromMilliseconds(500));
        UseAnalytics(new LocalAnalytics());
        social = new LocalSocialSdk();
        appInfo = AssemblyAppInfo.FromEntryAssembly();
    }
}
