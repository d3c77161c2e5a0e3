using System.Globalization;
using System.Text.Json;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Platform;

/// <summary>How event parameters are written, the same in the analytics file and in the state dump.</summary>
public static class AnalyticsJson
{
    /// <summary>Writes the parameters as one object, in the order they were given.</summary>
    public static void WriteParameters(Utf8JsonWriter w, IReadOnlyDictionary<string, object> parameters)
    {
        w.WriteStartObject();
        foreach (var (key, value) in parameters)
        {
            w.WritePropertyName(key);
            WriteValue(w, value);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Numbers stay numbers and text stays text. Anything JSON cannot hold as a number (NaN, infinity)
    /// or has no JSON form is written as its invariant text, so a sender can never make the writer throw.
    /// </summary>
    public static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case short s16: w.WriteNumberValue(s16); break;
            case byte u8: w.WriteNumberValue(u8); break;
            case uint u32: w.WriteNumberValue(u32); break;
            case ulong u64: w.WriteNumberValue(u64); break;
            case decimal m: w.WriteNumberValue(m); break;
            case float f when float.IsFinite(f): StateDump.WriteNumber(w, f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(Math.Round(d, 5)); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case IFormattable f: w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }
}
