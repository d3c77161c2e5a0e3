using System.Globalization;
using System.Text.Json;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game.Content.Scenes;

namespace Fusemaze.Tests;

/// <summary>
/// Whole scripted runs of the front end through the executable: the loading scene, the menu, the volumes,
/// the control layouts, the pause menu and the first level's tutorial, read from the dump's sections.
/// </summary>
public class FrontendRunTests
{
    /// <summary>Frames a first run spends in the loading scene; the game scene plays from the frame after.</summary>
    const int Lead = FrontendScenes.LoadingWait * 60 + 2;

    /// <summary>A level to win in a few seconds: a bomb two cells up reaches the guard, and the door is straight ahead.</summary>
    const string QuickLevel = """
        map
        #####
        #.D.#
        #...#
        #...#
        #...#
        #...#
        #.P.#
        #####
        enemy patrol 2,3 points=2,3/2,3
        """;

    sealed class Run(string dir)
    {
        public string Data => Path.Combine(dir, "D");
        public string? Content { get; set; }

        /// <summary>Set preferences as earlier runs would have left them.</summary>
        public Run With(params (string Key, int Value)[] prefs)
        {
            Directory.CreateDirectory(Data);
            var store = new FilePreferenceStore(Data);
            foreach (var (key, value) in prefs) store.SetInt(key, value);
            store.Save();
            return this;
        }

        /// <summary>Run the program for <paramref name="frames"/> frames; script lines are "FRAME event", frames counted from 1.</summary>
        public JsonElement Play(int frames, params string[] script)
        {
            var scriptFile = Path.Combine(dir, "script.txt");
            File.WriteAllText(scriptFile, string.Join('\n', script) + "\n");
            var dump = Path.Combine(dir, "state.json");
            var args = new List<string> { "--headless", "--frames", Str(frames), "--seed", "1", "--data-dir", Data, "--input", scriptFile, "--dump", dump };
            if (Content != null) args.AddRange(["--content-dir", Content]);
            var r = Program.Run(args.ToArray());
            Assert.True(r.ExitCode == 0, r.Stderr);
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            return doc.RootElement.Clone();
        }
    }

    static Run NewRun() => new(Program.TempDir());

    static string Str(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A script line at a frame counted from the game scene's first frame of a first run.</summary>
    static string At(int frame, string ev) => $"{Str(frame + Lead)} {ev}";

    static string Scene(JsonElement root) => root.GetProperty("scene").GetString()!;
    static JsonElement Front(JsonElement root) => root.GetProperty("frontend");
    static JsonElement Tut(JsonElement root) => root.GetProperty("tutorial");
    static string[] Strings(JsonElement e) => e.EnumerateArray().Select(x => x.GetString()!).ToArray();
    static JsonElement Pref(JsonElement root, string key) => root.GetProperty("prefs").GetProperty(key).GetProperty("value");

    static readonly string[] Directions = ["Up", "Left", "Down", "Right"];

    [Fact]
    public void A_first_run_waits_in_the_loading_scene_then_plays_level_one_with_the_tutorial_and_the_chooser()
    {
        var loading = NewRun().Play(Lead - 10);
        Assert.Equal("Loading", Scene(loading));
        Assert.Equal(1, Pref(loading, "isFirstTime").GetInt32());

        var level = NewRun().Play(Lead + 30);
        Assert.Equal("Level", Scene(level));
        Assert.Equal(1, level.GetProperty("config").GetProperty("currentLevel").GetInt32());
        Assert.True(Tut(level).GetProperty("isShowtutorial").GetBoolean());
        Assert.Contains("controlPanel", Strings(Front(level).GetProperty("panels")));
        Assert.Equal(0, Pref(level, "isFirstTime").GetInt32());
    }

    [Fact]
    public void After_the_first_level_is_won_the_tutorial_ends_and_the_next_start_opens_the_menu()
    {
        var dir = Program.TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "C", "levels"));
        File.WriteAllText(Path.Combine(dir, "C", "levels", "Level1"), QuickLevel);
        // The run after the win starts on level 2, which the content folder must then hold.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "levels", "Level2"), Path.Combine(dir, "C", "levels", "Level2"));
        var run = new Run(dir) { Content = Path.Combine(dir, "C") };

        // Up two cells, a bomb, back down out of reach; when the door panel has come, close it and walk to the door.
        var won = run.Play(Lead + 700,
            At(5, "click right"), At(10, "key-down up"), At(50, "key-up up"), At(55, "key-press space"),
            At(60, "key-down down"), At(120, "key-up down"), At(480, "key-press enter"), At(500, "key-down up"), At(650, "key-up up"));
        Assert.Contains("winPanel", Strings(Front(won).GetProperty("panels")));
        Assert.Equal(2, Pref(won, "CURREN_LEVEL").GetInt32());
        Assert.False(Tut(won).GetProperty("isShowtutorial").GetBoolean());
        Assert.False(Tut(won).GetProperty("active").GetBoolean());
        Assert.DoesNotContain("tutorialUI", Strings(Tut(won).GetProperty("panels")));

        var again = run.Play(Lead + 10);
        Assert.Equal("Menu", Scene(again));
        Assert.Equal(["menu"], Strings(Front(again).GetProperty("panels")));
    }

    [Fact]
    public void A_volume_slider_stores_and_applies_its_value_in_the_frame_it_moves_and_the_values_survive_restarts()
    {
        var run = NewRun();
        // Pause menu sliders: 400 wide from x 480; effects at y 206, music at y 284. The dump is taken at the
        // end of the frame in which the pointer goes down on the slider.
        var paused = run.Play(Lead + 20, At(5, "click right"), At(10, "key-press escape"), At(20, "pointer-down 580 206"));
        Assert.Equal(0.25f, Pref(paused, "curVolumeSFX").GetSingle());
        Assert.Equal(0.25f, Front(paused).GetProperty("volumes").GetProperty("sfx").GetSingle());
        Assert.Equal(1f, Front(paused).GetProperty("volumes").GetProperty("music").GetSingle());

        // The next start opens the menu; once it has faded in, its settings card's music slider is at y 273.
        var menu = run.Play(Lead + 40, At(30, "click OpenSetting"), At(40, "pointer-down 780 273"));
        Assert.Equal("Menu", Scene(menu));
        Assert.Equal(0.75f, Pref(menu, "curVolumeMusic").GetSingle());
        Assert.Equal(0.75f, Front(menu).GetProperty("volumes").GetProperty("music").GetSingle());
        Assert.Equal(0.25f, Front(menu).GetProperty("volumes").GetProperty("sfx").GetSingle());

        var later = run.Play(Lead + 5);
        Assert.Equal((0.25f, 0.75f), (Pref(later, "curVolumeSFX").GetSingle(), Pref(later, "curVolumeMusic").GetSingle()));
        var volumes = Front(later).GetProperty("volumes");
        Assert.Equal((0.25f, 0.75f), (volumes.GetProperty("sfx").GetSingle(), volumes.GetProperty("music").GetSingle()));
    }

    [Theory]
    [InlineData(1, 0, "controllerRight")]
    [InlineData(0, 0, "controllerLeft")]
    [InlineData(5, 0, "controllerLeft")]
    [InlineData(1, 1, "joystick")]
    [InlineData(0, 2, "controllerLeft")]
    [InlineData(1, 2, "controllerRight")]
    public void The_stored_hand_picks_the_pad_and_the_one_hand_toggle_the_joystick(int hand, int toggles, string shown)
    {
        var script = new List<string>();
        for (int i = 0; i < toggles; i++)
        {
            int at = 10 + i * 10;
            script.AddRange([At(at, "key-press escape"), At(at + 3, "click SwitchMode"), At(at + 6, "key-press escape")]);
        }
        var root = NewRun().With(("CURREN_LEVEL", 2), ("IsControllerRight", hand)).Play(Lead + 40, script.ToArray());
        Assert.Equal([shown], Strings(Front(root).GetProperty("layout")));
    }

    static Dictionary<string, string> Walkers(JsonElement root) => root.GetProperty("objects").EnumerateArray()
        .Where(o => o.GetProperty("tag").GetString() == "Enemy")
        .Select(o => (Name: o.GetProperty("name").GetString()!, At: o.GetProperty("position").ToString()))
        .Where(o => o.Name.StartsWith("Patrol", StringComparison.Ordinal) || o.Name.StartsWith("Chaser", StringComparison.Ordinal)
            || o.Name.StartsWith("Snake", StringComparison.Ordinal))
        .GroupBy(o => o.Name).ToDictionary(g => g.Key, g => string.Join(' ', g.Select(o => o.At)));

    [Fact]
    public void Patrols_and_the_snake_stand_still_while_the_pause_menu_is_open_and_walk_on_when_it_closes()
    {
        var run = NewRun().With(("CURREN_LEVEL", 8), ("IsControllerRight", 1));
        string[] pause = [At(60, "key-press escape")];
        var opened = run.Play(Lead + 90, pause);
        var stillOpen = run.Play(Lead + 150, pause);
        Assert.True(Front(stillOpen).GetProperty("isPauseMenuOpen").GetBoolean());
        Assert.Contains("pauseUI", Strings(Front(stillOpen).GetProperty("panels")));
        var before = Walkers(opened);
        Assert.Contains(before.Keys, k => k.StartsWith("Snake", StringComparison.Ordinal));
        Assert.Equal(before, Walkers(stillOpen));

        var resumed = run.Play(Lead + 150, [.. pause, At(100, "click ClosePauseUI")]);
        Assert.False(Front(resumed).GetProperty("isPauseMenuOpen").GetBoolean());
        var after = Walkers(resumed);
        Assert.All(before.Keys, k => Assert.NotEqual(before[k], after[k]));

        // A hand chosen from the pause menu lets them walk on as well.
        var chosen = run.Play(Lead + 150, [.. pause, At(80, "click OpenControlPanel"), At(100, "click left")]);
        Assert.False(Front(chosen).GetProperty("isPauseMenuOpen").GetBoolean());
        Assert.Equal(["controllerLeft"], Strings(Front(chosen).GetProperty("layout")));
        Assert.All(before.Keys, k => Assert.NotEqual(before[k], Walkers(chosen)[k]));
    }

    [Theory]
    [InlineData("right", "R_downHandMove")]
    [InlineData("left", "L_downHandMove")]
    public void The_down_step_of_the_tutorial_blocks_every_pad_button_but_down_on_both_pads(string hand, string hint)
    {
        // From the start up the first corridor to its end, then left into the down-step volume.
        var root = NewRun().Play(Lead + 260,
            At(5, $"click {hand}"), At(10, "key-down up"), At(170, "key-up up"), At(175, "key-down left"), At(235, "key-up left"));
        var tutorial = Tut(root);
        var blocked = Strings(tutorial.GetProperty("blocked"));
        // The bomb buttons stay locked until the set-bomb step.
        string[] expected = [.. Directions.Where(d => d != "Down").Select(d => "Rdpad_Disable" + d), .. Directions.Where(d => d != "Down").Select(d => "Ldpad_Disable" + d),
            "R_DisableSetbomb", "L_DisableSetbomb"];
        Assert.Equal(expected.Order(), blocked.Order());
        Assert.Equal([hint], Strings(tutorial.GetProperty("hints")));
    }

    [Theory]
    [InlineData("left", "L_upHandMove")]
    [InlineData("right", "R_upHandMove")]
    public void The_first_hint_points_at_the_pad_of_the_hand_chosen_after_it_was_shown(string hand, string hint)
    {
        // The first step's volume lies on the start, so its hand shows before the chooser is answered.
        var root = NewRun().Play(Lead + 10, At(5, $"click {hand}"));
        Assert.Equal([hint], Strings(Tut(root).GetProperty("hints")));
    }

    static float[] PlayerAt(JsonElement root) => root.GetProperty("objects").EnumerateArray()
        .First(o => o.GetProperty("name").GetString() == "Player").GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();

    [Fact]
    public void The_arrow_keys_obey_the_tutorials_locks_as_the_pad_does()
    {
        // The first step frees up alone: right does nothing, on the pad or the keyboard; up walks.
        string[] script = [At(5, "click right"), At(10, "key-down right"), At(40, "key-up right")];
        var locked = NewRun().Play(Lead + 45, script);
        Assert.Equal(new[] { 0f, 0f, -6f }, PlayerAt(locked));
        var walked = NewRun().Play(Lead + 75, [.. script, At(45, "key-down up"), At(70, "key-up up")]);
        Assert.True(PlayerAt(walked)[2] > -5.5f, $"z {PlayerAt(walked)[2]}");
        Assert.Equal(0f, PlayerAt(walked)[0], 0.01f);
    }

    [Theory]
    [InlineData("right", "R_upHandMove")]
    [InlineData("left", "L_upHandMove")]
    public void A_bomb_set_where_down_is_a_wall_frees_the_ways_that_are_open_and_the_keys_take_them(string hand, string hint)
    {
        // At the start down and left are walls: the warning frees up and right instead of down alone.
        string[] script = [At(5, $"click {hand}"), At(10, "key-press space")];
        var content = Program.BombStepFirst();
        var warned = Tut(new Run(Program.TempDir()) { Content = content }.Play(Lead + 15, script));
        Assert.StartsWith("Run", warned.GetProperty("text").GetString());
        Assert.Equal(["Rdpad_DisableLeft", "Rdpad_DisableDown", "Ldpad_DisableLeft", "Ldpad_DisableDown"], Strings(warned.GetProperty("blocked")));
        Assert.Equal([hint], Strings(warned.GetProperty("hints")));

        // One cell to the right, down is still a wall and the way back is open: the pad follows the player.
        var moved = new Run(Program.TempDir()) { Content = content }.Play(Lead + 50, [.. script, At(20, "key-down right"), At(45, "key-up right")]);
        Assert.True(PlayerAt(moved)[0] > 0.5f, $"x {PlayerAt(moved)[0]}");
        Assert.Equal(["Rdpad_DisableDown", "Rdpad_DisableRight", "Ldpad_DisableDown", "Ldpad_DisableRight"], Strings(Tut(moved).GetProperty("blocked")));
    }

    [Fact]
    public void An_explosion_in_the_tutorial_types_the_door_hint_and_opens_the_door_panel_a_second_later()
    {
        // The guided bomb at the start; it goes off four seconds later (flames spare the player on the first level).
        string[] script = [At(5, "click right"), At(10, "key-press space")];
        var content = Program.BombStepFirst();
        var typing = new Run(Program.TempDir()) { Content = content }.Play(Lead + 10 + 240 + 30, script);
        Assert.StartsWith("Let", Tut(typing).GetProperty("text").GetString());
        Assert.NotEqual("Let's find the door", Tut(typing).GetProperty("text").GetString());
        Assert.Empty(Strings(Tut(typing).GetProperty("blocked")));
        Assert.DoesNotContain("DoorTutorialUI", Strings(Tut(typing).GetProperty("panels")));

        var later = new Run(Program.TempDir()) { Content = content }.Play(Lead + 10 + 240 + 90, script);
        Assert.Equal("Let's find the door", Tut(later).GetProperty("text").GetString());
        Assert.Contains("DoorTutorialUI", Strings(Tut(later).GetProperty("panels")));
    }

    /// <summary>A first level whose set-bomb volume lies on the start: the tutorial gives the bomb back at once.</summary>
    const string BombAtStartLevel = """
        map
        #######
        #D....#
        #.....#
        #.....#
        #..P..#
        #######
        trigger SetBomb 3,4
        enemy cactus 1,2
        """;

    /// <summary>
    /// The first level left for the menu and played again in the same run: the tutorial holds both bomb
    /// buttons back, its set-bomb step gives the stored (right) hand's back, and the player then picks the
    /// left hand in the chooser: the left pad has its bomb button.
    /// </summary>
    [Fact]
    public void Back_on_the_first_level_the_bomb_button_goes_with_the_hand_chosen()
    {
        var dir = Program.TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "C", "levels"));
        File.WriteAllText(Path.Combine(dir, "C", "levels", "Level1"), BombAtStartLevel);
        var run = new Run(dir) { Content = Path.Combine(dir, "C") };
        var root = run.Play(Lead + 160, At(5, "click right"), At(20, "key-press escape"), At(25, "click Home"), At(60, "click PlayGame"),
            At(110, "click left"));
        Assert.Equal("Level", Scene(root));
        Assert.Equal(["controllerLeft"], Strings(Front(root).GetProperty("layout")));
        Assert.Contains("L_setBombBtn", Strings(Tut(root).GetProperty("panels")));
    }
}
