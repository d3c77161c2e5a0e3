/*
 * Checks which element receives pointer events and in what order. Each test places elements in a
 * UIWorld, moves and presses the pointer over several frames, and compares the event log. A click
 * needs the press and the release on the same element, and overlaps are settled by drawing order.
 * FrameWatcher, at the end, runs a callback in Update, which lets the pointer and navigation tests
 * observe what game code sees at that point of a frame.
 */
using System.Numerics;
using Fusemaze.Engine.UI;

namespace Fusemaze.Engine.Tests.UI;

public class UIPointerTests
{
    [Fact]
    public void Pointer_enters_clicks_and_leaves_a_button()
    {
        var f = new UIWorld();
        f.Button("Play", 100, 100, 200, 80);
        f.PointTo(10, 10);
        f.Step();
        Assert.Empty(f.log);

        f.PointTo(150, 120);
        f.Step();
        Assert.Equal(["enter Play"], f.log);
        Assert.Equal(SelectionState.Highlighted, f.world.Find("Play")!.GetComponent<Button>()!.currentState);

        // The pointer is already over the button, so the tap adds a click but no second enter.
        f.Tap(150, 120);
        f.PointTo(500, 500);
        f.Step();
        Assert.Equal(["enter Play", "click Play", "exit Play"], f.log);
    }

    [Fact]
    public void A_click_runs_before_Update_of_the_same_frame()
    {
        var f = new UIWorld();
        var button = f.Button("Go", 0, 0, 100, 100);
        int clickedFrame = 0, seenInUpdate = 0;
        button.onClick.AddListener(() => clickedFrame = f.world.Time.frameCount);
        var watcher = f.world.CreateObject("watcher").AddComponent<FrameWatcher>();
        // Records the frame only if the click has already run in it. Were Update to come first,
        // the two numbers would differ and seenInUpdate would stay 0.
        watcher.onUpdate = () => { if (clickedFrame == f.world.Time.frameCount) seenInUpdate = clickedFrame; };

        f.PointTo(50, 50);
        f.input.HoldPointer(true);
        f.Step();
        f.input.HoldPointer(false);
        f.Step();
        // Frame 1 carries the press and frame 2 the release, so the click belongs to frame 2.
        Assert.Equal(2, clickedFrame);
        Assert.Equal(2, seenInUpdate);
    }

    public enum Overlap { LaterSibling, Child, HigherCanvas }

    [Theory]
    [InlineData(Overlap.LaterSibling)]
    [InlineData(Overlap.Child)]
    [InlineData(Overlap.HigherCanvas)]
    public void The_element_drawn_on_top_gets_the_pointer(Overlap kind)
    {
        var f = new UIWorld();
        var top = f.world.CreateObject("TopCanvas");
        top.AddComponent<UICanvas>().sortOrder = 10;
        // The higher canvas is made first, so creation order alone would put it below.
        Button over = null!;
        if (kind == Overlap.HigherCanvas) over = f.Button("over", 0, 0, 100, 100, top.transform);
        var under = f.Button("under", 0, 0, 100, 100);
        if (kind == Overlap.LaterSibling) over = f.Button("over", 50, 50, 100, 100);
        if (kind == Overlap.Child) over = f.Button("over", 50, 50, 100, 100, under.transform);

        // This point lies inside both buttons in all three cases: "under" covers 0 to 100, and
        // "over" covers either the same square or 50 to 150.
        f.Tap(75, 75);
        Assert.Contains("click over", f.log);
        Assert.DoesNotContain("click under", f.log);
        // In the child case this also shows that a button inside another keeps the events to
        // itself and does not pass them up to its parent.
        Assert.DoesNotContain("enter under", f.log);
    }

    [Fact]
    public void A_disabled_button_gets_no_click_and_still_covers_what_is_under_it()
    {
        var f = new UIWorld();
        f.Button("under", 0, 0, 100, 100);
        var off = f.Button("off", 0, 0, 100, 100);
        off.interactable = false;

        f.Tap(50, 50);
        // Nothing at all is logged: no enter or click for the disabled button, and none for the
        // button it covers.
        Assert.Empty(f.log);
        Assert.Equal(SelectionState.Disabled, off.currentState);

        // The pointer was already over it, so becoming usable brings no enter, only the next click.
        off.interactable = true;
        f.Tap(50, 50);
        Assert.Equal(["click off"], f.log);
    }

    [Fact]
    public void A_press_released_elsewhere_is_no_click_but_the_pressed_element_gets_its_up()
    {
        var f = new UIWorld();
        f.Button("other", 300, 0, 100, 100);
        var pad = f.Element("Up", 0, 0, 100, 100);
        var trigger = pad.AddComponent<EventTrigger>();
        trigger.onPointerDown.AddListener(_ => f.log.Add("down"));
        trigger.onPointerUp.AddListener(_ => f.log.Add("up"));
        trigger.onPointerClick.AddListener(_ => f.log.Add("click Up"));

        f.PointTo(50, 50);
        f.input.HoldPointer(true);
        // The press is reported once although the pointer stays down for three frames.
        f.Step(3);                 // held: a direction pad keeps acting
        f.PointTo(350, 50);
        f.Step();
        f.input.HoldPointer(false);
        f.Step();
        // The release goes to the pad, where the press began. "other" gets an enter as the pointer
        // arrives, but no click, since it was never pressed.
        Assert.Equal(["down", "enter other", "up"], f.log);
    }

    [Fact]
    public void A_caption_inside_a_button_counts_as_the_button_and_a_plain_label_does_not_block()
    {
        var f = new UIWorld();
        var button = f.Button("Retry", 0, 0, 200, 100);
        // The tap at (50, 40) falls inside this caption, which has an Image and so can be hit
        // itself. The click has to be passed up to the button that holds it.
        var caption = f.Element("caption", 20, 20, 100, 40, button.transform);
        caption.AddComponent<Text>().text = "Retry";
        // Made without Element so that it has no Image; with only Text it must let the pointer
        // through, even though it fills the canvas.
        var banner = f.world.CreateObject("banner", f.canvas.transform);
        banner.AddComponent<UIRect>().Stretch();
        banner.AddComponent<Text>().text = "Level 3";   // a label over everything

        f.Tap(50, 40);
        Assert.Contains("click Retry", f.log);
    }

    [Fact]
    public void An_element_hidden_while_pressed_gets_no_more_events()
    {
        var f = new UIWorld();
        var pad = f.Element("Left", 0, 0, 100, 100);
        var trigger = pad.AddComponent<EventTrigger>();
        trigger.onPointerUp.AddListener(_ => f.log.Add("up"));
        trigger.onPointerExit.AddListener(_ => f.log.Add("exit"));
        f.PointTo(50, 50);
        f.input.HoldPointer(true);
        f.Step();
        // Hidden between press and release, so the pad gets neither an exit nor an up, and the UI
        // system must let go of it as the pressed object.
        pad.SetActive(false);
        f.input.HoldPointer(false);
        f.Step(2);
        Assert.Empty(f.log);
        Assert.Null(f.ui.pressedObject);
    }
}

sealed class FrameWatcher : Fusemaze.Engine.Core.Component
{
    /// <summary>
    /// May be left null, in which case Update does nothing. Tests assign it after adding the
    /// component and before the frames they watch.
    /// </summary>
    public Action? onUpdate;
    protected override void Update() => onUpdate?.Invoke();
}
