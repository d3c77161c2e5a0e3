/*
 * Puts each shipped level through checks on its loaded data, its enemies' routes and a simulated
 * playthrough. The theories take a level number, from inline rows or from Numbers, and fetch the
 * level from one static library. The three enemy theories rest on EnemyRoute, which turns an
 * enemy's description into the set of cells it may occupy; for walkers it joins the stops with
 * ShortestWalk, which follows the step counts of LevelPlaythrough.Distances. The facts pin what
 * holds across levels: the tutorial path of level 1, the order of themes and the level where each
 * enemy kind first appears.
 */
using Fusemaze.Game.Content.Levels;


namespace Fusemaze.Game.Tests.Content;

/// <summary>Every level the game ships: it loads, has the expected size and enemies, and can be won with one
/// bomb of normal size.</summary>
public class ShippedLevelTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case; this way the
    /// cases share one library.
    /// </summary>
    static readonly LevelLibrary Library = new();

    /// <summary>
    /// Counts up to LevelCount, so an added level joins the theories that use it by itself. The
    /// inline size table and the theme list have to be extended by hand.
    /// </summary>
    public static TheoryData<int> Numbers()
    {
        var numbers = new TheoryData<int>();
        for (int n = 1; n <= LevelLibrary.LevelCount; n++) numbers.Add(n);
        return numbers;
    }

    /// <summary>
    /// The columns are level number, width and enemy count. The depth is not a column, since the
    /// body expects 10 for each row.
    /// </summary>
    [Theory]
    [InlineData(1, 6, 2)]
    [InlineData(2, 6, 3)]
    [InlineData(3, 6, 3)]
    [InlineData(4, 6, 3)]
    [InlineData(5, 6, 4)]
    [InlineData(6, 6, 4)]
    [InlineData(7, 6, 4)]
    [InlineData(8, 7, 4)]
    [InlineData(9, 7, 5)]
    [InlineData(10, 7, 5)]
    [InlineData(11, 7, 6)]
    [InlineData(12, 7, 6)]
    [InlineData(13, 7, 7)]
    public void Level_loads_with_its_size_enemies_and_key(int number, int width, int enemies)
    {
        var level = Library.Get(number);

        Assert.Equal(number, level.Number);
        Assert.Equal((width, 10), (level.Width, level.Depth));
        Assert.Equal(enemies, level.EnemyCount);
        Assert.NotNull(level.Key);
        // Whatever the width, the start cell has to map to this one fixed world cell.
        Assert.Equal(LevelDescription.StartWorldCell, level.ToWorld(level.Start));
        // The main camera stands at x 0.5 for levels up to 7 and at x 0 after them, looking straight up the map.
        Assert.Equal(number <= 7 ? 0.5f : 0f, level.CentreX);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Level_can_be_won_with_one_normal_bomb(int number)
    {
        var level = Library.Get(number);
        var play = new LevelPlaythrough(level);
        var walkable = play.Walkable;

        // No brick may be left over, not even one that hides nothing and blocks no way.
        Assert.Empty(play.UnburstBricks);
        Assert.Contains(level.Door.Cell, walkable.Keys);
        Assert.Contains(level.Key!.Value.Cell, walkable.Keys);
        foreach (var enemy in level.Enemies)
        {
            // One shared cell is enough, as a moving enemy need not be reachable along its whole
            // route. The route of a flower or cactus is just its own cell, so for those the cell
            // itself must be walkable.
            Assert.True(EnemyRoute(level, enemy).Any(walkable.ContainsKey), $"{enemy.Kind} on line {enemy.Line} cannot be reached");
            // These two never leave their cell, so there must also be a place from which a blast
            // gets to them.
            if (enemy is FlowerEnemy or CactusEnemy)
                Assert.True(play.CanBlast(enemy.Cell), $"{enemy.Kind} on line {enemy.Line} cannot be bombed from a safe cell");
        }
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Enemies_leave_the_player_room_at_the_start(int number)
    {
        var level = Library.Get(number);
        // Step counts over cells that are open in the untouched map. Bricks are not open, so a
        // cell behind them has no entry.
        var onFoot = LevelPlaythrough.Distances(level.Start, c => level[c].IsOpen());

        foreach (var enemy in level.Enemies)
        {
            foreach (var cell in EnemyRoute(level, enemy))
            {
                // A route cell 0, 1 or 2 steps from the start fails and 3 passes. A cell missing
                // from onFoot passes too, because TryGetValue returns false.
                Assert.False(onFoot.TryGetValue(cell, out int steps) && steps < 3,
                    $"{enemy.Kind} on line {enemy.Line} comes within {steps} steps of the start at {cell}");
                if (enemy is WalkingEnemy { IsChase: true } chaser)
                {
                    // Sight is measured in a straight line and not in steps, so this also covers
                    // cells that cannot be walked to yet. For example, a cell 3 columns and 4 rows
                    // off is 5 cells away, which is just enough for a look radius of 3.5.
                    float distance = Vector2Distance(cell, level.Start);
                    Assert.True(distance >= chaser.LookRadius + 1.5f,
                        $"the chaser on line {enemy.Line} sees the start from {cell} ({distance:0.0} cells)");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Moving_enemies_keep_off_the_cells_of_standing_ones(int number)
    {
        var level = Library.Get(number);
        // Keyed by cell, so two standing enemies on one cell make ToDictionary throw and fail the
        // test as well.
        var standing = level.Enemies.Where(e => e is FlowerEnemy or CactusEnemy).ToDictionary(e => e.Cell);

        // Movers are picked by cell and not by kind: the standing ones drop out because their own
        // cell is a key.
        foreach (var mover in level.Enemies.Where(e => !standing.ContainsKey(e.Cell)))
            foreach (var cell in EnemyRoute(level, mover))
                Assert.False(standing.TryGetValue(cell, out var still), $"{mover.Kind} on line {mover.Line} runs through the {still?.Kind} at {cell}");
    }

    [Fact]
    public void First_level_guides_the_player_up_left_down_right_to_the_brick()
    {
        var level = Library.Get(1);
        // Assert.Single fails on no match and on two, so each call also proves that level 1 has
        // exactly one volume of that kind.
        MapCell Single(TriggerType kind) => Assert.Single(level.Volumes, v => v.Kind == kind).Cell;

        // Each step volume lets one pad button work; walking that way until something blocks must reach the next.
        var at = Single(TriggerType.GoStraight);
        Assert.Equal(level.Start, at);
        // Each pair is a direction to walk and the volume expected where that walk ends. The
        // variable at carries over from leg to leg, so the order of the pairs is the route itself.
        foreach (var (step, next) in new[]
                 {
                     (MapCell.Steps[0], TriggerType.TurnLeft), (MapCell.Steps[1], TriggerType.GoDown),
                     (MapCell.Steps[2], TriggerType.TurnRight), (MapCell.Steps[3], TriggerType.SetBomb),
                 })
        {
            while (level[at.Offset(step)].IsOpen()) at = at.Offset(step);
            // The walk stops only at a cell that is not open, so a volume placed short of the
            // corner or beyond it fails here.
            Assert.Equal(Single(next), at);
        }
        Assert.True(level[at.Offset(MapCell.Steps[3])].HasBrick(), "the set-bomb step faces the brick to burst");
        Assert.True(level[at.Offset(MapCell.Steps[2])].IsOpen(), "below the bomb spot there is room to run from it");
        Assert.Equal(at, Single(TriggerType.TutorialPos));
        Assert.Equal(at, Single(TriggerType.SetBombHint));
        Assert.Equal(level.Start, Single(TriggerType.MoveHint));
        Assert.Equal(Single(TriggerType.ChangeCamera), level.CameraVolume);
        // The results of this call and the next are dropped; they are made for the assertion
        // inside Single.
        Single(TriggerType.KeyTutorial);
        Single(TriggerType.DoorTutorial);
        Assert.True(level.Key!.Value.UnderBrick);
        // IsType asks for the exact type, so a class derived from PatrolEnemy would fail too.
        Assert.All(level.Enemies, e => Assert.IsType<PatrolEnemy>(e));
    }

    [Fact]
    public void Themes_come_in_order_each_for_a_run_of_levels_and_change_where_new_enemy_kinds_arrive()
    {
        // Index 0 is level 1. The whole array is compared, so its length has to match LevelCount
        // as well.
        var themes = Enumerable.Range(1, LevelLibrary.LevelCount).Select(n => Library.Get(n).Theme).ToArray();
        // Sand for the guards, garden for bees and flowers, ice for penguins and cacti, night from the snake on.
        Assert.Equal([ThemeName.Sand, ThemeName.Sand, ThemeName.Sand, ThemeName.Garden, ThemeName.Garden,
            ThemeName.Ice, ThemeName.Ice, ThemeName.Night, ThemeName.Night, ThemeName.Night, ThemeName.Night,
            ThemeName.Night, ThemeName.Night], themes);
    }

    [Fact]
    public void Only_the_first_level_has_tutorial_volumes()
    {
        for (int n = 2; n <= LevelLibrary.LevelCount; n++) Assert.Empty(Library.Get(n).Volumes);
    }

    [Fact]
    public void Enemy_kinds_arrive_one_level_at_a_time()
    {
        var firstSeen = new Dictionary<string, int>();
        for (int n = 1; n <= LevelLibrary.LevelCount; n++)
        {
            foreach (var enemy in Library.Get(n).Enemies)
            {
                // A chaser shares EnemyKind.Patrol with the plain guards, so the chase flag gives
                // it a name of its own. A chasing walker of another kind keeps its kind's name.
                string kind = enemy is WalkingEnemy { IsChase: true } && enemy.Kind == EnemyKind.Patrol ? "Chaser" : enemy.Kind.ToString();
                // TryAdd leaves an existing entry alone, and levels are visited in rising order,
                // so the value kept is the first level with that kind.
                firstSeen.TryAdd(kind, n);
            }
        }
        Assert.Equal(new Dictionary<string, int>
        {
            ["Patrol"] = 1,
            ["Chaser"] = 3,
            ["Flying"] = 4,
            ["Flower"] = 5,
            ["Penguin"] = 6,
            ["Cactus"] = 7,
            ["Snake"] = 8,
        }, firstSeen);
    }

    static float Vector2Distance(MapCell a, MapCell b) =>
        MathF.Sqrt((a.Column - b.Column) * (a.Column - b.Column) + (a.Row - b.Row) * (a.Row - b.Row));

    /// <summary>Every cell the enemy may occupy: its walk between waypoints, its flight line or its dash lane.</summary>
    static HashSet<MapCell> EnemyRoute(LevelDescription level, EnemyDescription enemy)
    {
        // The enemy's own cell is always in the set; for types without a case below it is the
        // whole route.
        var cells = new HashSet<MapCell> { enemy.Cell };
        bool Open(MapCell c) => level[c].IsOpen();
        switch (enemy)
        {
            case WalkingEnemy walker:
                // The legs start at the walker's cell and go through its points in order. Without
                // IsTurn the route is a ring, so the leg from the last point back to Points[0] is
                // added, which needs at least one point. Cell A with points A, B, C gives the
                // stops A, A, B, C, A, and the first leg adds nothing.
                var stops = new List<MapCell> { walker.Cell };
                stops.AddRange(walker.Points);
                if (!walker.IsTurn) stops.Add(walker.Points[0]);
                for (int i = 1; i < stops.Count; i++) cells.UnionWith(ShortestWalk(stops[i - 1], stops[i], Open));
                break;
            case FlyingEnemy flyer:
                // Min and Max let the targets come in either order. Targets 3,4 and 3,1 give
                // column 3, rows 1 to 4. Walls are not looked at, unlike for the walkers and
                // penguins.
                for (int c = Math.Min(flyer.Target1.Column, flyer.Target2.Column); c <= Math.Max(flyer.Target1.Column, flyer.Target2.Column); c++)
                    for (int r = Math.Min(flyer.Target1.Row, flyer.Target2.Row); r <= Math.Max(flyer.Target1.Row, flyer.Target2.Row); r++)
                        cells.Add(new MapCell(c, r));
                break;
            case PenguinEnemy penguin:
                // The dash lane runs both ways along one axis, sideways with IsTurnRight and
                // otherwise up and down, each way ending before the first cell that is not open.
                foreach (var step in penguin.IsTurnRight ? new[] { MapCell.Steps[1], MapCell.Steps[3] } : [MapCell.Steps[0], MapCell.Steps[2]])
                    for (var at = penguin.Cell.Offset(step); Open(at); at = at.Offset(step)) cells.Add(at);
                break;
        }
        return cells;
    }

    /// <summary>
    /// Floods step counts out from the first cell, then goes back from the last one by the
    /// neighbour with the lowest count. The cells come out last first, with the end included and
    /// the beginning left out, so equal ends yield nothing. Being an iterator, it runs its
    /// assertion only once the result is enumerated, as UnionWith does.
    /// </summary>
    static IEnumerable<MapCell> ShortestWalk(MapCell from, MapCell to, Func<MapCell, bool> passable)
    {
        var distance = LevelPlaythrough.Distances(from, passable);
        Assert.True(distance.ContainsKey(to), $"no walk from {from} to {to}");
        for (var at = to; at != from;)
        {
            yield return at;
            at = MapCell.Steps.Select(at.Offset).Where(distance.ContainsKey).MinBy(c => distance[c]);
        }
    }
}
