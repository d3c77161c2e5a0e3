using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Locale;

/// <summary>The languages the game speaks, in the order the Language option cycles through them.</summary>
public enum Language
{
    English = 0,
    German = 1,
    French = 2,
    Spanish = 3,
}

/// <summary>
/// The one string table. Every text the game shows is written in English (the table's keys, word for word the
/// game's own) and shown in the player's language at draw time through <see cref="ShownText"/>, so the game's
/// state never depends on the language. A text made of parts ("W is already used for Move up") is an entry with
/// numbered holes, "{0} is already used for {1}"; each part is looked up in turn. A text with no translation
/// shows in English. English shows every text as it is, with no lookup at all.
/// </summary>
public static class Strings
{
    public static readonly IReadOnlyList<Language> All = [Language.English, Language.German, Language.French, Language.Spanish];

    static readonly Dictionary<string, string>[] Tables =
    [
        new(StringComparer.Ordinal),
        Build(Language.German, GermanTexts.Table),
        Build(Language.French, FrenchTexts.Table),
        Build(Language.Spanish, SpanishTexts.Table),
    ];

    static readonly Pattern[] Patterns = EnglishTexts.All.Where(e => e.Contains("{0}", StringComparison.Ordinal)).Select(e => new Pattern(e)).ToArray();

    // Composed texts once worked out, per language (counters change a few times a second at most).
    static readonly Dictionary<string, string> composed = new(StringComparer.Ordinal);
    const int ComposedLimit = 4096;
    static Language current;

    [ResetOnAppStart]
    internal static void Reset() => Use(Language.English);

    /// <summary>The language labels show from now on.</summary>
    public static Language Current => current;

    public static void Use(Language language)
    {
        current = Enum.IsDefined(language) ? language : Language.English;
        composed.Clear();
        ShownText.Translate = current == Language.English ? null : Translate;
    }

    /// <summary>The language's own name, as the Language option shows it.</summary>
    public static string NativeName(Language language) => language switch
    {
        Language.German => "DEUTSCH",
        Language.French => "FRANÇAIS",
        Language.Spanish => "ESPAÑOL",
        _ => "ENGLISH",
    };

    /// <summary>
    /// A text in the current language, for the few places that must have it before it is shown (a hint typed out
    /// letter by letter). Everything else writes English and lets the label translate.
    /// </summary>
    public static string T(string english) => current == Language.English ? english : Translate(english);

    /// <summary>The text in the current language, or the text itself when the table has no wording for it.</summary>
    public static string Translate(string text) => In(current, text);

    public static string In(Language language, string text)
    {
        if (language == Language.English || text.Length == 0) return text;
        var table = Tables[(int)language];
        if (table.TryGetValue(text, out var shown)) return shown;
        if (language != current) return Compose(table, language, text) ?? text;
        if (composed.TryGetValue(text, out shown)) return shown;
        shown = Compose(table, language, text) ?? text;
        if (composed.Count >= ComposedLimit) composed.Clear();
        composed[text] = shown;
        return shown;
    }

    /// <summary>The translation of <paramref name="english"/> itself (an entry, holes and all), or null.</summary>
    public static string? Entry(Language language, string english) =>
        language == Language.English ? english : Tables[(int)language].GetValueOrDefault(english);

    static string? Compose(Dictionary<string, string> table, Language language, string text)
    {
        foreach (var p in Patterns)
        {
            if (!p.Match(text, out var parts)) continue;
            if (!table.TryGetValue(p.English, out var format)) return null;
            var args = new object[parts.Length];
            for (int i = 0; i < parts.Length; i++) args[i] = In(language, parts[i]);
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        return null;
    }

    /// <summary>The English entries matched by a shown English text: itself, or the entries with holes it fills.</summary>
    public static IEnumerable<string> EntriesOf(string text)
    {
        if (EnglishTexts.Set.Contains(text)) yield return text;
        foreach (var p in Patterns)
            if (p.Match(text, out var parts))
            {
                yield return p.English;
                foreach (var part in parts)
                    foreach (var e in EntriesOf(part)) yield return e;
            }
    }

    static Dictionary<string, string> Build(Language language, IReadOnlyDictionary<string, string> table)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in table)
        {
            if (!EnglishTexts.Set.Contains(k)) throw new InvalidOperationException($"{language}: \"{k}\" is not an English text of the table");
            d[k] = v;
        }
        return d;
    }

    /// <summary>An English entry with holes ("{0}", "{1}"), split into the fixed text between them.</summary>
    sealed class Pattern
    {
        public readonly string English;
        readonly string[] fixedParts;

        public Pattern(string english)
        {
            English = english;
            var parts = new List<string>();
            int at = 0;
            while (true)
            {
                int open = english.IndexOf('{', at);
                if (open < 0) { parts.Add(english[at..]); break; }
                int close = english.IndexOf('}', open);
                parts.Add(english[at..open]);
                at = close + 1;
            }
            fixedParts = parts.ToArray();
        }

        /// <summary>Whether a text is this entry with its holes filled; the fillings in order. Holes are never empty.</summary>
        public bool Match(string text, out string[] holes)
        {
            holes = [];
            var first = fixedParts[0];
            var last = fixedParts[^1];
            if (text.Length < first.Length + last.Length + fixedParts.Length - 1) return false;
            if (!text.StartsWith(first, StringComparison.Ordinal) || !text.EndsWith(last, StringComparison.Ordinal)) return false;
            var found = new string[fixedParts.Length - 1];
            int at = first.Length, end = text.Length - last.Length;
            for (int i = 1; i < fixedParts.Length - 1; i++)
            {
                if (at + 1 > end) return false;
                int next = text.IndexOf(fixedParts[i], at + 1, StringComparison.Ordinal);
                if (next < 0 || next >= end) return false;
                found[i - 1] = text[at..next];
                at = next + fixedParts[i].Length;
            }
            if (end <= at) return false;
            found[^1] = text[at..end];
            holes = found;
            return true;
        }
    }
}
