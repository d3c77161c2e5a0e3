using Fusemaze.Bench;

// Benchmarks by name: dotnet run -c Release --project bench/Fusemaze.Bench -- <name> [args]
var benches = new SortedDictionary<string, Action<string[]>>(StringComparer.Ordinal)
{
    ["core"] = CoreBench.Run,
    ["render"] = RenderBench.Run,
};
BenchRegistry.AddAll(benches);

if (args.Length == 0 || !benches.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: Fusemaze.Bench <{string.Join('|', benches.Keys)}> [args]");
    return 2;
}
run(args[1..]);
return 0;
