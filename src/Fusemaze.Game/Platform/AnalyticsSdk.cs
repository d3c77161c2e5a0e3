namespace Fusemaze.Game.Platform;

/// <summary>The analytics service that logs an event by name only. It needs no start-up call.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Hands the event over and returns at once; it never blocks and never throws.</summary>
    void LogEvent(string name);
}

/// <summary>The engine's own analytics service: custom events with named parameters.</summary>
public interface IEngineAnalytics
{
    /// <summary>Hands the event over and returns at once; it never blocks and never throws.</summary>
    void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>Which of the two services an event went to.</summary>
public enum AnalyticsChannel
{
    Sdk,
    Engine,
}

/// <summary>One event as the game sent it. <see cref="Frame"/> is the game frame when a frame source is known.</summary>
public sealed record AnalyticsRecord(AnalyticsChannel Channel, string Name, IReadOnlyDictionary<string, object> Parameters, int? Frame)
{
    /// <summary>Process-wide send order, so events kept by two recorders can still be merged in order.</summary>
    internal long Sequence { get; init; }
}

/// <summary>An analytics service that keeps what it was sent, in order (the state dump reads it).</summary>
public interface IAnalyticsHistory
{
    IReadOnlyList<AnalyticsRecord> Records { get; }
}
