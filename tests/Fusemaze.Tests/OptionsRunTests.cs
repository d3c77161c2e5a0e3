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
