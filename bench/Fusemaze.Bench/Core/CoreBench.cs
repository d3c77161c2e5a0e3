/*
 * Times World.Step over many objects carrying one small component each; Run builds the world, then
 * Stats measures and reports.
 */
using Fusemaze.Engine.Core;

namespace Fusemaze.Bench;

/// <summary>10,000 objects with a trivial per-frame component, stepped 10,000 frames.</summary>
public static class CoreBench
{
    sealed class Spinner : Component
    {
        public float angle;
        protected override void Update() => angle += Time.deltaTime;
    }

    public static void Run(string[] args)
    {
        // Arguments are positional: "500 2000" gives 500 objects and 2,000 samples.
        int objects = args.Length > 0 ? int.Parse(args[0]) : 10_000;
        int frames = args.Length > 1 ? int.Parse(args[1]) : 10_000;
        var world = new World(seed: 1);
        // The batch ends before measuring starts, keeping object creation out of the timings.
        using (world.Batch())
            for (int i = 0; i < objects; i++) world.CreateObject("o" + i).AddComponent<Spinner>();
        var r = Stats.Measure(() => world.Step(1f / 60f), warmup: 500, samples: frames);
        Stats.Report($"core: {objects} components, {frames} frames, per frame", r);
    }
}
