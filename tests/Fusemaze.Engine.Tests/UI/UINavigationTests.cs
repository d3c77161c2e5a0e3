/*
 * Drives keyboard navigation of UI panels through a UIWorld: each test builds controls, presses or
 * holds keys, steps frames, and checks which control has focus, what was clicked and which keys
 * the game still sees. Most tests start from the pause menu built by Menu, and those about game
 * input attach a FrameWatcher whose callback reads world.Input as a player object would. Focus and
 * key ownership change as frames run, so panels are shown or hidden first and stepped before the
 * result is read.
 */
using Fusemaze.Engine.Input;
using Fusemaze.Engine.UI;

namespace Fusemaze.Engine.Tests.UI;

public class UINavigationTests
{
    /// <summary>A pause menu with a 2×2 grid of buttons and a volume slider below, over an in-game HUD button.</summary>
    static (UIWorld f, UIPanel panel, Slider slider) Menu()
    {
        // No frame has run when this returns, so a caller can still set firstSelected, hide the
        // panel or add a dialog before the first Step. The button and slider positions are
        // relative to the panel: rows at y 50 and 150, with the slider at 300.
        var f = new UIWorld();
        f.Button("Pause", 1200, 20, 60, 60);   // HUD: never focusable
        var panel = f.Element("pauseUI", 340, 160, 600, 400);
        var p = panel.AddComponent<UIPanel>();
        f.Button("Resume", 50, 50, 200, 60, panel.transform);
        f.Button("Home", 350, 50, 200, 60, panel.transform);
        f.Button("Retry", 50, 150, 200, 60, panel.transform);
        f.Button("Shop", 350, 150, 200, 60, panel.transform);
        var slider = f.Element("musicSlider", 50, 300, 500, 30, panel.transform).AddComponent<Slider>();
        slider.value = 0.5f;
        return (f, p, slider);
    }

    static string? Focused(UIWorld f) => f.ui.focused?.name;

    [Fact]
    public void Arrows_move_focus_by_position_and_Enter_presses_the_focused_button()
    {
        var (f, _, slider) = Menu();
        f.Step();
        // With no firstSelected set, an open panel focuses nothing until an arrow is pressed.
        Assert.Null(Focused(f));

        f.Press(Key.Down);                 // the first arrow focuses the top-left control
        Assert.Equal("Resume", Focused(f));
        Assert.True(f.world.Find("Resume")!.GetComponent<Button>()!.isFocused);
        f.Press(Key.Right);
        Assert.Equal("Home", Focused(f));
        f.Press(Key.Right);                // nothing further right: focus stays
        Assert.Equal("Home", Focused(f));
        f.Press(Key.Down);
        Assert.Equal("Shop", Focused(f));
        f.Press(Key.Left);
        Assert.Equal("Retry", Focused(f));
        f.Press(Key.Down);
        Assert.Equal("musicSlider", Focused(f));
        f.Press(Key.Right);                // left/right step a focused slider instead of moving focus
        Assert.Equal(0.6f, slider.value, 4);
        // Up and Down still move focus off a slider, so two presses climb from the slider through
        // the lower row to the top one.
        f.Press(Key.Up);
        f.Press(Key.Up);
        Assert.Equal("Resume", Focused(f));

        f.Press(Key.Enter);
        f.Press(Key.Right);
        f.Press(Key.Space);
        // Enter clicks Resume, Right moves to Home and Space clicks that, so both keys act as a
        // press and the log keeps their order.
        Assert.Equal(["click Resume", "click Home"], f.log);
    }

    [Fact]
    public void Without_a_navigation_panel_the_keys_drive_the_game_and_no_control_takes_focus()
    {
        var (f, panel, _) = Menu();
        var seen = new List<string>();
        f.world.CreateObject("player").AddComponent<FrameWatcher>().onUpdate = () =>
        {
            foreach (var k in new[] { Key.Up, Key.Space, Key.Enter })
                if (f.world.Input.GetKeyDown(k)) seen.Add(k.ToString());
        };
        // Hidden before the first step, the menu never takes a key; the HUD button remains, but it
        // sits in no UIPanel and so gets no focus.
        panel.gameObject.SetActive(false);
        f.Step();

        f.Press(Key.Up);
        f.Press(Key.Space);
        f.Press(Key.Enter);
        Assert.Null(Focused(f));
        Assert.Empty(f.log);
        Assert.Equal(["Up", "Space", "Enter"], seen);

        // Open the menu: the same keys now belong to it.
        seen.Clear();
        panel.gameObject.SetActive(true);
        f.Step();
        f.Press(Key.Up);
        f.Press(Key.Space);
        Assert.Equal("Resume", Focused(f));
        Assert.Equal(["click Resume"], f.log);
        // The watcher still runs each frame, so an empty list shows that the menu kept Up and
        // Space from the game.
        Assert.Empty(seen);
    }

    /// <summary>
    /// A card opened from the pause menu's Shop button and closed again gives the focus back to Shop, not to the
    /// menu's first control; the menu closed and opened afresh starts at its first control again.
    /// </summary>
    [Fact]
    public void Closing_a_panel_gives_the_focus_back_to_the_control_that_opened_it()
    {
        var (f, panel, _) = Menu();
        panel.firstSelected = f.world.Find("Resume")!.GetComponent<Button>();
        var card = f.Element("shopCard", 440, 200, 400, 300);
        var cardPanel = card.AddComponent<UIPanel>();
        f.Button("Buy", 100, 100, 200, 60, card.transform);
        cardPanel.firstSelected = f.world.Find("Buy")!.GetComponent<Button>();
        card.SetActive(false);
        f.world.Find("Shop")!.GetComponent<Button>()!.onClick.AddListener(() => card.SetActive(true));
        f.world.Find("Buy")!.GetComponent<Button>()!.onClick.AddListener(() => card.SetActive(false));
        f.Step();
        var seen = new List<string?>();
        // Starting on Resume, Right reaches Home and Down reaches Shop; the first Enter opens the
        // card, which focuses Buy, and the second clicks Buy, which closes the card and returns
        // focus to Shop.
        foreach (var key in new[] { Key.Right, Key.Down, Key.Enter, Key.Enter })
        {
            f.Press(key);
            seen.Add(Focused(f));
        }
        // A frame runs while the menu is closed, so showing it again counts as a new opening and
        // focus goes to firstSelected, not back to Shop.
        panel.gameObject.SetActive(false);
        f.Step();
        panel.gameObject.SetActive(true);
        f.Step();
        seen.Add(Focused(f));
        Assert.Equal(["Home", "Shop", "Buy", "Shop", "Resume"], seen);
    }

    [Fact]
    public void A_key_that_closed_the_menu_stays_the_menus_until_released()
    {
        var (f, panel, _) = Menu();
        var resume = f.world.Find("Resume")!.GetComponent<Button>()!;
        resume.onClick.AddListener(() => panel.gameObject.SetActive(false));
        panel.firstSelected = resume;
        int bombs = 0;
        f.world.CreateObject("player").AddComponent<FrameWatcher>().onUpdate = () =>
        {
            // GetKey is true on every frame the key is down, so a Space leaking through on any of
            // the five held frames would be counted.
            if (f.world.Input.GetKey(Key.Space)) bombs++;
        };
        f.Step();
        Assert.Equal("Resume", Focused(f));   // a set first control is focused as the panel opens

        f.input.Hold(Key.Space);
        f.Step(5);                            // the press closes the menu; holding it drops no bomb
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(0, bombs);
        f.input.Release(Key.Space);
        f.Step(2);
        f.Press(Key.Space);
        // Once released, Space belongs to the game again, and one fresh press is seen on exactly
        // one frame.
        Assert.Equal(1, bombs);
    }

    [Fact]
    public void A_locked_key_pressed_is_kept_from_the_game_until_released_while_one_held_before_the_lock_works_on()
    {
        var f = new UIWorld();
        var held = new List<string>();
        f.world.CreateObject("player").AddComponent<FrameWatcher>().onUpdate = () =>
        {
            if (f.world.Input.GetKey(Key.Up)) held.Add("up");
            if (f.world.Input.GetKey(Key.Right)) held.Add("right");
        };
        // Up is already down when its lock arrives, while Right goes down only after being locked;
        // the lock holds back just the second.
        f.input.Hold(Key.Up);
        f.Step();
        f.ui.LockKey(Key.Up);
        f.ui.LockKey(Key.Right);
        f.ui.LockKey(Key.Right);
        f.input.Hold(Key.Right);
        f.Step(2);
        // One "up" comes from the step before the lock and two from the steps after it; Right adds
        // nothing.
        Assert.Equal(["up", "up", "up"], held);

        // Counted: one unlock of two leaves the key locked; a press kept from the game stays kept until let go.
        held.Clear();
        f.ui.UnlockKey(Key.Right);
        f.ui.UnlockKey(Key.Up);
        f.input.Release(Key.Up);
        f.Step();
        Assert.True(f.ui.IsKeyLocked(Key.Right));
        Assert.False(f.ui.IsKeyLocked(Key.Up));
        // This takes Right's count from one to zero while the key is still down, and the next step
        // shows that the game still does not get it.
        f.ui.UnlockKey(Key.Right);
        f.Step();
        Assert.Empty(held);
        f.input.Release(Key.Right);
        f.Step(2);
        f.input.Hold(Key.Right);
        f.input.Hold(Key.Up);
        f.Step();
        // The order follows the checks in the callback, which reads Up first, not the order in
        // which the keys were pressed.
        Assert.Equal(["up", "right"], held);
    }

    [Fact]
    public void Focus_stays_inside_the_top_panel_and_skips_disabled_controls()
    {
        // The menu is not stepped before the dialog is added, so it has no focused control to
        // return to later.
        var (f, _, _) = Menu();
        var dialog = f.Element("rateGame", 400, 200, 400, 200);
        dialog.AddComponent<UIPanel>();
        var accept = f.Button("acceptButton", 20, 20, 150, 50, dialog.transform);
        f.Button("later", 220, 20, 150, 50, dialog.transform);
        accept.interactable = false;
        f.Step();

        // acceptButton is further left but not interactable, so the first arrow picks "later"
        // instead.
        f.Press(Key.Down);
        Assert.Equal("later", Focused(f));
        // Only the disabled button lies to the left within the dialog, and the menu's controls
        // beneath it are out of reach, so focus stays put.
        f.Press(Key.Left);
        Assert.Equal("later", Focused(f));

        dialog.SetActive(false);
        f.Step();
        // Closing the dialog clears focus, since the menu held none before; the next arrow then
        // starts at the menu's top-left control.
        Assert.Null(Focused(f));
        f.Press(Key.Down);
        Assert.Equal("Resume", Focused(f));
    }
}
