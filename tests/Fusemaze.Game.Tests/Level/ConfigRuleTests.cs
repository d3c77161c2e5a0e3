/*
 * Drives the counting rules for coins, score and keys directly on a Config component, with no
 * scene played. xUnit builds a new instance for each test case, so the constructor gives every
 * data row its own world and in-memory store, installed as the class-wide Prefs.Store. Tests build
 * a controller with TestModeConfig, set its counters, call its rules and read back fields, labels
 * or stored values. Coins count in through routines, so those tests step the world by hand.
 */
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Tests.Level;

/// <summary>The controller's counting rules on a bare controller in test mode (no level loaded).</summary>
[Collection(GameStatics.Name)]
public class ConfigRuleTests
{
    readonly World world;
    readonly MemoryPreferenceStore store = new();

    public ConfigRuleTests()
    {
        AppStart.ResetAll();
        // Set after the reset, so the reset cannot put another store in its place; the rules and
        // the assertions then share this object.
        Prefs.Store = store;
        world = GameSetup.AddSystems(new World(1));
    }

    Config TestModeConfig()
    {
        var go = world.CreateObject("Config");
        var coinLabel = world.CreateObject("txtCoin").AddComponent<Text>();
        var scoreLabel = world.CreateObject("txtScore").AddComponent<Text>();
        var keyLabel = world.CreateObject("keyText").AddComponent<Text>();
        // The flag and labels are set in the initializer, so they are in place before the
        // component joins its object.
        return go.AddComponent(new Config { isTest = true, txtCoin = coinLabel, txtScore = scoreLabel, keyText = keyLabel });
    }

    /// <summary>
    /// Any value below 10 gets four zeros, so -5 and -1234 both take that case; from 10000 up
    /// nothing is added.
    /// </summary>
    [Theory]
    [InlineData(0, "00000")]
    [InlineData(7, "00007")]
    [InlineData(10, "00010")]
    [InlineData(99, "00099")]
    [InlineData(1234, "01234")]
    [InlineData(9999, "09999")]
    [InlineData(10000, "10000")]
    [InlineData(56789, "56789")]
    [InlineData(123456, "123456")]
    [InlineData(-5, "0000-5")]
    [InlineData(-1234, "0000-1234")]
    public void Counters_are_padded_to_five_digits_by_comparisons(int value, string shown)
    {
        var config = TestModeConfig();
        config.coin = value;
        config.score = value;
        config.SetTextCoin();

        Assert.Equal(shown, config.txtCoin!.text);
        Assert.Equal(shown, config.txtScore!.text);
    }

    /// <summary>What each frame adds, starting with the frame of the call (the routine's first step runs at once).</summary>
    [Theory]
    [InlineData(50, new[] { 5, 5, 5, 5, 5, 5, 5, 5, 5, 5 })]
    [InlineData(57, new[] { 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 2 })]
    [InlineData(5, new[] { 1, 1, 1, 1, 1 })]
    [InlineData(0, new int[0])]
    [InlineData(-30, new int[0])]
    public void Coins_count_in_by_tenths_and_credit_exactly_the_amount(int amount, int[] steps)
    {
        var config = TestModeConfig();
        config.coin = 100;

        var added = new List<int>();
        int last = 0;
        config.AddCoin(amount);
        // The score is read before each step, because the first share is already in when AddCoin
        // returns. A share is a whole-number tenth, at least 1, and the last is what remains: 57
        // gives eleven 5s and then 2, while 5 gives five 1s.
        for (int frame = 0; frame < 20; frame++)
        {
            if (config.score != last) added.Add(config.score - last);
            last = config.score;
            world.Step(1f / 60f);
        }

        Assert.Equal(steps, added);
        Assert.Equal(Math.Max(0, amount), config.score);
        Assert.Equal(100 + Math.Max(0, amount), config.coin);
        if (amount > 0) Assert.Equal(Config.CounterText(config.coin), config.txtCoin!.text);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Stored_counts_edited_up_to_the_int_maximum_stay_there_instead_of_wrapping_negative()
    {
        var config = TestModeConfig();
        // Room for only 3 of the 50 coins; 20 steps outlast the ten shares of 5.
        config.coin = int.MaxValue - 3;
        config.AddCoin(50);
        world.Steps(20);
        Assert.Equal(int.MaxValue, config.coin);

        config.coin = int.MaxValue - 1;
        config.score = 100;
        config.GetDoubleReward();
        Assert.Equal(int.MaxValue, store.GetInt(PrefKeys.Coin));

        Assert.Equal(int.MaxValue, LevelKeyFlags.AddHeld(int.MaxValue));
        Assert.Equal(int.MaxValue, store.GetInt(PrefKeys.KeyCount));

        store.SetInt(PrefKeys.GameOpenCounter, int.MaxValue);
        new Fusemaze.Game.Rating.GameManager().Init();
        config.RateGame();
        Assert.Equal(int.MaxValue, store.GetInt(PrefKeys.GameOpenCounter));

        foreach (var (type, key) in new[] { (Fusemaze.Game.Shop.InventoryType.BOMB, PrefKeys.KeyCount), (Fusemaze.Game.Shop.InventoryType.SKIN, PrefKeys.Coin) })
        {
            var shop = world.CreateObject("Shop").AddComponent(new Fusemaze.Game.Shop.Inventory { inventoryType = type, coin = int.MaxValue });
            shop.Rewarded(150);
            Assert.Equal(int.MaxValue, store.GetInt(key));
        }
    }

    [Fact]
    public void Two_count_ins_at_once_add_ten_per_frame()
    {
        var config = TestModeConfig();
        config.AddCoin(50);
        config.AddCoin(50);
        // Each call has already run its routine's first step, 5 coins apiece, before the world
        // moves.
        Assert.Equal(10, config.score);
        for (int frame = 2; frame <= 10; frame++)
        {
            world.Step(1f / 60f);
            Assert.Equal(10 * frame, config.score);
        }
        world.Step(1f / 60f);
        Assert.Equal(100, config.score);
        Assert.Equal(100, config.coin);
        // Counting in changes the controller's fields; it does not save the coin total.
        Assert.False(store.HasKey(Config.PLAYER_COIN));
    }

    /// <summary>
    /// With no level loaded the flags were never read; a stored string shorter than the level is widened
    /// with '0' before the level's flag is set.
    /// </summary>
    [Theory]
    [InlineData(null, 3, "0010000000000")]
    [InlineData("1", 4, "1001")]
    [InlineData("", 1, "1")]
    [InlineData("01", 2, "01")]
    [InlineData("0000000000000", 13, "0000000000001")]
    public void A_key_is_counted_and_flagged_in_test_mode(string? stored, int level, string flags)
    {
        if (stored != null) store.SetString(Config.KEY_LEVEL, stored);
        store.SetInt("CURREN_LEVEL", level);
        store.SetInt(Config.KEY_COUNT, 2);
        var config = TestModeConfig();
        config.keyCount = 2;

        // Level n owns character n - 1: "1" at level 4 widens to "1000" and becomes "1001". With
        // "01" at level 2 the flag is already set, yet the count still goes from 2 to 3.
        config.AddKey();

        Assert.Equal(flags, store.GetString(Config.KEY_LEVEL));
        Assert.Equal(3, store.GetInt(Config.KEY_COUNT));
        Assert.Equal("3/5", config.keyText!.text);
    }
}
