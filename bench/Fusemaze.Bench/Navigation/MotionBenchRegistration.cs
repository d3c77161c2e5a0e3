/*
 * Enters the two navigation benchmarks in the given table by name.
 */
namespace Fusemaze.Bench;

static class MotionBenches
{
    public static void Register(IDictionary<string, Action<string[]>> benches)
    {
        benches["nav"] = NavBench.Run;
        benches["motion"] = MotionFrameBench.Run;
    }
}
