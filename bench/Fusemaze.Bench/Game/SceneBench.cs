using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime.CompilerServices;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Content.Sounds;
using Fusemaze.Game.Platform;

namespace Fusemaze.Bench;

/// <summary>
/// The real game scene, headless, as a run of the program builds it: every system, the services, the sound
/// table, the camera rig with its intro, the player, the controls and the chosen level (level 1 with its
/// tutorial), once the sounds, the models and the blast warm-up are done ahead as the program has them done
/// behind its loading screen; the preferences in a file store of a scratch folder naming that level, the log and the analytics
/// written to files there. No input arrives, so the player stands where the level starts while the enemies
/// walk; frames in which a bomb explodes are not part of the figure because none is placed. Goals (level 13):
/// median ≤ 0.25 ms, p99 ≤ 1 ms, 0 bytes allocated per frame.
/// Arguments: [levels: "1,13" (default), "all", or one number] [frames (10000)] [--warmup N (600)]
/// [--frames-list] names the first frames that allocated and how much; [--types] names the types the
/// runtime sampled allocating (one sample per ~100 KB, so run many frames); [--burst] instead plays a bomb
/// on level 1 twice (the first bomb of the process, then a later one) and times every frame.
/// </summary>
public static class SceneBench
{
    const float Dt = 1f / 60f;
    static bool listSlowFrames;

    public static void Register(IDictionary<string, Action<string[]>> benches) => benches["scene"] = Run;

    public static void Run(string[] args)
    {
        var plain = args.Where(static a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        int warmupAt = Array.IndexOf(args, "--warmup");
        if (warmupAt >= 0) plain.Remove(args[warmupAt + 1]);
        int warmup = warmupAt >= 0 ? int.Parse(args[warmupAt + 1], CultureInfo.InvariantCulture) : 600;
        int[] levels = plain.Count == 0 ? [1, 13]
            : plain[0] == "all" ? Enumerable.Range(1, 13).ToArray()
            : plain[0].Split(',').Select(static s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        int frames = plain.Count > 1 ? int.Parse(plain[1], CultureInfo.InvariantCulture) : 10_000;
        bool listFrames = args.Contains("--frames-list");
        listSlowFrames = args.Contains("--slow-frames");
        using var sampler = args.Contains("--types") ? new AllocationSampler() : null;
        using var jit = args.Contains("--jit") ? new JitWatcher() : null;

        // The program has its sounds and models made and a blast played on workers behind the loading screen.
        long ahead0 = Stopwatch.GetTimestamp();
        SoundBank.BuildInBackground();
        var models = ModelLibrary.BuildAllInBackground();
        var blast = BlastWarmup.RunInBackground(0);
        _ = SoundBank.Shared;
        models.Wait();
        blast.Wait();
        Console.WriteLine($"sounds, models and the blast warm-up done ahead, as behind the loading screen: {Stopwatch.GetElapsedTime(ahead0).TotalMilliseconds:0} ms");

        var levelsFile = GameSetup.OpenLevels(null);
        if (args.Contains("--burst"))
        {
            for (int run = 1; run <= 2; run++) InTempFolder(dir => RunBurst(run, levelsFile, dir));
            return;
        }
        foreach (int level in levels)
            InTempFolder(dir => RunLevel(level, levelsFile, dir, warmup, frames, listFrames, sampler, jit));
        sampler?.Report();
    }

    static void InTempFolder(Action<string> run)
    {
        string dir = Directory.CreateTempSubdirectory("fusemaze-scenebench-").FullName;
        try { run(dir); }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The tutorial's route on level 1: up, right to the spot before the brick, a bomb there, then down and
    /// away; about four seconds later the bomb goes off and the brick bursts.
    /// </summary>
    const string BombRoute = "5 click right\n10 key-down up\n70 key-up up\n75 key-down right\n95 key-up right\n" +
                             "100 key-press space\n110 key-down down\n170 key-up down\n";

    /// <summary>
    /// The bomb route played in the real scene, every frame timed: run 1 is the first explosion and burst of
    /// the process, run 2 the same in a new scene once the code has run.
    /// </summary>
    static void RunBurst(int run, LevelLibrary levels, string dataDir)
    {
        var (world, loadMs) = StartScene(1, levels, dataDir, ScriptedInput.Parse("route", BombRoute));
        const int Frames = 480;
        var ms = new double[Frames + 1];
        double ticksToMs = Stopwatch.Frequency / 1000.0;
        int bricks = CountTagged(world, "Brick"), burstAt = -1;
        for (int f = world.Time.frameCount + 1; f <= Frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Dt);
            ms[f] = (Stopwatch.GetTimestamp() - t0) / ticksToMs;
            if (burstAt < 0 && CountTagged(world, "Brick") < bricks) burstAt = f;
        }
        int worst = Array.IndexOf(ms, ms.Max());
        string where = burstAt < 0 ? "no brick burst" : $"the brick burst in frame {burstAt}: {ms[burstAt]:0.00} ms, the next {ms[burstAt + 1]:0.00} ms";
        Console.WriteLine($"bomb route, run {run}: scene start {loadMs:0.0} ms; {where}; worst frame {worst}: {ms[worst]:0.00} ms");
        if (Environment.GetEnvironmentVariable("SCENEBENCH_FRAMES") is { } range)
        {
            var parts = range.Split('-');
            for (int f = int.Parse(parts[0], CultureInfo.InvariantCulture); f <= int.Parse(parts[1], CultureInfo.InvariantCulture); f++)
                Console.WriteLine($"    frame {f}: {ms[f]:0.00} ms");
        }
        EndScene(world);
    }

    static int CountTagged(World world, string tag)
    {
        int n = 0;
        foreach (var go in world.Objects)
            if (go.activeInHierarchy && go.CompareTag(tag)) n++;
        return n;
    }

    /// <summary>
    /// The game scene on <paramref name="level"/> in a new world, as the program starts it, after its first frame;
    /// the milliseconds that took.
    /// </summary>
    static (World world, double ms) StartScene(int level, LevelLibrary levels, string dataDir, IInput? input = null)
    {
        AppStart.ResetAll();
        var store = new FilePreferenceStore(dataDir);
        store.SetInt("CURREN_LEVEL", level);
        store.SetInt("IsControllerRight", 1);
        store.Save();
        Prefs.Store = store;

        var world = new World(seed: 0, input);
        var dump = new StateDump();
        // As the program runs: the log and the analytics go to files of the data folder.
        Log.OpenFile(Path.Combine(dataDir, "fusemaze.log"));
        GamePlatform.OpenAnalyticsFile(dataDir, () => world.Time.frameCount);
        long load0 = Stopwatch.GetTimestamp();
        GameSetup.Install(world, dump, new GameSetupOptions { Levels = levels, DataDir = dataDir, Headless = true });
        world.Scenes.LoadNow(SceneNames.Level);
        world.Step(Dt);
        return (world, Stopwatch.GetElapsedTime(load0).TotalMilliseconds);
    }

    static void EndScene(World world)
    {
        PhysicsWorld.Of(world).Dispose();
        GamePlatform.Shutdown();
        Log.Close();
    }

    static void RunLevel(int level, LevelLibrary levels, string dataDir, int warmup, int frames, bool listFrames, AllocationSampler? sampler, JitWatcher? jit)
    {
        var (world, loadMs) = StartScene(level, levels, dataDir);

        // The runtime recompiles hot code some time after it first ran; pausing now and then, as frames at
        // 60 per second do, lets it finish before the timed frames.
        for (int i = 0; i < warmup; i++)
        {
            world.Step(Dt);
            if (i % 60 == 59) Thread.Sleep(50);
        }
        _ = ThreadCpu.Milliseconds(); // its own first call compiles, outside the timed frames
        sampler?.Start();
        jit?.Start();
        var ms = new double[frames];
        var cpu = new double[frames];
        var starts = new long[frames];
        var bytes = new long[frames];
        long total0 = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        MeasuredFrames(world, ms, cpu, starts, bytes);
        long total = GC.GetAllocatedBytesForCurrentThread() - total0;
        gcs = GC.CollectionCount(0) - gcs;
        sampler?.Stop();
        jit?.Stop();

        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        int allocating = bytes.Count(static b => b > 0);
        var config = Fusemaze.Game.Level.Config.instance;
        string state = config == null ? "no game-scene controller" : $"{(config.isDead ? "player dead" : "player alive")}, enemies left {config.enemyCount}";
        Console.WriteLine($"level {level}: first load and frame {loadMs:0.0} ms, {world.ObjectCount} objects, {PhysicsWorld.Of(world).BodyCount} bodies; after {warmup} frames, {frames} frames ({state} at the end)");
        Console.WriteLine($"  frame: median {Stats.Percentile(sorted, 0.5):0.0000} ms, p99 {Stats.Percentile(sorted, 0.99):0.0000} ms, max {sorted[^1]:0.000} ms; {total / (double)frames:0.0} bytes allocated per frame, {allocating} frames allocated, {gcs} gen-0 collections");
        // One slow frame among quick ones is either the game's own work (the runtime recompiling mid-play, a
        // collection) or the machine's scheduler giving the core to another process; the thread's CPU time says which.
        int worstAt = Array.IndexOf(ms, sorted[^1]);
        var cpuSorted = (double[])cpu.Clone();
        Array.Sort(cpuSorted);
        Console.WriteLine($"  worst frame {worstAt}: {ms[worstAt]:0.000} ms wall, {cpu[worstAt]:0.000} ms of CPU; frames over 2 ms: {ms.Count(static m => m > 2)}, over 1 ms: {ms.Count(static m => m > 1)}");
        Console.WriteLine($"  CPU per frame: median {Stats.Percentile(cpuSorted, 0.5):0.0000} ms, max {cpuSorted[^1]:0.000} ms (frame {Array.IndexOf(cpu, cpuSorted[^1])}); frames over 2 ms of CPU: {cpu.Count(static m => m > 2)}");
        jit?.Report();
        if (listSlowFrames)
            foreach (int f in Enumerable.Range(0, frames).OrderByDescending(f => cpu[f]).Take(5))
                Console.WriteLine($"    slow frame {f}: {cpu[f]:0.000} ms of CPU, from monotonic {starts[f] * (1e9 / Stopwatch.Frequency):0} ns for {ms[f] * 1e6:0} ns");
        if (listFrames)
            foreach (var f in Enumerable.Range(0, frames).Where(f => bytes[f] > 0).Take(20))
                Console.WriteLine($"    frame {warmup + 1 + f}: {bytes[f]} bytes");
        EndScene(world);
    }

    /// <summary>
    /// The timed frames, in a method of their own so that an allocation trace (dotnet-trace) can keep only
    /// the allocations whose stack passes through here.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void MeasuredFrames(World world, double[] ms, double[] cpu, long[] starts, long[] bytes)
    {
        double ticksToMs = Stopwatch.Frequency / 1000.0;
        for (int f = 0; f < ms.Length; f++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            double c0 = ThreadCpu.Milliseconds();
            long t0 = Stopwatch.GetTimestamp();
            starts[f] = t0;
            world.Step(Dt);
            ms[f] = (Stopwatch.GetTimestamp() - t0) / ticksToMs;
            cpu[f] = ThreadCpu.Milliseconds() - c0;
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - a0;
        }
    }

    /// <summary>
    /// Methods the runtime compiled on the frame thread while the frames were timed: a method first called
    /// mid-play is compiled then and there, inside that frame.
    /// </summary>
    sealed class JitWatcher : EventListener
    {
        readonly List<string> compiled = [];
        readonly int frameThread = ThreadCpu.ThreadId();
        // Events arrive a little late, so they are kept by when they happened rather than by when they came.
        DateTime from = DateTime.MaxValue, to = DateTime.MaxValue;

        public void Start() => from = DateTime.UtcNow;
        public void Stop() => to = DateTime.UtcNow;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // JIT keyword, verbose level: MethodLoadVerbose names each compiled method.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) || e.Payload == null) return;
            var at = e.TimeStamp.ToUniversalTime();
            if (e.OSThreadId != frameThread || at < from || at > to) return;
            string Field(string name) => e.PayloadNames!.IndexOf(name) is var i and >= 0 ? e.Payload[i]?.ToString() ?? "" : "";
            lock (compiled) compiled.Add($"{e.TimeStamp:HH:mm:ss.fff} {Field("MethodNamespace")}.{Field("MethodName")}");
        }

        public void Report()
        {
            Thread.Sleep(200); // let the last events arrive
            lock (compiled)
            {
                Console.WriteLine($"  methods compiled on the frame thread during the timed frames: {compiled.Count}");
                foreach (var m in compiled.Take(40)) Console.WriteLine($"    {m}");
            }
        }
    }

    /// <summary>The runtime's allocation samples (about one per 100 KB allocated), counted by type.</summary>
    sealed class AllocationSampler : EventListener
    {
        readonly Dictionary<string, long> byType = new(StringComparer.Ordinal);
        volatile bool on;

        public void Start() => on = true;
        public void Stop() => on = false;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // GC keyword, verbose level: GCAllocationTick.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            string type = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
            lock (byType) byType[type] = byType.GetValueOrDefault(type) + 1;
        }

        public void Report()
        {
            Console.WriteLine("allocation samples by type:");
            lock (byType)
                foreach (var (type, n) in byType.OrderByDescending(static p => p.Value))
                    Console.WriteLine($"  {n,6}  {type}");
        }
    }
}
