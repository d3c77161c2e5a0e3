namespace Fusemaze.Bench;

static partial class BenchRegistry
{
    static partial void Add(IDictionary<string, Action<string[]>> benches)
    {
        benches["nav"] = NavBench.Run;
        benches["motion"] = MotionFrameBench.Run;
    }
}
