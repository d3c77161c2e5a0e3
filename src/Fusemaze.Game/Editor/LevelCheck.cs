using System.Text.RegularExpressions;
using Fusemaze.Game.Content.Levels;

namespace Fusemaze.Game.Editor;

/// <summary>A problem of a draft in plain words, and the cell it is about (null when it has none).</summary>
public readonly record struct LevelProblem(string Message, MapCell? Cell);

/// <summary>What the editor asks after every change: is this draft a level, and if not, why and where.</summary>
public interface ILevelChecker
{
    IReadOnlyList<LevelProblem> Check(LevelDraft draft);
}

/// <summary>
/// The live check: the draft's text goes through the same parser and validator as a shipped level. The
/// validator stops at the first problem, so this lists one; the problem's line and column point at a map
/// cell, or at the enemy the line describes (at the cell its message names, when it names one).
/// </summary>
public sealed partial class ParserLevelChecker : ILevelChecker
{
    public static readonly ParserLevelChecker Shared = new();

    public IReadOnlyList<LevelProblem> Check(LevelDraft draft)
    {
        string text = LevelWriter.Write(draft, null, out var layout);
        try
        {
            LevelParser.Parse("draft", text);
            return [];
        }
        catch (LevelFormatException e)
        {
            return [new LevelProblem(e.Problem, CellOf(draft, layout, e))];
        }
    }

    static MapCell? CellOf(LevelDraft draft, LevelWriter.Layout layout, LevelFormatException e)
    {
        int row = e.Line - layout.FirstMapLine;
        if (row >= 0 && row < draft.Rows) return new MapCell(Math.Clamp(e.Column - 1, 0, draft.Columns - 1), row);
        var named = NamedCell().Match(e.Problem);
        if (named.Success)
        {
            var cell = new MapCell(int.Parse(named.Groups[1].ValueSpan, provider: System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(named.Groups[2].ValueSpan, provider: System.Globalization.CultureInfo.InvariantCulture));
            if (draft.Contains(cell)) return cell;
        }
        int enemy = e.Line - layout.FirstEnemyLine;
        return enemy >= 0 && enemy < draft.Enemies.Length ? draft.Enemies[enemy].Cell : null;
    }

    [GeneratedRegex(@"\b(\d{1,2}),(\d{1,2})\b")]
    private static partial Regex NamedCell();
}
