/*
 * Plays scripted headless runs of the executable and checks the JSON state each one dumps. A test
 * builds a Run, which saves a set of starting preferences, then calls Play with a frame count and
 * a script; the small static helpers pick values out of the returned dump. Most scripts take their
 * frames from the shared constants, which keep the order enter, buy, confirm, back, play. Tests
 * that look at two moments of one purchase replay the same script from the start with different
 * frame counts and expect the same prize, so they rely on the fixed seed giving the same result.
 */
using System.Globalization;
using System.Text.Json;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game.Content.Scenes;

namespace Fusemaze.Tests;

/// <summary>
/// The shops through the executable: from the menu into a shop, a purchase with its box, the confirm, back to
/// the menu and into a level dressed in what was bought; read from the dump's "shop", "prefs" and "player".
/// </summary>
public class ShopRunTests
{
    /// <summary>A later run opens on the menu once the loading scene has waited.</summary>
    const int Menu = FrontendScenes.LoadingWait * 60 + 2;
    /// <summary>
    /// Frames at which the scripts act, counted from the menu. The 200 frames between Buy and
    /// Confirm leave time for the box to open: the skin test looks at Confirm - 1, 199 frames after
    /// the purchase, and expects it to have burst. Moving one of these can make a click land before
    /// its button is there.
    /// </summary>
    const int Enter = Menu + 20, Buy = Menu + 80, Confirm = Menu + 280, Back = Menu + 300, Play = Menu + 320;

    /// <summary>
    /// Holds one temporary folder: "start" with the saved preferences, a data folder for each play
    /// (D0, D1, ...), and one script and one dump file that every play overwrites.
    /// </summary>
    sealed class Run
    {
        readonly string dir = Program.TempDir();
        string Start => Path.Combine(dir, "start");
        int runs;

        /// <summary>
        /// Saves the starting preferences once. The caller's values are set after the two defaults,
        /// so passing the same key replaces a default.
        /// </summary>
        public Run(params (string Key, object Value)[] prefs)
        {
            Directory.CreateDirectory(Start);
            var store = new FilePreferenceStore(Start);
            store.SetInt("isFirstTime", 0);
            // Past the tutorial, so the first bomb key drops a bomb.
            store.SetInt("CURREN_LEVEL", 2);
            // A value that is not a string is unboxed as an int, so a long or a float here would
            // throw an InvalidCastException.
            foreach (var (key, value) in prefs)
                if (value is string s) store.SetString(key, s);
                else store.SetInt(key, (int)value);
            store.Save();
        }

        /// <summary>Each play starts from the same stored preferences.</summary>
        public JsonElement Play(int frames, params string[] script)
        {
            // A fresh folder for each play keeps coins spent or skins won in one play from
            // reaching the next.
            var data = Path.Combine(dir, "D" + Str(runs++));
            Directory.CreateDirectory(data);
            File.Copy(Path.Combine(Start, FilePreferenceStore.FileName), Path.Combine(data, FilePreferenceStore.FileName));
            var scriptFile = Path.Combine(dir, "script.txt");
            File.WriteAllText(scriptFile, string.Join('\n', script) + "\n");
            var dump = Path.Combine(dir, "state.json");
            var r = Program.Run("--headless", "--frames", Str(frames), "--seed", "1", "--data-dir", data, "--input", scriptFile, "--dump", dump);
            Assert.True(r.ExitCode == 0, r.Stderr);
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            // The clone outlives the document, which is disposed on return; the bare root element
            // would be unusable to the caller.
            return doc.RootElement.Clone();
        }
    }

    static string Str(int n) => n.ToString(CultureInfo.InvariantCulture);
    static string At(int frame, string ev) => $"{Str(frame)} {ev}";
    /// <summary>
    /// The dump wraps each preference in an object with a "value". A key that was never stored
    /// throws here, so a test that expects absence asks HasPref instead.
    /// </summary>
    static JsonElement Pref(JsonElement root, string key) => root.GetProperty("prefs").GetProperty(key).GetProperty("value");
    static bool HasPref(JsonElement root, string key) => root.GetProperty("prefs").TryGetProperty(key, out _);
    static JsonElement Shop(JsonElement root) => root.GetProperty("shop");
    static string[] Strings(JsonElement e) => e.EnumerateArray().Select(x => x.GetString()!).ToArray();
    static string[] Events(JsonElement root) => root.GetProperty("analytics").EnumerateArray().Select(e => e.GetProperty("name").GetString()!).ToArray();
    /// <summary>
    /// A lock string has one character for each tile, '1' for owned, so "11000000" counts 2.
    /// </summary>
    static int Owned(string lockString) => lockString.Count(c => c == '1');

    [Fact]
    public void Three_hundred_coins_buy_a_skin_that_the_player_then_wears_in_the_next_level()
    {
        var run = new Run(("COIN", 300));
        string[] script = [At(Enter, "click SkinScene"), At(Buy, "click RandomUnlock"), At(Confirm, "click FinishOpenBox"), At(Back, "click BackToMenu"), At(Play, "click PlayGame")];

        // Stops one frame short of the confirm click, while the burst box still covers the shop:
        // its OK button is shown and the shop's canvas is not.
        var revealed = run.Play(Confirm - 1, script);
        Assert.Equal("SkinScene", revealed.GetProperty("scene").GetString());
        Assert.Equal("burst", Shop(revealed).GetProperty("box").GetString());
        Assert.Contains("okButton", Strings(Shop(revealed).GetProperty("shown")));
        Assert.DoesNotContain("canvas", Strings(Shop(revealed).GetProperty("shown")));
        int won = Shop(revealed).GetProperty("unlockingSkin").GetInt32();
        Assert.Equal("Skin" + won, Shop(revealed).GetProperty("revealed").GetString());

        // Replays the purchase from the same 300 coins, this time through to the level. The prize
        // number from the first play is used below to check this one.
        var level = run.Play(Play + 60, script);
        string skins = Pref(level, "SKIN").GetString()!;
        // Two owned tiles with the prize not being tile 0 means the purchase added one new skin
        // and did not merely unlock what was there at the start.
        Assert.Equal(2, Owned(skins));
        Assert.Equal('1', skins[won]);
        Assert.NotEqual(0, won);
        Assert.Equal(0, Pref(level, "COIN").GetInt32());
        Assert.Equal(won, Pref(level, "CURRENT_SKIN").GetInt32());
        Assert.Single(Events(level), e => e == "Unlock_SKIN");
        Assert.Equal("Level", level.GetProperty("scene").GetString());
        Assert.Equal("Player" + won, level.GetProperty("player").GetProperty("skin").GetString());
    }

    /// <summary>
    /// The first row is one coin short with no SKIN stored; the other two have the money, but all
    /// eight tiles are already owned.
    /// </summary>
    [Theory]
    [InlineData(299, null, false)]
    [InlineData(300, "11111111", false)]
    [InlineData(900, "11111111", false)]
    public void A_purchase_that_cannot_be_made_changes_nothing(int coins, string? skins, bool buttonShown)
    {
        var prefs = new List<(string, object)> { ("COIN", coins) };
        if (skins != null) prefs.Add(("SKIN", skins));
        var after = new Run(prefs.ToArray()).Play(Buy + 60, At(Enter, "click SkinScene"), At(Buy, "click RandomUnlock"));
        var shop = Shop(after);
        Assert.Equal(coins, Pref(after, "COIN").GetInt32());
        Assert.Equal(coins, shop.GetProperty("coin").GetInt32());
        // With no SKIN stored beforehand, visiting the shop and failing to buy must not create the
        // key either.
        Assert.Equal(skins != null, HasPref(after, "SKIN"));
        if (skins != null) Assert.Equal(skins, Pref(after, "SKIN").GetString());
        Assert.DoesNotContain("Unlock_SKIN", Events(after));
        Assert.Equal("none", shop.GetProperty("box").GetString());
        Assert.Contains("canvas", Strings(shop.GetProperty("shown")));
        // Being short of coins leaves the button visible, while owning everything hides it: 299
        // with null expects true, and both "11111111" rows expect false.
        Assert.Equal(buttonShown || skins == null, Strings(shop.GetProperty("shown")).Contains("randomButton"));
        Assert.False(shop.GetProperty("randomButtonPulses").GetBoolean());
    }

    /// <summary>
    /// A short string is padded with '0' ("1010" gains four), and a long one is cut to its first
    /// eight characters, so the last two '1's of "1100000011" are dropped.
    /// </summary>
    [Theory]
    [InlineData("1010", "10100000")]
    [InlineData("1100000011", "11000000")]
    public void A_stored_lock_string_is_fitted_to_the_eight_tiles(string stored, string shown)
    {
        var shop = Shop(new Run(("SKIN", stored)).Play(Enter + 10, At(Enter, "click SkinScene")));
        Assert.Equal(shown, shop.GetProperty("skinLock").GetString());
        Assert.Equal(shown.Select(c => c == '1').ToArray(), shop.GetProperty("owned").EnumerateArray().Select(e => e.GetBoolean()).ToArray());
    }

    [Fact]
    public void Keys_buy_a_bomb_skin_and_the_players_next_bomb_wears_it()
    {
        // One key more than the price, so exactly one must be left: "x1" on screen and 1 in
        // curKey.
        var run = new Run(("curKey", ShopScenes.BombPrice + 1));
        string[] script = [At(Enter, "click BombScene"), At(Buy, "click RandomUnlock"), At(Confirm, "click FinishOpenBox"),
            At(Back, "click BackToMenu"), At(Play, "click PlayGame"), At(Play + 150, "key-press space")];

        // Five frames after the confirm, still in the shop, where the new bomb must already be the
        // selected one.
        var shop = run.Play(Confirm + 5, script);
        Assert.Equal("x1", Shop(shop).GetProperty("txtCoin").GetString());
        Assert.Equal("BOMB", Shop(shop).GetProperty("inventoryType").GetString());
        int won = Shop(shop).GetProperty("unlockingSkin").GetInt32();
        Assert.Equal(won, Shop(shop).GetProperty("selectedSkin").GetInt32());

        // Ends ten frames after the space key, while the dropped bomb is still among the level's
        // objects.
        var level = run.Play(Play + 160, script);
        string bombs = Pref(level, "BOMB").GetString()!;
        Assert.Equal(2, Owned(bombs));
        Assert.Equal('1', bombs[won]);
        Assert.Equal(1, Pref(level, "curKey").GetInt32());
        Assert.Equal(won, Pref(level, "CURRENT_BOMB").GetInt32());
        Assert.Single(Events(level), e => e == "Unlock_BOMB");
        Assert.Equal(won, level.GetProperty("player").GetProperty("currentBomb").GetInt32());
        var dropped = level.GetProperty("objects").EnumerateArray().Where(o => o.GetProperty("tag").GetString() == "Bomb").ToArray();
        Assert.Single(dropped);
        Assert.Equal("Bomb" + won, dropped[0].GetProperty("name").GetString());
    }

    /// <summary>Esc during the bonus video closes the video only: the player is still in the shop, unrewarded.</summary>
    [Theory]
    [InlineData("SkinScene")]
    [InlineData("BombScene")]
    public void Esc_during_the_bonus_video_closes_the_card_and_stays_in_the_shop(string shop)
    {
        // The first Esc comes 30 frames after the video is opened, and the run goes on for another
        // 30 so that a late scene change or reward would show in the dump.
        var during = new Run().Play(Enter + 90, At(Enter, "click " + shop), At(Enter + 30, "click BonusCoin"), At(Enter + 60, "key-press escape"));
        Assert.Equal(shop, during.GetProperty("scene").GetString());
        Assert.Equal("none", during.GetProperty("ads").GetProperty("card").GetString());
        Assert.DoesNotContain(Events(during), e => e.StartsWith("Ad_Bonus", StringComparison.Ordinal));

        // A second Esc, with no card up, leaves the shop as before.
        var after = new Run().Play(Enter + 120, At(Enter, "click " + shop), At(Enter + 30, "click BonusCoin"), At(Enter + 60, "key-press escape"),
            At(Enter + 80, "key-press escape"));
        Assert.Equal("Menu", after.GetProperty("scene").GetString());
    }

    [Theory]
    [InlineData("SkinScene", "Menu")]
    [InlineData("BombScene", "Menu")]
    public void The_back_button_returns_to_the_menu_the_shop_was_opened_from(string shop, string back)
    {
        // Twenty frames in the shop before the click, then twenty more for the menu to load.
        var after = new Run().Play(Enter + 40, At(Enter, "click " + shop), At(Enter + 20, "click BackToMenu"));
        Assert.Equal(back, after.GetProperty("scene").GetString());
    }
}
