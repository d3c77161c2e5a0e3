/*
 * Adds PhysicsBench.Run to the given table under the name "physics".
 */
namespace Fusemaze.Bench;

static class PhysicsBenches
{
    public static void Register(IDictionary<string, Action<string[]>> benches) => benches["physics"] = PhysicsBench.Run;
}
