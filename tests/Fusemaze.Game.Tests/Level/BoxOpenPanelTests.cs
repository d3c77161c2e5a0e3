/*
 * Wins a level with five keys stored, then follows the gift-box offer by clicks down both its
 * branches: closing the panel, and opening the box.
 */
using Fusemaze.Game.Shop;

namespace Fusemaze.Game.Tests.Level;

/// <summary>The win panel's open-box button and the loot-box panel behind it.</summary>
[Collection(GameStatics.Name)]
public class BoxOpenPanelTests
{
    [Fact]
    public void A_full_set_of_keys_offers_a_gift_box_that_opens_the_skin_shops_key_unlock()
    {
        using var f = new GameSceneFixture(level: 3);
        f.Store.SetInt("curKey", 5);
        f.Play();
        f.Config.WinPhase();
        f.StepSeconds(3);
        Assert.True(f.Shown("openBoxBtn"));

        f.Click("openBoxBtn");
        Assert.True(f.Shown("boxOpenUI"));
        f.Click("CloseBoxOpenUI");
        Assert.False(f.Shown("boxOpenUI"));
        Assert.Equal(5, f.Store.GetInt("curKey")); // going on keeps the keys

        // Closing the panel did not use up the offer, so the same button opens it again after the
        // same win.
        f.Click("openBoxBtn");
        f.Click("OpenGiftBox");
        f.Step();
        Assert.Equal(SceneNames.SkinScene, f.World.Scenes.ActiveScene);
        Assert.True(ShopReturn.openKeyUnlock);
    }
}
