using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Tests.Level;
using Fusemaze.Game.Tutorial;

namespace Fusemaze.Game.Tests.Tutorial;

/// <summary>The first level's tutorial in the real game scene: its volumes, pads, hands, texts and panels.</summary>
[Collection(GameStatics.Name)]
public class TutorialTests
{
    static readonly Vector3 Spot = new(2, 0, -2);
    /// <summary>
    /// The order matters, because Shown() keeps it and whole arrays are compared. The tests also
    /// rely on the names ending in the direction they block.
    /// </summary>
    static readonly string[] DirectionOverlays =
        ["Rdpad_DisableUp", "Rdpad_DisableLeft", "Rdpad_DisableDown", "Rdpad_DisableRight",
         "Ldpad_DisableUp", "Ldpad_DisableLeft", "Ldpad_DisableDown", "Ldpad_DisableRight"];
    static readonly string[] Hands =
        ["R_upHandMove", "R_leftHandMove", "R_downHandMove", "R_rightHandMove", "R_setBomb",
         "L_upHandMove", "L_leftHandMove", "L_downHandMove", "L_rightHandMove", "L_setBomb"];

    /// <summary>
    /// Looked up at each use, so that after the scene is loaded again the tests talk to the current
    /// controller and not to one they kept.
    /// </summary>
    static TutorialCotroller Tutorial => TutorialCotroller.instance ?? throw new InvalidOperationException("no tutorial controller");

    /// <summary>A one-cell trigger volume of a level file's kind, with the behaviour the level builder gives it.</summary>
    static GameObject Volume(GameSceneFixture f, TriggerType kind, Vector3 at)
    {
        var go = f.World.CreateObject(kind.ToString(), at, Quaternion.Identity);
        go.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(0.9f, 1, 0.9f), center = new Vector3(0, 0.5f, 0) });
        TutorialVolumes.Attach(go, kind);
        return go;
    }

    /// <summary>
    /// Puts the player there at once, without walking the way between, so no other volume is
    /// entered. Two steps give the volume time to notice and react before the test looks.
    /// </summary>
    static void Walk(GameSceneFixture f, Vector3 to)
    {
        f.PutPlayer(to);
        f.Step(2);
    }

    /// <summary>
    /// The level's start cell, away from the volumes, so moving there ends the contact.
    /// </summary>
    static void Leave(GameSceneFixture f) => Walk(f, LevelDescription.StartWorldCell.Center(0));

    /// <summary>
    /// Looks at an object's own switch and not at its parents', and takes a missing object as not
    /// shown.
    /// </summary>
    static string[] Shown(IEnumerable<string> names, GameSceneFixture f) =>
        names.Where(n => f.World.Find(n) is { activeSelf: true }).ToArray();

    static string Text => Tutorial.txt_Tutorial!.GetComponent<ITextLabel>()!.text;

    [Theory]
    [InlineData(TriggerType.GoStraight, 1, "Up", "R_upHandMove")]
    [InlineData(TriggerType.TurnLeft, 0, "Left", "L_leftHandMove")]
    [InlineData(TriggerType.GoDown, 1, "Down", "R_downHandMove")]
    [InlineData(TriggerType.GoDown, 0, "Down", "L_downHandMove")]
    [InlineData(TriggerType.GoDown, 5, "Down", "L_downHandMove")]
    [InlineData(TriggerType.TurnRight, 1, "Right", "R_rightHandMove")]
    [InlineData(TriggerType.SetBomb, 0, null, "L_setBomb")]
    public void A_step_volume_leaves_only_its_button_on_both_pads_and_shows_the_stored_layouts_hand_once(
        TriggerType kind, int storedHand, string? free, string hand)
    {
        using var f = new GameSceneFixture().Play();
        f.Store.SetInt("IsControllerRight", storedHand);
        Tutorial.R_DisableSetbomb!.SetActive(true);
        Tutorial.L_DisableSetbomb!.SetActive(true);
        var volume = Volume(f, kind, Spot);

        Walk(f, Spot);
        var blocked = DirectionOverlays.Where(n => free == null || !n.EndsWith(free, StringComparison.Ordinal)).ToArray();
        Assert.Equal(blocked, Shown(DirectionOverlays, f));
        Assert.Equal(free == null, !Tutorial.R_DisableSetbomb.activeSelf && !Tutorial.L_DisableSetbomb.activeSelf);
        Assert.Equal([hand], Shown(Hands, f));
        Assert.True(Tutorial.txt_Tutorial!.activeSelf);

        Leave(f);
        Assert.False(volume.activeSelf);
        Tutorial.EnableAllDpad();
        Walk(f, Spot);
        Assert.Empty(Shown(DirectionOverlays, f));
    }

    [Fact]
    public void A_blocked_pad_button_takes_no_press_and_shows_disabled()
    {
        using var f = new GameSceneFixture().Play();
        f.Click("right");
        Volume(f, TriggerType.GoDown, Spot);
        Walk(f, Spot);
        var ui = UISystem.Of(f.World);

        Assert.False(ui.Click("DpadUp"));
        Assert.Equal(0, f.Player.direction);
        Assert.Equal(SelectionState.Disabled, f.Object("DpadUp").GetComponent<Button>()!.currentState);
        Assert.True(ui.Click("DpadDown"));

        Tutorial.EnableAllDpad();
        Assert.True(ui.Click("DpadUp"));
    }

    [Fact]
    public void Outside_the_first_level_the_volumes_do_nothing_but_still_switch_off_and_the_tutorial_is_off()
    {
        using var f = new GameSceneFixture(level: 2).Play();
        Assert.False(TutorialCotroller.isShowtutorial);
        Assert.False(f.Object("TutorialCotroller").activeSelf);
        Assert.False(f.Shown("tutorialUI"));
        Assert.False(TutorialCotroller.onceShowWarningStr);

        var camera = Volume(f, TriggerType.ChangeCamera, Spot);
        var step = Volume(f, TriggerType.GoDown, Spot + new Vector3(0, 0, 2));
        Walk(f, Spot);
        Assert.True(f.Shown("mainCam1"));
        Assert.False(f.Shown("mainCam2"));
        Walk(f, step.transform.position);
        Assert.Empty(Shown(DirectionOverlays, f));
        Leave(f);
        Assert.False(step.activeSelf);
        Assert.True(camera.activeSelf);
    }

    [Fact]
    public void On_the_first_level_the_camera_volume_switches_to_camera_two_and_stays()
    {
        using var f = new GameSceneFixture().Play();
        var camera = Volume(f, TriggerType.ChangeCamera, Spot);
        Walk(f, Spot);
        Assert.True(f.Shown("mainCam2"));
        Assert.False(f.Shown("mainCam1"));
        Leave(f);
        Assert.True(camera.activeSelf);
    }

    /// <summary>
    /// Each panel shows once a visit of the level: the key panel not again when its cell is crossed again, the
    /// door panel not again after a blast or a second entry; a retry is a new visit.
    /// </summary>
    [Fact]
    public void The_key_and_door_panels_open_once_a_visit_however_often_they_are_asked_for()
    {
        using var f = new GameSceneFixture().Play();
        f.Click("right");
        var key = Volume(f, TriggerType.KeyTutorial, Spot);
        var door = Volume(f, TriggerType.DoorTutorial, Spot + new Vector3(0, 0, 2));
        for (int visit = 0; visit < 2; visit++)
        {
            Walk(f, Spot);
            Assert.Equal(visit == 0, f.Shown("keyTutorialUI"));
            if (visit == 0) f.Click("CloseKeyTutorial");
            Assert.False(f.Shown("keyTutorialUI"));
            Leave(f);
            Assert.True(key.activeSelf);
        }

        Walk(f, door.transform.position);
        f.StepSeconds(0.9f);
        Assert.False(f.Shown("DoorTutorialUI"));
        f.StepSeconds(0.15f);
        Assert.True(f.Shown("DoorTutorialUI"));
        f.Click("CloseDoorTutorial");
        Leave(f);
        Assert.False(door.activeSelf);
        for (int blast = 0; blast < 2; blast++)
        {
            f.World.CreateObject("bomb").AddComponent<BasicBomb>().Explose();
            f.StepSeconds(1.2f);
            Assert.False(f.Shown("DoorTutorialUI"));
        }

        f.Config.Retry();
        f.Step();
        Walk(f, Spot);
        Assert.True(f.Shown("keyTutorialUI"));
    }

    /// <summary>
    /// The real first level, from its start: a bomb before the set-bomb step (the space bar, or the bomb asked for
    /// otherwise) is refused and the step the player is on stays shown, alone: no warning, no lock, the guide goes
    /// on. At its step the bomb is taken and warns once, its blast ends the guide, and a later bomb neither warns nor
    /// locks the pad for its fuse.
    /// </summary>
    [Fact]
    public void A_bomb_before_its_step_is_refused_with_the_steps_hint_and_the_guide_goes_on()
    {
        var keys = new Bombs.HeldKeys();
        using var game = new Options.RealGame(level: 1, input: keys).InGame();
        game.Step(5);
        string[] Of(string[] names) => names.Where(n => game.World.Find(n) is { activeSelf: true }).ToArray();
        bool[] BombLocks() => [Tutorial.R_DisableSetbomb!.activeSelf, Tutorial.L_DisableSetbomb!.activeSelf];
        int Warnings() => AudioManager.instance!.played.Count(s => s == "SFX_Warning");
        Assert.Equal(["R_upHandMove"], Of(Hands));
        Assert.Equal([true, true], BombLocks());

        keys.Press(Engine.Input.Key.Space);
        game.Step(2);
        game.Player.SpawnBomb();
        game.Step(2);
        Assert.Empty(game.All<BasicBomb>());
        Assert.Equal(["R_upHandMove"], Of(Hands));
        Assert.Equal(DirectionOverlays.Where(n => !n.EndsWith("Up", StringComparison.Ordinal)), Of(DirectionOverlays));
        game.StepSeconds(Tutorial.durationAnimate);
        Assert.Equal("Press button to move", Text);
        Assert.Equal(0, Warnings());
        Assert.False(TutorialCotroller.onceShowDoorTut);

        // The set-bomb step: the bomb is taken and warns.
        var bombStep = game.All<TriggerMode>().Single(t => t.type == TriggerType.SetBomb);
        game.Player.transform.position = bombStep.transform.position;
        game.Step(2);
        Assert.Equal([false, false], BombLocks());
        game.Player.SpawnBomb();
        game.Step(2);
        var bomb = Assert.Single(game.All<BasicBomb>());
        Assert.Equal(1, Warnings());
        Assert.Single(Of(Hands));

        bomb.Explose();
        game.StepSeconds(1.1f);
        Assert.Empty(Of(DirectionOverlays));
        Assert.Equal("Let's find the door", Text);
        Assert.True(game.Shown("DoorTutorialUI"));
        Assert.True(UISystem.Of(game.World).Click("CloseDoorTutorial"));

        // After the guide: a bomb warns no more and locks nothing for its fuse.
        game.Player.bombCount = 1;
        game.Player.SpawnBomb();
        game.Step(2);
        Assert.Single(game.All<BasicBomb>());
        Assert.Equal(1, Warnings());
        Assert.Empty(Of(DirectionOverlays));
        Assert.Empty(Of(Hands));
        game.All<BasicBomb>().Single().Explose();
        game.StepSeconds(1.1f);
        Assert.False(game.Shown("DoorTutorialUI"));
    }

    [Fact]
    public void An_explosion_in_the_tutorial_types_the_door_hint_frees_the_pad_and_opens_the_door_panel_a_second_later()
    {
        using var f = new GameSceneFixture().Play();
        f.Click("right");
        // Blocks all directions first, so that the explosion can be seen to free them.
        Tutorial.DisableAllDpad();
        // Sets off the explosion directly, without waiting for a fuse.
        f.World.CreateObject("bomb").AddComponent<BasicBomb>().Explose();
        Assert.True(TutorialCotroller.onceShowDoorTut);
        Assert.Empty(Shown(DirectionOverlays, f));
        // The typing time drops to zero for later texts, yet the hint already started keeps its
        // own time, as the half-typed text below shows.
        Assert.Equal(0f, Tutorial.durationAnimate);

        f.StepSeconds(0.5f);
        Assert.StartsWith("Let", Text);
        Assert.NotEqual("Let's find the door", Text);
        Assert.False(TutorialCotroller.onceShowDoorTut);
        Assert.False(f.Shown("DoorTutorialUI"));
        // A little over one second in all, by which time the hint is complete and the door panel's
        // delay has run out.
        f.StepSeconds(0.55f);
        Assert.Equal("Let's find the door", Text);
        Assert.True(f.Shown("DoorTutorialUI"));
        Assert.Equal(Color.white, Tutorial.txt_Tutorial!.GetComponent<ITextLabel>()!.color);

        // Every text after it shows whole at once.
        Tutorial.OnKindTutorial(TypeTutorial.UpMove);
        f.Step();
        Assert.Equal("Press button to move", Text);
    }

    [Fact]
    public void The_set_bomb_and_warning_texts_read_in_plain_english_and_type_out_in_full_within_the_typing_time()
    {
        using var f = new GameSceneFixture().Play();
        f.Click("right");
        Volume(f, TriggerType.SetBomb, Spot);
        Walk(f, Spot);
        f.StepSeconds(Tutorial.durationAnimate);
        Assert.Equal("Press to set a bomb", Text);

        var bomb = f.World.CreateObject("Bomb");
        bomb.tag = "Bomb";
        f.Step();
        Assert.Equal(Color.red, Tutorial.txt_Tutorial!.GetComponent<ITextLabel>()!.color);
        f.StepSeconds(Tutorial.durationAnimate);
        Assert.Equal("Run away from the bomb!", Text);
    }

    [Fact]
    public void Escape_closes_the_top_most_panel_first_and_opens_the_pause_menu_only_when_none_is_shown()
    {
        var keys = new Bombs.HeldKeys();
        using var f = new GameSceneFixture();
        // The key source is replaced before Play, so the scene runs with it from its first frame.
        f.World.Input = keys;
        f.Play();
        f.Click("right");
        // One press and one frame, so each call closes or opens at most one thing.
        void Escape()
        {
            keys.Press(Engine.Input.Key.Escape);
            f.Step();
        }

        Tutorial.OpenKeyTutorial();
        f.Step();
        Escape();
        Assert.False(f.Shown("keyTutorialUI"));
        Assert.False(f.Shown("pauseUI"));
        Assert.False(Fusemaze.Game.Level.Config.isPauseMenuOpen);

        // The pause menu is drawn over the door panel: it closes first, then the panel, and only then does
        // Esc pause again.
        Tutorial.StartRoutine(Tutorial.OpenDoorTutorial());
        f.StepSeconds(1.05f);
        f.Click("OpenPauseUI");
        f.Step();
        Assert.True(f.Shown("pauseUI"));
        Assert.True(f.Shown("DoorTutorialUI"));
        Escape();
        Assert.False(f.Shown("pauseUI"));
        Assert.False(Fusemaze.Game.Level.Config.isPauseMenuOpen);
        Assert.True(f.Shown("DoorTutorialUI"));
        Escape();
        Assert.False(f.Shown("DoorTutorialUI"));
        Assert.False(f.Shown("pauseUI"));
        Escape();
        Assert.True(f.Shown("pauseUI"));
    }

    [Fact]
    public void Winning_the_first_level_switches_the_tutorial_off_at_the_next_frame()
    {
        using var f = new GameSceneFixture().Play();
        // Stands in for the level's group of volumes: the controller finds it by name during the
        // next step and keeps it in tutorialTrigger.
        var volumes = f.World.CreateObject(TutorialCotroller.VolumesName, f.Config.level!.transform);
        f.Step();
        Assert.True(TutorialCotroller.isShowtutorial);
        Assert.True(f.Shown("tutorialUI"));
        Assert.True(f.Shown("tutorialText"));
        Assert.Same(volumes, Tutorial.tutorialTrigger);

        f.Config.WinPhase();
        // The controller reacts to the win in its own update, so a frame has to pass before
        // anything is hidden.
        f.Step();
        Assert.False(volumes.activeSelf);
        Assert.False(TutorialCotroller.isShowtutorial);
        Assert.False(f.Object("TutorialCotroller").activeSelf);
        Assert.False(f.Shown("tutorialUI"));
        Assert.False(f.Shown("tutorialText"));
    }

    [Fact]
    public void Entering_the_game_scene_again_while_the_tutorial_runs_hides_both_bomb_buttons()
    {
        using var f = new GameSceneFixture().Play();
        Assert.True(Tutorial.R_setBombBtn!.activeSelf);
        Assert.True(Tutorial.L_setBombBtn!.activeSelf);

        f.World.Scenes.LoadNow(SceneNames.Level);
        f.Step();
        Assert.False(Tutorial.R_setBombBtn!.activeSelf);
        Assert.False(Tutorial.L_setBombBtn!.activeSelf);

        // The set-bomb step shows the stored layout's button only.
        f.Store.SetInt("IsControllerRight", 0);
        Tutorial.OnKindTutorial(TypeTutorial.SetBomb);
        Assert.True(Tutorial.L_setBombBtn.activeSelf);
        Assert.False(Tutorial.R_setBombBtn.activeSelf);
        Assert.Equal(["L_setBomb"], Shown(Hands, f));
    }

    [Fact]
    public void A_bomb_set_in_the_tutorial_warns_each_time_and_sends_the_player_down()
    {
        using var f = new GameSceneFixture().Play();
        f.Click("right");
        Tutorial.StartStep(TypeTutorial.SetBomb);
        for (int bomb = 0; bomb < 2; bomb++)
        {
            var placed = f.World.CreateObject("Bomb");
            placed.tag = "Bomb";
            f.Step(2);
            Assert.Equal(DirectionOverlays.Where(n => !n.EndsWith("Down", StringComparison.Ordinal)), Shown(DirectionOverlays, f));
            Assert.Equal(["R_downHandMove"], Shown(Hands, f));
            Assert.Equal(Color.red, Tutorial.txt_Tutorial!.GetComponent<ITextLabel>()!.color);
            f.World.Destroy(placed);
            f.Step();
        }
        Assert.Equal(2, GameSceneFixture.Sounds().Count(s => s == "SFX_Warning"));
        Assert.Equal(0, f.Store.GetInt("onceShowWarningStr", -1));

        // Twice in one frame: the second finds the warning spent until the next frame re-arms it.
        Tutorial.ShowWarningStr();
        Tutorial.ShowWarningStr();
        Assert.Equal(3, GameSceneFixture.Sounds().Count(s => s == "SFX_Warning"));
    }

    [Fact]
    public void Steps_count_up_and_unknown_steps_hide_every_hand_and_block_nothing()
    {
        using var f = new GameSceneFixture().Play();
        f.Click("right");
        // Starts the sequence again at its first step, the upward move; ShowTutorial then advances
        // the index by one and shows the left move.
        Tutorial.resetTutorial();
        Assert.Equal(["R_upHandMove"], Shown(Hands, f));
        Tutorial.ShowTutorial();
        Assert.Equal(1, TutorialCotroller.indexTypeTutor);
        Assert.Equal(["R_leftHandMove"], Shown(Hands, f));
        Tutorial.OffKindTutorial(TypeTutorial.LeftMove);
        Assert.Empty(Shown(Hands, f));

        Tutorial.OnKindTutorial(TypeTutorial.DownMove);
        // A step number without a case of its own ends with no direction blocked, so an unexpected
        // value cannot lock the player's pad.
        Tutorial.EnableDpad((TypeTutorial)7);
        Assert.Empty(Shown(DirectionOverlays, f));
        Tutorial.OnKindTutorial((TypeTutorial)7);
        Assert.Empty(Shown(Hands, f));
        Assert.False(Tutorial.txt_Tutorial!.activeSelf);
    }

    [Fact]
    public void A_text_types_out_with_the_default_easing_and_a_later_one_does_not_stop_it()
    {
        using var f = new GameSceneFixture().Play();
        var label = Tutorial.txt_Tutorial!.GetComponent<ITextLabel>()!;
        // One second for the whole text makes the wait below exactly half of it.
        Tutorial.durationAnimate = 1f;
        Tutorial.AnimateTxt(label, "abcdefghij");
        f.StepSeconds(0.5f);
        Assert.Equal("abcdefgh", label.text); // ten letters, eased 0.5 → 0.75 of them, rounded

        // The zero time applies to the new text only. "Hi" shows at once, but the first animation
        // is still running, writes over it in later frames and leaves its own text at the end.
        // Whoever starts two texts on one label has to expect this.
        Tutorial.durationAnimate = 0f;
        Tutorial.AnimateTxt(label, "Hi");
        f.Step();
        Assert.Equal("Hi", label.text);
        f.StepSeconds(0.6f);
        Assert.Equal("abcdefghij", label.text);
    }

    [Theory]
    [InlineData(TypeTrigger.Move, 1, "right/DragHand", "left/DragHand", "moveTxt")]
    [InlineData(TypeTrigger.Move, 0, "left/DragHand", "right/DragHand", "moveTxt")]
    [InlineData(TypeTrigger.Setbomb, 1, "right/SetBombHand", "left/SetBombHand", "setBomTxt")]
    public void A_hint_volume_shows_the_stored_layouts_hand_and_caption_while_the_player_stands_in_it(
        TypeTrigger type, int storedHand, string hand, string otherHand, string caption)
    {
        using var f = new GameSceneFixture().Play();
        f.Store.SetInt("IsControllerRight", storedHand);
        Volume(f, type == TypeTrigger.Move ? TriggerType.MoveHint : TriggerType.SetBombHint, Spot);
        var layer = f.Object(TutorialTrgSetUp.HintLayerName).transform;
        bool ShownAt(string path) => layer.Find(path.Split('/')[0])!.Find(path.Split('/')[1])!.gameObject.activeSelf;
        f.Step();
        Log.Capture = true;
        Log.ClearCaptured();

        Walk(f, Spot);
        Assert.True(ShownAt(hand));
        Assert.False(ShownAt(otherHand));
        Assert.True(f.Shown(caption));
        Assert.Contains($"IsControllerRight: {storedHand}", Log.CapturedLines());

        // The layout is read at every step, so a change shows at the next one.
        f.Store.SetInt("IsControllerRight", storedHand == 1 ? 0 : 1);
        f.Step(2);
        Assert.True(ShownAt(otherHand));
        Assert.False(ShownAt(hand));

        Leave(f);
        Assert.False(ShownAt(otherHand));
        Assert.False(f.Shown(caption));
        Log.Capture = false;
    }

    [Fact]
    public void The_tutorials_captions_keep_clear_of_the_power_up_offers_and_of_both_hands_controls()
    {
        using var f = new GameSceneFixture().Play();
        var c = Fusemaze.Game.Level.Config.instance!;
        // Switches on both layouts and both captions together, though a player has one layout at a
        // time, so that a single pass compares all the pairs.
        c.controllerRight!.SetActive(true);
        c.controllerLeft!.SetActive(true);
        f.Object(TutorialTrgSetUp.HintTextName).SetActive(true);
        foreach (var caption in new[] { "moveTxt", "setBomTxt" }) f.Object(caption).SetActive(true);
        f.Step();
        var list = new UIDrawList();
        // The list works out the screen rectangles from the objects active at this moment, so
        // everything has to be switched on and stepped before it is built.
        list.Build(f.World);
        Assert.True(list.TryGetRect(f.Object("powerUpPanel"), out var offers));
        foreach (var caption in new[] { "moveTxt", "setBomTxt" })
        {
            Assert.True(list.TryGetRect(f.Object(caption), out var box));
            Assert.False(Overlap(box, offers), $"{caption} covers the power-up offers");
            foreach (var layout in new[] { c.controllerRight, c.controllerLeft })
                foreach (var e in list.Elements)
                    if (e.image != null && Under(e.gameObject, layout) && e.gameObject != layout)
                        Assert.False(Overlap(box, e.rect), $"{caption} covers {e.gameObject.name} of {layout.name}");
        }
    }

    /// <summary>
    /// Climbs from the object itself, so the root counts as being under itself; a caller that wants
    /// the children alone has to exclude it.
    /// </summary>
    static bool Under(GameObject go, GameObject root)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject == root) return true;
        return false;
    }

    /// <summary>
    /// Strict comparisons, so boxes that merely touch do not overlap: one from 0 to 10 and one
    /// starting at 10 are clear of each other.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
}
