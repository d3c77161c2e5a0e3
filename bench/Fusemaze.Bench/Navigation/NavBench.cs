using System.Numerics;
using Fusemaze.Engine;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Navigation;

namespace Fusemaze.Bench;

/// <summary>
/// Path queries on a 7×10 level grid with inner walls: corner to corner around the walls, and to a
/// walled-off cell (the whole reachable area is searched). Goal: ≤ 20 µs and 0 bytes per query once warmed.
/// </summary>
public static class NavBench
{
    static readonly string[] Level =
    {
        "......G",
        ".#####.",
        ".#.....",
        ".#.###.",
        ".#...#.",
        ".###.#.",
        ".....#.",
        "####.#.",
        ".....#X",
        "S.....#",
    };

    public static void Run(string[] args)
    {
        int samples = args.Length > 0 ? int.Parse(args[0]) : 200_000;
        var world = EngineSystems.AddTo(new World(seed: 1));
        var grid = world.CreateObject("Level").AddComponent<NavGrid>();
        var blocked = new List<GridCell>();
        GridCell start = default, goal = default, walled = default;
        for (int r = 0; r < Level.Length; r++)
            for (int x = 0; x < Level[r].Length; x++)
            {
                var c = new GridCell(x, Level.Length - 1 - r);
                switch (Level[r][x])
                {
                    case '#': blocked.Add(c); break;
                    case 'S': start = c; break;
                    case 'G': goal = c; break;
                    case 'X': walled = c; break;
                }
            }
        grid.Bake(0, 0, 6, 9, blocked);
        // X is open but shut in by walls on every side that leads to it.
        foreach (var c in new[] { new GridCell(6, 2), new GridCell(6, 0), new GridCell(5, 1) }) grid.SetBlocked(c, true);

        var path = new NavPath();
        Vector3 from = start.Center(), to = goal.Center(), shut = walled.Center();
        var status = grid.CalculatePath(from, to, path);
        Console.WriteLine($"nav: 7×10 grid, {blocked.Count + 3} blocked cells; route {status}, {path.cornerCount} corners, length {path.Length():0.000}");
        Report("nav: path across the grid", Stats.Measure(() => grid.CalculatePath(from, to, path), warmup: 10_000, samples));
        var partial = grid.CalculatePath(from, shut, path);
        Report($"nav: path to a walled-off cell ({partial})", Stats.Measure(() => grid.CalculatePath(from, shut, path), warmup: 10_000, samples));
    }

    static void Report(string what, (double MedianMs, double P99Ms, double BytesPerSample) r) =>
        Console.WriteLine($"{what}: median {r.MedianMs * 1000:0.00} µs, p99 {r.P99Ms * 1000:0.00} µs, {r.BytesPerSample:0.0} bytes allocated per query");
}
