/*
 * Runs the executable with --bench through one click from the menu into a level and matches the
 * lines it prints, so a change to their wording or units has to be made here too.
 */
namespace Fusemaze.Tests;

/// <summary>What --bench tells of scene switches and memory.</summary>
public class BenchOutputTests
{
    [Fact]
    public void Menu_to_level_and_memory_are_reported_by_bench()
    {
        var data = Program.DataDir(("CURREN_LEVEL", 13), ("isFirstTime", 0));
        var script = Path.Combine(Path.GetDirectoryName(data)!, "script");
        File.WriteAllText(script, "200 click PlayGame\n");

        // The click comes at frame 200, leaving 60 frames for the level to load.
        var r = Program.Run("--headless", "--frames", "260", "--data-dir", data, "--input", script, "--bench");

        Assert.Equal(0, r.ExitCode);
        var lines = r.Stdout.Split('\n');
        // Single also fails when the line is missing or printed twice.
        Assert.Matches(@"^scene switch to Menu [\d.]+ ms, first frame [\d.]+ ms, \d+ collections?, [\d.]+ ms compiling, \d+ KB allocated$", lines.Single(l => l.Contains("to Menu")));
        Assert.Single(lines, l => l.StartsWith("scene switch to Level ", StringComparison.Ordinal));
        Assert.Matches(@"^memory: resident [\d.]+ MiB \(peak [\d.]+\), managed heap [\d.]+ MiB \(committed [\d.]+\)", lines.Single(l => l.StartsWith("memory:", StringComparison.Ordinal)));
    }
}
