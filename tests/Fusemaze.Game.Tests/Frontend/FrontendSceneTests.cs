/*
 * Runs the loading scene and the menu in a headless world and checks what they store, show, play
 * and log. The constructor puts in-memory preferences and held keys behind the game, registers
 * both scenes and gives the level scene a one-object replacement, so that a move to it can be seen
 * without building a level. A test writes its preferences, loads a scene with LoadNow and steps
 * frames until the effect is due. Log capture is static, so it is cleared before each test and
 * switched off in Dispose.
 */
using System.Numerics;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Scenes;
using Fusemaze.Game.Content.Templates;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Tests.Bombs;

namespace Fusemaze.Game.Tests.Frontend;

/// <summary>The loading scene and the menu, headless, with a stand-in game scene to move on to.</summary>
[Collection(GameStatics.Name)]
public sealed class FrontendSceneTests : IWorldFixture, IDisposable
{
    readonly World world = new(5);
    World IWorldFixture.World => world;
    readonly MemoryPreferenceStore store = new();
    readonly HeldKeys keys = new();

    public FrontendSceneTests()
    {
        AppStart.ResetAll();
        Prefs.Store = store;
        Log.Capture = true;
        Log.ClearCaptured();
        world.Input = keys;
        GameSetup.AddSystems(world);
        FrontendScenes.Register(world, new StateDump());
        world.Scenes.Register(SceneNames.Level, static w => w.CreateObject("stand-in level"));
    }

    public void Dispose() => Log.Capture = false;

    /// <summary>
    /// Has to find inactive objects too, since Shown is asked about closed panels. A missing name
    /// throws, so a misspelt one cannot pass as hidden.
    /// </summary>
    GameObject Object(string name) => world.Find(name) ?? throw new InvalidOperationException($"no object named {name}");
    bool Shown(string name) => Object(name).activeInHierarchy;
    MenuController Menu => world.FindObjectOfType<MenuController>() ?? throw new InvalidOperationException("no menu");
    Slider SliderOf(string name) => Object(name).GetComponent<Slider>()!;

    /// <summary>
    /// Presses the button component directly, without pointer, focus or the UI system; the keyboard
    /// test covers that path.
    /// </summary>
    void Press(string button) => Object(button).GetComponent<Button>()!.Press();

    [Fact]
    public void Loading_builds_the_start_level_in_a_world_of_its_own_and_leaves_the_game_world_as_it_was()
    {
        // 0 means the first run is over, so loading will lead to the menu. The stored level
        // decides which template is built ahead.
        store.SetInt("isFirstTime", 0);
        store.SetInt("CURREN_LEVEL", 13);
        LevelTemplates.Register(world, new LevelLibrary(), new StateDump());
        world.Scenes.LoadNow(SceneNames.Loading);
        var background = Engine.Rendering.RenderScene.Of(world).background;
        // Counted after the load but before any frame, so that whatever the warm-up adds to this
        // world would show as a difference.
        int objects = world.ObjectCount;

        this.Step(3);

        Assert.Equal(objects, world.ObjectCount);
        // A level built in the wrong world would leave its walls here.
        Assert.Empty(world.FindGameObjectsWithTag("Wall"));
        Assert.Equal(background, Engine.Rendering.RenderScene.Of(world).background);
        // Single also fails on a second matching line, so the level may be built only once.
        Assert.Single(Log.CapturedLines(), l => l.Contains("level warm-up: Level/Level13 built ahead"));
        Assert.DoesNotContain(Log.CapturedLines(), l => l.Contains("warm-up failed"));
    }

    [Fact]
    public void The_level_built_ahead_is_offered_to_the_renderer_once_and_withdrawn_if_no_one_draws_it()
    {
        store.SetInt("isFirstTime", 0);
        store.SetInt("CURREN_LEVEL", 4);
        LevelTemplates.Register(world, new LevelLibrary(), new StateDump());
        world.Scenes.LoadNow(SceneNames.Loading);
        var render = Engine.Rendering.RenderScene.Of(world);

        this.StepUntil(() => Log.CapturedLines().Any(l => l.Contains("level warm-up: Level/Level4 built ahead")), 10);
        // Taking the prepared world also withdraws the offer, which is why a second call returns
        // null.
        var ahead = render.TakeDrawAhead();
        Assert.NotNull(ahead);
        Assert.NotSame(world, ahead);
        Assert.NotEmpty(Engine.Rendering.RenderScene.Of(ahead).Renderers);
        Assert.Null(render.TakeDrawAhead());

        // Headless no one takes it: it is not held past a couple of frames.
        world.Scenes.LoadNow(SceneNames.Loading);
        // The captured log still holds the line from the first load, so the second build is done
        // when the count reaches 2.
        this.StepUntil(() => Log.CapturedLines().Count(l => l.Contains("level warm-up: Level/Level4 built ahead")) == 2, 10);
        this.Step(3);
        Assert.Null(render.TakeDrawAhead());
    }

    /// <summary>
    /// A missing value counts as a first run, just like 1. Only the 0 row goes to the menu and
    /// leaves the label still.
    /// </summary>
    [Theory]
    [InlineData(null, "Level", true)]
    [InlineData(1, "Level", true)]
    [InlineData(0, "Menu", false)]
    public void Loading_waits_then_opens_the_game_scene_on_a_first_run_and_the_menu_afterwards(int? firstTime, string next, bool animates)
    {
        if (firstTime is { } stored) store.SetInt("isFirstTime", stored);
        world.Scenes.LoadNow(SceneNames.Loading);
        this.Step();
        // With nothing stored, loading writes the 1 itself.
        Assert.Equal(firstTime ?? 1, store.GetInt("isFirstTime"));
        Assert.True(Instance.IsLive(AudioManager.instance));

        // The label animates through the whole wait on the way to the game scene, and stays still otherwise.
        var label = Object("textLoading").GetComponent<Text>()!;
        var changedAt = new List<float>();
        string last = label.text;
        // Stops 0.05 s short of the wait, so that the scene must still be the loading one after
        // the loop and the few extra steps below carry it over the end.
        for (int i = 0; i < (int)MathF.Round((FrontendScenes.LoadingWait - 0.05f) / WorldDriver.Dt); i++)
        {
            this.Step();
            if (label.text != last) changedAt.Add(world.Time.time);
            last = label.text;
        }
        Assert.Equal(SceneNames.Loading, world.Scenes.ActiveScene);
        if (animates)
        {
            // A first change within the first pass and a last one within the final pass together
            // show that the animation neither starts late nor stops early.
            Assert.True(changedAt[0] < FrontendScenes.LoadingPass, $"first change at {changedAt[0]} s");
            Assert.True(changedAt[^1] > FrontendScenes.LoadingWait - FrontendScenes.LoadingPass, $"last change at {changedAt[^1]} s");
        }
        else Assert.Empty(changedAt);
        this.Step(6);
        Assert.Equal(next, world.Scenes.ActiveScene);
        Assert.Equal(animates, Log.CapturedLines().Contains("Animate"));
    }

    [Fact]
    public void The_loading_label_gains_its_dots_one_by_one_and_starts_again_while_the_element_wobbles()
    {
        world.Scenes.LoadNow(SceneNames.Loading);
        this.Step();
        var loading = world.FindObjectOfType<Loading>()!;
        // Started by hand, so the label sequence can be read over a length set by
        // loading.duration.
        loading.AnimateObject();
        var label = Object("textLoading").GetComponent<Text>()!;
        var target = Object("target").transform;
        var seen = new List<string>();
        bool wobbled = false;
        // Each pass shows four labels. 2.2 passes give the eight compared below, with a little to
        // spare.
        for (int i = 0; i < (int)(loading.duration * 2.2f / WorldDriver.Dt); i++)
        {
            this.Step();
            // Keeps a label only when it differs from the last one kept, so the frames between
            // changes do not count.
            if (seen.Count == 0 || seen[^1] != label.text) seen.Add(label.text);
            // Remembers any frame off the unit scale, as the element may be back at rest when the
            // loop ends.
            wobbled |= target.localScale != Vector3.One;
        }
        Assert.Equal(["Loading", "Loading.", "Loading..", "Loading...", "Loading", "Loading.", "Loading..", "Loading..."], seen.Take(8));
        Assert.True(wobbled);
        Assert.Equal(label.text, loading.txt);
    }

    /// <summary>
    /// Five digits is a minimum width: 9 becomes 00009, while 123456 keeps its six digits.
    /// </summary>
    [Theory]
    [InlineData(0, "00000")]
    [InlineData(9, "00009")]
    [InlineData(10, "00010")]
    [InlineData(9999, "09999")]
    [InlineData(10000, "10000")]
    [InlineData(123456, "123456")]
    public void The_menu_shows_the_stored_coins_padded_to_five_digits(int coins, string shown)
    {
        store.SetInt("COIN", coins);
        world.Scenes.LoadNow(SceneNames.Menu);
        this.Step();
        Assert.Equal(shown, Object("txtcoin").GetComponent<Text>()!.text);
        Assert.Equal(coins, Menu.coin);
    }

    [Fact]
    public void The_menu_silences_what_the_last_scene_left_playing_and_fades_in()
    {
        // The loading scene comes first because it creates the audio manager, which then lives on
        // into the menu.
        world.Scenes.LoadNow(SceneNames.Loading);
        this.Step();
        var manager = AudioManager.instance!;
        manager.Play("SFX_BombBasic");
        Assert.Contains(manager.sounds, s => s.source!.isPlaying);

        // No frame is run before the check below, so the silencing has to happen during the load
        // itself.
        world.Scenes.LoadNow(SceneNames.Menu);
        // The menu's tune, started by the loading screen, runs on; nothing else does.
        Assert.DoesNotContain(manager.sounds, s => s.source!.isPlaying && s.name != SoundNames.MenuMusic);
        Assert.Same(manager, AudioManager.instance);

        var sheet = Object("transition").GetComponent<Image>()!;
        this.Step();
        Assert.True(sheet.color.a > 0.9f && sheet.raycastTarget, "the fade starts dark and takes the pointer");
        // The extra 0.05 s makes sure the fade has ended, and a finished fade must also stop
        // taking the pointer.
        this.StepSeconds(FrontendScenes.FadeSeconds + 0.05f);
        Assert.Equal(0f, sheet.color.a);
        Assert.False(sheet.raycastTarget);

        // Fading out ends dark, but its log line comes later than that: it must be missing when
        // the fade is done and present within another 0.6 s.
        Object("transition").GetComponent<TransitionScene>()!.PlayFaceOut();
        this.StepSeconds(FrontendScenes.FadeSeconds + 0.05f);
        Assert.Equal(1f, sheet.color.a);
        Assert.DoesNotContain("fakeOUt", Log.CapturedLines());
        this.StepSeconds(0.6f);
        Assert.Contains("fakeOUt", Log.CapturedLines());
    }

    [Fact]
    public void The_settings_sliders_start_from_the_stored_volumes_and_apply_each_frame_only_while_open()
    {
        store.SetFloat("curVolumeSFX", 0.3f);
        store.SetFloat("curVolumeMusic", 0.6f);
        world.Scenes.LoadNow(SceneNames.Menu);
        this.Step();
        Assert.False(Shown("settingUI"));
        var table = AudioManager.instance!.sounds;

        Press("OpenSetting");
        // Checked without a frame in between, so opening the panel must itself load the stored
        // volumes into the sliders.
        Assert.Equal((0.3f, 0.6f), (SliderOf("soundSlider").value, SliderOf("musicSlider").value));

        // Moved without its change event: the per-frame copy stores and applies it in the next frame.
        SliderOf("soundSlider").SetValueWithoutNotify(0f);
        SliderOf("musicSlider").SetValueWithoutNotify(0.8f);
        this.Step();
        Assert.Equal((0f, 0.8f), (store.GetFloat("curVolumeSFX"), store.GetFloat("curVolumeMusic")));
        // Effects entries follow one slider and everything else the other, so a mix-up of the two
        // groups would show.
        Assert.All(table, s => Assert.Equal(s.type == TypeAudio.SFX ? 0f : 0.8f, s.source!.volume));

        // Dragged, it applies at once.
        SliderOf("soundSlider").value = 0.5f;
        Assert.Equal(0.5f, store.GetFloat("curVolumeSFX"));
        Assert.All(table.Where(s => s.type == TypeAudio.SFX), s => Assert.Equal(0.5f, s.source!.volume));

        Press("CloseSetting");
        // With the panel closed the copy no longer runs, so the store keeps 0.8 although the
        // slider stands at 0.1.
        SliderOf("musicSlider").SetValueWithoutNotify(0.1f);
        this.Step();
        Assert.Equal(0.8f, store.GetFloat("curVolumeMusic"));
    }

    [Fact]
    public void The_menus_hand_buttons_store_the_hand_and_close_the_chooser()
    {
        world.Scenes.LoadNow(SceneNames.Menu);
        this.Step();
        Press("OpenSetting");
        Press("OpenControlPanel");
        Assert.True(Shown("controlPanel"));
        // The menu's own button both stores the hand and closes the chooser, unlike the settings
        // panel's methods called below.
        Press("ActiveLeftController");
        Assert.Equal(0, store.GetInt("IsControllerRight"));
        Assert.False(Shown("controlPanel"));

        // The settings panel's own buttons only store the hand.
        var setting = Object("settingUI").GetComponent<Setting>()!;
        setting.OpenControlPanel();
        setting.ActiveRightController();
        Assert.Equal(1, store.GetInt("IsControllerRight"));
        Assert.True(Shown("controlPanel"));
    }

    [Fact]
    public void The_menu_works_from_the_keyboard_alone()
    {
        world.Scenes.LoadNow(SceneNames.Menu);
        this.StepSeconds(0.5f);
        var ui = UISystem.Of(world);

        // Focus is already on the play button before any key has been pressed.
        Assert.Equal("PlayGame", ui.focused!.name);
        // Up reaches the top row (the level select's button first), right along it to the settings button.
        keys.Press(Key.Up);
        this.Step();
        // Limited to three presses, so that broken navigation fails at the assertion instead of
        // looping for ever.
        for (int i = 0; i < 3 && ui.focused!.name != "OpenSetting"; i++)
        {
            keys.Press(Key.Right);
            this.Step();
        }
        Assert.Equal("OpenSetting", ui.focused!.name);
        keys.Press(Key.Enter);
        this.Step();
        Assert.True(Shown("settingUI"));

        // In the panel focus starts on the effects slider, and left turns it down a step.
        keys.Press(Key.Left);
        this.Step();
        Assert.Equal("soundSlider", ui.focused!.name);
        // Nothing was stored, so the slider started from full volume and one step of 0.1 leaves
        // 0.9, compared to three decimals.
        Assert.Equal(0.9f, store.GetFloat("curVolumeSFX"), 3);
        keys.Press(Key.Escape);
        this.Step();
        Assert.False(Shown("settingUI"));
        // With no panel open Esc leaves the menu as it is.
        keys.Press(Key.Escape);
        this.Step();
        Assert.Equal(SceneNames.Menu, world.Scenes.ActiveScene);
        Assert.True(Shown("menu"));
        // The closed panel gave the focus back to the button that opened it.
        Assert.Equal("OpenSetting", ui.focused!.name);

        // Down and then left leads from the settings button back to the play button, showing that
        // the way round works in both directions.
        foreach (var key in new[] { Key.Down, Key.Left })
        {
            keys.Press(key);
            this.Step();
        }
        Assert.Equal("PlayGame", ui.focused!.name);
        keys.Press(Key.Enter);
        this.Step(2);
        // Reaches the one-object replacement scene, which is enough to show that Enter on the play
        // button starts the game.
        Assert.Equal(SceneNames.Level, world.Scenes.ActiveScene);
    }
}
