using System.Text.RegularExpressions;
using Fusemaze.Game.Content.Levels;

namespace Fusemaze.Game.Editor;

/// <summary>A problem of a draft in plain words, the cell it is about (null when it has none), and whether it is only a warning.</summary>
public readonly record struct LevelProblem(string Message, MapCell? Cell, bool Warning = false);

/// <summary>What the editor asks after every change: is this draft a level, and if not, why and where.</summary>
public interface ILevelChecker
{
    IReadOnlyList<LevelProblem> Check(LevelDraft draft);
}

/// <summary>
/// The live check: the draft's text goes through the same parser and validator as a shipped level, and every
/// problem they find is listed, warnings too. A problem points at the cell the validator names; one without
/// points at a map cell by its line and column, or at the enemy its line describes (at the cell its message
/// names, when it names one).
/// </summary>
public sealed partial class ParserLevelChecker : ILevelChecker
{
    public static readonly ParserLevelChecker Shared = new();

    public IReadOnlyList<LevelProblem> Check(LevelDraft draft)
    {
        string text = LevelWriter.Write(draft, null, out var layout);
        var found = LevelParser.Problems("draft", text);
        if (found.Count == 0) return [];
        var problems = new LevelProblem[found.Count];
        for (int i = 0; i < found.Count; i++)
        {
            var p = found[i];
            problems[i] = new LevelProblem(p.Problem, p.Cell is { } c && draft.Contains(c) ? c : CellOf(draft, layout, p.Line, p.Column, p.Problem), p.Warning);
        }
        return problems;
    }

    static MapCell? CellOf(LevelDraft draft, LevelWriter.Layout layout, int line, int column, string problem)
    {
        int row = line - layout.FirstMapLine;
        if (row >= 0 && row < draft.Rows) return new MapCell(Math.Clamp(column - 1, 0, draft.Columns - 1), row);
        var named = NamedCell().Match(problem);
        if (named.Success)
        {
            var cell = new MapCell(int.Parse(named.Groups[1].ValueSpan, provider: System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(named.Groups[2].ValueSpan, provider: System.Globalization.CultureInfo.InvariantCulture));
            if (draft.Contains(cell)) return cell;
        }
        int enemy = line - layout.FirstEnemyLine;
        return enemy >= 0 && enemy < draft.Enemies.Length ? draft.Enemies[enemy].Cell : null;
    }

    [GeneratedRegex(@"\b(\d{1,2}),(\d{1,2})\b")]
    private static partial Regex NamedCell();
}
