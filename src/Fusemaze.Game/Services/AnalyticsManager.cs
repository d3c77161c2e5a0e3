using Fusemaze.Engine.Core;
using Fusemaze.Game.Platform;

namespace Fusemaze.Game.Services;

/// <summary>Reports the rating prompt's outcome to the engine analytics service. No fields; the operations are static.</summary>
public sealed class AnalyticsManager : Component
{
    /// <summary>The player accepted a rating of <paramref name="stars"/>.</summary>
    public static void ReportRateApp(int stars) => Send(AnalyticsEvents.RateApp, stars);

    /// <summary>How the player ended the prompt (one of the answer texts of <see cref="AnalyticsEvents"/>).</summary>
    public static void ReportRateType(string type) => Send(AnalyticsEvents.RateType, type);

    static void Send(string name, object value) =>
        GamePlatform.EngineAnalytics.CustomEvent(name, new Dictionary<string, object>(1) { [name] = value });
}
