/*
 * Tests path finding on NavGrid and the movement of NavMeshAgent over it. Levels are drawn as text
 * and baked into a grid by Map, which also places an agent on the start cell. The path tests call
 * CalculatePath directly and compare lengths with hand-counted values or with a plain Dijkstra
 * search; the agent tests set a destination, step the world and read position, velocity, status
 * and remaining distance. Cells are one unit wide, and a step is 1/60 second, so expected
 * positions follow from speed times steps.
 */
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Navigation;
using Fusemaze.Engine.Tests.Motion;

namespace Fusemaze.Engine.Tests.Navigation;

public class NavigationTests
{
    /// <summary>
    /// The cost of a diagonal step between cell centres one unit apart; a straight step costs 1.
    /// </summary>
    static readonly float Sqrt2 = MathF.Sqrt(2);

    /// <summary>A level from text: the first line is the highest z, '#' a wall, 'S' and 'G' start and goal (open).</summary>
    sealed class Map
    {
        public readonly World world;
        public readonly GameObject level;
        public readonly NavGrid grid;
        public GridCell start, goal;

        public Map(params string[] rows)
        {
            world = MotionWorld.Create();
            level = world.CreateObject("Level");
            grid = level.AddComponent<NavGrid>();
            var blocked = new List<GridCell>();
            for (int r = 0; r < rows.Length; r++)
                for (int x = 0; x < rows[r].Length; x++)
                {
                    // Text runs downwards while z runs upwards, so the row index is flipped: with
                    // 3 rows, row 0 gets z = 2 and row 2 gets z = 0.
                    var c = new GridCell(x, rows.Length - 1 - r);
                    switch (rows[r][x])
                    {
                        case '#': blocked.Add(c); break;
                        case 'S': start = c; break;
                        case 'G': goal = c; break;
                    }
                }
            // The width is taken from the first row, so the rows of a map must be equally long.
            // Characters without a case above, such as '.', add nothing to the blocked list and
            // stay open.
            grid.Bake(0, 0, rows[0].Length - 1, rows.Length - 1, blocked);
        }

        /// <summary>
        /// An acceleration of 0 means full speed from the first step, which lets tests work out
        /// positions as plain speed times time.
        /// </summary>
        public NavMeshAgent Agent(float speed = 4f, float acceleration = 0f)
        {
            var go = world.CreateObject("Enemy", level.transform);
            // Placed at height 0.5 so the tests can see that walking leaves the height alone.
            go.transform.position = start.Center(0.5f);
            var a = go.AddComponent<NavMeshAgent>();
            a.speed = speed;
            a.acceleration = acceleration;
            a.angularSpeed = 720;
            return a;
        }
    }

    /// <summary>
    /// Lengths counted by hand. The open map spans 6 by 9 cells, so 6 diagonal and 3 straight
    /// steps. In the gap map the wall's last opening must be entered and left straight, as a
    /// diagonal would cut the wall's corner: 4 diagonal and 2 straight steps to (6,4), 2 straight
    /// through the gap, then 3 diagonal and 3 straight to the goal, which makes 7 of each.
    /// </summary>
    public static TheoryData<string, string[], float> ShortestPaths => new()
    {
        { "open 7×10, corner to corner", new[]
            {
                "......G",
                ".......", ".......", ".......", ".......", ".......", ".......", ".......", ".......",
                "S......",
            }, 3 + 6 * Sqrt2 },
        { "no corner is cut beside a wall", new[]
            {
                ".G",
                "S#",
            }, 2f },
        { "wall with one gap at the edge", new[]
            {
                "G......",
                ".......",
                ".......",
                ".......",
                "######.",
                ".......",
                ".......",
                ".......",
                ".......",
                "S......",
            }, 7 + 7 * Sqrt2 },
        { "same cell", new[] { "..", ".S" }, 0f },
    };

    [Theory]
    [MemberData(nameof(ShortestPaths))]
    public void Path_length_is_the_shortest_8_neighbour_path(string name, string[] rows, float expected)
    {
        var map = new Map(rows);
        // That map has no 'G', so its goal has to be set by hand to the start cell.
        if (name == "same cell") map.goal = map.start;
        var path = new NavPath();
        var status = map.grid.CalculatePath(map.start.Center(), map.goal.Center(), path);
        Assert.Equal(NavPathStatus.PathComplete, status);
        Assert.Equal(expected, path.Length(), 3);
        // The corners include both ends of the path, even when start and goal are one cell.
        Assert.Equal(map.start.Center(), path.Corners[0]);
        Assert.Equal(map.goal.Center(), path.Corners[^1]);
    }

    [Fact]
    public void Paths_match_a_plain_dijkstra_on_random_mazes()
    {
        // A fixed seed makes the mazes the same on each run, so a failing round can be repeated.
        var rng = new GameRandom(7);
        // One path object serves all rounds, so CalculatePath must replace what an earlier round
        // left in it.
        var path = new NavPath();
        for (int round = 0; round < 300; round++)
        {
            int w = rng.Range(2, 10), h = rng.Range(2, 12);
            var rows = new string[h];
            for (int r = 0; r < h; r++)
                rows[r] = new string(Enumerable.Range(0, w).Select(_ => rng.Value01() < 0.3f ? '#' : '.').ToArray());
            var map = new Map(rows);
            var from = new GridCell(rng.Range(0, w), rng.Range(0, h));
            var to = new GridCell(rng.Range(0, w), rng.Range(0, h));
            // Both ends are opened after the bake, since a random wall on either would turn the
            // round into a different test. They may still be cut off from each other, or be the
            // same cell.
            map.grid.SetBlocked(from, false);
            map.grid.SetBlocked(to, false);
            float oracle = Dijkstra(map.grid, from, to);
            var status = map.grid.CalculatePath(from.Center(), to.Center(), path);
            // Infinity from the oracle means there is no way through, and the grid must then say
            // partial rather than complete or invalid.
            if (float.IsPositiveInfinity(oracle))
                Assert.Equal(NavPathStatus.PathPartial, status);
            else
            {
                Assert.Equal(NavPathStatus.PathComplete, status);
                Assert.Equal(oracle, path.Length(), 3);
            }
        }
    }

    /// <summary>Textbook Dijkstra over the same move rules, with no heap and no heuristic.</summary>
    static float Dijkstra(NavGrid g, GridCell from, GridCell to)
    {
        var dist = new Dictionary<GridCell, float> { [from] = 0 };
        var done = new HashSet<GridCell>();
        while (true)
        {
            // Picks out the reached but unsettled cells afresh each turn. That is slow, but the
            // mazes are small and the search stays simple enough to check by eye.
            var open = dist.Where(kv => !done.Contains(kv.Key)).ToList();
            if (open.Count == 0) return float.PositiveInfinity;
            var (cur, d) = open.MinBy(kv => kv.Value);
            // The distance is final only when the cell is picked as the nearest open one;
            // returning when the goal is first reached could give a longer way.
            if (cur == to) return d;
            done.Add(cur);
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (dx == 0 && dz == 0) continue;
                    var n = new GridCell(cur.X + dx, cur.Z + dz);
                    // This also keeps the search on the map: cells outside the grid must count as
                    // blocked, or a search for an unreachable goal would run on without end.
                    if (g.IsBlocked(n)) continue;
                    // A diagonal step needs both cells beside it open, the same rule the "no
                    // corner is cut" case checks.
                    if (dx != 0 && dz != 0 && (g.IsBlocked(new GridCell(cur.X + dx, cur.Z)) || g.IsBlocked(new GridCell(cur.X, cur.Z + dz)))) continue;
                    float nd = d + (dx != 0 && dz != 0 ? Sqrt2 : 1);
                    // Keeps the shorter of two ways to a cell. Steps cost more than zero, so a
                    // settled cell cannot be improved later.
                    if (!dist.TryGetValue(n, out var old) || nd < old) dist[n] = nd;
                }
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 8f)]
    [InlineData(0.5f, 8f)]
    public void Arrival_makes_remaining_distance_exactly_zero(float stoppingDistance, float acceleration)
    {
        // The wall at (1,1) rules out the diagonals that pass it, so the shortest way is 3
        // straight steps and 1 diagonal, about 4.41.
        var map = new Map(
            "...G",
            ".#..",
            "S...");
        var agent = map.Agent(acceleration: acceleration);
        agent.stoppingDistance = stoppingDistance;
        var dest = new Vector3(3, 7, 2); // the height of a destination is not the agent's business
        Assert.True(agent.SetDestination(dest));
        Assert.Equal(NavPathStatus.PathComplete, agent.pathStatus);
        Assert.True(agent.remainingDistance > 3);

        // The wait is for exactly 0, without a tolerance, because game code may test arrival the
        // same way; a tiny leftover would keep the condition from coming true.
        map.world.StepUntil(() => agent.remainingDistance == 0);
        Assert.False(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.velocity);
        var p = agent.transform.position;
        Assert.Equal(0.5f, p.Y);
        // Measured on the ground plane only, as the destination was given at height 7 and the
        // agent stays at 0.5.
        float left = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(3, 2));
        // Without a stopping distance the agent must land on the very point. With one it may halt
        // anywhere inside it, and the small slack covers rounding.
        if (stoppingDistance == 0) Assert.Equal(0f, left);
        else Assert.InRange(left, 0f, stoppingDistance + 1e-3f);

        map.world.Steps(10); // stays arrived
        Assert.Equal(0f, agent.remainingDistance);
        Assert.Equal(p, agent.transform.position);
    }

    [Fact]
    public void A_new_agent_counts_as_arrived_and_a_destination_underfoot_arrives_at_once()
    {
        var map = new Map("S..");
        var agent = map.Agent();
        Assert.Equal(NavPathStatus.PathComplete, agent.pathStatus);
        Assert.Equal(0f, agent.remainingDistance);
        // Accepted, although there is no walk to make: the true result means the destination is
        // valid, not that a path is being followed.
        Assert.True(agent.SetDestination(map.start.Center()));
        Assert.Equal(0f, agent.remainingDistance);
        Assert.False(agent.hasPath);
    }

    [Fact]
    public void A_walled_off_cell_gives_a_partial_path_to_the_nearest_reachable_cell()
    {
        // The goal is open but closed in on all sides. Of the cells the agent can reach, (1,1) is
        // 2 away from it, while (1,0) and (1,2) are about 2.24 away.
        var map = new Map(
            "..###",
            "..#G#",
            "S.###");
        var agent = map.Agent();
        agent.SetDestination(map.goal.Center());
        Assert.Equal(NavPathStatus.PathPartial, agent.pathStatus);
        map.world.StepUntil(() => agent.remainingDistance == 0);
        // Arriving at the substitute cell does not turn the status to complete, so a caller can
        // still tell that the real goal was not reached.
        Assert.Equal(NavPathStatus.PathPartial, agent.pathStatus);
        Assert.Equal(new Vector3(1, 0.5f, 1), agent.transform.position);
    }

    [Fact]
    public void Start_outside_the_grid_or_no_grid_is_invalid()
    {
        var map = new Map("S..");
        var agent = map.Agent();
        agent.transform.position = new Vector3(-5, 0, 0);
        Assert.False(agent.SetDestination(new Vector3(2, 0, 0)));
        Assert.Equal(NavPathStatus.PathInvalid, agent.pathStatus);
        // Infinity, not 0, so a failed request cannot be taken for an arrival.
        Assert.True(float.IsPositiveInfinity(agent.remainingDistance));

        // This world has no grid at all, the other way for a request to be invalid.
        var lone = MotionWorld.Create().CreateObject("Lone").AddComponent<NavMeshAgent>();
        Assert.False(lone.SetDestination(Vector3.One));
        Assert.Equal(NavPathStatus.PathInvalid, lone.pathStatus);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_a_brick_cell_rebakes_and_the_agent_goes_through(bool byObstacle)
    {
        // The middle column is solid, so the only way from S to G is through the cell that gets
        // opened, (1,2) in the top row.
        var map = new Map(
            "S#G",
            ".#.",
            ".#.");
        var brickCell = new GridCell(1, 2);
        GameObject? brick = null;
        if (byObstacle)
        {
            // Clears the baked wall first, so the obstacle added below is the only thing blocking
            // the cell.
            map.grid.SetBlocked(brickCell, false);
            brick = map.world.CreateObject("Brick", map.level.transform);
            // Set before the obstacle is added, so the cell it blocks is the right one from the
            // start.
            brick.transform.position = brickCell.Center(0.5f);
            brick.AddComponent<NavObstacle>();
            Assert.True(map.grid.IsBlocked(brickCell));
        }
        var agent = map.Agent();
        agent.SetDestination(map.goal.Center());
        Assert.Equal(NavPathStatus.PathPartial, agent.pathStatus);
        map.world.Steps(5);

        // Version is a change mark: the test needs it only to differ once the cell opens, not to
        // have a particular value.
        int version = map.grid.Version;
        if (byObstacle) brick!.SetActive(false); // a burst brick hides itself
        else map.grid.SetBlocked(brickCell, false);
        Assert.False(map.grid.IsBlocked(brickCell));
        Assert.NotEqual(version, map.grid.Version);

        // One step is enough for the agent to find the new way by itself; no second SetDestination
        // is made.
        map.world.Step(MotionWorld.Dt);
        Assert.Equal(NavPathStatus.PathComplete, agent.pathStatus);
        map.world.StepUntil(() => agent.remainingDistance == 0);
        Assert.Equal(map.goal.Center(0.5f), agent.transform.position);
    }

    [Fact]
    public void Obstacles_alone_can_bound_the_grid()
    {
        var world = MotionWorld.Create();
        var level = world.CreateObject("Level");
        var grid = level.AddComponent<NavGrid>();
        // Rings a 5 by 4 area with walls and makes no Bake call, so the bounds have to come from
        // the obstacles. Inside remain x 1 to 3 and z 1 to 2.
        for (int x = 0; x <= 4; x++)
            for (int z = 0; z <= 3; z++)
                if (x == 0 || z == 0 || x == 4 || z == 3)
                {
                    var wall = world.CreateObject("Wall", level.transform);
                    wall.transform.position = new Vector3(x, 0.5f, z);
                    wall.AddComponent<NavObstacle>();
                }
        var path = new NavPath();
        Assert.Equal(NavPathStatus.PathComplete, grid.CalculatePath(new Vector3(1, 0, 1), new Vector3(3, 0, 2), path));
        Assert.Equal((0, 0, 4, 3), (grid.MinX, grid.MinZ, grid.MaxX, grid.MaxZ));
        // From (1,1) to (3,2) is one straight and one diagonal step.
        Assert.Equal(1 + Sqrt2, path.Length(), 4);
    }

    [Fact]
    public void Stopping_halts_in_place_and_resuming_walks_on()
    {
        var map = new Map("S.....G");
        var agent = map.Agent(speed: 2);
        agent.SetDestination(map.goal.Center());
        map.world.Steps(30);
        // 30 steps are half a second, so speed 2 covers 1 unit.
        Assert.Equal(1f, agent.transform.position.X, 3);

        agent.isStopped = true;
        // Read before another step runs: stopping takes effect at once.
        Assert.Equal(Vector3.Zero, agent.velocity);
        map.world.Steps(30);
        Assert.Equal(1f, agent.transform.position.X, 3);
        // A stop only pauses: the path stays, with 6 - 1 = 5 units left, and resuming needs no new
        // destination.
        Assert.True(agent.hasPath);
        Assert.Equal(5f, agent.remainingDistance, 3);

        agent.isStopped = false;
        map.world.Steps(30);
        Assert.Equal(2f, agent.transform.position.X, 3);
        Assert.Equal(new Vector3(2, 0, 0), agent.velocity);
    }

    [Fact]
    public void A_disabled_agent_does_not_move_and_refuses_destinations()
    {
        var map = new Map("S.....G");
        var agent = map.Agent();
        agent.SetDestination(map.goal.Center());
        agent.enabled = false;
        map.world.Steps(30);
        // Compared exactly, as a disabled agent must not creep even by a rounding error.
        Assert.Equal(0f, agent.transform.position.X);
        Assert.False(agent.SetDestination(map.goal.Center()));
    }

    [Fact]
    public void Agent_turns_towards_its_motion_at_its_angular_speed()
    {
        var map = new Map("S......G");
        var agent = map.Agent(speed: 1);
        agent.angularSpeed = 90;
        agent.SetDestination(map.goal.Center());
        map.world.Steps(30);
        // Motion along x is heading 90, and the agent starts at 0. At 90 degrees a second, half a
        // second turns it to 45 and a full second brings it round.
        Assert.Equal(45f, agent.transform.heading, 1);
        map.world.Steps(30);
        Assert.Equal(90f, agent.transform.heading, 1);
    }

    [Fact]
    public void Acceleration_and_braking_stop_on_the_destination_without_overshoot()
    {
        var map = new Map("S....G");
        // Reaching speed 3 at 4 units per second squared takes 3 * 3 / (2 * 4) = 1.125 units, and
        // braking takes as much again, so the 5 units hold a ramp up, a stretch at full speed and
        // a braking phase.
        var agent = map.Agent(speed: 3, acceleration: 4);
        agent.SetDestination(map.goal.Center());
        float maxX = 0;
        map.world.StepUntil(() =>
        {
            // Recorded before the arrival test, so the position of the last step is included and
            // an overshoot that was later corrected would still be caught.
            maxX = MathF.Max(maxX, agent.transform.position.X);
            return agent.remainingDistance == 0;
        });
        Assert.Equal(5f, maxX);
        Assert.Equal(5f, agent.transform.position.X);
    }
}
