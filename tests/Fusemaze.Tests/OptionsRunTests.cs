using System.Text.Json;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Tests;

/// <summary>The desktop options through the executable: headless scripted runs, the dump, and restarts on one data folder.</summary>
public class OptionsRunTests
{
    /// <summary>From a run with "isFirstTime" stored 0 the loading scene hands over to the menu, ready at this frame.</summary>
    const int MenuAt = Fusemaze.Game.Content.Scenes.FrontendScenes.LoadingWait * 60 + 5;

    static string DataDir(params (string Key, object Value)[] prefs)
    {
        var data = Path.Combine(Program.TempDir(), "D");
        Directory.CreateDirectory(data);
        var store = new FilePreferenceStore(data);
        foreach (var (key, value) in prefs)
        {
            if (value is string s) store.SetString(key, s);
            else store.SetInt(key, (int)value);
        }
        store.Save();
        return data;
    }

    static (JsonElement Root, Program.Result Run) Play(string data, int frames, string script, params string[] extra)
    {
        var scriptFile = Path.Combine(data, "..", $"script{Guid.NewGuid():N}.txt");
        File.WriteAllText(scriptFile, script);
        var dump = Path.Combine(data, "..", "state.json");
        var r = Program.Run(["--headless", "--frames", frames.ToString(), "--seed", "1", "--data-dir", data, "--input", scriptFile, "--dump", dump, .. extra]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return (doc.RootElement.Clone(), r);
    }

    static float[] PlayerAt(JsonElement root) =>
        root.GetProperty("player").GetProperty("position").EnumerateArray().Select(e => e.GetSingle()).ToArray();

    /// <summary>
    /// Level 3, from the start cell: up one cell, right until the body overlaps the wall corner left of the side
    /// corridor by a quarter cell, then up. With the assist the character slides into the corridor and up it;
    /// without, the same keys leave it against the wall.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Cornering_assist_takes_the_same_keys_into_the_corridor_that_hit_the_wall_without_it(int assist, bool reaches)
    {
        var data = DataDir(("CURREN_LEVEL", 3), ("optCorneringAssist", assist));
        var script = Program.FromGameStart("100 key-down up\n120 key-up up\n140 key-down right\n150 key-up right\n170 key-down up\n215 key-up up\n");
        var (root, _) = Play(data, Program.GameLead + 230, script);

        var p = PlayerAt(root);
        if (reaches)
        {
            Assert.True(p[2] > -3.2f, $"up the corridor: z {p[2]}");
            Assert.Equal(1f, p[0], 2);
        }
        else Assert.True(p[2] < -4.6f && p[0] < 0.7f, $"against the wall: {p[0]}, {p[2]}");
        Assert.Equal(0, root.GetProperty("player").GetProperty("heading").GetInt32());
    }

    /// <summary>
    /// Scripts keep the key names they use: "up" and the default secondary "w" both walk; once "move up" is bound to
    /// "i" instead of the arrow, "up" does nothing and "i" walks.
    /// </summary>
    [Theory]
    [InlineData(null, "up", true)]
    [InlineData(null, "w", true)]
    [InlineData("i", "up", false)]
    [InlineData("i", "i", true)]
    public void Bound_keys_move_the_player(string? boundUp, string key, bool moves)
    {
        var data = boundUp == null ? DataDir(("CURREN_LEVEL", 3)) : DataDir(("CURREN_LEVEL", 3), ("optKey.moveUp.1", boundUp));
        var (root, _) = Play(data, Program.GameLead + 150, Program.FromGameStart($"100 key-down {key}\n120 key-up {key}\n"));
        Assert.Equal(moves, PlayerAt(root)[2] > -5.5f);
    }

    /// <summary>
    /// The pad goes by its own bindings in play, never through the keys its buttons stand for in the menus: with
    /// space bound elsewhere (even to pause) the south button still sets the bomb, and a bomb moved to another
    /// button is set by that one instead.
    /// </summary>
    [Theory]
    [InlineData("optKey.bomb.1=b", "pad-press south", true, false)]
    [InlineData("optKey.bomb.1=b optKey.pause.1=space", "pad-press south", true, false)]
    [InlineData("optKey.bomb.1=b optKey.pause.1=space", "key-press space", false, true)]
    [InlineData("optPad.bomb=west", "pad-press west", true, false)]
    [InlineData("optPad.bomb=west", "pad-press south", false, false)]
    [InlineData("optPad.bomb=west", "key-press space", true, false)]
    public void The_pads_buttons_keep_their_own_bindings(string stored, string press, bool bombSet, bool paused)
    {
        var prefs = stored.Split(' ').Select(kv => kv.Split('=')).Select(kv => (kv[0], (object)kv[1])).Prepend(("CURREN_LEVEL", 3));
        var data = DataDir([.. prefs]);
        var (root, _) = Play(data, Program.GameLead + 130, Program.FromGameStart($"100 {press}\n"));
        Assert.Equal(bombSet, root.GetProperty("player").GetProperty("bombCount").GetInt32() == 0);
        Assert.Equal(paused, root.GetProperty("frontend").GetProperty("isPauseMenuOpen").GetBoolean());
    }

    /// <summary>
    /// The key page's pad column: a pad button pressed after its button is taken (start too), one another action has
    /// is refused, a key capture takes no pad button (south is space in the menus), and DEFAULTS puts keys and pad back.
    /// </summary>
    [Theory]
    [InlineData(false, "north", "start", "b")]
    [InlineData(true, "south", "start", "x")]
    public void The_key_page_binds_pad_buttons_and_defaults_resets_both(bool reset, string bomb, string pause, string bomb2)
    {
        var data = DataDir(("isFirstTime", 0), ("CURREN_LEVEL", 2));
        int t = MenuAt;
        var lines = new List<string>
        {
            $"{t} click OpenSetting", $"{t + 5} click OpenOptions", $"{t + 10} click OpenKeys",
            $"{t + 15} click pad.bomb", $"{t + 20} pad-press north",
            $"{t + 25} click pad.pause", $"{t + 30} pad-press north",
            $"{t + 35} click bind.bomb.2", $"{t + 40} pad-press south", $"{t + 45} key-press b",
        };
        if (reset) lines.Add($"{t + 50} click ResetKeys");
        var (root, _) = Play(data, t + 60, string.Join('\n', lines) + "\n");
        var options = root.GetProperty("options");
        Assert.Equal(bomb, options.GetProperty("pad").GetProperty("bomb").GetString());
        Assert.Equal(pause, options.GetProperty("pad").GetProperty("pause").GetString());
        Assert.Equal(bomb2, options.GetProperty("keys").GetProperty("bomb")[1].GetString());
        Assert.Equal("keysUI", root.GetProperty("frontend").GetProperty("navigating").GetString());
        var stored = new FilePreferenceStore(data);
        Assert.Equal(bomb, stored.GetString("optPad.bomb"));
    }

    /// <summary>
    /// Everything set on the options pages in one run is what the next run plays with; the options live under
    /// their own keys, and Quit in the menu ends the run at once with the preferences written.
    /// </summary>
    [Fact]
    public void Options_set_in_the_menu_are_kept_across_a_restart_and_quit_writes_them()
    {
        var data = DataDir(("isFirstTime", 0), ("CURREN_LEVEL", 2));
        int t = MenuAt;
        string script = string.Join('\n',
            $"{t} click OpenSetting", $"{t + 5} click OpenOptions",
            $"{t + 10} click optShake", $"{t + 12} click optShake", $"{t + 14} click optFlash", $"{t + 16} click optCornering",
            $"{t + 18} click optDanger", $"{t + 20} click optFocusPause",
            $"{t + 22} click OpenKeys", $"{t + 24} click bind.bomb.2", $"{t + 30} key-press b",
            $"{t + 34} click bind.pause.2", $"{t + 40} key-press w",
            $"{t + 50} click QuitGame") + "\n";
        var (first, _) = Play(data, 1000, script);
        Assert.Equal(t + 50, first.GetProperty("frame").GetInt32());

        var stored = new FilePreferenceStore(data);
        Assert.Equal(2, stored.GetInt("optScreenShake"));
        Assert.Equal("b", stored.GetString("optKey.bomb.2"));
        Assert.False(stored.HasKey("optKey.pause.2"), "w is move up's: refused");
        Assert.Equal(2, stored.GetInt("CURREN_LEVEL"));

        var (second, _) = Play(data, MenuAt + 5, "");
        var options = second.GetProperty("options");
        Assert.Equal("OFF", options.GetProperty("screenShake").GetString());
        Assert.True(options.GetProperty("flashReduction").GetBoolean());
        Assert.True(options.GetProperty("corneringAssist").GetBoolean());
        Assert.True(options.GetProperty("dangerOverlay").GetBoolean());
        Assert.False(options.GetProperty("pauseOnFocusLoss").GetBoolean());
        Assert.Equal(["space", "b"], options.GetProperty("keys").GetProperty("bomb").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(["escape", "p"], options.GetProperty("keys").GetProperty("pause").EnumerateArray().Select(e => e.GetString()));
    }

    /// <summary>
    /// Quit in the pause menu asks first (Esc answers "stay"); quit confirmed, the run ends in that frame. The bound
    /// secondary pause key opened the menu.
    /// </summary>
    [Fact]
    public void Quit_from_the_pause_menu_asks_then_ends_the_run()
    {
        var data = DataDir(("CURREN_LEVEL", 3));
        var (root, _) = Play(data, Program.GameLead + 500,
            Program.FromGameStart("100 key-press p\n110 click QuitGame\n115 key-press escape\n120 click QuitGame\n125 click ConfirmQuit\n"));
        Assert.Equal(Program.GameLead + 125, root.GetProperty("frame").GetInt32());
        var panels = root.GetProperty("frontend").GetProperty("panels").EnumerateArray().Select(e => e.GetString()).ToArray();
        Assert.Contains("pauseUI", panels);
    }

    /// <summary>
    /// A run recorded with --record (keys held and tapped, pointer moves and presses, clicks, the stick) played back
    /// from the recording alone, with the seed the recording names, ends in the same state.
    /// </summary>
    [Fact]
    public void A_recorded_run_replays_to_the_same_dump()
    {
        var data = DataDir(("CURREN_LEVEL", 3));
        var copy = Path.Combine(Program.TempDir(), "D");
        CopyDir(data, copy);
        var script = Program.FromGameStart(string.Join('\n',
            "30 pointer-move 300 200", "40 key-down up", "60 key-up up", "62 key-down right", "64 key-press space",
            "70 key-up right", "80 joystick 0.5 -0.25", "110 joystick 0 0", "120 pointer-down 1240 50", "121 pointer-up 1240 50",
            "140 click ClosePauseUI", "160 key-down left", "200 key-up left", "210 key-press x") + "\n");
        var recording = Path.Combine(data, "..", "run.rec");
        int frames = Program.GameLead + 400;
        var (original, _) = Play(data, frames, script, "--seed", "7", "--record", recording);

        var text = File.ReadAllText(recording);
        Assert.Contains("# seed 7", text);
        var (replayed, _) = Play(copy, frames, text, "--seed", "7");
        Assert.Equal(original.ToString(), replayed.ToString());
        Assert.True(PlayerAt(original)[2] > -5.5f);
    }

    /// <summary>
    /// A run recorded at 70 % game speed (with the colour-blind palette) replays from a data folder at the default
    /// options to the same state: the recording names both and the replay takes them. The same keys at full
    /// speed end elsewhere, so the speed is what the replay kept.
    /// </summary>
    [Fact]
    public void A_run_recorded_at_seventy_percent_speed_replays_to_the_same_dump_from_default_options()
    {
        var slow = DataDir(("CURREN_LEVEL", 3), ("optGameSpeed", 70), ("optColourBlind", 1));
        var script = Program.FromGameStart("30 key-down up\n70 key-up up\n72 key-down right\n74 key-press space\n130 key-up right\n" +
            "140 key-down left\n260 key-up left\n");
        var recording = Path.Combine(slow, "..", "slow.rec");
        int frames = Program.GameLead + 360;
        var (original, _) = Play(slow, frames, script, "--seed", "7", "--record", recording);
        var text = File.ReadAllText(recording);
        Assert.Contains("# setting optGameSpeed 70", text);
        Assert.Contains("# setting optColourBlind 1", text);

        var (replayed, _) = Play(DataDir(("CURREN_LEVEL", 3)), frames, text, "--seed", "7");
        Assert.Equal(70, replayed.GetProperty("options").GetProperty("gameSpeed").GetInt32());
        Assert.True(replayed.GetProperty("options").GetProperty("colourBlindPalette").GetBoolean());
        Assert.Equal(WithoutPrefs(original), WithoutPrefs(replayed));

        var (fullSpeed, _) = Play(DataDir(("CURREN_LEVEL", 3)), frames, script, "--seed", "7");
        Assert.NotEqual(PlayerAt(original), PlayerAt(fullSpeed));
    }

    /// <summary>The dump less its copy of the stored preferences (the replay's own folder keeps its own options).</summary>
    static string WithoutPrefs(JsonElement root) =>
        string.Join(",", root.EnumerateObject().Where(p => p.Name != "prefs").Select(p => p.Name + ":" + p.Value.GetRawText()));

    static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }
}
