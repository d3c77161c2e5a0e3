/*
 * Drives the game scene through GameSceneFixture by clicking buttons by name and pressing keys,
 * then checks which control layout is shown, whether the bomb button is there and whether the game
 * is paused. Stored choices such as IsControllerRight are written before Play so that the scene
 * starts from them. A fixture without a level opens on the tutorial level with the hand chooser
 * up, while level 2 goes straight into play. Key presses are followed by a Step, because a frame
 * has to run before their effect can be seen.
 */
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;
using Fusemaze.Game.Tests.Bombs;
using Fusemaze.Game.Tests.Level;
using Fusemaze.Game.Tutorial;

namespace Fusemaze.Game.Tests.Frontend;

/// <summary>The game scene's control layouts, the one-hand toggle and the pause menu, in the real scene.</summary>
[Collection(GameStatics.Name)]
public class ControlLayoutTests
{
    /// <summary>
    /// Gives the names of the layouts on show, in this fixed order. Comparing with a single name
    /// therefore also proves that the other two are hidden.
    /// </summary>
    static string[] Layout(GameSceneFixture f) =>
        new[] { "controllerRight", "controllerLeft", "joystick" }.Where(f.Shown).ToArray();

    /// <summary>
    /// A stored 1 means the right pad; 0 and the out-of-range 5 both fall to the left one.
    /// </summary>
    [Theory]
    [InlineData(1, "controllerRight")]
    [InlineData(0, "controllerLeft")]
    [InlineData(5, "controllerLeft")]
    public void One_hand_mode_shows_the_joystick_with_its_bomb_button_and_off_again_the_stored_hands_pad(int stored, string pad)
    {
        using var f = new GameSceneFixture(level: 2);
        f.Store.SetInt("IsControllerRight", stored);
        f.Play();
        Assert.Equal([pad], Layout(f));
        var toggle = f.Object("SwitchMode");
        var mode = toggle.GetComponent<OneHandModeSetting>()!;
        // The starting value is only remembered, since the test requires the switch to flip and
        // not to reach a given value.
        bool startedOneHand = f.Player.isOneHand;

        // The toggle is in the pause menu.
        f.Click("OpenPauseUI");
        f.Click("SwitchMode");
        f.Click("ClosePauseUI");
        Assert.Equal(["joystick"], Layout(f));
        Assert.True(f.Config.joystick!.transform.Find("SpawnBomb")!.gameObject.activeInHierarchy);
        Assert.True(f.Player.isOneHand != startedOneHand, "the player's own one-hand switch flips with the toggle");
        Assert.Same(mode.on_spr, toggle.GetComponent<Image>()!.sprite);

        // The second toggle has to bring back the pad of the stored hand, and with it the other
        // sprite.
        f.Click("OpenPauseUI");
        f.Click("SwitchMode");
        f.Click("ClosePauseUI");
        Assert.Equal([pad], Layout(f));
        Assert.Same(mode.off_spr, toggle.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void A_hand_chosen_from_the_pause_menu_ends_the_pause_and_closes_the_menu()
    {
        var keys = new HeldKeys();
        using var f = new GameSceneFixture(level: 2);
        f.World.Input = keys;
        f.Play();
        f.Click("OpenPauseUI");
        f.Click("SwitchMode");
        // Toggling one-hand mode leaves the menu open, unlike choosing a hand further down.
        Assert.True(Config.isPauseMenuOpen);
        f.Click("OpenControlPanel");

        // Esc first closes the chooser over the pause menu.
        keys.Press(Key.Escape);
        f.Step();
        Assert.False(f.Shown("controlPanel"));
        Assert.True(f.Shown("pauseUI"));

        f.Click("OpenControlPanel");
        f.Click("left");
        // One click on a hand does four things: it ends the pause, closes both panels, leaves
        // one-hand mode for the chosen pad and stores the hand, 0 for left.
        Assert.False(Config.isPauseMenuOpen);
        Assert.False(f.Shown("pauseUI"));
        Assert.False(f.Shown("controlPanel"));
        Assert.Equal(["controllerLeft"], Layout(f));
        Assert.Equal(0, f.Store.GetInt("IsControllerRight"));
    }

    [Fact]
    public void The_first_levels_chooser_waits_for_a_hand_and_esc_does_not_pause_over_it()
    {
        var keys = new HeldKeys();
        using var f = new GameSceneFixture();
        f.World.Input = keys;
        f.Play();
        // The chooser is open without a click, and Esc must neither close it nor open the pause
        // menu behind it.
        Assert.True(f.Shown("controlPanel"));
        keys.Press(Key.Escape);
        f.Step();
        Assert.True(f.Shown("controlPanel"));
        Assert.False(f.Shown("pauseUI"));
        Assert.False(Config.isPauseMenuOpen);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(2, true)]
    public void In_the_tutorial_the_pause_menus_layout_buttons_are_locked_for_keyboard_and_pointer(int? level, bool usable)
    {
        var keys = new HeldKeys();
        using var f = new GameSceneFixture(level: level);
        f.World.Input = keys;
        f.Play();
        // The tutorial's chooser must be answered first, because Esc does not open the pause menu
        // while it is up.
        if (level == null) f.Click("right");
        keys.Press(Key.Escape);
        f.Step(2);
        var ui = UISystem.Of(f.World);
        // Focus starts on the close button, which is why Enter further down closes the menu.
        Assert.Equal("ClosePauseUI", ui.focused?.name);
        Assert.Equal(usable, f.Object("OpenControlPanel").GetComponent<Button>()!.IsUsable);
        Assert.Equal(usable, f.Object("SwitchMode").GetComponent<Button>()!.IsUsable);
        // Click reports whether the button took the press, so a locked button has to return false.
        Assert.Equal(usable, ui.Click("SwitchMode"));

        keys.Press(Key.Enter);
        f.Step();
        Assert.False(f.Shown("pauseUI"));
        Assert.False(Config.isPauseMenuOpen);
    }

    [Fact]
    public void The_open_pause_menu_stops_the_clock_and_its_sliders_still_work()
    {
        using var f = new GameSceneFixture(level: 2);
        f.Play();
        double before = f.World.Time.timeAsDouble;
        f.Click("OpenPauseUI");
        f.Step(30);
        Assert.Equal(0f, f.World.Time.timeScale);
        // Thirty frames have run by now. The allowance of 0.05 s is about three frames of a
        // sixtieth, far less than the half second that running time would add.
        Assert.True(f.World.Time.timeAsDouble - before < 0.05, "game time ran on under the pause menu");

        // The sliders are moved while the time scale is 0, so storing the volumes must not depend
        // on game time.
        f.Config.soundSlider!.GetComponent<Slider>()!.value = 0f;
        f.Config.musicSlider!.GetComponent<Slider>()!.value = 0.25f;
        f.Step();
        Assert.Equal(0f, f.Store.GetFloat("curVolumeSFX"));
        Assert.Equal(0.25f, f.Store.GetFloat("curVolumeMusic"));
        Assert.True(f.Shown("iconSoundOff"));

        f.Click("ClosePauseUI");
        Assert.Equal(1f, f.World.Time.timeScale);
        // A hand chosen from the pause menu closes it and lets play go on.
        f.Click("OpenPauseUI");
        f.Click("OpenControlPanel");
        f.Click("right");
        Assert.False(f.Shown("pauseUI"));
        Assert.Equal(1f, f.World.Time.timeScale);
    }

    /// <summary>
    /// Searches below the given pad, because the pads and the joystick each have a child called
    /// SpawnBomb and a search of the whole world could return the wrong one.
    /// </summary>
    static GameObject BombButtonOf(GameSceneFixture f, string pad) => f.Object(pad).transform.Find("SpawnBomb")!.gameObject;

    [Theory]
    [InlineData(1, "controllerRight")]
    [InlineData(0, "controllerLeft")]
    public void The_one_hand_toggle_hides_and_shows_the_bomb_button_of_the_pad_in_use(int stored, string pad)
    {
        using var f = new GameSceneFixture(level: 2);
        f.Store.SetInt("IsControllerRight", stored);
        f.Play();
        var bomb = BombButtonOf(f, pad);
        // The player must hold the button of the pad in use, as the toggle acts on that one.
        Assert.Same(bomb, f.Player.bombButton);
        f.Click("OpenPauseUI");
        f.Click("SwitchMode");
        // Reads the button's own flag, since one-hand mode hides the whole pad and
        // activeInHierarchy would be false whatever the button's state.
        Assert.False(bomb.activeSelf);
        f.Click("SwitchMode");
        Assert.True(bomb.activeSelf);

        // A hand chosen while in one-hand mode brings the pad back with its bomb button.
        f.Click("SwitchMode");
        f.Click("OpenControlPanel");
        // Picks the hand already stored, so the same pad has to return even though the choice does
        // not change.
        f.Click(stored == 1 ? "right" : "left");
        Assert.True(bomb.activeInHierarchy);
    }

    /// <summary>
    /// A second visit to the first level in one run: the tutorial holds both pads' bomb buttons back and its
    /// set-bomb step gives the stored hand's back. Past the tutorial the other hand is chosen: its pad has the
    /// bomb button too.
    /// </summary>
    [Theory]
    [InlineData("right", "left", "controllerLeft")]
    [InlineData("left", "right", "controllerRight")]
    public void After_a_second_visit_to_the_tutorial_the_bomb_button_goes_with_the_hand(string first, string then, string pad)
    {
        using var f = new GameSceneFixture().Play();
        f.Click(first);
        // Loads the scene again in the same world without resetting the statics, so what the first
        // visit left in them is still there.
        f.World.Scenes.LoadNow(SceneNames.Level);
        f.Step();
        f.Click(first);
        Assert.False(BombButtonOf(f, "controllerRight").activeSelf);
        Assert.False(BombButtonOf(f, "controllerLeft").activeSelf);
        // Jumps straight to the step that hands out the bomb button instead of playing up to it.
        TutorialCotroller.instance!.OnKindTutorial(TypeTutorial.SetBomb);

        // Winning and clicking NextLevel leads out of the tutorial, which also unlocks the layout
        // buttons of the pause menu used below.
        f.Config.WinPhase();
        f.Step();
        f.Click("NextLevel");
        f.Step();
        Assert.False(TutorialCotroller.isShowtutorial);
        f.Click("OpenPauseUI");
        f.Click("OpenControlPanel");
        f.Click(then);
        Assert.True(BombButtonOf(f, pad).activeInHierarchy, "the pad in use has no bomb button");
        // Showing the button is not enough; the player's reference must have moved to the newly
        // chosen pad as well.
        Assert.Same(BombButtonOf(f, pad), f.Player.bombButton);
    }
}
