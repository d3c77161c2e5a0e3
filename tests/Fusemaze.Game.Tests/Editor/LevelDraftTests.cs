/*
 * Tests the level editor's draft: painting, moving enemies, and writing to text that the game's
 * parser reads back. Each edit returns a draft, so the tests chain edits from LevelDraft.New or
 * from a shipped level. The round trip goes from level to draft to text and back to a draft, and
 * AssertSame compares the two drafts piece by piece, with Comparable standing in for record
 * equality on routes.
 */
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Editor;

namespace Fusemaze.Game.Tests.Editor;

public class LevelDraftTests
{
    static readonly LevelLibrary Library = new();

    public static TheoryData<int> Numbers()
    {
        var numbers = new TheoryData<int>();
        for (int n = 1; n <= LevelLibrary.LevelCount; n++) numbers.Add(n);
        return numbers;
    }

    // Records compare a route by its array's identity; the route is compared as text beside the rest.
    static (EnemyDescription, string) Comparable(EnemyDescription e) =>
        e is WalkingEnemy w ? (w with { Points = [] }, string.Join("/", w.Points)) : (e, "");

    /// <summary>
    /// Compares the sizes first, so the cell loops run over grids of the same size. They start at 0
    /// and so take in the outer wall. Enemies and volumes must also match in order.
    /// </summary>
    static void AssertSame(LevelDraft expected, LevelDraft actual)
    {
        Assert.Equal((expected.Width, expected.Depth, expected.Theme), (actual.Width, actual.Depth, actual.Theme));
        for (int r = 0; r < expected.Rows; r++)
            for (int c = 0; c < expected.Columns; c++)
                Assert.Equal(expected[new MapCell(c, r)], actual[new MapCell(c, r)]);
        Assert.Equal(expected.Enemies.Select(Comparable), actual.Enemies.Select(Comparable));
        Assert.Equal(expected.Volumes.Select(v => (v.Kind, v.Cell)), actual.Volumes.Select(v => (v.Kind, v.Cell)));
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_shipped_level_written_back_reads_as_the_same_level(int number)
    {
        var read = LevelDraft.From(Library.Get(number));
        string text = LevelWriter.Write(read, "Level copy, 2027-01-04");
        var again = LevelDraft.From(LevelParser.Parse("copy", text));
        AssertSame(read, again);
        // Writing the second draft must give the identical text, which catches differences that
        // the parser would read over. Both writes get the same heading so that the texts can
        // match.
        Assert.Equal(text, LevelWriter.Write(again, "Level copy, 2027-01-04"));
    }

    [Theory]
    [InlineData(1.3f, "1.3")]
    [InlineData(2f, "2")]
    [InlineData(0.00001f, "0.00001")]
    [InlineData(0.25f, "0.25")]
    public void Numbers_are_written_in_the_plain_form(float value, string text)
    {
        // The default formatting of 0.00001f would be 1E-05, which is not the plain form wanted
        // here.
        Assert.Equal(text, LevelWriter.Number(value));
        Assert.Equal(value, float.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
    }

    // A 4x4 level; the start is fixed on the bottom row's middle (column 2, row 4).
    [Theory]
    [InlineData(".", PaintTool.Brick, "B")]
    [InlineData("K", PaintTool.Brick, "k")]
    [InlineData("D", PaintTool.Brick, "d")]
    [InlineData("B", PaintTool.Key, "k")]
    [InlineData("B", PaintTool.Door, "d")]
    [InlineData("k", PaintTool.Floor, ".")]
    [InlineData("d", PaintTool.Wall, "#")]
    public void Painting_covers_or_uncovers_the_key_and_the_door(string before, PaintTool tool, string after)
    {
        var cell = new MapCell(1, 1);
        var draft = Make(cell, before);
        // In these symbols a capital K or D lies open and a small one lies under a brick, so a
        // brick painted on K gives k, and floor painted on k removes both brick and key.
        Assert.Equal(after[0], draft.Paint(cell, tool)[cell].Symbol());
    }

    /// <summary>
    /// For the covered symbols the brick is painted first and the key or door goes under it.
    /// </summary>
    static LevelDraft Make(MapCell cell, string symbol) => symbol switch
    {
        "." => LevelDraft.New(4, 4),
        "B" => LevelDraft.New(4, 4).Paint(cell, PaintTool.Brick),
        "K" => LevelDraft.New(4, 4).Paint(cell, PaintTool.Key),
        "D" => LevelDraft.New(4, 4).Paint(cell, PaintTool.Door),
        "k" => LevelDraft.New(4, 4).Paint(cell, PaintTool.Brick).Paint(cell, PaintTool.Key),
        "d" => LevelDraft.New(4, 4).Paint(cell, PaintTool.Brick).Paint(cell, PaintTool.Door),
        _ => throw new ArgumentException(symbol),
    };

    [Fact]
    public void A_second_key_or_door_moves_the_first_and_the_ring_and_start_stay()
    {
        // The order matters: the covered key is placed before the second key and the open door
        // before the second door, so the later paint has something to move. The last two paints
        // aim at the outer wall and the start, which must stay as they are.
        var draft = LevelDraft.New(4, 4)
            .Paint(new MapCell(1, 1), PaintTool.Brick).Paint(new MapCell(1, 1), PaintTool.Key)
            .Paint(new MapCell(3, 1), PaintTool.Key)
            .Paint(new MapCell(1, 2), PaintTool.Door).Paint(new MapCell(4, 2), PaintTool.Door)
            .Paint(new MapCell(0, 2), PaintTool.Floor)
            .Paint(draftStart(), PaintTool.Wall);
        // What covered the key stays behind, while the open door leaves plain floor.
        Assert.Equal(CellKind.Brick, draft[new MapCell(1, 1)]);
        Assert.Equal(new MapCell(3, 1), draft.Find(CellKind.Key, CellKind.KeyUnderBrick));
        Assert.Equal(CellKind.Floor, draft[new MapCell(1, 2)]);
        Assert.Equal(new MapCell(4, 2), draft.Find(CellKind.Door, CellKind.DoorUnderBrick));
        Assert.Equal(CellKind.OuterWall, draft[new MapCell(0, 2)]);
        Assert.Equal(CellKind.Start, draft[draftStart()]);

        // The start depends only on the size, so a fresh 4x4 draft gives the same cell as the one
        // being edited.
        static MapCell draftStart() => LevelDraft.New(4, 4).Start;
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(6, 6)]
    [InlineData(7, 10)]
    [InlineData(14, 14)]
    public void The_start_of_any_size_is_the_cell_the_game_starts_on(int width, int depth)
    {
        var draft = LevelDraft.New(width, depth)
            .Paint(new MapCell(1, 1), PaintTool.Door)
            .AddEnemy(LevelDraft.NewEnemy(EnemyKind.Flower, new MapCell(width, 1)));
        // Goes through the written text and the game's parser, so the start is checked as the game
        // reads it and not as the draft holds it.
        var level = LevelParser.Parse("new", LevelWriter.Write(draft));
        Assert.Equal(LevelDescription.StartWorldCell, level.ToWorld(level.Start));
    }

    [Fact]
    public void Moving_a_walker_takes_the_start_of_its_route_along_and_a_flyer_its_line()
    {
        // Enemies are numbered in the order they are added: the walker is 0 and the flyer 1, so
        // the waypoint can only be added once the walker is there.
        var draft = LevelDraft.New(6, 6)
            .AddEnemy(LevelDraft.NewEnemy(EnemyKind.Patrol, new MapCell(1, 1)))
            .AddWaypoint(0, new MapCell(4, 1))
            .AddEnemy(LevelDraft.NewEnemy(EnemyKind.Flying, new MapCell(2, 4)))
            .MoveEnemy(0, new MapCell(1, 2))
            .MoveEnemy(1, new MapCell(3, 4));
        // Only the first point follows the walker from 1,1 to 1,2; the waypoint at 4,1 stays.
        Assert.Equal("1,2/4,1", string.Join("/", ((WalkingEnemy)draft.Enemies[0]).Points));
        var flyer = (FlyingEnemy)draft.Enemies[1];
        // Both ends of the flight line move along, so the second is still one row above the first.
        Assert.Equal((new MapCell(3, 4), new MapCell(3, 3)), (flyer.Target1, flyer.Target2));
    }
}
