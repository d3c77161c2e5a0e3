using Xunit.Abstractions;

namespace Fusemaze.Desktop.Tests;

[Collection("window")]
public class TextFitTests(VirtualDisplay display, ITestOutputHelper output)
{
    /// <summary>
    /// Every label of every screen, in every language, inside its box at the size it is drawn (see TextFit); every
    /// English text of the table found on a screen and worded in every language, and every text shown in the table.
    /// </summary>
    [WindowFact]
    public void No_text_overflows_its_box_in_any_language_and_every_text_is_in_the_table()
    {
        display.Require();
        var r = Child.Run(new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["PULSE_SERVER"] = null }, "textfit");
        output.WriteLine(r.Stdout);
        output.WriteLine(r.Stderr);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var summary = r.Stdout.Split('\n').Last(l => l.StartsWith("labels=", StringComparison.Ordinal));
        string[] kinds = ["OVER ", "UNPLACED ", "UNLISTED ", "MISSING ", "NOGLYPH ", "NOLABEL "];
        var problems = r.Stdout.Split('\n').Where(l => kinds.Any(k => l.StartsWith(k, StringComparison.Ordinal))).ToList();
        Assert.True(problems.Count == 0, summary + "\n" + string.Join('\n', problems.Take(40)));
        Assert.Contains("over=0 unplaced=0 unlisted=0 missing=0", summary);
    }
}
