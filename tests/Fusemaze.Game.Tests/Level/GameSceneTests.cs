/*
 * Drives the real game scene through GameSceneFixture and checks what a player would see (panels,
 * pads, counters) together with what is stored, sent as analytics and played as sound. A test that
 * needs saved values writes them to f.Store first, then calls Play, which builds the scene and
 * runs one frame. From there it calls Config's phase methods or clicks named buttons, and steps
 * frames of 1/60 s to reach delayed effects. Config.instance, AudioManager.instance,
 * Config.showadsIn and Config.isPauseMenuOpen are static, so the class joins the GameStatics
 * collection, whose classes xUnit does not run in parallel with one another.
 */
using System.Numerics;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Scenes;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;
using Fusemaze.Game.Tests.Bombs;
using Fusemaze.Game.Tutorial;

namespace Fusemaze.Game.Tests.Level;

/// <summary>The game scene "Level" end to end in a headless world, with stand-in levels and player.</summary>
[Collection(GameStatics.Name)]
public class GameSceneTests
{
    [Fact]
    public void An_empty_store_starts_level_one_with_zeros_the_guide_and_the_chooser()
    {
        using var f = new GameSceneFixture().Play();

        var c = f.Config;
        Assert.Equal(1, c.currentLevel);
        Assert.Equal("00000", c.txtCoin!.text);
        Assert.Equal("00000", c.txtScore!.text);
        Assert.Equal("0/5", c.keyText!.text);
        Assert.True(f.Shown("tutorialArrow"));
        Assert.True(f.Shown("controlPanel"));
        Assert.True(f.Shown("controllerRight"));
        Assert.False(f.Shown("controllerLeft"));
        // With no hand stored, the scene picks the right pad and writes that choice back, so the
        // store holds 1 although nobody has pressed a button in the chooser yet.
        Assert.Equal(1, f.Store.GetInt("IsControllerRight"));
        Assert.Equal(0, f.Store.GetInt("isFirstTime"));
        Assert.Equal(LevelDescription.StartWorldCell.Center(0), f.Player.transform.position);
        Assert.Equal(["Level_1"], GameSceneFixture.Events());
        Assert.Equal(["MS_Bom1"], GameSceneFixture.Sounds());
        Assert.True(c.bpm!.isPlaying);
        Assert.True(c.bpm.loop);
        Assert.Equal(1, c.player!.bombCount);
    }

    /// <summary>
    /// The rows sit on both sides of the change of map width. Up to level 7 the columns run from -2
    /// to 3, centred on x = (-2 + 3) / 2 = 0.5; from level 8 they run from -3 to 3, centred on 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(7, 0.5f)]
    [InlineData(8, 0f)]
    [InlineData(13, 0f)]
    public void Camera_one_is_placed_for_the_map_width(int level, float x)
    {
        // Start without a frame is enough, because camera one gets its place while the scene is
        // built.
        using var f = new GameSceneFixture(level: level).Start();
        Assert.Equal(new Vector3(x, 12.1f, -9f), f.Config.mainCam1!.transform.position);
    }

    [Fact]
    public void Next_from_level_seven_moves_camera_one_to_the_wide_map()
    {
        using var f = new GameSceneFixture(level: 7).Play();
        // The win is forced directly, without the door, because NextLevel can only be clicked
        // while the win panel shows it. The store holds no keys or coins, so the button leads to
        // level 8 and not to a shop.
        f.Config.WinPhase();
        f.Click("NextLevel");
        Assert.Equal(8, f.Config.currentLevel);
        Assert.Equal(GroupVirtualCam.TRANS_CAM_MAP7x10, f.Config.mainCam1!.transform.position);
    }

    /// <summary>After the intro the main camera frames the whole map with its outer wall, below the top counters.</summary>
    [Theory]
    [InlineData(7, -2, 3)]
    [InlineData(8, -3, 3)]
    public void The_intro_sweeps_down_and_ends_framing_the_whole_map(int level, int minX, int maxX)
    {
        using var f = new GameSceneFixture(level: level).Play();
        var camera = Camera.Main(f.World)!;
        Assert.True(camera.transform.position.Y > 18f, "the intro starts high above the map");
        // The extra 0.1 s carries the run past the end of the sweep, so the main camera has come
        // to rest on camera one and the comparison does not depend on the last frame's rounding.
        f.StepSeconds(GameScenes.IntroSeconds + 0.1f);

        Assert.True(Vector3.Distance(f.Config.mainCam1!.transform.position, camera.transform.position) < 1e-4f);
        const float aspect = 16f / 9f;
        // The eight corners of a box around the map, 1.5 beyond the outermost column centres and
        // one unit high. For level 7 that is x from -3.5 to 4.5, for level 8 from -4.5 to 4.5. If
        // the corners are in view, so is everything between them.
        foreach (float x in new[] { minX - 1.5f, maxX + 1.5f })
            foreach (float z in new[] { -7.5f, 4.5f })
                foreach (float y in new[] { 0f, 1f })
                {
                    var p = camera.WorldToViewportPoint(new Vector3(x, y, z), aspect);
                    Assert.InRange(p.X, 0.02f, 0.98f);
                    // The upper limit is tighter than the lower one (0.88 against 0.98 for a plain
                    // margin) to keep the top strip of the screen free for the counters.
                    Assert.InRange(p.Y, 0.02f, 0.88f);
                }
    }

    [Fact]
    public void The_door_shows_two_seconds_after_the_last_kill()
    {
        using var f = new GameSceneFixture(enemies: 3).Play();
        var levelController = f.Config.level!.GetComponent<LevelController>()!;
        levelController.EnemyKilled();
        levelController.EnemyKilled();
        // Two of three enemies are dead. Waiting 3 s, longer than the door's delay, proves that no
        // countdown has started before the last kill.
        f.StepSeconds(3);
        Assert.False(f.Door.gameObject.activeSelf);
        Assert.False(f.Config.isFinish);

        levelController.EnemyKilled();
        // The level counts as finished at the moment of the last kill; only the door is delayed.
        Assert.True(f.Config.isFinish);
        Assert.Equal(0, f.Config.enemyCount);
        // The delay is 120 frames (2 s at 1/60 s). 119 steps must leave the door hidden and the
        // next one must show it, so shifting the delay by a single frame fails here.
        f.Step(119);
        Assert.False(f.Door.gameObject.activeSelf);
        f.Step();
        Assert.True(f.Door.gameObject.activeSelf);
        Assert.Contains(AudioSystem.Of(f.World).played, p => p.clip == "DoorOpen");
    }

    [Fact]
    public void Walking_into_the_door_wins_once_per_attempt()
    {
        using var f = new GameSceneFixture(level: 3);
        // Coins are stored before Play because the controller takes its starting balance from the
        // store when the scene comes up.
        f.Store.SetInt("COIN", 200);
        f.Play();
        var c = f.Config;
        c.AddCoin(40);
        c.level!.GetComponent<LevelController>()!.EnemyKilled();
        // Past the 2 s delay, so the door and its trigger are active before the player is moved
        // onto them.
        f.StepSeconds(2.1f);

        f.PutPlayer(GameSceneFixture.DoorCell);
        // Setting the position triggers nothing by itself; the physics pass has to run before the
        // door notices the player.
        f.Step(2);
        Assert.True(f.Shown("winPanel"));
        Assert.False(f.Shown("mainCam1"));
        // The win stores 200 + 40 = 240 coins, and the level to play next (4) rather than the one
        // just won.
        Assert.Equal(240, f.Store.GetInt("COIN"));
        Assert.Equal(4, f.Store.GetInt("CURREN_LEVEL"));
        Assert.Equal(1, f.Store.GetInt("gameOpenCounter"));
        Assert.Equal(["Level_3", "Level_3_Win"], GameSceneFixture.Events());

        // Leaving the trigger and coming back gives the door a second entry in the same attempt.
        // The event list, the open counter and the ad countdown must stay as the first win left
        // them.
        f.PutPlayer(LevelDescription.StartWorldCell.Center(0));
        f.Step(2);
        f.PutPlayer(GameSceneFixture.DoorCell);
        f.Step(2);
        Assert.Equal(["Level_3", "Level_3_Win"], GameSceneFixture.Events());
        Assert.Equal(1, f.Store.GetInt("gameOpenCounter"));
        Assert.Equal(1, Config.showadsIn);

        // The panel counts the score up by twos beside the double reward's offer (twice the score); the bars fill.
        f.StepSeconds(1.6f);
        Assert.Equal("+40", c.scoreWinPanel!.text);
        Assert.Equal("+80", c.bonusWinPanel!.text);
        // The bar measures the whole balance, not this level's score, against 750 coins: 240 / 750
        // = 0.32, shown as 32% and as the fill's vertical scale.
        Assert.Equal("32%", c.CharProcess!.transform.GetChild(3).gameObject.GetComponent<Text>()!.text);
        Assert.Equal(240f / 750f, c.CharProcess.transform.GetChild(1).localScale.Y, 4);
    }

    [Fact]
    public void Winning_level_one_pays_fifty_in_place_of_the_score()
    {
        using var f = new GameSceneFixture().Play();
        var c = f.Config;
        c.AddCoin(30);
        f.Step(12);
        c.WinPhase();
        // The fixed 50 replaces the score but not the coins already collected: the balance is 30 +
        // 50 = 80, while the panel offers twice the new score, 100.
        Assert.Equal(50, c.score);
        Assert.Equal(80, c.coin);
        Assert.Equal(80, f.Store.GetInt("COIN"));
        Assert.Equal(2, f.Store.GetInt("CURREN_LEVEL"));
        f.Step(30);
        Assert.Equal("+50", c.scoreWinPanel!.text);
        Assert.Equal("+100", c.bonusWinPanel!.text);
    }

    [Fact]
    public void Dying_shows_the_lose_panel_a_second_later_and_retry_plays_the_level_again()
    {
        using var f = new GameSceneFixture(level: 2).Play();
        var c = f.Config;
        // Bomb count and speed are raised above their starting values so that the reset checked
        // after the death has something to undo.
        c.maxBomb = 2;
        f.Player.speed = 3f;
        c.AddCoin(50);
        f.Step(10);
        var firstLevel = c.level;

        // A second death in the same attempt must change nothing: one Fail event and one Dead
        // sound are expected below.
        c.DeadPhase();
        c.DeadPhase();
        Assert.True(c.isDead);
        Assert.True(Config.isPauseMenuOpen);
        Assert.False(c.bpm!.isPlaying);
        Assert.False(f.Shown("controllerRight"));
        Assert.False(f.Shown("mainCam1"));
        Assert.Equal((1, 1.5f, 1, 1, 0), (c.maxBomb, f.Player.speed, f.Player.bombSize, f.Player.bombCount, c.score));
        Assert.Equal(["Level_2", "Level_2_Fail"], GameSceneFixture.Events());
        Assert.Equal(["MS_Bom1", "Dead"], GameSceneFixture.Sounds());

        // 55 frames are about 0.92 s, just short of the one-second delay; the 8 more make 63
        // frames, or 1.05 s, and the panel is up.
        f.Step(55);
        Assert.False(f.Shown("losePanel"));
        f.Step(8);
        Assert.True(f.Shown("losePanel"));
        Assert.False(Config.isPauseMenuOpen);
        // Dying does not write the coins to the store. The 50 collected live on only in the
        // controller, which still holds them after Retry although the score is back to 0.
        Assert.Equal(0, f.Store.GetInt("COIN"));

        f.Click("Retry");
        f.Step();
        Assert.False(c.isDead);
        Assert.False(f.Shown("losePanel"));
        Assert.True(f.Shown("controllerRight"));
        Assert.True(f.Shown("mainCam1"));
        Assert.True(c.bpm.isPlaying);
        // Retry builds a new level object and destroys the old one, so a reference to the level
        // taken before a retry must not be used after it.
        Assert.NotSame(firstLevel, c.level);
        Assert.True(firstLevel!.IsDestroyed);
        Assert.Equal(0, c.score);
        Assert.Equal(50, c.coin);
        Assert.Equal(1, c.maxBomb);
        Assert.Equal(["Level_2", "Level_2_Fail", "Level_2"], GameSceneFixture.Events());
    }

    /// <summary>
    /// QUIT in the pause menu asks first, on a panel over it: Esc and STAY (focused first, so Enter) go back to
    /// the pause menu with the run going on; the arrow to QUIT and Enter end the run.
    /// </summary>
    [Fact]
    public void Quit_from_the_pause_menu_asks_first_and_the_keys_answer()
    {
        var keys = new HeldKeys();
        using var f = new GameSceneFixture(level: 3);
        // The key source has to be in place before Play, so that the first frame already reads
        // from it.
        f.World.Input = keys;
        f.Play();
        void Press(Key key)
        {
            keys.Press(key);
            f.Step();
        }
        Press(Key.Escape);
        Assert.True(f.Shown("pauseUI"));

        foreach (var answer in new[] { Key.Escape, Key.Enter })
        {
            f.Click("QuitGame");
            f.Step();
            Assert.True(f.Shown("quitConfirm"));
            Assert.Equal("Quit the game?\nThis level's progress is lost.", f.Object("quitConfirm").transform.Find("card")!.Find("message")!.Find("text")!.gameObject.GetComponent<Text>()!.text);
            Assert.Equal("CancelQuit", UISystem.Of(f.World).focused?.gameObject.name);
            Press(answer);
            Assert.False(f.Shown("quitConfirm"));
            // The pause menu must still be open after Esc: one press closes only the question on
            // top, not the menu beneath it as well.
            Assert.True(f.Shown("pauseUI"));
            Assert.False(f.World.QuitRequested);
        }

        f.Click("QuitGame");
        f.Step();
        Press(Key.Right);
        Assert.Equal("ConfirmQuit", UISystem.Of(f.World).focused?.gameObject.name);
        Press(Key.Enter);
        Assert.True(f.World.QuitRequested);
    }

    [Fact]
    public void A_key_taken_earlier_is_removed_at_the_reload_and_stays_counted()
    {
        using var f = new GameSceneFixture(level: 4).Play();
        Assert.Single(f.World.FindGameObjectsWithTag("Key"));

        f.Config.AddKey();
        // One character per level, thirteen in all, with the level's own at index level - 1:
        // taking the key of level 4 sets index 3.
        Assert.Equal("0001000000000", f.Store.GetString(Config.KEY_LEVEL));
        f.Config.DeadPhase();
        // 70 frames take the run past the one-second delay of the lose panel; before that, Click
        // would find no active Retry button and throw.
        f.Step(70);
        f.Click("Retry");
        f.Step();

        Assert.Empty(f.World.FindGameObjectsWithTag("Key"));
        Assert.Equal(1, f.Config.keyCount);
        Assert.Equal("1/5", f.Config.keyText!.text);
    }

    [Fact]
    public void A_stored_key_string_shorter_than_the_level_reads_as_not_taken()
    {
        using var f = new GameSceneFixture(level: 4);
        f.Store.SetString(Config.KEY_LEVEL, "1");
        f.Play();
        Assert.Single(f.World.FindGameObjectsWithTag("Key"));
        // The short string is padded with zeros up to the current level, so index 3 can be read
        // for level 4 and the 1 already stored for level 1 is kept.
        Assert.Equal("1000", new string(f.Config.keyArray));
    }

    /// <summary>Each next from the win panel, coming back to a fresh game scene after a shop.</summary>
    [Theory]
    [InlineData(5, 0, "BombScene", "Level")]
    [InlineData(0, 750, "SkinScene", "Level")]
    [InlineData(5, 750, "BombScene", "SkinScene")]
    [InlineData(4, 749, "Level", "Level")]
    public void Next_opens_each_shop_once_when_there_are_enough_keys_or_coins(int keys, int coins, string first, string second)
    {
        using var f = new GameSceneFixture(level: 3);
        f.Store.SetInt("curKey", keys);
        f.Store.SetInt("COIN", coins);
        f.Play();

        Assert.Equal(first, WinAndNext(f));
        Assert.Equal(second, WinAndNext(f));
        Assert.Equal("Level", WinAndNext(f));
    }

    static string WinAndNext(GameSceneFixture f)
    {
        if (f.World.Scenes.ActiveScene != SceneNames.Level) f.Start();
        f.Step();
        f.Config.WinPhase();
        f.Click("NextLevel");
        f.Step();
        return f.World.Scenes.ActiveScene;
    }

    [Fact]
    public void Next_past_the_last_level_picks_a_level_from_two_to_ten()
    {
        using var f = new GameSceneFixture(level: 13).Play();
        var seen = new HashSet<int>();
        for (int i = 0; i < 150; i++)
        {
            f.Config.currentLevel = 13;
            f.Config.NextLevel();
            seen.Add(f.Config.currentLevel);
            f.Step();
        }
        Assert.Equal(Enumerable.Range(2, 9).ToHashSet(), seen);
        Assert.False(f.Shown("winPanel"));
    }

    [Fact]
    public void The_interstitial_count_falls_with_wins_and_with_no_advertising_nothing_is_shown()
    {
        using var f = new GameSceneFixture(level: 3).Play();
        var c = f.Config;

        var counts = new List<int>();
        c.WinPhase();
        counts.Add(Config.showadsIn);
        c.NextLevel();
        c.DeadPhase();
        f.Step(70);
        c.Retry();
        counts.Add(Config.showadsIn);
        c.WinPhase();
        counts.Add(Config.showadsIn);
        c.NextLevel();
        c.WinPhase();
        counts.Add(Config.showadsIn);
        f.Step(90);

        Assert.Equal([1, 1, 0, -1], counts);
        Assert.False(f.Shown("AdsPanel"));
        Assert.False(f.Shown("doubleButton"));
        c.DoubleReward();
        Assert.False(f.Shown("doubleButton"));
    }

    [Fact]
    public void The_double_reward_triples_the_attempt_and_stores_the_coins_at_once()
    {
        using var f = new GameSceneFixture(level: 5).Play();
        var c = f.Config;
        c.AddCoin(60);
        f.Step(12);
        c.WinPhase();
        f.Step(40);

        c.GetDoubleReward();
        Assert.Equal("+180", c.scoreWinPanel!.text);
        Assert.Equal(180, c.coin);
        Assert.Equal(180, f.Store.GetInt("COIN"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(5, false)]
    public void The_stored_hand_decides_the_pad(int? stored, bool rightHanded)
    {
        using var f = new GameSceneFixture(level: 2);
        if (stored is { } v) f.Store.SetInt("IsControllerRight", v);
        f.Play();

        Assert.Equal(rightHanded, f.Shown("controllerRight"));
        Assert.Equal(!rightHanded, f.Shown("controllerLeft"));
        Assert.False(f.Shown("controlPanel"));
        Assert.False(f.Shown("joystick"));
        Assert.Equal(!rightHanded, f.Config.isControlLeft);
    }

    [Fact]
    public void Choosing_a_hand_closes_the_chooser_and_level_one_does_not_ask_again()
    {
        using var f = new GameSceneFixture().Play();
        Assert.True(f.Shown("controlPanel"));

        f.Click("left");
        Assert.False(f.Shown("controlPanel"));
        Assert.True(f.Shown("controllerLeft"));
        Assert.Equal(0, f.Store.GetInt("IsControllerRight"));
        var left = f.Config.left!.transform;
        var right = f.Config.right!.transform;
        Assert.Equal(Color.white, left.GetChild(0).gameObject.GetComponent<Image>()!.color);
        Assert.Equal(Color.gray, right.GetChild(0).gameObject.GetComponent<Image>()!.color);
        Assert.True(left.GetChild(2).gameObject.activeSelf);
        Assert.False(right.GetChild(2).gameObject.activeSelf);

        f.Config.DeadPhase();
        f.Step(70);
        f.Click("Retry");
        f.Step();
        Assert.False(f.Shown("controlPanel"));
        Assert.True(f.Shown("controllerLeft"));
    }

    [Fact]
    public void Escape_pauses_and_the_effects_slider_sets_the_effects_volume()
    {
        var keys = new HeldKeys();
        using var f = new GameSceneFixture(level: 2);
        f.World.Input = keys;
        f.Play();

        keys.Press(Key.Escape);
        f.Step();
        Assert.True(f.Shown("pauseUI"));
        Assert.True(Config.isPauseMenuOpen);
        Assert.False(f.Shown("disable_GamePad"));
        Assert.True(f.Shown("iconSoundOn"));
        keys.Press(Key.Escape);
        f.Step();
        Assert.False(f.Shown("pauseUI"));
        TutorialCotroller.isShowtutorial = true;
        keys.Press(Key.Escape);
        f.Step();
        Assert.True(f.Shown("disable_GamePad"));

        f.Config.soundSlider!.GetComponent<Slider>()!.value = 0f;
        f.Step();
        Assert.True(f.Shown("iconSoundOff"));
        Assert.False(f.Shown("iconSoundOn"));
        Assert.Equal(0f, f.Store.GetFloat("curVolumeSFX"));
        var table = AudioManager.instance!.sounds;
        Assert.All(table.Where(s => s.type == TypeAudio.SFX), s => Assert.Equal(0f, s.source!.volume));
        Assert.All(table.Where(s => s.type == TypeAudio.Music), s => Assert.Equal(1f, s.source!.volume));

        f.Config.musicSlider!.GetComponent<Slider>()!.value = 0.25f;
        f.Step();
        Assert.Equal(0.25f, f.Config.bpm!.volume);

        keys.Press(Key.Escape);
        f.Step();
        Assert.False(f.Shown("pauseUI"));
        Assert.False(Config.isPauseMenuOpen);
    }

    [Fact]
    public void Home_and_the_shop_buttons_leave_at_normal_speed_unpaused()
    {
        using var f = new GameSceneFixture(level: 2).Play();
        f.Config.OpenPauseUI();
        f.World.Time.timeScale = 0f;
        f.Click("Home");
        f.Step();
        Assert.Equal("Menu", f.World.Scenes.ActiveScene);
        Assert.Equal(1f, f.World.Time.timeScale);
        Assert.False(Config.isPauseMenuOpen);
        Assert.False(Instance.IsLive(Config.instance));
        Assert.True(Instance.IsLive(AudioManager.instance));
    }

    [Fact]
    public void The_dump_reports_the_controller_and_the_sounds()
    {
        using var f = new GameSceneFixture(level: 6);
        f.Store.SetInt("COIN", 120);
        f.Play();
        f.Config.DeadPhase();

        using var json = System.Text.Json.JsonDocument.Parse(f.Dump.ToJson(f.World));
        var config = json.RootElement.GetProperty("config");
        Assert.Equal(6, config.GetProperty("currentLevel").GetInt32());
        Assert.Equal(120, config.GetProperty("coin").GetInt32());
        Assert.Equal(0, config.GetProperty("score").GetInt32());
        Assert.Equal(0, config.GetProperty("keyCount").GetInt32());
        Assert.Equal(1, config.GetProperty("enemyCount").GetInt32());
        Assert.True(config.GetProperty("isDead").GetBoolean());
        Assert.False(config.GetProperty("isFinish").GetBoolean());
        Assert.Equal(1, config.GetProperty("maxBomb").GetInt32());
        Assert.Equal(["MS_Bom1", "Dead"], json.RootElement.GetProperty("sounds").EnumerateArray().Select(e => e.GetString()!));
    }
}
