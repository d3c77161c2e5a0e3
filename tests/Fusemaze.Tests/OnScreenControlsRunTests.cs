using System.Text.Json;

namespace Fusemaze.Tests;

/// <summary>The on-screen controls follow the input in use, as the option says, through the executable.</summary>
public class OnScreenControlsRunTests
{
    // The right-handed pad's up button on the 1280×720 canvas.
    const string PadUp = "1100 446";

    static JsonElement Play(int option, string script, int frames)
    {
        var data = Program.DataDir(("CURREN_LEVEL", 5), ("IsControllerRight", 1), ("optOnScreenPad", option));
        var scriptFile = Path.Combine(data, "..", "script.txt");
        File.WriteAllText(scriptFile, Program.FromGameStart(script));
        var dump = Path.Combine(data, "..", "state.json");
        var r = Program.Run("--headless", "--frames", (Program.GameLead + frames).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", data, "--input", scriptFile, "--dump", dump);
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return doc.RootElement.Clone();
    }

    static float Z(JsonElement root) => root.GetProperty("player").GetProperty("position")[2].GetSingle();

    /// <summary>
    /// Keys drive: the controls are left out and the overview has moved in. A press on the pad's place shows
    /// them in the frame it lands and walks the player (Auto, Always); Never leaves them out, so the press does nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "AUTO", false, true)]
    [InlineData(1, "ALWAYS", true, true)]
    [InlineData(2, "NEVER", false, false)]
    public void Keys_hide_the_pad_and_a_press_on_the_play_area_brings_it_back(int option, string text, bool shownWithKeys, bool pressWalks)
    {
        var keys = Play(option, "60 key-press left\n", 160);
        var o = keys.GetProperty("options");
        Assert.Equal(text, o.GetProperty("onScreenPad").GetString());
        Assert.Equal("keyboard", o.GetProperty("inputKind").GetString());
        Assert.Equal(shownWithKeys, o.GetProperty("onScreenControlsShown").GetBoolean());
        Assert.Equal(shownWithKeys ? 0f : 1f, o.GetProperty("overviewZoom").GetSingle());

        var still = Play(option, "60 key-press left\n", 200);
        var pressed = Play(option, $"60 key-press left\n160 pointer-down {PadUp}\n195 pointer-up {PadUp}\n", 200);
        Assert.Equal("pointer", pressed.GetProperty("options").GetProperty("inputKind").GetString());
        Assert.Equal(option != 2, pressed.GetProperty("options").GetProperty("onScreenControlsShown").GetBoolean());
        float walked = Z(pressed) - Z(still);
        if (pressWalks) Assert.True(walked > 0.1f, $"the press on the pad walked {walked}");
        else Assert.True(MathF.Abs(walked) < 0.01f, $"a hidden pad took the press: {walked}");
    }
}
