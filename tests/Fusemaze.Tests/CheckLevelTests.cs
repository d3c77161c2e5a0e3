using Fusemaze.Game.Content.Levels;


namespace Fusemaze.Tests;

/// <summary><c>fusemaze --check-level FILE</c>: one verdict line and its exit code, through the executable.</summary>
public class CheckLevelTests
{
    static string Shipped(int n) => File.ReadAllText(new LevelLibrary().PathOf(n));

    public static TheoryData<string, string, int, string> Files() => new()
    {
        { "winnable", Shipped(2), 0, @"^mine: winnable, the bot won in (\d+ min )?\d+ s of play$" },
        // The key's brick shut in by walls: the file reads, the level cannot be won.
        { "walled-in key", Shipped(2).Replace("#D..#.k#", "#D..##k#").Replace("#.#...B#", "#.#...##"), 1,
            @"^mine: not winnable: a brick hiding the key is walled in: no way from the start reaches it, even with every brick burst \(line 8, column 7\)$" },
        { "bad character", "map\n###\n#X#\n###\n", 2, @"^mine, line 3, column 2: unknown character 'X' in the map" },
        // A file that fails on more than reaching is refused with that problem, not called unwinnable.
        { "no door", Shipped(2).Replace("#D..#.k#", "#...##k#").Replace("#.#...B#", "#.#...##"), 2, @"^mine, line 7, column 1: no exit door" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_level_file_gets_one_verdict_line_and_its_exit_code(string what, string text, int exitCode, string verdict)
    {
        var dir = Program.TempDir();
        File.WriteAllText(Path.Combine(dir, "mine"), text);
        var data = Path.Combine(dir, "data");
        var run = Program.Run(null, TimeSpan.FromMinutes(3), "--check-level", Path.Combine(dir, "mine"), "--data-dir", data);
        var line = Assert.Single(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)).Replace(Path.Combine(dir, "mine"), "mine");
        Assert.True(exitCode == run.ExitCode, $"{what}: exit {run.ExitCode}: {line} {run.Stderr}");
        Assert.Matches(verdict, line);
        Assert.False(Directory.Exists(data), "the check touches no data folder");
    }
}
