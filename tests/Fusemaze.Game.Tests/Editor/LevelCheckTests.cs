/*
 * Breaks a playable draft in one way at a time and checks that ParserLevelChecker reports just
 * that problem, in words and at a cell.
 */
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Editor;

namespace Fusemaze.Game.Tests.Editor;

public class LevelCheckTests
{
    static LevelDraft Playable() => LevelDraft.New(6, 6)
        .Paint(new MapCell(1, 1), PaintTool.Door)
        .AddEnemy(LevelDraft.NewEnemy(EnemyKind.Patrol, new MapCell(6, 1)))
        .AddWaypoint(0, new MapCell(6, 3));

    /// <summary>
    /// A column of -1 means that no particular cell is expected; the test then only asks that the
    /// problem names some cell.
    /// </summary>
    public static TheoryData<string, int, int, string> Problems() => new()
    {
        { "no door", -1, -1, "no exit door" },
        { "waypoint in a wall", 6, 3, "waypoint 6,3" },
        { "door walled in", 1, 1, "the door is walled in" },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void A_problem_is_told_in_words_at_its_cell(string what, int column, int row, string words)
    {
        // The last arm is the walled-in door: 1,1 is a corner beside the outer wall, so walls at
        // 2,1 and 1,2 close its remaining two sides.
        var draft = what switch
        {
            "no door" => Playable().Paint(new MapCell(1, 1), PaintTool.Floor),
            "waypoint in a wall" => Playable().Paint(new MapCell(6, 3), PaintTool.Wall),
            _ => Playable().Paint(new MapCell(2, 1), PaintTool.Wall).Paint(new MapCell(1, 2), PaintTool.Wall),
        };
        var problem = Assert.Single(ParserLevelChecker.Shared.Check(draft));
        Assert.Contains(words, problem.Message);
        if (column >= 0) Assert.Equal(new MapCell(column, row), problem.Cell);
        else Assert.NotNull(problem.Cell);
    }

    [Fact]
    public void A_playable_draft_has_no_problem() => Assert.Empty(ParserLevelChecker.Shared.Check(Playable()));
}
