using System.Reflection;

namespace Fusemaze.Bench;

/// <summary>
/// Benchmarks of the subsystems register themselves: every static class of this assembly with a
/// <c>public static void Register(IDictionary&lt;string, Action&lt;string[]&gt;&gt;)</c> adds its names,
/// so Program.cs stays a plain dispatcher and no two files fight over one registration point.
/// </summary>
static class BenchRegistry
{
    public static void AddAll(IDictionary<string, Action<string[]>> benches)
    {
        foreach (var type in typeof(BenchRegistry).Assembly.GetTypes())
        {
            var register = type.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, [typeof(IDictionary<string, Action<string[]>>)]);
            register?.Invoke(null, [benches]);
        }
    }
}
