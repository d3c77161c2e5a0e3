using System.Text.Json;
using Fusemaze.Engine.Core;
using Fusemaze.Game.Platform;

namespace Fusemaze.Game.Services;

/// <summary>
/// The dump's "analytics" section: every event sent, in order, with its parameters. No times or run ids,
/// so a headless run dumps the same bytes every time.
/// </summary>
public static class AnalyticsDump
{
    public const string Section = "analytics";

    public static void Register(StateDump dump) => dump.Register(Section, static (w, _) => Write(w));

    static void Write(Utf8JsonWriter w)
    {
        w.WriteStartArray();
        foreach (var record in SentEvents())
        {
            w.WriteStartObject();
            w.WriteString("name", record.Name);
            w.WritePropertyName("parameters");
            AnalyticsJson.WriteParameters(w, record.Parameters);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>What the current services kept; when the two channels keep separate lists they are merged in send order.</summary>
    internal static IReadOnlyList<AnalyticsRecord> SentEvents()
    {
        var sdk = GamePlatform.Analytics as IAnalyticsHistory;
        var engine = GamePlatform.EngineAnalytics as IAnalyticsHistory;
        if (engine == null || ReferenceEquals(sdk, engine)) return sdk?.Records ?? [];
        if (sdk == null) return engine.Records;
        return sdk.Records.Concat(engine.Records).OrderBy(r => r.Sequence).ToArray();
    }
}
