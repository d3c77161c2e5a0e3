/*
 * Drives sliders, joysticks, buttons and text fields in a small UI world through simulated
 * pointer, key and stick input. A test places its controls at known pixel positions, changes the
 * input state and calls Step so that the controls react, then reads their values. A drag therefore
 * takes several steps: one with the pointer pressed on the control, one after it has moved and one
 * after the release. Input goes in through f.input and its helpers, while f.world.Input is what
 * game code sees.
 */
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.UI;

namespace Fusemaze.Engine.Tests.UI;

public class UIControlTests
{
    static Slider MakeSlider(UIWorld f, float min, float max, bool whole)
    {
        // Track from x = 100 to 300.
        var go = f.Element("soundSlider", 100, 100, 200, 20);
        // The fill is a child of the track; the slider shows its value by moving this rectangle's
        // right anchor.
        var fill = f.world.CreateObject("Fill", go.transform).AddComponent<UIRect>();
        var s = go.AddComponent<Slider>();
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        s.fillRect = fill;
        return s;
    }

    /// <summary>
    /// The value is min + (max − min) × (x − 100) / 200, limited to the track. At x = 150 that is
    /// 50 / 200 = 0.25. At x = 161 on a 0 to 10 slider it is 3.05, rounded to 3, and on the −5 to 5
    /// slider the middle, x = 200, gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 150f, 0.25f)]
    [InlineData(0f, 1f, false, 300f, 1f)]
    [InlineData(0f, 1f, false, 20f, 0f)]      // dragged past the start
    [InlineData(0f, 1f, false, 900f, 1f)]     // dragged past the end
    [InlineData(0f, 10f, true, 161f, 3f)]     // 3.05 → 3
    [InlineData(0f, 10f, true, 171f, 4f)]     // 3.55 → 4
    [InlineData(-5f, 5f, true, 200f, 0f)]
    public void Dragging_a_slider_sets_its_value_from_the_pointer(float min, float max, bool whole, float dragTo, float expected)
    {
        var f = new UIWorld();
        var s = MakeSlider(f, min, max, whole);
        var changes = new List<float>();
        s.onValueChanged.AddListener(changes.Add);

        // The press has to land on the track and be seen in a step of its own, because the drag
        // starts from it.
        f.PointTo(120, 110);
        f.input.HoldPointer(true);
        f.Step();
        f.PointTo(dragTo, 160);   // leaving the track while held keeps dragging
        f.Step();
        f.input.HoldPointer(false);
        f.Step();

        Assert.Equal(expected, s.value, 4);
        Assert.Equal(expected, changes[^1], 4);
        f.Step();
        // The fill is compared with normalizedValue, not value, since anchors run from 0 to 1
        // whatever the slider's range.
        Assert.Equal(s.normalizedValue, s.fillRect!.anchorMax.X, 4);
    }

    [Fact]
    public void A_slider_limits_values_given_by_code_and_a_disabled_one_ignores_the_pointer()
    {
        var f = new UIWorld();
        var s = MakeSlider(f, 0, 1, false);
        s.value = 1.4f;   // a key bar driven past full
        Assert.Equal(1f, s.value);
        s.interactable = false;
        // On a usable slider this tap would set 10 / 200 = 0.05, so a value still at 1 shows that
        // the tap was ignored.
        f.Tap(110, 110);
        Assert.Equal(1f, s.value);
    }

    static Joystick MakeJoystick(UIWorld f)
    {
        // Centre (200, 500), half size 100.
        var go = f.Element("joystick", 100, 400, 200, 200);
        var handle = f.world.CreateObject("handle", go.transform).AddComponent<UIRect>();
        var j = go.AddComponent<Joystick>();
        j.handle = handle;
        return j;
    }

    /// <summary>
    /// A drag is divided by the half size of 100, with y turned round, so (60, 80) gives (0.6,
    /// −0.8). (300, −400) is 500 long and shrinks to length 1. A drag of 0.1 is inside the 0.2 dead
    /// zone and gives 0, but 0.3 stays 0.3: the range beyond the zone is not stretched. With
    /// snapping, an axis becomes −1, 0 or 1 by the drag's angle, and an axis without it keeps its
    /// plain value.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0f, false, false, 0.5f, 0f)]
    [InlineData(0, -50, 0f, false, false, 0f, 0.5f)]      // screen up is +vertical
    [InlineData(60, 80, 0f, false, false, 0.6f, -0.8f)]
    [InlineData(300, -400, 0f, false, false, 0.6f, 0.8f)] // past the rim: length 1
    [InlineData(10, 0, 0.2f, false, false, 0f, 0f)]       // inside the dead zone
    [InlineData(30, 0, 0.2f, false, false, 0.3f, 0f)]
    [InlineData(60, -80, 0f, true, true, 1f, 1f)]         // 37° off vertical: a diagonal
    [InlineData(90, -20, 0f, true, true, 1f, 0f)]         // nearly flat: right only
    [InlineData(10, -90, 0f, true, true, 0f, 1f)]         // nearly straight up
    [InlineData(-90, 20, 0f, true, false, -1f, -0.2f)]     // only x snaps
    public void Joystick_values_follow_the_drag_with_dead_zone_and_snapping(float dx, float dy, float deadZone, bool snapX, bool snapY, float h, float v)
    {
        var f = new UIWorld();
        var j = MakeJoystick(f);
        j.deadZone = deadZone;
        j.snapX = snapX;
        j.snapY = snapY;

        // Pressing exactly at the centre makes the later offset the whole drag.
        f.PointTo(200, 500);
        f.input.HoldPointer(true);
        f.Step();
        f.PointTo(200 + dx, 500 + dy);
        f.Step();
        Assert.Equal(h, j.Horizontal, 3);
        Assert.Equal(v, j.Vertical, 3);

        f.input.HoldPointer(false);
        f.Step();
        // Letting go must reset both the direction that the game reads and the handle that the
        // player sees, whose middle is anchor (0.5, 0.5).
        Assert.Equal(Vector2.Zero, j.Direction);
        Assert.Equal(new Vector2(0.5f, 0.5f), j.handle!.anchorMin);
    }

    [Fact]
    public void Joystick_follows_the_input_stick_unless_dragged_and_a_hidden_one_reads_zero()
    {
        var f = new UIWorld();
        var j = MakeJoystick(f);
        j.handleRange = 0.5f;
        f.input.Stick = new Vector2(1, 0);
        f.Step();
        Assert.Equal(new Vector2(1, 0), j.Direction);
        // The anchor is 0.5 + 1 × 0.5 × 0.5 = 0.75: stick, handleRange, and the half size as a
        // share of the whole.
        Assert.Equal(new Vector2(0.75f, 0.5f), j.handle!.anchorMin);   // half of the half-size to the right

        // The stick is still held right here. The pointer is 50 px above the centre, so a result
        // of (0, 0.5) shows that the two are not added up.
        f.PointTo(200, 450);            // the pointer wins while it drags
        f.input.HoldPointer(true);
        f.Step();
        Assert.Equal(new Vector2(0, 0.5f), j.Direction);

        f.input.HoldPointer(false);
        f.input.Stick = null;
        f.Step();
        Assert.Equal(Vector2.Zero, j.Direction);

        f.input.Stick = new Vector2(0, -1);
        f.Step();
        j.gameObject.SetActive(false);
        // Read before any step, so hiding the joystick takes effect at once; the second check
        // shows that the held stick does not bring the value back.
        Assert.Equal(Vector2.Zero, j.Direction);
        f.Step();
        Assert.Equal(Vector2.Zero, j.Direction);
    }

    [Fact]
    public void A_scripted_click_presses_the_active_usable_button_of_that_name()
    {
        var f = new UIWorld();
        // Home is itself active but sits under an inactive parent, which must count as hidden too.
        var hiddenPanel = f.world.CreateObject("pauseUI", f.canvas.transform);
        f.Button("Home", 0, 0, 50, 50, hiddenPanel.transform);
        hiddenPanel.SetActive(false);
        var locked = f.Button("NextLevel", 0, 0, 50, 50);
        locked.interactable = false;
        f.Button("Retry", 600, 600, 50, 50);
        f.Element("cover", 0, 0, 1280, 720);   // names, not positions: a cover does not matter
        Log.Capture = true;
        Log.ClearCaptured();

        // The first two clicks are refused, each with its own reason in the log, and Retry works
        // although the cover lies over it.
        f.ScriptClick("Home");
        f.ScriptClick("NextLevel");
        f.ScriptClick("Retry");
        Assert.Equal(["click Retry"], f.log);
        Assert.Contains(Log.CapturedLines(), l => l.Contains("'Home'") && l.Contains("no active button"));
        Assert.Contains(Log.CapturedLines(), l => l.Contains("'NextLevel'") && l.Contains("not interactable"));

        locked.interactable = true;
        f.ScriptClick("NextLevel");
        Assert.Equal(["click Retry", "click NextLevel"], f.log);
        // The capture switch is shared by all code that logs, so it is turned off again.
        Log.Capture = false;
    }

    [Fact]
    public void Typing_into_a_field_focused_by_a_press()
    {
        var f = new UIWorld();
        var go = f.Element("userMail", 100, 100, 400, 40);
        var label = f.world.CreateObject("Text", go.transform).AddComponent<Text>();
        var placeholder = f.world.CreateObject("Placeholder", go.transform);
        var field = go.AddComponent<InputField>();
        field.textComponent = label;
        field.placeholder = placeholder;
        field.characterLimit = 6;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        f.Step();
        Assert.True(placeholder.activeSelf);

        f.Tap(200, 120);
        Assert.True(field.isEditing);
        Assert.False(placeholder.activeSelf);
        // Backspace leaves "ab " and the next five letters fit up to "ab def". Left then puts the
        // caret before the f, so the second Backspace removes the e and leaves "ab df".
        f.Type("ab c");
        f.Press(Key.Backspace);
        f.Type("defgh");            // cut at six characters
        Assert.Equal("ab def", field.text);
        Assert.Equal("ab def", label.text);
        f.Press(Key.Left);
        f.Press(Key.Backspace);
        Assert.Equal("ab df", field.text);

        f.Press(Key.Enter);
        Assert.False(field.isEditing);
        // Enter raises onEndEdit once, with the final text; the typing and deleting before it
        // raised nothing.
        Assert.Equal(["ab df"], ended);
        f.Type("zz");               // not editing: nothing goes in
        Assert.Equal("ab df", field.text);
    }

    [Fact]
    public void Keys_typed_into_a_field_do_not_reach_the_game()
    {
        var f = new UIWorld();
        var field = f.Element("userMessage", 0, 0, 400, 40).AddComponent<InputField>();
        var keys = new List<string>();
        var watcher = f.world.CreateObject("player").AddComponent<FrameWatcher>();
        // Records what a game component sees each frame: a key going down, a key held and typed
        // text are three separate ways in, and an edited field must block them all.
        watcher.onUpdate = () =>
        {
            if (f.world.Input.GetKeyDown(Key.Space)) keys.Add("space");
            if (f.world.Input.GetKey(Key.Up)) keys.Add("up");
            if (f.world.Input.TypedText.Length > 0) keys.Add("typed");
        };
        f.Tap(10, 10);
        // A real space bar gives both a key press and a character, so both are set for the same
        // step.
        f.input.Hold(Key.Space);
        f.input.TypedText = " ";
        f.Step();
        f.input.Release(Key.Space);
        f.input.TypedText = "";
        f.Press(Key.Up);
        Assert.Equal(" ", field.text);
        Assert.Empty(keys);

        f.Tap(900, 600);            // a press elsewhere ends editing
        Assert.False(field.isEditing);
        // The same key now arrives, which proves that the watcher works and that the empty list
        // above was the field's doing.
        f.Press(Key.Space);
        Assert.Equal(["space"], keys);
    }
}
