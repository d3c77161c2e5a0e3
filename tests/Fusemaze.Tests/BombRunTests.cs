using System.Text.Json;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Tests;

/// <summary>Whole scripted runs through the executable: bombs placed from the keyboard, bursting bricks, flames and the player.</summary>
public class BombRunTests
{
    static JsonElement Play(int frames, string script, int level = 0, string? content = null)
    {
        var dir = Program.TempDir();
        var data = Path.Combine(dir, "D");
        if (level > 0)
        {
            Directory.CreateDirectory(data);
            var store = new FilePreferenceStore(data);
            store.SetInt("CURREN_LEVEL", level);
            store.SetInt("IsControllerRight", 1);
            store.Save();
        }
        var scriptFile = Path.Combine(dir, "script.txt");
        // Scripts count from the game scene's start; a first run opens on the loading scene.
        File.WriteAllText(scriptFile, Program.FromGameStart(script));
        var dump = Path.Combine(dir, "state.json");
        frames += Program.GameLead;
        string[] args = ["--headless", "--frames", frames.ToString(), "--seed", "1", "--data-dir", data, "--input", scriptFile, "--dump", dump];
        var r = Program.Run(content == null ? args : [.. args, "--content-dir", content]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return doc.RootElement.Clone();
    }

    static string[] Sounds(JsonElement root) => root.GetProperty("sounds").EnumerateArray().Select(e => e.GetString()!).ToArray();

    static bool HasObjectAt(JsonElement root, string tag, float x, float z) => root.GetProperty("objects").EnumerateArray().Any(o =>
        o.GetProperty("tag").GetString() == tag &&
        MathF.Abs(o.GetProperty("position")[0].GetSingle() - x) < 0.01f &&
        MathF.Abs(o.GetProperty("position")[2].GetSingle() - z) < 0.01f);

    /// <summary>
    /// The tutorial's route on level 1, which its pad locks leave the only one: up the first corridor to its
    /// end, left, down and right to the spot before the brick, a bomb there (the probe sees the brick, so the
    /// bomb stays on the player's cell), then down and away. Four seconds later the bomb goes off, the brick
    /// beside it bursts and the bomb is back in hand.
    /// </summary>
    [Fact]
    public void On_the_tutorial_route_a_bomb_bursts_the_brick_beside_it()
    {
        // Each key is held on to the next wall, where the next step's key is free.
        const string route = "5 click right\n10 key-down up\n170 key-up up\n175 key-down left\n225 key-up left\n" +
                             "230 key-down down\n320 key-up down\n325 key-down right\n385 key-up right\n" +
                             "390 key-press space\n400 key-down down\n480 key-up down\n";
        var before = Play(450, route);
        Assert.True(HasObjectAt(before, "Bomb", 1, -3), "the bomb ticks on the cell before the brick");
        Assert.True(HasObjectAt(before, "Brick", 2, -3));
        Assert.Equal(0, before.GetProperty("player").GetProperty("bombCount").GetInt32());

        var after = Play(720, route);
        Assert.False(HasObjectAt(after, "Brick", 2, -3), "the brick burst");
        Assert.False(HasObjectAt(after, "Bomb", 1, -3));
        var player = after.GetProperty("player");
        Assert.Equal(1, player.GetProperty("bombCount").GetInt32());
        Assert.True(player.GetProperty("position")[2].GetSingle() < -5.5f, "ran down and away");
        var sounds = Sounds(after);
        Assert.True(Array.IndexOf(sounds, "SFX_ThrowBomb") < Array.IndexOf(sounds, "SFX_BombBasic"));
        Assert.False(after.GetProperty("config").GetProperty("isDead").GetBoolean());
    }

    /// <summary>A player who stays on its own bomb is spared by the flames on the tutorial level and killed on level 2.</summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Standing_on_the_own_bomb_kills_except_on_the_tutorial_level(int level, bool dies)
    {
        // On the first level the bomb is the guided one, its step on the start.
        var root = level == 1
            ? Play(330, "5 click right\n10 key-press space\n", level, Program.BombStepFirst())
            : Play(330, "10 key-press space\n", level);
        var config = root.GetProperty("config");
        Assert.Equal(level, config.GetProperty("currentLevel").GetInt32());
        Assert.Equal(dies, config.GetProperty("isDead").GetBoolean());
        Assert.Contains("SFX_BombBasic", Sounds(root));
        Assert.Equal(dies, Sounds(root).Contains("Dead"));
    }

    /// <summary>
    /// A bomb placed on level 2 with the player standing on it, then the pause menu open for ten seconds: the
    /// world stands still, so the bomb keeps its fuse and the player lives. Closed again, the rest of the fuse
    /// burns down and the flames take the player.
    /// </summary>
    [Fact]
    public void The_pause_menu_holds_the_bombs_fuse_and_the_player_lives_until_it_closes()
    {
        const string pause = "10 key-press space\n20 key-press escape\n";
        var paused = Play(20 + 600, pause, level: 2);
        Assert.True(paused.GetProperty("frontend").GetProperty("isPauseMenuOpen").GetBoolean());
        Assert.True(HasObjectAt(paused, "Bomb", 0, -6), "the bomb went off under the pause menu");
        Assert.DoesNotContain("SFX_BombBasic", Sounds(paused));
        Assert.False(paused.GetProperty("config").GetProperty("isDead").GetBoolean());

        var resumed = Play(20 + 600 + 300, pause + "620 key-press escape\n", level: 2);
        Assert.False(resumed.GetProperty("frontend").GetProperty("isPauseMenuOpen").GetBoolean());
        Assert.Contains("SFX_BombBasic", Sounds(resumed));
        Assert.True(resumed.GetProperty("config").GetProperty("isDead").GetBoolean());
    }

    /// <summary>
    /// Level 5 starts the player under a wall. In one-hand mode the stick pushes the player up against it and
    /// then turns it to face down: the bomb goes the way the player faces, onto its own cell (the cell
    /// below is the outer wall, too far for the nudge), never up into the wall it no longer faces.
    /// </summary>
    [Fact]
    public void A_joystick_players_bomb_follows_the_facing_and_never_lands_in_a_wall()
    {
        const string oneHand = "10 key-press escape\n13 click SwitchMode\n16 key-press escape\n";
        const string stick = "20 joystick 0 1\n80 joystick 0 -1\n81 joystick 0 0\n90 key-press space\n";
        var root = Play(100, oneHand + stick, level: 5);
        var player = root.GetProperty("player");
        Assert.Equal(180f, player.GetProperty("heading").GetSingle(), 1f);
        Assert.True(player.GetProperty("position")[2].GetSingle() > -5.9f, "the stick did not push the player up to the wall");
        Assert.True(HasObjectAt(root, "Bomb", 0, -6), "the bomb is not on the player's cell");
        Assert.False(HasObjectAt(root, "Bomb", 0, -5));
    }
}
