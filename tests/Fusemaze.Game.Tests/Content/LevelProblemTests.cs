using Fusemaze.Game.Content.Levels;


namespace Fusemaze.Game.Tests.Content;

/// <summary>The problem list an editor shows: every problem at once, each with the cell to point at.</summary>
public class LevelProblemTests
{
    static string Level(params string[] lines) => string.Join("\n", lines);

    [Fact]
    public void Every_problem_is_listed_with_its_line_column_and_cell()
    {
        var text = Level(
            "map",
            "#######",
            "#k#.#.#",
            "###.#D#",
            "#.....#",
            "#..P..#",
            "#######",
            "enemy patrol 1,4 points=1,4/9,4",
            "enemy cactus 2,2",
            "enemy snake 5,4 points=5,4/5,3 length=2 HP=3");
        var problems = LevelParser.Problems("mine", text);
        Assert.Equal(new (string, MapCell?, bool)[]
        {
            ("mine, line 8, column 29: waypoint 9,4 lies outside the map (columns 0 to 6, rows 0 to 5)", null, false),
            ("mine, line 9, column 14: the enemy stands in a wall; enemies stand on open floor", new MapCell(2, 2), false),
            ("mine, line 10, column 44: HP 3 is above the snake's length 2: each hit before the last takes off one body part", new MapCell(5, 4), false),
            ("mine, line 3, column 2: a brick hiding the key is walled in: no way from the start reaches it, even with every brick burst", new MapCell(1, 1), true),
        }, problems.Select(p => (p.Message, p.Cell, p.Unreachable)).ToArray());
        // The parser throws the first of them, as it always did.
        Assert.Equal(problems[0].Message, Assert.Throws<LevelFormatException>(() => LevelParser.Parse("mine", text)).Message);
    }

    [Theory]
    // Along a column, through a wall: a warning at the wall; the level still plays.
    [InlineData("enemy patrol 1,2 points=1,2/3,2", true, "the route from waypoint 1,2 to 3,2 crosses a wall at 2,2: the enemy walks round it", 2, 2)]
    // A looping route's closing leg counts too.
    [InlineData("enemy patrol 3,2 points=3,2/3,4/1,4/1,2 isTurn=false", true, "the route from waypoint 1,2 to 3,2 crosses a wall at 2,2: the enemy walks round it", 2, 2)]
    // A leg that turns draws no line to cross.
    [InlineData("enemy patrol 1,2 points=1,2/3,3", false, null, 0, 0)]
    public void A_route_drawn_through_a_wall_is_a_warning_at_the_wall(string enemy, bool warned, string? problem, int column, int row)
    {
        var text = Level("map", "#######", "#.#.#D#", "#.#...#", "#.#...#", "#.....#", "#..P..#", "#######", enemy);
        var found = LevelParser.Problems("mine", text);
        LevelParser.Parse("mine", text);
        if (!warned)
        {
            Assert.Empty(found);
            return;
        }
        var warning = Assert.Single(found);
        Assert.True(warning.Warning);
        Assert.Equal(problem, warning.Problem);
        Assert.Equal(new MapCell(column, row), warning.Cell);
    }

    [Theory]
    // What the player must reach to win, walled in: the level cannot be won.
    [InlineData("enemy patrol 3,1 points=3,1", true)]
    [InlineData("enemy patrol 1,4 points=1,4\nenemy flower 5,1", true)]
    // A guide volume walled in is a mistake, but the level can still be won.
    [InlineData("enemy patrol 1,4 points=1,4\ntrigger GoStraight 5,1", false)]
    public void Only_what_must_be_reached_to_win_counts_as_walled_in(string entities, bool unwinnable)
    {
        var text = Level("map", "#######", "#.#.#.#", "#.###.#", "#.#####", "#..P.D#", "#######", entities);
        var problem = LevelParser.Problems("mine", text).First(p => !p.Warning);
        Assert.Contains("cannot be reached from the start", problem.Problem);
        Assert.Equal(unwinnable, problem.Unreachable);
    }

    [Fact]
    public void A_text_that_does_not_read_gives_its_first_problem_alone_and_a_good_level_none()
    {
        var bad = Assert.Single(LevelParser.Problems("mine", "map\n###\n#X#\n###\n"));
        Assert.Equal("mine, line 3, column 2", bad.Message[..bad.Message.IndexOf(':')]);
        Assert.Empty(LevelParser.Problems("Level4", File.ReadAllText(new LevelLibrary().PathOf(4))));
        Assert.Contains("over 256 KiB", Assert.Single(LevelParser.Problems("big", new string(' ', LevelLibrary.MaxFileBytes + 1))).Problem);
    }
}
