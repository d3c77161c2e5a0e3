namespace Fusemaze.Bench;

/// <summary>Benchmarks of the subsystems register here so Program.cs stays a plain dispatcher.</summary>
static partial class BenchRegistry
{
    static partial void Add(IDictionary<string, Action<string[]>> benches);

    public static void AddAll(IDictionary<string, Action<string[]>> benches) => Add(benches);
}
