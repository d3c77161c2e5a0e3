using System.Text;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.PrefsWriter;

/// <summary>
/// The values the writer stores for one generation. Every value is derived from the generation number,
/// so a reader can tell exactly which generation a file holds and whether all of it is there.
/// </summary>
public static class Batch
{
    public const string GenerationKey = "generation";
    const int Ints = 8, Floats = 4, Strings = 4;

    /// <summary>The entries of generation <paramref name="gen"/> in key order (as the store lists them).</summary>
    public static IReadOnlyList<PrefEntry> Expected(int gen)
    {
        var entries = new List<PrefEntry> { new(GenerationKey, PrefType.Int, gen, 0, "") };
        for (int k = 0; k < Ints; k++)
        {
            int v = gen * Ints + k;
            entries.Add(new($"i{k}", PrefType.Int, k % 2 == 0 ? v : -v, 0, ""));
        }
        for (int k = 0; k < Floats; k++)
            entries.Add(new($"f{k}", PrefType.Float, 0, gen * 0.1f + k, ""));
        for (int k = 0; k < Strings; k++)
            entries.Add(new($"s{k}", PrefType.String, 0, 0, Text(gen, k)));
        // One key changes type every generation, so a file mixing two generations shows up as a wrong type.
        entries.Add(gen % 2 == 0
            ? new("mixed", PrefType.Int, gen, 0, "")
            : new("mixed", PrefType.String, 0, 0, gen.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    public static void Write(IPreferenceStore store, int gen)
    {
        foreach (var e in Expected(gen))
        {
            switch (e.Type)
            {
                case PrefType.Int: store.SetInt(e.Key, e.IntValue); break;
                case PrefType.Float: store.SetFloat(e.Key, e.FloatValue); break;
                default: store.SetString(e.Key, e.StringValue); break;
            }
        }
    }

    // About 12-13 KB each, a length that varies with the generation, and a non-ASCII letter that the
    // file escapes, so the whole file is some 60 KB and no two generations have the same size.
    static string Text(int gen, int k)
    {
        var unit = $"{gen}:{k}:é|";
        int length = 12_000 + gen % 997;
        var sb = new StringBuilder(length + unit.Length);
        while (sb.Length < length) sb.Append(unit);
        return sb.ToString();
    }
}
