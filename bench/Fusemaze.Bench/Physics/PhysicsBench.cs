using System.Diagnostics;
using System.Numerics;
using Fusemaze.Engine;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;

namespace Fusemaze.Bench;

/// <summary>
/// The debris storm: 20 bricks burst at once into 540 cubes of 0.2 units (dynamic, layer "Brick", mass 0.2),
/// flung by explosion forces onto a floor among 150 static boxes, with 60 trigger volumes listening.
/// Each round lives 120 steps (the debris' 2 seconds), then the cubes are removed. Reports the physics
/// step time (median, 99th percentile, max) over all storm steps, the burst and removal costs, and the
/// bytes allocated per physics step once nothing is created or removed (cubes moving, then asleep).
/// Arguments: [--mt] multithreaded solver, [--regular] the faster non-repeatable solver order,
/// [--no-aux] no auxiliary contact points, [--debris-apart] debris cubes ignore each other (layer matrix),
/// [--iterations N] solver iterations (relaxation N − 2), [--rounds N] measured rounds (default 5, after 3 warm-up rounds), [--hash] print a hash of the final
/// poses (run twice and compare: the same in every process when deterministic).
/// </summary>
public static class PhysicsBench
{
    const int Bricks = 20, CubesPerEdge = 3, StaticBoxes = 150, Triggers = 60, StepsPerRound = 120;
    const float Dt = 1f / 60f, CubeSize = 0.2f;

    /// <summary>A trigger listener that does a little work per event, as the game's do.</summary>
    sealed class Listener : Component
    {
        public int enters, stays, exits;
        protected override void OnTriggerEnter(Collider other) => enters++;
        protected override void OnTriggerStay(Collider other) => stays++;
        protected override void OnTriggerExit(Collider other) => exits++;
    }

    public static void Run(string[] args)
    {
        bool mt = args.Contains("--mt");
        bool regular = args.Contains("--regular");
        bool hash = args.Contains("--hash");
        bool aux = !args.Contains("--no-aux");
        bool debrisApart = args.Contains("--debris-apart");
        int rounds = 5, warmup = 3;
        int ri = Array.IndexOf(args, "--rounds");
        if (ri >= 0 && ri + 1 < args.Length) rounds = int.Parse(args[ri + 1]);
        int iterations = 6;
        int ii = Array.IndexOf(args, "--iterations");
        if (ii >= 0 && ii + 1 < args.Length) iterations = int.Parse(args[ii + 1]);

        var settings = new PhysicsSettings
        {
            MultiThreaded = mt,
            Deterministic = !regular,
            AuxiliaryContactPoints = aux,
            SolverIterations = iterations,
            RelaxationIterations = Math.Max(1, iterations - 2),
        };
        var world = EngineSystems.AddTo(new World(seed: 7), physics: settings);
        using var physics = PhysicsWorld.Of(world);
        int brickLayer = Game.GameLayers.Brick;
        if (debrisApart) physics.IgnoreLayerCollision(brickLayer, brickLayer);
        var brickSites = BuildLevel(world, out var listeners);
        world.Step(Dt);

        var cold = new List<double>();
        var steps = new List<double>();
        var solve = new List<double>();
        var triggers = new List<double>();
        var bursts = new List<double>();
        var removals = new List<double>();
        var cubes = new List<GameObject>(Bricks * 27);
        var found = new List<Collider>(1024);

        for (int round = 0; round < warmup + rounds; round++)
        {
            bool measured = round >= warmup;
            long b0 = Stopwatch.GetTimestamp();
            foreach (var site in brickSites) Burst(world, physics, site, cubes, found);
            if (measured) bursts.Add(Ms(Stopwatch.GetTimestamp() - b0));
            for (int s = 0; s < StepsPerRound; s++)
            {
                world.Step(Dt);
                if (round == 0) cold.Add(physics.LastStep.Total);
                if (!measured) continue;
                steps.Add(physics.LastStep.Total);
                solve.Add(physics.LastStep.Solve);
                triggers.Add(physics.LastStep.Triggers);
            }
            RemoveAll(world, cubes);
            if (measured) removals.Add(physics.LastStep.Total);
        }

        // Steady state, nothing created or removed: the last storm kept moving by a blast every 40 steps, then asleep.
        foreach (var site in brickSites) Burst(world, physics, site, cubes, found);
        for (int s = 0; s < StepsPerRound; s++) world.Step(Dt);
        var bodies = cubes.Select(c => c.GetComponent<Rigidbody>()!).ToList();
        void Stir(int s)
        {
            if (s % 40 == 0) foreach (var rb in bodies) rb.AddExplosionForce(8f, new Vector3(0, 0, -1), 30f, 1f);
        }
        MeasureBytes(world, physics, 600, Stir); // warm-up: first contacts of the new cubes
        var moving = MeasureBytes(world, physics, 1800, Stir);
        for (int s = 0; s < 600; s++) world.Step(Dt);
        int awake = bodies.Count(b => !b.IsSleeping());
        var asleep = MeasureBytes(world, physics, 300, null);
        if (hash) Console.WriteLine($"pose hash: {PoseHash(cubes):X16}");

        var sorted = steps.ToArray();
        Array.Sort(sorted);
        var coldSorted = cold.ToArray();
        Array.Sort(coldSorted);
        Console.WriteLine($"physics debris storm: {Bricks * 27} cubes, {StaticBoxes} static boxes + floor, {Triggers} triggers; " +
                          $"multiThreaded={mt} deterministic={!regular} auxiliaryContacts={aux} debrisCollideWithDebris={!debrisApart} iterations={iterations}+{Math.Max(1, iterations - 2)}");
        Console.WriteLine($"  {rounds} rounds x {StepsPerRound} steps after {warmup} warm-up rounds");
        Console.WriteLine($"  physics step: median {Stats.Percentile(sorted, 0.5):0.000} ms, p99 {Stats.Percentile(sorted, 0.99):0.000} ms, max {sorted[^1]:0.000} ms" +
                          $"  (solver median {Median(solve):0.000} ms, trigger pass median {Median(triggers):0.000} ms)");
        Console.WriteLine($"  first round, cold: median {Stats.Percentile(coldSorted, 0.5):0.000} ms, p99 {Stats.Percentile(coldSorted, 0.99):0.000} ms, max {coldSorted[^1]:0.000} ms");
        Console.WriteLine($"  burst of {Bricks} bricks (create {Bricks * 27} cube objects, sphere queries, forces; outside the step): median {Median(bursts):0.000} ms");
        Console.WriteLine($"  step in which all {Bricks * 27} cubes leave: median {Median(removals):0.000} ms");
        Console.WriteLine($"  bytes allocated per physics step, nothing created or removed{(mt ? " (stepping thread only)" : "")}:");
        Console.WriteLine($"    moving ({moving.Steps} steps, blasts every 40): {moving.Total:0.00} in all, ours {moving.Ours:0.00}, solver {moving.Solver:0.00}; last 600 steps: {moving.LastTotal:0.00}");
        Console.WriteLine($"    asleep ({asleep.Steps} steps, {awake} cubes awake): {asleep.Total:0.00} in all, ours {asleep.Ours:0.00}, solver {asleep.Solver:0.00}");
        Console.WriteLine($"  trigger events heard: {listeners.Sum(l => l.enters)} enters, {listeners.Sum(l => l.stays)} stays, {listeners.Sum(l => l.exits)} exits");
    }

    static void RemoveAll(World world, List<GameObject> cubes)
    {
        foreach (var c in cubes) world.Destroy(c);
        cubes.Clear();
        world.Step(Dt); // removals take effect at the end of this frame
        world.Step(Dt); // and the bodies leave the simulation in this step
    }

    readonly record struct Bytes(int Steps, double Total, double Ours, double Solver, double LastTotal);

    static Bytes MeasureBytes(World world, PhysicsWorld physics, int count, Action<int>? before)
    {
        long total = 0, solver = 0, last = 0;
        for (int s = 0; s < count; s++)
        {
            before?.Invoke(s);
            world.Step(Dt);
            total += physics.LastStep.AllocatedBytes;
            solver += physics.LastStep.SolverAllocatedBytes;
            if (s >= count - 600) last += physics.LastStep.AllocatedBytes;
        }
        return new Bytes(count, total / (double)count, (total - solver) / (double)count, solver / (double)count, last / (double)Math.Min(count, 600));
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        var a = values.ToArray();
        Array.Sort(a);
        return Stats.Percentile(a, 0.5);
    }

    /// <summary>A maze-like field: floor, 150 static boxes on a grid, 20 brick sites between them, 60 triggers.</summary>
    static List<Vector3> BuildLevel(World world, out List<Listener> listeners)
    {
        var floor = world.CreateObject("Floor", new Vector3(0, -0.5f, 0), Quaternion.Identity);
        floor.AddComponent(new BoxCollider { size = new Vector3(40, 1, 40) });
        for (int i = 0; i < StaticBoxes; i++)
        {
            var wall = world.CreateObject("Wall", new Vector3((i % 15) * 2 - 14, 0.5f, (i / 15) * 2 - 9), Quaternion.Identity);
            wall.tag = "Wall";
            wall.AddComponent(new BoxCollider());
        }
        var sites = new List<Vector3>();
        for (int i = 0; i < Bricks; i++) sites.Add(new Vector3((i % 5) * 6 - 11, 0.5f, (i / 5) * 4 - 7));
        listeners = new List<Listener>();
        for (int i = 0; i < Triggers; i++)
        {
            // Three per brick site: on the site (debris passes through), beside it and over a wall.
            var site = sites[i % Bricks];
            var offset = (i / Bricks) switch { 0 => Vector3.Zero, 1 => new Vector3(0, 0, 1), _ => new Vector3(-1, 0, 0) };
            var t = world.CreateObject("Trigger", site + offset, Quaternion.Identity);
            t.AddComponent(new BoxCollider { size = new Vector3(0.8f), isTrigger = true });
            listeners.Add(t.AddComponent(new Listener()));
        }
        return sites;
    }

    /// <summary>The brick burst as the game does it: n³ primitive cubes, one sphere query, explosion forces.</summary>
    static void Burst(World world, PhysicsWorld physics, Vector3 c, List<GameObject> cubes, List<Collider> found)
    {
        int brickLayer = Game.GameLayers.Brick;
        float pivot = CubeSize * CubesPerEdge * 0.5f;
        for (int x = 0; x < CubesPerEdge; x++)
            for (int y = 0; y < CubesPerEdge; y++)
                for (int z = 0; z < CubesPerEdge; z++)
                {
                    var cube = Primitives.CreatePrimitive(world, PrimitiveKind.Cube);
                    cube.transform.position = c + CubeSize * new Vector3(x, y, z) - new Vector3(pivot);
                    cube.transform.localScale = new Vector3(CubeSize);
                    var rb = cube.AddComponent(new Rigidbody());
                    cube.layer = brickLayer;
                    rb.mass = CubeSize;
                    cubes.Add(cube);
                }
        physics.OverlapSphere(c, 4f, found);
        foreach (var col in found)
            col.gameObject.GetComponent<Rigidbody>()?.AddExplosionForce(50f, c, 4f, 0.4f);
    }

    static ulong PoseHash(List<GameObject> cubes)
    {
        ulong h = 14695981039346656037UL;
        foreach (var c in cubes)
        {
            var p = c.transform.position;
            var q = c.transform.rotation;
            foreach (float v in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
            {
                h ^= BitConverter.SingleToUInt32Bits(v);
                h *= 1099511628211UL;
            }
        }
        return h;
    }
}
