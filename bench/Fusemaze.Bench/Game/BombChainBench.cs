using System.Globalization;
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Rendering;
using Fusemaze.Game;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Content.Templates;

namespace Fusemaze.Bench;

/// <summary>
/// Twenty bombs go off together on a 16 × 16 maze just loaded: every round builds a new world (as a level
/// start or a retry does), so the debris pool holds only what the level's build put there, unlike
/// brickburst, whose pool is warm from the rounds before. The bombs' flames burst the bricks round them
/// into debris and set off nothing else; every frame from the blast until the last cube is parked is timed in
/// the thread's CPU (a frame the machine took the core from costs wall time, not CPU). Goal: the worst
/// frame ≤ 3 ms of CPU in every round; a frame with a garbage collection is also shown apart (the rounds' worlds
/// are garbage the next round's collections meet, where a game plays on one level for a while). The first rounds warm the code up (the game plays a blast behind its
/// loading screen for that). Arguments: [--rounds N] measured rounds (default 10), [--warmup N] (default 5),
/// [--cold] leaves the pool empty, as a level's build did before it warmed the pool.
/// </summary>
public static class BombChainBench
{
    const float Dt = 1f / 60f;
    const int Bombs = 20;

    public static void Register(IDictionary<string, Action<string[]>> benches) => benches["bombchain"] = Run;

    public static void Run(string[] args)
    {
        int rounds = Arg(args, "--rounds", 10), warmup = Arg(args, "--warmup", 5);
        var worst = new List<double>();
        var loads = new List<double>();
        var where = new List<string>();
        var quiet = new List<double>();
        int gcFrames = 0;
        int bricks = 0, cubes = 0, flames = 0;
        for (int round = 0; round < warmup + rounds; round++)
        {
            double l0 = ThreadCpu.Milliseconds();
            var world = GameSetup.AddSystems(new World(seed: 3));
            GameTemplates.Register(world, new StateDump());
            var (bombs, brickCount) = Build(world, args);
            double load = ThreadCpu.Milliseconds() - l0;
            try
            {
                for (int i = 0; i < 3; i++) world.Step(Dt);
                foreach (var b in bombs) b.timer = 0;
                double roundWorst = 0;
                int most = 0, worstAt = 0;
                PhysicsStepTimings worstStep = default;
                bool worstGc = false;
                double roundWorstQuiet = 0;
                for (int f = 0; f < 400; f++)
                {
                    int gc0 = GC.CollectionCount(0);
                    double c0 = ThreadCpu.Milliseconds();
                    world.Step(Dt);
                    double cpu = ThreadCpu.Milliseconds() - c0;
                    bool collected = GC.CollectionCount(0) != gc0;
                    if (cpu > roundWorst) (roundWorst, worstAt, worstStep, worstGc) = (cpu, f, PhysicsWorld.Of(world).LastStep, collected);
                    if (collected) gcFrames++;
                    else roundWorstQuiet = Math.Max(roundWorstQuiet, cpu);
                    int flying = Flying(world);
                    most = Math.Max(most, flying);
                    if (f == 1) flames = world.Objects.Count(static go => go.name.StartsWith("Flame", StringComparison.Ordinal) && !go.IsRemovalPending);
                    if (f > 10 && flying == 0) break;
                }
                bricks = brickCount - world.Objects.Count(static go => go.GetComponent<Brick>() is { } b && b.gameObject.activeSelf);
                cubes = most;
                if (round < warmup) continue;
                worst.Add(roundWorst);
                quiet.Add(roundWorstQuiet);
                where.Add($"frame {worstAt} {roundWorst:0.00} ms{(worstGc ? " with a collection" : "")} (physics {worstStep.Total:0.00}: sync {worstStep.Sync:0.00}, solve {worstStep.Solve:0.00}, triggers {worstStep.Triggers:0.00}, events {worstStep.Delivery:0.00})");
                loads.Add(load);
            }
            finally
            {
                PhysicsWorld.Of(world).Dispose();
            }
        }
        worst.Sort();
        quiet.Sort();
        loads.Sort();
        Console.WriteLine($"bombchain: {Bombs} bombs at once on a 16 x 16 maze just built; {bricks} bricks burst, {cubes} debris cubes, {flames} flames; {rounds} rounds after {warmup}");
        Console.WriteLine($"  worst frame of a round, thread CPU: min {worst[0]:0.000} ms, median {Stats.Percentile(worst.ToArray(), 0.5):0.000} ms, max {worst[^1]:0.000} ms (goal <= 3 ms in every round)");
        Console.WriteLine($"  without a garbage collection in it: min {quiet[0]:0.000} ms, median {Stats.Percentile(quiet.ToArray(), 0.5):0.000} ms, max {quiet[^1]:0.000} ms; {gcFrames} frames of all rounds had one");
        Console.WriteLine("  each round's worst frame (0 = the bombs go off; wall-clock parts of its physics step): " + string.Join("; ", where));
        Console.WriteLine($"  building the maze (world, systems, objects, the pool's cubes), thread CPU: median {Stats.Percentile(loads.ToArray(), 0.5):0.000} ms");
    }

    static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    static int Flying(World world)
    {
        int n = 0;
        foreach (var go in world.Objects)
            if (go.GetComponent<Debris>() is { enabled: true }) n++;
        return n;
    }

    /// <summary>
    /// The maze: an outer wall round 16 × 16 cells, a pillar on every other cell, sixteen bombs in a 4 × 4 grid each
    /// with a brick on its right and ten of them with one below too (26 bricks), and four more bombs in the bottom lane.
    /// </summary>
    static (List<BasicBomb> Bombs, int Bricks) Build(World world, string[] args)
    {
        var map = new char[18][];
        for (int row = 0; row < 18; row++)
            for (int col = 0; col < 18; col++)
            {
                map[row] ??= new char[18];
                bool edge = row == 0 || col == 0 || row == 17 || col == 17;
                map[row][col] = edge || (row % 2 == 0 && col % 2 == 0) ? '#' : '.';
            }
        int below = 10;
        for (int y = 1; y < 16; y += 4)
            for (int x = 1; x < 16; x += 4)
            {
                map[y][x] = 'o';
                map[y][x + 1] = 'B';
                if (below-- > 0) map[y + 1][x] = 'B';
            }
        for (int x = 3; x < 17; x += 4) map[15][x] = 'o';
        var floor = world.CreateObject("Floor", new Vector3(8.5f, 0, -8.5f), Quaternion.Identity);
        floor.AddComponent(new BoxCollider { center = new Vector3(0, -0.5f, 0), size = new Vector3(18, 1, 18) });
        var material = new Material(Palette.Brick, "Brick");
        var bombTemplate = world.Templates.Load(GameTemplates.BombPathPrefix + "0")!;
        var bombs = new List<BasicBomb>();
        int bricks = 0;
        for (int row = 0; row < map.Length; row++)
            for (int col = 0; col < map[row].Length; col++)
            {
                var pos = new Vector3(col, 0.5f, -row);
                switch (map[row][col])
                {
                    case '#':
                        Block(world, Tags.Wall, pos);
                        break;
                    case 'B':
                        var brick = Block(world, Tags.Brick, pos);
                        brick.AddComponent<MeshRenderer>().sharedMaterial = material;
                        brick.AddComponent<Brick>();
                        bricks++;
                        break;
                    case 'o':
                        var bomb = world.Instantiate(bombTemplate, pos with { Y = 0 }, Quaternion.Identity).GetComponent<BasicBomb>()!;
                        bomb.timer = float.MaxValue;
                        bombs.Add(bomb);
                        break;
                }
            }
        if (bombs.Count != Bombs) throw new InvalidOperationException($"the maze has {bombs.Count} bombs, not {Bombs}");
        // As a level's build leaves it (LevelTemplates): a cube parked for every brick's burst.
        if (!args.Contains("--cold")) DebrisPool.Of(world).Warm(world, bricks * Brick.DefaultCubes);
        return (bombs, bricks);
    }

    static GameObject Block(World world, string tag, Vector3 position)
    {
        var go = world.CreateObject(tag, position, Quaternion.Identity);
        go.tag = tag;
        go.AddComponent<BoxCollider>();
        return go;
    }
}
