using System.Diagnostics;
using System.Globalization;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Content.Sounds;
using Fusemaze.Game.Level;
using Fusemaze.Game.Options;

namespace Fusemaze.Bench;

/// <summary>
/// The danger overlay's cost: the real game scene on level 3 with two bombs of the bigger blast ticking (their
/// fuses held so none goes off during the timed frames), the overlay on and then off; median and p99 ms per frame
/// and bytes allocated per frame. Goal: 0 bytes per frame with the overlay on, and no difference off.
/// Arguments: [frames (3000)] [--warmup N (600)]
/// </summary>
public static class DangerOverlayBench
{
    const float Dt = 1f / 60f;

    public static void Register(IDictionary<string, Action<string[]>> benches) => benches["danger"] = Run;

    public static void Run(string[] args)
    {
        int warmupAt = Array.IndexOf(args, "--warmup");
        int warmup = warmupAt >= 0 ? int.Parse(args[warmupAt + 1], CultureInfo.InvariantCulture) : 600;
        var plain = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (warmupAt < 0 || i != warmupAt + 1)).ToList();
        int frames = plain.Count > 0 ? int.Parse(plain[0], CultureInfo.InvariantCulture) : 3000;
        _ = SoundBank.Shared;
        ModelLibrary.BuildAllInBackground().Wait();
        foreach (bool on in new[] { true, false, true, false })
            Measure(on, warmup, frames);
    }

    static void Measure(bool on, int warmup, int frames)
    {
        AppStart.ResetAll();
        var store = new MemoryPreferenceStore();
        store.SetInt("CURREN_LEVEL", 3);
        store.SetInt("IsControllerRight", 1);
        store.SetInt(PrefKeys.DangerOverlay, on ? 1 : 0);
        Prefs.Store = store;
        var world = new World(seed: 0);
        GameSetup.Install(world, new StateDump(), new GameSetupOptions { Headless = true });
        world.Scenes.LoadNow(SceneNames.Level);
        world.Step(Dt);
        var config = Config.instance!;
        var player = config.player!;
        config.maxBomb = 2;
        player.bombSize = 2;
        player.bombCount = 2;
        player.SpawnBomb();
        player.transform.position += new System.Numerics.Vector3(0, 0, 1);
        player.SpawnBomb();
        var bombs = BasicBomb.Live(world).ToArray();
        void Hold() { foreach (var b in bombs) b.timer = 3.5f; }
        for (int i = 0; i < warmup; i++)
        {
            Hold();
            world.Step(Dt);
            if (i % 60 == 59) Thread.Sleep(20);
        }
        var ms = new double[frames];
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            Hold();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Dt);
            ms[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        Array.Sort(ms);
        var overlay = world.Objects.Select(o => o.GetComponent<DangerOverlay>()).OfType<DangerOverlay>().Single();
        Console.WriteLine($"danger overlay {(on ? "on " : "off")}: {bombs.Length} bombs ticking, {overlay.TintedCells.Count} cells tinted; " +
            $"frame median {Stats.Percentile(ms, 0.5):0.0000} ms, p99 {Stats.Percentile(ms, 0.99):0.0000} ms; {bytes / (double)frames:0.0} bytes allocated per frame");
        PhysicsWorld.Of(world).Dispose();
    }
}
