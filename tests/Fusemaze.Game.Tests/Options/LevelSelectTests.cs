using Fusemaze.Game.Level;
using Fusemaze.Game.Options;

namespace Fusemaze.Game.Tests.Options;

[Collection(GameStatics.Name)]
public class LevelSelectTests
{
    static RealGame Picked(int stored, int pick, string? keyFlags = null, int keys = 0)
    {
        var game = new RealGame(stored, s =>
        {
            if (keyFlags != null) s.SetString(Config.KEY_LEVEL, keyFlags);
            s.SetInt(Config.KEY_COUNT, keys);
        }).InMenu();
        game.Click("OpenLevelSelect");
        game.Click("level." + pick);
        game.Step();
        return game;
    }

    [Theory]
    [InlineData(6, 6)]
    [InlineData(0, 1)]
    [InlineData(14, 13)]
    public void Tiles_up_to_the_stored_level_are_open_and_later_ones_locked(int stored, int reached)
    {
        using var game = new RealGame(stored).InMenu();
        game.Click("OpenLevelSelect");
        var select = game.World.Objects.Select(o => o.GetComponent<LevelSelectPanel>()).OfType<LevelSelectPanel>().Single();
        Assert.Equal(Enumerable.Range(1, 13).Select(n => n <= reached), select.tiles.Select(t => t.button.interactable));
        Assert.Equal(Enumerable.Range(1, 13).Select(n => n > reached), select.tiles.Select(t => t.padlock.activeSelf));
        if (reached < 13) Assert.False(LevelSelect.Play(game.World, reached + 1));
    }

    /// <summary>Replaying level 3 with level 6 stored: the game scene plays 3, and its win leaves "CURREN_LEVEL" at 6; winning the stored level itself moves it on.</summary>
    [Theory]
    [InlineData(3, 6)]
    [InlineData(6, 7)]
    public void A_win_in_a_replay_never_moves_the_stored_level_back(int pick, int storedAfter)
    {
        using var game = Picked(6, pick);
        Assert.Equal("Level", game.World.Scenes.ActiveScene);
        Assert.Equal(pick, game.Config.currentLevel);
        game.Config.WinPhase();
        Assert.Equal(storedAfter, game.Store.GetInt(PrefKeys.CurrentLevel));
        // Going on from the win panel is still the replay: the next level's win does not go back either.
        game.Config.NextLevel();
        game.Step();
        game.Config.WinPhase();
        Assert.Equal(Math.Max(6, pick + 2), game.Store.GetInt(PrefKeys.CurrentLevel));
    }

    /// <summary>Level 3's key was taken (flag '1'): the replay shows no key. Level 2's was not: it is there and pays once, and a second replay has none.</summary>
    [Fact]
    public void A_replayed_level_pays_its_key_only_while_its_flag_is_clear()
    {
        using (var taken = Picked(6, 3, keyFlags: "0010000000000", keys: 1))
        {
            Assert.Empty(taken.World.FindGameObjectsWithTag("Key"));
            Assert.Equal(1, taken.Config.keyCount);
        }
        using var game = Picked(6, 2, keyFlags: "0010000000000", keys: 1);
        Assert.NotEmpty(game.World.FindGameObjectsWithTag("Key"));
        game.Config.AddKey();
        Assert.Equal(2, game.Store.GetInt(Config.KEY_COUNT));
        Assert.Equal("0110000000000", game.Store.GetString(Config.KEY_LEVEL));
        game.Config.Home();
        game.Step(2);
        game.Click("OpenLevelSelect");
        game.Click("level.2");
        game.Step();
        Assert.Empty(game.World.FindGameObjectsWithTag("Key"));
        Assert.Equal(2, game.Config.keyCount);
    }
}
