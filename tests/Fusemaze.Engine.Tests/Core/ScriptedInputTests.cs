using Fusemaze.Engine.Input;

namespace Fusemaze.Engine.Tests.Core;

public class ScriptedInputTests
{
    [Theory]
    [InlineData("x key-down up", 1, "not a frame number")]
    [InlineData("5 key-down upp", 1, "unknown key 'upp'")]
    [InlineData("# comment\n\n5 jump", 3, "unknown event 'jump'")]
    [InlineData("5 joystick 2 0", 1, "[-1, 1]")]
    [InlineData("5 joystick a 0", 1, "'a' is not a number")]
    [InlineData("5 click", 1, "FRAME click NAME")]
    [InlineData("0 key-down up", 1, "not a frame number")]
    public void Bad_lines_name_the_file_and_line(string text, int line, string problem)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptedInput.Parse("run.txt", text));
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
        Assert.StartsWith($"run.txt:{line}: ", e.Message);
    }

    [Fact]
    public void Key_press_holds_for_exactly_one_frame()
    {
        var input = ScriptedInput.Parse("s", "3 key-press space\n5 key-down left\n7 key-up left\n4 click NextLevel\n6 joystick 0.5 -1");
        var seen = new List<string>();
        for (int f = 1; f <= 8; f++)
        {
            input.BeginFrame(f);
            if (input.GetKeyDown(Key.Space)) seen.Add($"{f}:space-down");
            if (input.GetKey(Key.Space)) seen.Add($"{f}:space-held");
            if (input.GetKeyUp(Key.Space)) seen.Add($"{f}:space-up");
            if (input.GetKey(Key.Left)) seen.Add($"{f}:left");
            foreach (var c in input.Clicks) seen.Add($"{f}:click {c}");
            if (input.Stick is { } s) seen.Add($"{f}:stick {s.X} {s.Y}");
        }
        Assert.Equal(new[]
        {
            "3:space-down", "3:space-held", "4:space-up", "4:click NextLevel",
            "5:left", "6:left", "6:stick 0.5 -1", "7:stick 0.5 -1", "8:stick 0.5 -1",
        }, seen);
    }
}

public class LogFileTests
{
    [Fact]
    public void A_large_log_file_is_moved_aside_when_a_run_opens_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fusemaze-log-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "fusemaze.log");
            File.WriteAllBytes(path, new byte[Fusemaze.Engine.Core.Log.RotateBytes]);
            File.WriteAllText(path + ".1", "older");
            Fusemaze.Engine.Core.Log.OpenFile(path);
            Fusemaze.Engine.Core.Log.Close();
            Assert.Equal(Fusemaze.Engine.Core.Log.RotateBytes, new FileInfo(path + ".1").Length);
            Assert.Equal(0, new FileInfo(path).Length);
        }
        finally { Directory.Delete(dir, true); }
    }
}
