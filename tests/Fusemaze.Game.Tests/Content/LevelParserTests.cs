/*
 * Checks that LevelParser.Parse turns level text into the right LevelDescription and refuses bad
 * text at an exact line and column. Most cases start from a small valid level: With swaps or
 * appends one piece of text in Small, and Sealed builds a wider map whose top two rows can be
 * closed off. The altered text goes to Parse, and the test then reads either the returned level or
 * the thrown LevelFormatException. The base levels are valid on their own, so the change under
 * test is what decides the outcome. Expected positions are counted by hand from these texts, so
 * editing Small or Sealed moves them.
 */
using Fusemaze.Engine.Navigation;
using Fusemaze.Game.Content.Levels;

namespace Fusemaze.Game.Tests.Content;

public class LevelParserTests
{
    // The smallest playable level: 3 wide and 3 deep, so the start's world cell (0, -6) is the bottom middle.
    static readonly string[] Small =
    [
        "map",                                   // 1
        "#####",                                 // 2
        "#D..#",                                 // 3
        "#...#",                                 // 4
        "#.P.#",                                 // 5
        "#####",                                 // 6
        "enemy patrol 3,1 points=3,1/3,2",       // 7
    ];

    static string With(int line, string text)
    {
        // ToList makes a copy, so the static array shared by the tests keeps its contents.
        var lines = Small.ToList();
        if (line > lines.Count) lines.Add(text);
        else lines[line - 1] = text;
        return string.Join("\n", lines);
    }

    [Fact]
    public void Small_level_parses_with_cells_mapped_to_the_world()
    {
        // Windows line ends and a closing line break go in here, while With joins with a bare
        // "\n"; the parser has to give the same cells for both.
        var level = LevelParser.Parse("Small", string.Join("\r\n", Small) + "\r\n");

        // Width and Depth count playable cells, Columns and Rows add the wall on both sides: 3 + 2
        // = 5.
        Assert.Equal((3, 3, 5, 5), (level.Width, level.Depth, level.Columns, level.Rows));
        // A capital D is a door in the open, hence the false; the lowercase d used further down is
        // a door under a brick and gives true.
        Assert.Equal(new ItemPlacement(new MapCell(1, 1), false), level.Door);
        Assert.Null(level.Key);
        Assert.Equal(new MapCell(2, 3), level.Start);
        // The start fixes the mapping: map 2,3 is world (0, -6). The door is one column to the
        // left and two rows up, so it lands on (-1, -4), and ToMap must undo that exactly.
        Assert.Equal(new GridCell(0, -6), level.ToWorld(level.Start));
        Assert.Equal(new GridCell(-1, -4), level.ToWorld(new MapCell(1, 1)));
        Assert.Equal(new MapCell(1, 1), level.ToMap(new GridCell(-1, -4)));
        Assert.Equal(CellKind.OuterWall, level[0, 2]);
        // World (5, 5) would be map column 7, row -8, beyond the 5 by 5 map. KindAt answers
        // OuterWall there instead of throwing.
        Assert.Equal(CellKind.OuterWall, level.KindAt(new GridCell(5, 5)));
        // The border of a 5 by 5 map is 4 * 5 - 4 = 16 cells, and Small has no walls inside.
        Assert.Equal(16, level.Walls.Length);
        var enemy = Assert.IsType<PatrolEnemy>(Assert.Single(level.Enemies));
        Assert.Equal(7, enemy.Line);
        Assert.Equal([new MapCell(3, 1), new MapCell(3, 2)], enemy.Points.ToArray());
    }

    /// <summary>
    /// Both maps are 10 deep, so map row 1 is world row 3 and map row 10 is world row -6. At width
    /// 6 the start is in column 1 + 5 / 2 = 3, which puts the playable columns at -2 to 3 and their
    /// centre at 0.5. At width 7 the start is in column 4, the columns run from -3 to 3 and the
    /// centre is 0.
    /// </summary>
    [Theory]
    [InlineData(6, 0.5f, -2, 3)]
    [InlineData(7, 0f, -3, 3)]
    public void Shipped_widths_centre_under_the_camera(int width, float centre, int leftX, int rightX)
    {
        string wall = new('#', width + 2), floor = "#" + new string('.', width) + "#";
        var rows = new List<string> { "map", wall, "#D" + new string('.', width - 1) + "#" };
        // Rows 2 to 9 are plain floor; the door row above and the start row below bring the depth
        // to 10.
        for (int r = 2; r < 10; r++) rows.Add(floor);
        // Integer division picks the left of the two middle columns when the width is even. A
        // start in another column would be refused, because it must be world cell (0, -6).
        int start = 1 + (width - 1) / 2;
        rows.Add("#" + new string('.', start - 1) + "P" + new string('.', width - start) + "#");
        rows.Add(wall);
        rows.Add("enemy flower 2,2");

        var level = LevelParser.Parse("Wide", string.Join("\n", rows));

        Assert.Equal(centre, level.CentreX);
        Assert.Equal(new GridCell(leftX, 3), level.ToWorld(new MapCell(1, 1)));
        Assert.Equal(new GridCell(rightX, -6), level.ToWorld(new MapCell(width, 10)));
        Assert.Equal(new GridCell(0, -6), level.ToWorld(level.Start));
    }

    [Fact]
    public void Every_enemy_field_reaches_its_description()
    {
        // Field values differ from the defaults wherever a field is given, so a value that was
        // dropped or sent to the wrong property shows up. Fields left out, such as the snake's
        // isTurn and agentSpeed, are checked against their defaults below. The leading comment
        // line and the trailing one must also leave the result untouched.
        string text = string.Join("\n",
            "// every kind, with values off their defaults",
            "map",
            "#######",
            "#.....#",
            "#.k.B.#",
            "#.....#",
            "#..P.d#",
            "#######",
            "enemy patrol 1,1 points=1,1/5,1 isTurn=false isChase=true lookRadius=2.5 agentSpeed=1.25 HP=2 price=70 deadTimer=3",
            "enemy snake 1,3 points=1,3/5,3 length=4 HP=4 minDistance=0.3 speed=2   // trailing comment",
            "enemy flying 1,2 target1=1,3 target2=1,1 speed=2.5",
            "enemy flying 2,1 target1=2,1 target2=4,1 isTurnright=true",
            "enemy flower 3,2 upTime=1.5 downTime=2.5",
            "enemy penguin 5,2 dashSpeed=6 maxTimer=2 isTurnRight=true",
            "enemy cactus 3,1 timeRorate=1 heading=270",
            "trigger GoStraight 3,4",
            "hint Setbomb 4,4",
            "trigger ChangeCamera 1,4");

        var level = LevelParser.Parse("All", text);

        Assert.Equal(7, level.EnemyCount);
        Assert.Equal(new ItemPlacement(new MapCell(2, 2), true), level.Key);
        Assert.Equal(new ItemPlacement(new MapCell(5, 4), true), level.Door);
        // The brick list holds the plain brick B and also the cells of the hidden key and hidden
        // door. Sorting by row, then by column from the right, makes the check independent of the
        // order in which the parser collects them.
        Assert.Equal([new MapCell(4, 2), new MapCell(2, 2), new MapCell(5, 4)], level.Bricks.OrderBy(b => b.Row).ThenByDescending(b => b.Column));
        var patrol = Assert.IsType<PatrolEnemy>(level.Enemies[0]);
        Assert.Equal((false, true, 2.5f, 1.25f, 2, 70, 3f), (patrol.IsTurn, patrol.IsChase, patrol.LookRadius, patrol.AgentSpeed, patrol.HP, patrol.Price, patrol.DeadTimer));
        var snake = Assert.IsType<SnakeEnemy>(level.Enemies[1]);
        // The last two values, true and 1.5, are not in the snake's line: they are the defaults of
        // the walking fields it has in common with a patrol. HP 4 is allowed because it does not
        // exceed the length 4.
        Assert.Equal((4, 4, 0.3f, 2f, true, 1.5f), (snake.Length, snake.HP, snake.MinDistance, snake.Speed, snake.IsTurn, snake.AgentSpeed));
        var flyer = Assert.IsType<FlyingEnemy>(level.Enemies[2]);
        // This flyer moves along a column, with target2 above target1 and its start between them.
        // The next one has isTurnright=true and moves along a row, with target2 to the right.
        Assert.Equal((new MapCell(1, 3), new MapCell(1, 1), false, 2.5f), (flyer.Target1, flyer.Target2, flyer.IsTurnright, flyer.Speed));
        Assert.True(Assert.IsType<FlyingEnemy>(level.Enemies[3]).IsTurnright);
        var flower = Assert.IsType<FlowerEnemy>(level.Enemies[4]);
        Assert.Equal((1.5f, 2.5f, 1, 50, 2f), (flower.UpTime, flower.DownTime, flower.EnemyType, flower.Price, flower.DeadTimer));
        var penguin = Assert.IsType<PenguinEnemy>(level.Enemies[5]);
        Assert.Equal((6f, 2f, true, 0), (penguin.DashSpeed, penguin.MaxTimer, penguin.IsTurnRight, penguin.EnemyType));
        var cactus = Assert.IsType<CactusEnemy>(level.Enemies[6]);
        Assert.Equal((1f, 270, 1), (cactus.TimeRorate, cactus.Heading, cactus.HP));
        // Volumes keep the order of the text. The word in the file need not match the enum: "hint
        // Setbomb" becomes SetBombHint. The keyword itself sets IsTriggerMode, true for trigger
        // and false for hint.
        Assert.Equal([TriggerType.GoStraight, TriggerType.SetBombHint, TriggerType.ChangeCamera], level.Volumes.Select(v => v.Kind));
        Assert.True(level.Volumes[0].IsTriggerMode);
        Assert.False(level.Volumes[1].IsTriggerMode);
        Assert.Equal(new MapCell(1, 4), level.CameraVolume);
    }

    [Theory]
    // map characters and shape
    [InlineData(4, "#.x.#", 4, 3, "unknown character 'x'")]
    [InlineData(4, " #..#", 4, 1, "unknown character ' ' (a space)")]
    [InlineData(4, "#....#", 4, 6, "ragged row: 6 characters where the first map row has 5")]
    [InlineData(4, "#..#", 4, 5, "ragged row")]
    [InlineData(4, ".....", 4, 1, "missing outer wall")]
    [InlineData(4, "#....", 4, 5, "missing outer wall")]
    [InlineData(2, "##.##", 2, 3, "missing outer wall")]
    [InlineData(6, "##D##", 6, 3, "missing outer wall")]
    [InlineData(5, "", 6, 1, "a map row after the map ended at line 5")]
    [InlineData(1, "map extra", 1, 5, "nothing may follow 'map'")]
    [InlineData(8, "map", 8, 1, "a second map")]
    [InlineData(6, "#####\nmap", 7, 1, "a second map")]
    [InlineData(1, "#####", 1, 1, "unknown line '#####'")]
    [InlineData(8, "monster 3,1", 8, 1, "unknown line 'monster'")]
    // door, key and start
    [InlineData(3, "#...#", 2, 1, "no exit door")]
    [InlineData(4, "#..D#", 4, 4, "a second exit door; the first is at 1,1")]
    [InlineData(4, "#kK.#", 4, 3, "a second key")]
    [InlineData(5, "#.#.#", 5, 3, "the start cell 2,3 is not open: it holds a wall")]
    [InlineData(5, "#...#", 5, 3, "no player start")]
    [InlineData(5, "#P..#", 5, 2, "the player starts at 2,3 (world cell (0, -6))")]
    [InlineData(4, "#.P.#", 5, 3, "a second player start")]
    // enemies
    [InlineData(7, "enemy patrol 3,1 points=3,1/0,2", 7, 29, "waypoint 0,2 is in a wall")]
    [InlineData(7, "enemy patrol 3,1 points=3,1/3,9", 7, 29, "waypoint 3,9 lies outside the map")]
    [InlineData(7, "enemy patrol 3,1", 7, 7, "points= is missing")]
    [InlineData(7, "enemy patrol 3,1 points=", 7, 25, "bad cell ''")]
    [InlineData(7, "enemy dragon 3,1", 7, 7, "unknown enemy kind 'dragon'")]
    [InlineData(7, "enemy patrol", 7, 13, "enemy needs a kind and a cell")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 lookRadius=far", 7, 40, "bad number 'far' for lookRadius")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 HP=0", 7, 32, "bad number '0' for HP: a whole number from 1 to 1000")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 price=55", 7, 35, "a multiple of 10")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 deadTimer=0.5", 7, 39, "bad number '0.5' for deadTimer")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 deadTimer=1", 7, 39, "bad number '1' for deadTimer: more than 1")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 price=0", 7, 35, "bad number '0' for price")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 price=100010", 7, 35, "bad number '100010' for price")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 agentSpeed=NaN", 7, 40, "bad number 'NaN'")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 isTurn=yes", 7, 36, "bad value 'yes' for isTurn")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 sped=2", 7, 29, "unknown field 'sped' for a patrol (known: points, isTurn, isChase,")]
    [InlineData(7, "enemy penguin 3,1 isturnright=true", 7, 19, "did you mean 'isTurnRight'?")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 HP=2 HP=3", 7, 34, "HP is given twice")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 loose", 7, 29, "expected name=value")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 =5", 7, 29, "expected name=value, found '=5'")]
    [InlineData(7, "enemy patrol 3,1x points=3,1", 7, 14, "bad cell '3,1x'")]
    [InlineData(7, "enemy patrol 0,2 points=3,1", 7, 14, "the enemy stands in the outer wall")]
    [InlineData(7, "enemy patrol 9,1 points=3,1", 7, 14, "the enemy's cell 9,1 lies outside the map (columns 0 to 4, rows 0 to 4)")]
    [InlineData(7, "enemy patrol 2,3 points=2,3/3,1", 7, 14, "the enemy stands on the player's start")]
    [InlineData(7, "enemy snake 3,1 points=3,1 length=2 HP=3", 7, 40, "HP 3 is above the snake's length 2")]
    [InlineData(7, "enemy flower 3,1 HP=2", 7, 21, "HP has no effect on it")]
    [InlineData(7, "enemy cactus 3,1 heading=45", 7, 26, "one of 0, 90, 180, 270")]
    [InlineData(7, "enemy flying 3,2 target1=3,1 target2=3,2", 7, 38, "above it")]
    [InlineData(7, "enemy flying 2,1 target1=1,2 target2=3,2 isTurnright=true", 7, 14, "off its line")]
    [InlineData(7, "enemy flying 3,2 target1=1,2 target2=2,2 isTurnright=true", 7, 14, "the flyer starts at 3,2, off its line from 1,2 to 2,2")]
    [InlineData(7, "enemy flying 3,2 target1=3,9 target2=3,1", 7, 26, "target1 3,9 lies outside the map")]
    [InlineData(7, "enemy flying 3,2 target1=3,2 target2=9,2 isTurnright=true", 7, 38, "target2 9,2 lies outside the map")]
    [InlineData(7, "enemy flying 1,2 target1=1,2 target2=3,1 isTurnright=true", 7, 38, "target2 3,1 must lie in the row of target1 1,2, to its right")]
    [InlineData(7, "enemy flying 1,2 target1=1,2 target2=1,2 isTurnright=true", 7, 38, "target2 1,2 must lie in the row of target1 1,2, to its right")]
    [InlineData(7, "enemy flying 3,2 target1=3,2 target2=3,2", 7, 38, "target2 3,2 must lie in the column of target1 3,2, above it")]
    [InlineData(7, "enemy flying 3,2 target1=3,2 target2=3,1 speed=0", 7, 48, "a number above 0")]
    [InlineData(7, "enemy flying 3,2 target1=3,2", 7, 7, "target2=column,row is missing")]
    // numbers in their plain forms only, and within what the game can bear
    [InlineData(7, "enemy flying 3,2 target1=3,2 target2=3,1 speed=2147483648", 7, 48, "bad number '2147483648' for speed: a number above 0 and at most 20")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 agentSpeed=+3", 7, 40, "bad number '+3'")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 agentSpeed=.5", 7, 40, "bad number '.5'")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 agentSpeed=5.", 7, 40, "bad number '5.'")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 agentSpeed=1e1", 7, 40, "bad number '1e1'")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 agentSpeed=21", 7, 40, "at most 20")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 lookRadius=17", 7, 40, "a number from 0 to 16")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 HP=+3", 7, 32, "bad number '+3' for HP")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 HP=0003000000000", 7, 32, "bad number '0003000000000' for HP")]
    [InlineData(7, "enemy flower 3,1 upTime=61", 7, 25, "bad number '61' for upTime")]
    [InlineData(7, "enemy flower 3,1 upTime=0", 7, 25, "bad number '0' for upTime: a number above 0 and at most 60")]
    [InlineData(7, "enemy flower 3,1 downTime=0", 7, 27, "bad number '0' for downTime: a number above 0")]
    [InlineData(7, "enemy snake 3,1 points=3,1 speed=0", 7, 34, "bad number '0' for speed: a number above 0 and at most 20")]
    [InlineData(7, "enemy snake 3,1 points=3,1 minDistance=0", 7, 40, "bad number '0' for minDistance: a number above 0 and at most 2")]
    [InlineData(7, "enemy penguin 3,1 dashSpeed=0", 7, 29, "bad number '0' for dashSpeed: a number above 0")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 deadTimer=1000", 7, 39, "at most 60")]
    [InlineData(7, "enemy patrol 3\0,1 points=3,1", 7, 14, "bad cell '3\0,1'")]
    [InlineData(7, "enemy patrol +3,1 points=3,1", 7, 14, "bad cell '+3,1'")]
    [InlineData(7, "// no enemy", 2, 1, "no enemies")]
    // volumes
    [InlineData(8, "trigger GoStraight 0,0", 8, 20, "the GoStraight volume is on the outer wall")]
    [InlineData(8, "trigger GoStraight 9,9", 8, 20, "the volume's cell 9,9 lies outside the map")]
    [InlineData(8, "trigger Jump 1,1", 8, 9, "unknown trigger kind 'Jump'")]
    [InlineData(8, "trigger MoveHint 1,1", 8, 9, "unknown trigger kind 'MoveHint'")]
    [InlineData(8, "hint Move 1,1 now", 8, 15, "nothing may follow the cell")]
    [InlineData(8, "hint", 8, 5, "hint needs a kind and a cell")]
    // theme
    [InlineData(8, "theme lava", 8, 7, "unknown theme 'lava': expected sand, garden, ice, night")]
    [InlineData(8, "theme Ice", 8, 7, "unknown theme 'Ice'")]
    [InlineData(8, "theme", 8, 1, "'theme' needs a name")]
    [InlineData(8, "theme ice night", 8, 11, "nothing may follow the theme's name")]
    public void Broken_level_is_refused_at_its_line_and_column(int line, string text, int errorLine, int errorColumn, string problem)
    {
        // Assert.Throws accepts this exact exception type only, so an index or format exception
        // escaping from the parser fails the case.
        var error = Assert.Throws<LevelFormatException>(() => LevelParser.Parse("Broken", With(line, text)));

        Assert.Equal((errorLine, errorColumn), (error.Line, error.Column));
        // Only a fragment is compared, so the rest of the sentence may be reworded freely, but the
        // fragments in the cases must follow any change to their part.
        Assert.Contains(problem, error.Problem);
        Assert.StartsWith($"Broken, line {errorLine}, column {errorColumn}: ", error.Message);
    }

    /// <summary>What a level holds, as its records print themselves: enough to see each value arrive.</summary>
    static string Summary(LevelDescription level) => string.Join("; ",
        [$"map {level.Columns}x{level.Rows}", $"theme {level.Theme}", .. level.Enemies.Select(e => e.ToString()), .. level.Volumes.Select(v => v.ToString())]);

    /// <summary>
    /// Each case is the accepted side of a limit whose refused side is mostly among the broken
    /// levels above: lookRadius 16 passes, 17 does not. The expected text is cut from what the
    /// records print, so renaming or reordering a record's properties breaks it. The comma or brace
    /// after a number matters: "Length = 1," cannot match a length of 10.
    /// </summary>
    [Theory]
    // every limit at its very edge
    [InlineData(7, "enemy snake 3,1 points=3,1 length=1 HP=1", "Length = 1,")]
    [InlineData(7, "enemy snake 3,1 points=3,1 length=32 HP=32", "HP = 32,")]
    [InlineData(7, "enemy snake 3,1 points=3,1 minDistance=2 speed=20", "MinDistance = 2, Speed = 20 }")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 HP=1000", "HP = 1000,")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 lookRadius=0 agentSpeed=20", "LookRadius = 0, AgentSpeed = 20 }")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 lookRadius=16", "LookRadius = 16,")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 price=10 deadTimer=60", "Price = 10, DeadTimer = 60,")]
    [InlineData(7, "enemy patrol 3,1 points=3,1 price=100000", "Price = 100000,")]
    [InlineData(7, "enemy flying 3,2 target1=3,2 target2=3,1 speed=20", "IsTurnright = False, Speed = 20 }")]
    [InlineData(7, "enemy flying 3,2 target1=1,2 target2=3,2 isTurnright=true", "Target1 = 1,2, Target2 = 3,2, IsTurnright = True")]
    [InlineData(7, "enemy flower 3,1 upTime=60 downTime=60", "UpTime = 60, DownTime = 60 }")]
    [InlineData(7, "enemy penguin 3,1 dashSpeed=20 maxTimer=0", "DashSpeed = 20, MaxTimer = 0,")]
    [InlineData(7, "enemy penguin 3,1 maxTimer=60", "MaxTimer = 60,")]
    [InlineData(7, "enemy cactus 3,1 timeRorate=0 heading=0", "TimeRorate = 0, Heading = 0 }")]
    [InlineData(7, "enemy cactus 3,1 timeRorate=60 heading=270", "TimeRorate = 60, Heading = 270 }")]
    [InlineData(7, "enemy cactus 3,1 heading=90", "Heading = 90 }")]
    [InlineData(7, "enemy cactus 3,1 heading=180", "Heading = 180 }")]
    // fields left out take the documented defaults: every shipped penguin dashes down first
    [InlineData(7, "enemy penguin 3,1", "PenguinEnemy { Kind = Penguin, Cell = 3,1, HP = 1, Price = 50, DeadTimer = 2, EnemyType = 0, Line = 7, DashSpeed = 4, MaxTimer = 3, IsTurnRight = False }")]
    [InlineData(7, "enemy patrol 3,1 points=3,1", "IsTurn = True, IsChase = False, LookRadius = 2, AgentSpeed = 1.5 }")]
    // a comment line inside the map is skipped; an entity line right after the last row ends the map
    [InlineData(3, "#D..#\n   // a note between two rows", "map 5x5")]
    [InlineData(6, "#####\ntrigger GoStraight 1,2", "TriggerVolume { Kind = GoStraight, Cell = 1,2, IsTriggerMode = True, Line = 7 }")]
    [InlineData(6, "#####\nhint Move 1,2", "Kind = MoveHint, Cell = 1,2")]
    [InlineData(6, "#####\ntheme ice", "map 5x5; theme Ice")]
    public void Level_at_the_edge_of_every_limit_is_accepted(int line, string text, string expected)
    {
        Assert.Contains(expected, Summary(LevelParser.Parse("Edge", With(line, text))));
    }

    /// <summary>
    /// The limits apply to playable cells, without the wall, and to each direction separately: 17
    /// by 3 is refused although it has far fewer cells than 16 by 16.
    /// </summary>
    [Theory]
    [InlineData(16, 16, null)]
    [InlineData(17, 3, "at most 16 playable cells each way")]
    [InlineData(3, 17, "at most 16 playable cells each way")]
    [InlineData(62, 62, "at most 16 playable cells each way")]
    [InlineData(0, 3, "it needs an outer wall round at least one playable cell")]
    [InlineData(3, 0, "it needs an outer wall round at least one playable cell")]
    public void Maps_are_refused_past_the_size_the_renderer_and_the_grid_bear(int width, int depth, string? problem)
    {
        // The start is world cell (0, -6): the bottom row, column (width - 1) / 2 + 1.
        var rows = new List<string> { "map", new string('#', width + 2) };
        for (int r = 1; r <= depth; r++)
        {
            // At width 0 the row is just "##", and the door or the start then overwrites its right
            // wall at index 1; for the start, (0 - 1) / 2 rounds to 0 in C#, so the index stays in
            // range. At depth 0 the loop adds no row, door or start. In both cases the size must
            // be the problem reported, not the missing wall or door.
            var row = ("#" + new string('.', width) + "#").ToCharArray();
            if (r == 1) row[1] = 'D';
            if (r == depth) row[(width - 1) / 2 + 1] = 'P';
            rows.Add(new string(row));
        }
        rows.Add(new string('#', width + 2));
        rows.Add("enemy patrol 2,1 points=2,1");
        var text = string.Join("\n", rows);

        // A null problem marks the one size that must be accepted. The columns and rows are
        // checked less the two wall cells each way.
        if (problem == null)
        {
            var level = LevelParser.Parse("Big", text);
            Assert.Equal((width, depth), (level.Columns - 2, level.Rows - 2));
            return;
        }
        Assert.Contains(problem, Assert.Throws<LevelFormatException>(() => LevelParser.Parse("Big", text)).Problem);
    }

    [Fact]
    public void Enemy_waypoint_and_volume_counts_are_capped()
    {
        var enemies = string.Join("\n", Enumerable.Repeat("enemy patrol 3,1 points=3,1", LevelValidator.MaxEnemies + 1));
        var error = Assert.Throws<LevelFormatException>(() => LevelParser.Parse("Crowd", With(7, enemies)));
        Assert.Equal(7 + LevelValidator.MaxEnemies, error.Line);
        Assert.Contains($"{LevelValidator.MaxEnemies + 1} enemies; a level holds at most {LevelValidator.MaxEnemies}", error.Problem);
        // There is no assertion because none is needed: a full level that was refused would throw
        // and fail the test.
        LevelParser.Parse("Crowd", With(7, string.Join("\n", Enumerable.Repeat("enemy patrol 3,1 points=3,1", LevelValidator.MaxEnemies))));

        // The route repeats a single cell, so the cap counts the entries written in points=, not
        // the different cells visited.
        string Route(int n) => "enemy patrol 3,1 points=" + string.Join("/", Enumerable.Repeat("3,1", n));
        Assert.Contains("a route has at most", Assert.Throws<LevelFormatException>(() => LevelParser.Parse("Long", With(7, Route(LevelParser.MaxWaypoints + 1)))).Problem);
        var patrol = Assert.IsType<PatrolEnemy>(LevelParser.Parse("Long", With(7, Route(LevelParser.MaxWaypoints))).Enemies[0]);
        Assert.Equal(LevelParser.MaxWaypoints, patrol.Points.Length);

        string Volumes(int n) => string.Join("\n", Enumerable.Repeat("hint Move 1,2", n));
        Assert.Contains("volumes; a level holds at most", Assert.Throws<LevelFormatException>(() => LevelParser.Parse("Busy", With(8, Volumes(LevelValidator.MaxVolumes + 1)))).Problem);
        Assert.Equal(LevelValidator.MaxVolumes, LevelParser.Parse("Busy", With(8, Volumes(LevelValidator.MaxVolumes))).Volumes.Length);
    }

    [Theory]
    [InlineData(null, ThemeName.Sand)]
    [InlineData("theme garden", ThemeName.Garden)]
    [InlineData("theme night // after the map", ThemeName.Night)]
    public void The_theme_line_names_the_look_and_a_level_without_one_is_sand(string? line, ThemeName expected)
    {
        // A null line leaves the level without a theme, which must then come out as Sand.
        string text = line == null ? string.Join("\n", Small) : With(8, line);
        Assert.Equal(expected, LevelParser.Parse("Themed", text).Theme);
        // Before the map too.
        if (line != null) Assert.Equal(expected, LevelParser.Parse("Themed", line + "\n" + string.Join("\n", Small)).Theme);
    }

    [Fact]
    public void A_second_theme_line_is_refused()
    {
        var error = Assert.Throws<LevelFormatException>(() => LevelParser.Parse("Broken", With(8, "theme ice") + "\ntheme sand"));
        Assert.Equal((9, 1), (error.Line, error.Column));
        Assert.Contains("a second theme; the theme was named at line 8", error.Problem);
    }

    [Fact]
    public void Second_camera_volume_is_refused()
    {
        string text = With(8, "trigger ChangeCamera 1,2") + "\ntrigger ChangeCamera 3,2";

        var error = Assert.Throws<LevelFormatException>(() => LevelParser.Parse("Broken", text));

        // Unlike a second theme, a second camera volume is reported at its cell: "trigger
        // ChangeCamera " is 21 characters long, so the cell starts at column 22.
        Assert.Equal((9, 22), (error.Line, error.Column));
        Assert.Contains("a second camera volume; the first is on line 8", error.Problem);
    }

    // Five wide so the start sits at column 3; the top row holds pockets that walls or bricks can seal.
    static string Sealed(string top, string second, string enemy = "enemy patrol 1,1 points=1,1/1,3") => string.Join("\n",
        "map", "#######", top, second, "#.....#", "#..P..#", "#######", enemy);

    [Theory]
    [InlineData("#.#D#.#", "#.###.#", "enemy patrol 1,1 points=1,1/1,3", 3, 4, "the door is walled in: no way from the start reaches it")]
    [InlineData("#.#k#D#", "#.###.#", "enemy patrol 1,1 points=1,1/1,3", 3, 4, "a brick hiding the key is walled in")]
    [InlineData("#.#.#D#", "#.###.#", "enemy patrol 3,1 points=3,1", 8, 14, "the enemy at 3,1 cannot be reached")]
    [InlineData("#.#D#.#", "#.#B#.#", "enemy patrol 1,1 points=1,1/3,1", 8, 29, "waypoint 3,1 cannot be walked to from the enemy's cell")]
    [InlineData("#.#D#.#", "#.#B#.#", "enemy patrol 1,1 points=1,1/3,2", 8, 29, "waypoint 3,2 is on a brick; waypoints lie on open floor")]
    [InlineData("#.#D#.#", "#.#B#.#", "enemy patrol 3,2 points=3,2", 8, 14, "the enemy stands on a brick; enemies stand on open floor")]
    [InlineData("#.###D#", "#.#.#.#", "enemy flying 3,3 target1=3,3 target2=3,1", 8, 38, "crosses a wall at 3,1")]
    [InlineData("#.#D..#", "#.#.###", "enemy flying 5,1 target1=5,2 target2=5,1", 8, 38, "crosses a wall at 5,2")]
    [InlineData("#.#D#.#", "#.#.###", "enemy patrol 1,1 points=1,1/1,3\ntrigger GoStraight 5,1", 9, 20, "the GoStraight volume at 5,1 cannot be reached")]
    public void Level_with_a_part_sealed_off_is_refused(string top, string second, string enemy, int line, int column, string problem)
    {
        var error = Assert.Throws<LevelFormatException>(() => LevelParser.Parse("Sealed", Sealed(top, second, enemy)));

        Assert.Equal((line, column), (error.Line, error.Column));
        Assert.Contains(problem, error.Problem);
    }

    [Fact]
    public void Door_behind_a_brick_is_reachable()
    {
        // The only way to the door at 3,1 is the brick at 3,2. The first sealed case above has a
        // wall in that place and is refused, so this pair pins down that bricks do not seal a door
        // off.
        var level = LevelParser.Parse("Sealed", Sealed("#.#D#.#", "#.#B#.#"));

        Assert.Equal(new MapCell(3, 1), level.Door.Cell);
    }
}
