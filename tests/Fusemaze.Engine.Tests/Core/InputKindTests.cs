using Fusemaze.Engine.Input;

namespace Fusemaze.Engine.Tests.Core;

public class InputKindTests
{
    /// <summary>
    /// Frame by frame (1/60 s): what the script does and whether the pointer's controls are up. A press shows them
    /// at once; a key or a pad hides them only after the linger; a pointer move or a scripted joystick changes nothing.
    /// </summary>
    [Theory]
    [InlineData("", "kkkk")]
    [InlineData("2 pointer-down 5 5\n3 pointer-up 5 5\n", "kPPP")]
    [InlineData("2 click PlayGame\n", "kPPP")]
    [InlineData("2 pointer-move 5 5\n3 joystick 1 0\n", "kkkk")]
    [InlineData("1 pointer-down 5 5\n2 key-press space\n", "PKKK")]
    [InlineData("1 pointer-down 5 5\n2 pad-press south\n", "PGGG")]
    [InlineData("2 pad-stick 0.5 0\n", "kggg")]
    public void The_last_input_kind_decides_and_the_pointer_lingers(string script, string expected)
    {
        // Upper case: the pointer's controls are up. k keyboard, g gamepad, p pointer.
        var input = ScriptedInput.Parse("t", script);
        var kinds = new InputKindTracker();
        var seen = "";
        for (int frame = 1; frame <= expected.Length; frame++)
        {
            input.BeginFrame(frame);
            kinds.Track(input, 1f / 60f);
            char c = kinds.Last switch { InputKind.Pointer => 'p', InputKind.Gamepad => 'g', _ => 'k' };
            seen += kinds.PointerRecent ? char.ToUpperInvariant(c) : c;
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void The_pointer_controls_go_a_moment_after_a_key_takes_over()
    {
        var input = ScriptedInput.Parse("t", "1 pointer-down 5 5\n2 key-press left\n");
        var kinds = new InputKindTracker();
        int frame = 0, hiddenAt = -1;
        while (hiddenAt < 0 && frame < 600)
        {
            input.BeginFrame(++frame);
            kinds.Track(input, 1f / 60f);
            if (!kinds.PointerRecent) hiddenAt = frame;
        }
        Assert.InRange((hiddenAt - 2) / 60f, InputKindTracker.PointerLinger - 0.05f, InputKindTracker.PointerLinger + 0.05f);
    }

    /// <summary>Pad buttons arrive as the keys they stand for, and count as the pad.</summary>
    [Fact]
    public void Scripted_pad_buttons_press_their_keys()
    {
        var input = ScriptedInput.Parse("t", "1 pad-down south\n2 pad-up south\n3 pad-press start\n5 pad-down up\n");
        input.BeginFrame(1);
        Assert.True(input.PadActive);
        Assert.True(input.GetKeyDown(Key.Space) && input.GetKeyDown(Key.Enter));
        input.BeginFrame(2);
        Assert.False(input.PadActive);
        Assert.True(input.GetKeyUp(Key.Space) && !input.GetKey(Key.Enter));
        input.BeginFrame(3);
        Assert.True(input.GetKeyDown(Key.Escape));
        input.BeginFrame(4);
        Assert.True(input.GetKeyUp(Key.Escape));
        input.BeginFrame(5);
        Assert.True(input.GetKey(Key.Up));
    }

    [Theory]
    [InlineData("1 pad-down trigger", "t:1: unknown pad button 'trigger'")]
    [InlineData("1 pad-press", "t:1: expected 'FRAME pad-press BUTTON'")]
    [InlineData("1 pad-stick 2 0", "t:1: pad-stick values must lie in [-1, 1]")]
    public void A_bad_pad_line_names_the_line(string line, string message) =>
        Assert.StartsWith(message, Assert.Throws<ScriptException>(() => ScriptedInput.Parse("t", line)).Message);
}

public class PadApartTests
{
    /// <summary>
    /// A pad's south arrives as space and Enter for the menus, but the keyboard alone has no space, and the button
    /// is there as itself; a key is the keyboard's and no pad's. A recording keeps the two apart, so a replay reads
    /// each through its own bindings.
    /// </summary>
    [Theory]
    [InlineData("1 pad-press south\n", true, false, true, "1 pad-down south|2 pad-up south")]
    [InlineData("1 key-press space\n", true, true, false, "1 key-down space|2 key-up space")]
    [InlineData("1 pad-down west\n", false, false, false, "1 pad-down west")]
    public void Pad_buttons_and_keyboard_keys_are_read_and_recorded_apart(string script, bool space, bool keyboardSpace, bool south, string recorded)
    {
        var recorder = new InputRecorder(ScriptedInput.Parse("t", script), 1);
        recorder.BeginFrame(1);
        Assert.Equal(space, recorder.GetKeyDown(Key.Space));
        Assert.Equal(keyboardSpace, recorder.GetKeyboardKey(Key.Space, InputPhase.Down));
        Assert.Equal(south, recorder.GetPadButton(PadButton.South, InputPhase.Held));
        recorder.BeginFrame(2);
        var lines = recorder.Text.Split('\n').Where(l => l.Length > 0 && !l.StartsWith('#') && !l.Contains("pointer-move", StringComparison.Ordinal));
        Assert.Equal(recorded.Split('|'), lines);
    }
}
