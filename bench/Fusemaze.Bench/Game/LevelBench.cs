using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Game;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Sounds;
using Fusemaze.Game.Content.Templates;

namespace Fusemaze.Bench;

/// <summary>
/// A shipped level as the game runs it, headless: the time from its template to a playable level (built, woken,
/// first frame run), and then the cost of its frames with every enemy, the spinning key and its effects, while
/// no bomb explodes. Goals: load ≤ 20 ms, median frame ≤ 0.25 ms, 99th percentile ≤ 1 ms, 0 bytes per frame.
/// Arguments: [level (13)] [frames (10000)] [loads (200)].
/// </summary>
public static class LevelBench
{
    const float Dt = 1f / 60f;

    public static void Register(IDictionary<string, Action<string[]>> benches) => benches["level"] = Run;

    public static void Run(string[] args)
    {
        int number = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 13;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000;
        int loads = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 200;
        string path = "Level/Level" + number.ToString(CultureInfo.InvariantCulture);

        var world = NewWorld();
        // The game makes its sounds once at start-up; the door's clip comes from them.
        var soundWatch = Stopwatch.StartNew();
        _ = SoundBank.Shared;
        Console.WriteLine($"sound bank (once per run, before any level): {soundWatch.Elapsed.TotalMilliseconds:0.00} ms");
        var coldWatch = Stopwatch.StartNew();
        var template = world.Templates.Load(path) ?? throw new InvalidOperationException($"no level template at {path}");
        var level = Playable(world, template);
        coldWatch.Stop();
        Console.WriteLine($"{path}: {level.transform.childCount} children, {world.ObjectCount} objects in the world");
        Console.WriteLine($"first load (reads and checks the file, makes the shared meshes, first run of the code): {coldWatch.Elapsed.TotalMilliseconds:0.00} ms");

        // Loads as a retry does them: the old level goes at the end of the frame, the new one is built.
        var loadMs = new double[loads];
        for (int i = 0; i < loads; i++)
        {
            world.Destroy(level);
            world.Step(Dt);
            long t0 = Stopwatch.GetTimestamp();
            level = Playable(world, world.Templates.Load(path)!);
            loadMs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(loadMs);
        Console.WriteLine($"load, template to playable: median {Stats.Percentile(loadMs, 0.5):0.000} ms, p99 {Stats.Percentile(loadMs, 0.99):0.000} ms, max {loadMs[^1]:0.000} ms over {loads} loads");

        // Another level met for the first time in a warm process: its file is read and checked, its meshes exist.
        int other = number == 1 ? 2 : number - 1;
        world.Destroy(level);
        world.Step(Dt);
        long o0 = Stopwatch.GetTimestamp();
        var otherLevel = Playable(world, world.Templates.Load("Level/Level" + other.ToString(CultureInfo.InvariantCulture))!);
        Console.WriteLine($"first load of level {other} after that (file read and checked): {Stopwatch.GetElapsedTime(o0).TotalMilliseconds:0.000} ms");
        world.Destroy(otherLevel);
        world.Step(Dt);
        level = Playable(world, template);

        var r = Stats.Measure(() => world.Step(Dt), warmup: 600, samples: frames);
        Stats.Report($"{path} frame ({frames} frames)", r);
        Console.WriteLine($"physics bodies {PhysicsWorld.Of(world).BodyCount}, triggers {PhysicsWorld.Of(world).TriggerCount}");
    }

    static World NewWorld()
    {
        var world = GameSetup.AddSystems(new World(seed: 1));
        LevelTemplates.Register(world, new LevelLibrary(), new StateDump());
        return world;
    }

    /// <summary>An instance at the origin after its first frame: every component started, every collider in the physics.</summary>
    static GameObject Playable(World world, Template template)
    {
        var level = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        world.Step(Dt);
        return level;
    }
}
