using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Editor;

namespace Fusemaze.Game.Tests.Editor;

public class LevelCheckTests
{
    static LevelDraft Playable() => LevelDraft.New(6, 6)
        .Paint(new MapCell(1, 1), PaintTool.Door)
        .AddEnemy(LevelDraft.NewEnemy(EnemyKind.Patrol, new MapCell(6, 1)))
        .AddWaypoint(0, new MapCell(6, 3));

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
        var draft = what switch
        {
            "no door" => Playable().Paint(new MapCell(1, 1), PaintTool.Floor),
            "waypoint in a wall" => Playable().Paint(new MapCell(6, 3), PaintTool.Wall),
            _ => Playable().Paint(new MapCell(2, 1), PaintTool.Wall).Paint(new MapCell(1, 2), PaintTool.Wall),
        };
        var problem = Assert.Single(ParserLevelChecker.Shared.Check(draft), p => p.Message.Contains(words, StringComparison.Ordinal));
        if (column >= 0) Assert.Equal(new MapCell(column, row), problem.Cell);
        else Assert.NotNull(problem.Cell);
    }

    [Fact]
    public void Every_problem_is_listed_at_its_own_cell_and_a_warning_as_a_warning()
    {
        // No door, a waypoint in a wall, and a second patrol whose route crosses a wall (it walks round it).
        var draft = Playable().Paint(new MapCell(1, 1), PaintTool.Floor).Paint(new MapCell(6, 3), PaintTool.Wall)
            .Paint(new MapCell(3, 4), PaintTool.Wall)
            .AddEnemy(LevelDraft.NewEnemy(EnemyKind.Patrol, new MapCell(2, 4))).AddWaypoint(1, new MapCell(4, 4));
        var found = ParserLevelChecker.Shared.Check(draft);
        Assert.Contains(found, p => p.Message.Contains("no exit door", StringComparison.Ordinal) && !p.Warning);
        Assert.Contains(found, p => p.Message.Contains("waypoint 6,3", StringComparison.Ordinal) && p.Cell == new MapCell(6, 3) && !p.Warning);
        Assert.Contains(found, p => p.Message.Contains("crosses a wall", StringComparison.Ordinal) && p.Cell == new MapCell(3, 4) && p.Warning);
    }

    [Fact]
    public void A_playable_draft_has_no_problem() => Assert.Empty(ParserLevelChecker.Shared.Check(Playable()));
}
