/*
 * Exercises the advertising manager in a shop world, with a local ad network standing behind it
 * and cards as the surface that shows its ads. The constructor puts the network into the static
 * GamePlatform.Ads and connects the cards before a test creates its manager through Started. Tests
 * then load scenes, step the world frame by frame, and read results from the preference store, the
 * captured events and the manager itself. The manager is also reachable as a static instance, so
 * the class belongs to the GameStatics collection.
 */
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Ads;
using Fusemaze.Game.Platform;
using Fusemaze.Game.Shop;
using Fusemaze.Game.Tests.Level;
using Fusemaze.Game.Tests.Shop;



namespace Fusemaze.Game.Tests.Ads;

/// <summary>The advertising manager on its own and in the shop scenes: units, a second manager, placements, the shop bonus and the way back.</summary>
[Collection(GameStatics.Name)]
public sealed class AdManagerTests : IWorldFixture, IDisposable
{
    readonly ShopWorld rig = new(3);
    World world => rig.World;
    World IWorldFixture.World => world;
    MemoryPreferenceStore store => rig.Store;
    readonly LocalAdNetwork network = new();
    readonly AdCards cards;

    public AdManagerTests()
    {
        // The return test can land here without building a real level; the scene only has to exist
        // and become active.
        world.Scenes.Register("Level", static w => w.CreateObject("stand-in level"));
        GamePlatform.Ads = network;
        cards = AdCards.Build(world);
        network.Surface = cards;
    }

    public void Dispose() => rig.Dispose();

    static string[] Events() => GameSceneFixture.Events();

    /// <summary>
    /// Runs setUp between creation and the first frame, so the requests made during the two steps
    /// already use the changed units or isTest. Create gives null when a manager already exists, so
    /// this may be called once per world.
    /// </summary>
    AdManager Started(Action<AdManager>? setUp = null)
    {
        var manager = AdManager.Create(world)!;
        setUp?.Invoke(manager);
        this.Step(2);
        return manager;
    }

    [Fact]
    public void With_isTest_every_request_uses_the_published_test_units()
    {
        var m = Started(m => m.isTest = true);
        Assert.Equal(AdManager.TestBannerUnit, m.bannerView!.AdUnitId);
        Assert.Equal(AdManager.TestInterstitialUnit, m.interstitial!.AdUnitId);
        Assert.Equal(AdManager.TestRewardedUnit, network.RewardedUnit);
        Assert.True(m.bannerView.IsLoaded && m.isIntertistalLoaded() && m.isRewardedVideoAvailable());
    }

    /// <summary>
    /// The accepted form has 16 digits, a slash and 10 digits. The refused rows each break one
    /// thing: 9 digits after the slash, 15 before it, a dash for the slash, a leading space,
    /// nothing at all.
    /// </summary>
    [Theory]
    [InlineData("ca-app-pub-1234567890123456/1234567890", true)]
    [InlineData("ca-app-pub-1234567890123456/123456789", false)]
    [InlineData("ca-app-pub-123456789012345/1234567890", false)]
    [InlineData("ca-app-pub-1234567890123456-1234567890", false)]
    [InlineData(" ca-app-pub-1234567890123456/1234567890", false)]
    [InlineData("", false)]
    public void A_production_unit_must_have_the_usual_form(string unit, bool usable) =>
        Assert.Equal(usable, AdManager.IsUnitId(unit));

    [Fact]
    public void A_malformed_unit_is_logged_and_loads_nothing_while_the_others_load()
    {
        var m = Started(m => m.interstitialAdUnitId = "ca-app-pub-12/34");
        Assert.False(m.isIntertistalLoaded());
        Assert.True(m.bannerView!.IsLoaded && m.isRewardedVideoAvailable());
        Assert.Single(Log.CapturedLines(), l => l.Contains("interstitial") && l.Contains("ca-app-pub-12/34"));
        // 2400 frames, far beyond start-up, show that no later retry gets the malformed unit
        // loaded.
        this.Step(60 * 40);
        Assert.False(m.isIntertistalLoaded());
    }

    [Fact]
    public void A_second_manager_starts_nothing_and_goes_while_the_first_survives_scene_loads()
    {
        var first = Started();
        Assert.Null(AdManager.Create(world));
        // Adding the component directly goes round the refusal in Create, so the duplicate has to
        // remove itself within a frame.
        var second = world.CreateObject("AdManager").AddComponent<AdManager>();
        this.Step();
        Assert.False(Instance.IsLive(second));
        Assert.Same(first, AdManager.instance);
        world.Scenes.LoadNow("Menu");
        this.Step();
        Assert.True(Instance.IsLive(first));
        Assert.True(cards.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_placement_not_in_the_table_grants_nothing_and_the_key_bonus_comes_only_through_BonusCoin()
    {
        var m = Started();
        world.Scenes.LoadNow(SceneNames.BombScene);
        this.Step(2);
        m.showRewardedVideo("BonusKey");
        // Steps past the full length of a video, so a reward wrongly started by "BonusKey" would
        // have been paid before the checks.
        this.Step((int)(AdCards.RewardedSeconds / WorldDriver.Dt) + 10);
        Assert.Equal(0, m.rewardsGranted);
        Assert.Equal(0, store.GetInt("curKey"));
        Assert.DoesNotContain(Events(), e => e.StartsWith("Ad_"));
    }

    [Theory]
    [InlineData(SceneNames.SkinScene, "COIN", 150, "Ad_BonusCoin")]
    [InlineData(SceneNames.BombScene, "curKey", 1, "Ad_BonusKey")]
    public void The_shop_bonus_shows_with_a_loaded_video_and_pays_once_when_watched(string scene, string key, int paid, string analyticsEvent)
    {
        var m = Started();
        world.Scenes.LoadNow(scene);
        this.Step(2);
        var shop = Inventory.instance!;
        Assert.True(shop.bonusButton!.activeSelf);
        shop.BonusCoin();
        // Dividing by Dt turns seconds into frames; ten more cover the fraction the cast drops and
        // the paying out.
        this.Step((int)(AdCards.RewardedSeconds / WorldDriver.Dt) + 10);
        Assert.Equal(paid, store.GetInt(key));
        Assert.Single(Events(), analyticsEvent);
        // The button stays for the next video.
        Assert.True(shop.bonusButton.activeSelf);

        // The video already loaded is used up by the second call, and with no fill nothing
        // replaces it, so the button must go.
        network.Fill = AdFill.Never;
        shop.BonusCoin();
        this.Step((int)(AdCards.RewardedSeconds / WorldDriver.Dt) + 10);
        Assert.False(shop.bonusButton.activeSelf);
        Assert.False(m.isRewardedVideoAvailable());
    }

    [Theory]
    [InlineData(AdManager.Level)]
    [InlineData(AdManager.Menu)]
    public void A_shop_goes_back_to_the_managers_prevScene(string from)
    {
        var m = Started();
        // Set before the shop loads: the manager outlives the scene change and carries the value
        // to BackToMenu.
        m.prevScene = from;
        world.Scenes.LoadNow(SceneNames.SkinScene);
        this.Step(2);
        Inventory.instance!.BackToMenu();
        this.Step();
        Assert.Equal(from, world.Scenes.ActiveScene);
    }
}
