using System.Diagnostics;
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Rendering;
using Fusemaze.Game;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Content.Templates;

namespace Fusemaze.Bench;

/// <summary>
/// Twenty bricks of a 7 × 10 maze burst in the same frame, the way the game does it: twenty flames are
/// placed on the bricks' cells, at the next physics step each flame's trigger meets its brick, the brick
/// bursts into 27 cubes (540 in all) and pushes everything near it; the debris tumbles off the floor,
/// walls and other bricks and is parked in the world's debris pool after 2 s (the next round flies the same cubes). Every frame from placing the flames until the
/// last cube is gone is timed (the whole frame: physics, components, routines, removals).
/// Goal: the worst frame ≤ 3 ms once the code is warm. The runtime compiles the burst path in tiers
/// and needs about 300 bursts before it settles, so 15 rounds warm up first; the very first burst of the
/// process is reported on its own. Arguments: [--rounds N] measured rounds (default 20).
/// </summary>
public static class BrickBurstBench
{
    const float Dt = 1f / 60f;
    const int Bricks = 20;

    public static void Register(IDictionary<string, Action<string[]>> benches) => benches["brickburst"] = Run;

    public static void Run(string[] args)
    {
        int rounds = 20, warmup = 15;
        int ri = Array.IndexOf(args, "--rounds");
        if (ri >= 0 && ri + 1 < args.Length) rounds = int.Parse(args[ri + 1]);

        var world = GameSetup.AddSystems(new World(seed: 3));
        var dump = new StateDump();
        GameTemplates.Register(world, dump);
        var physics = PhysicsWorld.Of(world);
        var bricks = BuildMaze(world);
        var flame = world.Templates.Load(GameTemplates.FlamePath)!;
        for (int i = 0; i < 10; i++) world.Step(Dt);

        var worst = new List<double>();
        var burst = new List<double>();
        var after = new List<double>();
        var removal = new List<double>();
        var every = new List<double>();
        var afterSync = new List<double>();
        var afterSolve = new List<double>();
        var afterRest = new List<double>();
        var burstPhysics = new List<PhysicsStepTimings>();
        long burstBytes = 0, afterBytes = 0;
        double coldBurst = 0, worstWithoutGc = 0;
        int gcFrames = 0, worstAt = 0;
        var byIndex = new Dictionary<int, List<double>>();
        // The thread's CPU time beside the wall time: a long frame that used little CPU waited for the machine.
        double worstCpu = 0, worstMs = 0, worstFrameCpu = 0;
        _ = ThreadCpu.Milliseconds();
        for (int round = 0; round < warmup + rounds; round++)
        {
            foreach (var b in bricks) b.gameObject.SetActive(true);
            for (int i = 0; i < 5; i++) world.Step(Dt);
            bool measured = round >= warmup;
            var frames = new List<double>();
            int gcBefore = GC.CollectionCount(0);
            // Frame 0: the flames go down (as the blast cells of a few bombs would place them); the bursts
            // happen at its physics step. The debris then lives 2 s and goes at once.
            foreach (var b in bricks) world.Instantiate(flame, b.transform.position with { Y = 0 }, Quaternion.Identity);
            int removedAt = -1;
            for (int f = 0; removedAt < 0 || f <= removedAt + 2; f++)
            {
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                double c0 = ThreadCpu.Milliseconds();
                long t0 = Stopwatch.GetTimestamp();
                world.Step(Dt);
                double ms = Ms(Stopwatch.GetTimestamp() - t0);
                double cpu = ThreadCpu.Milliseconds() - c0;
                if (measured)
                {
                    worstCpu = Math.Max(worstCpu, cpu);
                    if (ms > worstMs) (worstMs, worstFrameCpu) = (ms, cpu);
                }
                if (measured && f == 0) burstBytes = Math.Max(burstBytes, GC.GetAllocatedBytesForCurrentThread() - bytes0);
                if (measured && f == 1) afterBytes = Math.Max(afterBytes, GC.GetAllocatedBytesForCurrentThread() - bytes0);
                if (measured && f == 0) burstPhysics.Add(physics.LastStep);
                if (measured && f == 1)
                {
                    var step = physics.LastStep;
                    afterSync.Add(step.Sync);
                    afterSolve.Add(step.Solve);
                    afterRest.Add(step.Total - step.Sync - step.Solve);
                }
                frames.Add(ms);
                int gc = GC.CollectionCount(0);
                if (measured && gc != gcBefore) gcFrames++;
                else if (measured) worstWithoutGc = Math.Max(worstWithoutGc, ms);
                gcBefore = gc;
                int cubes = CountCubes(world);
                if (f == 0 && cubes != Bricks * 27) throw new InvalidOperationException($"{cubes} cubes after the burst, not {Bricks * 27}");
                if (removedAt < 0 && cubes == 0) removedAt = f;
                if (f > 400) throw new InvalidOperationException($"debris still there after {f} frames ({cubes} cubes)");
            }
            if (round == 0) coldBurst = frames[0];
            if (!measured) continue;
            worst.Add(frames.Max());
            if (frames.Max() >= worst.Max()) worstAt = frames.IndexOf(frames.Max());
            burst.Add(frames[0]);
            after.Add(frames[1]);
            // Objects go at the end of the frame, their bodies at the next physics step.
            removal.Add(Math.Max(frames[removedAt], frames[removedAt + 1]));
            every.AddRange(frames);
            for (int k = 0; k < frames.Count; k++)
            {
                if (!byIndex.TryGetValue(k, out var atK)) byIndex[k] = atK = new List<double>();
                atK.Add(frames[k]);
            }
        }

        Console.WriteLine($"brickburst: {Bricks} bricks burst in one frame into {Bricks * 27} cubes; {rounds} rounds after {warmup} warm-up rounds");
        Console.WriteLine($"  worst frame: {worst.Max():0.000} ms (goal <= 3 ms), frame {worstAt} of its round (0 = the burst, {Debris.Lifetime / Dt:0}+ = the parking); worst frame of a round, median {Median(worst):0.000} ms");
        Console.WriteLine($"  the worst frame used {worstFrameCpu:0.000} ms of the thread's CPU; the most CPU any frame used: {worstCpu:0.000} ms (goal <= 3 ms)");
        Console.WriteLine($"  burst frame: median {Median(burst):0.000} ms, max {burst.Max():0.000} ms");
        Console.WriteLine($"    its physics step: median {Median(burstPhysics.Select(p => p.Total).ToList()):0.000} ms, of it solving {Median(burstPhysics.Select(p => p.Solve).ToList()):0.000} ms, triggers {Median(burstPhysics.Select(p => p.Triggers).ToList()):0.000} ms, events and the bursts they start {Median(burstPhysics.Select(p => p.Delivery).ToList()):0.000} ms");
        Console.WriteLine($"  frame after it (the debris' first step): median {Median(after):0.000} ms, max {after.Max():0.000} ms");
        Console.WriteLine($"    its physics step: bringing in new bodies and the bursts' pushes median {Median(afterSync):0.000} ms, solving median {Median(afterSolve):0.000} ms, the rest median {Median(afterRest):0.000} ms");
        Console.WriteLine($"  allocated, most of any round: burst frame {burstBytes / 1024.0:0.0} KB, the frame after it {afterBytes / 1024.0:0.0} KB");
        Console.WriteLine($"  frames the debris is removed in (objects, then bodies): median {Median(removal):0.000} ms, max {removal.Max():0.000} ms");
        Console.WriteLine($"  every frame: median {Median(every):0.000} ms; {gcFrames} frames had a garbage collection, the worst frame without one {worstWithoutGc:0.000} ms");
        PrintSlowest(byIndex);
        Console.WriteLine($"  the first burst of the process, before the runtime has compiled the burst path fully: {coldBurst:0.000} ms");
    }

    static void PrintSlowest(Dictionary<int, List<double>> d)
    {
        Console.WriteLine("  the slowest frames of a round by their median over the rounds: " + string.Join(", ",
            d.OrderByDescending(kv => Median(kv.Value)).Take(3).Select(kv => $"frame {kv.Key} median {Median(kv.Value):0.000} ms, max {kv.Value.Max():0.000} ms")));
    }

    static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return Stats.Percentile(sorted, 0.5);
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static int CountCubes(World world)
    {
        int n = 0;
        foreach (var go in world.Objects)
            if (go.name == "Cube" && !go.IsRemovalPending && !DebrisPool.IsParked(go)) n++;
        return n;
    }

    /// <summary>A 7 × 10 maze: floor, outer wall, a few inner walls, and twenty bricks in clusters (neighbours burst into each other's debris).</summary>
    static List<Brick> BuildMaze(World world)
    {
        string[] map =
        [
            "#########",
            "#..BB...#",
            "#.#B#B#.#",
            "#.BB..B.#",
            "#.#.#B#.#",
            "#..B.BB.#",
            "#.#B#.#.#",
            "#.B..BB.#",
            "#.#B#.#.#",
            "#...B...#",
            "#.BB.B..#",
            "#########",
        ];
        var floor = world.CreateObject("Floor", new Vector3(0, 0, -1.5f), Quaternion.Identity);
        floor.AddComponent(new BoxCollider { center = new Vector3(0, -0.5f, 0), size = new Vector3(9, 1, 12) });
        var material = new Material(new Fusemaze.Engine.UI.Color(0.85f, 0.38f, 0.25f), "Brick");
        var bricks = new List<Brick>();
        for (int row = 0; row < map.Length; row++)
            for (int col = 0; col < map[row].Length; col++)
            {
                var pos = new Vector3(col - 4, 0.5f, 4 - row);
                char c = map[row][col];
                if (c == '.') continue;
                var go = world.CreateObject(c == '#' ? "Wall" : "Brick", pos, Quaternion.Identity);
                go.tag = go.name;
                go.AddComponent<BoxCollider>();
                if (c != 'B') continue;
                go.AddComponent<MeshRenderer>().sharedMaterial = material;
                bricks.Add(go.AddComponent<Brick>());
            }
        if (bricks.Count != Bricks) throw new InvalidOperationException($"the maze has {bricks.Count} bricks, not {Bricks}");
        return bricks;
    }
}
