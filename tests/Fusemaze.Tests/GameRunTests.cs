using System.Text.Json;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game;

namespace Fusemaze.Tests;

/// <summary>Whole scripted runs of the game scene through the executable: headless, scripted input, the dump.</summary>
public class GameRunTests
{
    static readonly int Lead = Program.GameLead;

    /// <summary>A script whose frames count from the game scene's first frame.</summary>
    static string Script(params (int Frame, string Event)[] lines) =>
        string.Concat(lines.Select(l => $"{l.Frame + Lead} {l.Event}\n"));

    static string DataDir(params (string Key, int Value)[] prefs) => Program.DataDir(prefs);

    static JsonElement Play(string data, int frames, string script, int seed = 1)
    {
        frames += Lead;
        // Script and dump go beside the data folder, not in it, so runs whose data folders share a
        // parent overwrite each other's files.
        var scriptFile = Path.Combine(data, "..", "script.txt");
        File.WriteAllText(scriptFile, script);
        var dump = Path.Combine(data, "..", "state.json");
        var r = Program.Run("--headless", "--frames", frames.ToString(), "--seed", seed.ToString(), "--data-dir", data, "--input", scriptFile, "--dump", dump);
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // The clone outlives the document, which is disposed on return.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Without a property the section's items are themselves strings, as in "sounds"; with one they
    /// are objects, as in "analytics".
    /// </summary>
    static string[] Names(JsonElement root, string section, string? property = null) =>
        root.GetProperty(section).EnumerateArray().Select(e => (property == null ? e : e.GetProperty(property)).GetString()!).ToArray();

    static int Pref(JsonElement root, string key) => root.GetProperty("prefs").GetProperty(key).GetProperty("value").GetInt32();

    [Fact]
    public void A_first_run_plays_level_one_with_the_chosen_hand_and_the_arrow_keys()
    {
        var data = DataDir();
        var root = Play(data, 120, Script((5, "click left"), (10, "key-down up"), (40, "key-up up")));

        Assert.Equal("Level", root.GetProperty("scene").GetString());
        var config = root.GetProperty("config");
        Assert.Equal(1, config.GetProperty("currentLevel").GetInt32());
        Assert.Equal(0, config.GetProperty("coin").GetInt32());
        Assert.False(config.GetProperty("isDead").GetBoolean());
        Assert.Equal(["Level_1"], Names(root, "analytics", "name"));
        // The loading screen's tune, then the level's start fanfare.
        Assert.Equal(["MenuMusic", "MS_Bom1"], Names(root, "sounds")[..2]);
        Assert.Contains("SFX_STEP1", Names(root, "sounds"));
        Assert.Equal(0, Pref(root, "IsControllerRight"));
        Assert.Equal(0, Pref(root, "isFirstTime"));
        Assert.Equal(1, Pref(root, "isFirstHasEnoughKey"));
        Assert.True(root.GetProperty("player").GetProperty("position")[2].GetSingle() > -5.5f, "up moves the player up the map");
    }

    /// <summary>
    /// A first run, the space bar pressed before the first step is done: the bomb is refused, the first step's hint
    /// stays the only one shown, and its blast never ends the guide early.
    /// </summary>
    [Fact]
    public void An_early_bomb_on_the_first_level_is_refused_and_the_first_step_stays()
    {
        var root = Play(DataDir(), 400, Script((5, "click right"), (30, "key-press space"), (60, "key-press x")));
        var tutorial = root.GetProperty("tutorial");
        Assert.Equal(["R_upHandMove"], tutorial.GetProperty("hints").EnumerateArray().Select(e => e.GetString()!).ToArray());
        Assert.Equal("Press button to move", tutorial.GetProperty("text").GetString());
        Assert.False(tutorial.GetProperty("onceShowDoorTut").GetBoolean());
        Assert.DoesNotContain("SFX_ThrowBomb", Names(root, "sounds"));
        Assert.DoesNotContain("SFX_Warning", Names(root, "sounds"));
    }

    /// <summary>
    /// The bomb is set on the start cell and the player stays on it: its flame kills at about frame 250, and the
    /// lose panel with its retry button shows a second later. A click before that finds no button.
    /// </summary>
    [Theory]
    [InlineData(290, false)]
    [InlineData(330, true)]
    public void Dying_on_level_two_offers_a_retry_a_second_later_that_starts_the_level_again(int retryFrame, bool retried)
    {
        var data = DataDir(("CURREN_LEVEL", 2), ("IsControllerRight", 1));
        // Set at 10, the bomb goes off 240 frames later at 250, and the panel follows 60 later at
        // about 310: a click at 290 is too early, one at 330 lands.
        var root = Play(data, 420, Script((10, "key-press space"), (retryFrame, "click Retry")));

        // The second Level_2 entry is the restart.
        string[] events = retried ? ["Level_2", "Level_2_Fail", "Level_2"] : ["Level_2", "Level_2_Fail"];
        Assert.Equal(events, Names(root, "analytics", "name"));
        var sounds = Names(root, "sounds");
        Assert.Contains("SFX_ThrowBomb", sounds);
        Assert.Contains("SFX_BombBasic", sounds);
        Assert.Contains("Dead", sounds);
        var config = root.GetProperty("config");
        Assert.Equal(!retried, config.GetProperty("isDead").GetBoolean());
        Assert.Equal(2, config.GetProperty("currentLevel").GetInt32());
        Assert.Equal(2, Pref(root, "CURREN_LEVEL"));
    }

    /// <summary>A lost attempt leaves for either shop from the lose panel, as a won one does from the win panel.</summary>
    [Theory]
    [InlineData("BombScene")]
    [InlineData("SkinScene")]
    public void The_lose_panel_leads_to_the_bomb_and_the_skin_shop(string shop)
    {
        var data = DataDir(("CURREN_LEVEL", 2), ("IsControllerRight", 1));
        var root = Play(data, 400, Script((10, "key-press space"), (330, "click " + shop)));
        Assert.Equal(shop, root.GetProperty("scene").GetString());
        Assert.Equal(["Level_2", "Level_2_Fail"], Names(root, "analytics", "name"));
    }

    /// <summary>
    /// An arrow key held since play (here from just after the death) does not move the lose panel's focus when
    /// the panel opens under it: Enter still retries. A press made on the panel moves it.
    /// </summary>
    [Theory]
    [InlineData("left", false, true)]
    [InlineData("right", false, true)]
    [InlineData("left", true, false)]
    public void An_arrow_held_from_play_leaves_the_lose_panels_focus_on_retry(string arrow, bool pressedOnPanel, bool retried)
    {
        var data = DataDir(("CURREN_LEVEL", 2), ("IsControllerRight", 1));
        (int, string)[] lines = pressedOnPanel
            ? [(10, "key-press space"), (330, "key-down " + arrow), (345, "key-press enter")]
            : [(10, "key-press space"), (260, "key-down " + arrow), (345, "key-press enter")];
        var root = Play(data, 400, Script(lines));
        string[] events = retried ? ["Level_2", "Level_2_Fail", "Level_2"] : ["Level_2", "Level_2_Fail"];
        Assert.Equal(events, Names(root, "analytics", "name"));
        Assert.Equal(retried ? "Level" : "Menu", root.GetProperty("scene").GetString());
    }

    [Fact]
    public void A_scripted_level_run_gives_the_same_dump_every_time()
    {
        var script = Script((10, "key-down up"), (30, "key-up up"), (31, "key-press space"), (32, "key-down down"), (50, "key-up down"));
        string Run()
        {
            var data = DataDir(("CURREN_LEVEL", 2), ("IsControllerRight", 1));
            var root = Play(data, 330, script, seed: 5);
            Assert.Contains("SFX_ThrowBomb", Names(root, "sounds"));     // the script reached the game: its bomb was thrown
            return root.GetRawText();
        }
        Assert.Equal(Run(), Run());
    }
}
