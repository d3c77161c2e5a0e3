using Fusemaze.Engine.Core;
using Fusemaze.Game.Bot;
using Fusemaze.Game.Content.Levels;

namespace Fusemaze;

/// <summary>
/// <c>fusemaze --check-level FILE</c>, for those who make levels: the file read and validated as a level file
/// is, then played headless by the game's bot (<see cref="WinCheck"/>), with one verdict line. Nothing is read
/// from or written to the data folder.
/// </summary>
public static class LevelCheckCommand
{
    public const int Winnable = 0, NotWinnable = 1, Refused = 2;

    public static int Run(string path, int seed, TextWriter output)
    {
        string name = Log.Escape(path);
        string text;
        try
        {
            // As the game reads a level: a regular file only, at most the cap.
            text = BoundedFile.ReadAllText(path, LevelLibrary.MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"{name}: cannot be read: {Log.Escape(e.Message)}");
            return Refused;
        }
        var problems = LevelParser.Problems(name, text).Where(p => !p.Warning).ToList();
        if (problems.Count > 0)
        {
            // A file that reads but walls in what the player must reach is a level that cannot be won.
            if (problems.All(p => p.Unreachable))
            {
                output.WriteLine($"{name}: not winnable: {problems[0].Problem} (line {problems[0].Line}, column {problems[0].Column})");
                return NotWinnable;
            }
            output.WriteLine(problems.First(p => !p.Unreachable).Message);
            return Refused;
        }
        // A program that runs the check as a child (the editor) reads the play time so far from stderr; a
        // terminal sees only the verdict.
        Action<TimeSpan>? progress = Console.IsErrorRedirected
            ? t => Console.Error.WriteLine($"{WinCheckProcess.ProgressPrefix}{(long)t.TotalSeconds}")
            : null;
        var report = WinCheck.Play(LevelParser.Parse(name, text), new WinCheckOptions { Seed = seed }, progress);
        var verdict = report.Verdict;
        output.WriteLine(verdict.Winnable
            ? $"{name}: winnable, the bot won in {WinCheck.Duration(verdict.PlayTime)} of play"
            : $"{name}: {verdict.Text}");
        return verdict.Winnable ? Winnable : NotWinnable;
    }
}
