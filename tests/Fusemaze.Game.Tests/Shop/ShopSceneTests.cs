using System.Numerics;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Platform;
using Fusemaze.Game.Services;
using Fusemaze.Game.Shop;
using Fusemaze.Game.Tests.Level;


namespace Fusemaze.Game.Tests.Shop;

/// <summary>The real shop scenes in a headless world, stepped at 1/60 s, with a store of their own.</summary>
[Collection(GameStatics.Name)]
public sealed class ShopSceneTests : IWorldFixture, IDisposable
{
    /// <summary>
    /// The fixed seed makes the random draws repeat from run to run.
    /// </summary>
    readonly ShopWorld rig = new(7);
    World world => rig.World;
    World IWorldFixture.World => world;
    MemoryPreferenceStore store => rig.Store;

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The step lets the new scene's components start before the instance is used, so whatever a
    /// test stores beforehand is already in effect.
    /// </summary>
    Inventory Open(string scene)
    {
        world.Scenes.LoadNow(scene);
        this.Step();
        return Inventory.instance!;
    }

    static string[] Events() => GameSceneFixture.Events();
    /// <summary>
    /// Counts over the whole list of played sounds, so a test that waits for a new one compares
    /// with the count before.
    /// </summary>
    int Plays(string clip) => AudioSystem.Of(world).played.Count(p => p.clip == clip);

    [Theory]
    [InlineData(new[] { '1', '0', '0', '1' }, 4, new[] { 1, 2 })]
    [InlineData(new[] { '1', '1', '0', '1', '0' }, 4, new[] { 2 })]
    [InlineData(new[] { '1', '1', '1' }, 3, new int[0])]
    public void A_draw_lands_only_on_locked_skins_within_the_tiles(char[] flags, int tiles, int[] locked)
    {
        var random = new GameRandom(3);
        var seen = new HashSet<int>();
        // With at most two candidates, 200 draws are plenty to meet both, and the seed keeps the
        // outcome the same in each run.
        for (int i = 0; i < 200; i++) seen.Add(LockString.DrawLocked(flags, tiles, random));
        Assert.Equal(locked.Length == 0 ? new[] { -1 } : locked, seen.Order().ToArray());
    }

    [Fact]
    public void The_box_thuds_at_every_bounce_opens_once_then_bursts_into_eight_cubes_revealing_the_won_model()
    {
        store.SetInt("COIN", 300);
        var shop = Open(SceneNames.SkinScene);
        shop.RandomUnlock();
        var box = shop.droppedBox!;
        var shake = box.GetComponent<BoxShake>()!;
        this.StepWhile(() => !shake.firstTime, 120);
        Assert.True(shake.firstTime);
        // Two more landings while it shakes: each thuds, none starts the opening again.
        for (int bounce = 0; bounce < 2; bounce++)
        {
            int before = Plays(SoundNames.LootBoxDrop);
            box.transform.position += new Vector3(0, 0.25f, 0);
            box.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
            this.StepWhile(() => Plays(SoundNames.LootBoxDrop) == before, 30);
        }
        Assert.Equal(3, Plays(SoundNames.LootBoxDrop));
        Assert.True(box.activeSelf);

        this.StepWhile(() => box.activeSelf, 120);
        Assert.False(box.activeSelf);
        var cubes = world.Objects.Count(o => o.GetComponent<Debris>() is { enabled: true } && o.activeInHierarchy);
        Assert.Equal(8, cubes);
        Assert.Equal("Skin" + shop.unlockingSkin, shop.skin!.name);
        Assert.Equal(new Vector3(0.1f), shop.skin.transform.localScale);
        Assert.Equal(180f, shop.skin.transform.heading, 2);
        Assert.True(shop.okButton!.activeSelf);
        Assert.Equal(1, Plays(SoundNames.ShopOpen));

        shop.FinishOpenBox();
        this.Step();
        Assert.True(shop.canvas!.activeSelf && shop.land!.activeSelf && shop.playerSkins!.activeSelf);
        Assert.Equal(shop.unlockingSkin, store.GetInt("CURRENT_SKIN"));
    }

    [Theory]
    [InlineData(-1, null)]
    [InlineData(8, null)]
    [InlineData(3, "10000000")]
    [InlineData(3, "10010000")]
    public void A_stored_selection_without_a_model_or_of_a_locked_skin_shows_model_0_and_says_so(int stored, string? skins)
    {
        store.SetInt("CURRENT_SKIN", stored);
        if (skins != null) store.SetString("SKIN", skins);
        var shop = Open(SceneNames.SkinScene);
        bool valid = skins != null && skins[stored] == '1';
        int shown = valid ? stored : 0;
        Assert.Equal(shown, shop.skinManager!.currentSkin);
        Assert.Equal("Skin" + shown, shop.skinManager.target!.name);
        Assert.Equal(valid, !Log.CapturedLines().Any(l => l.Contains("CURRENT_SKIN")));
    }

    [Theory]
    [InlineData(2, "10000000", false)]
    [InlineData(5, "11111111", false)]
    [InlineData(5, "11011111", true)]
    public void A_key_unlock_spends_a_full_set_on_a_locked_skin_or_nothing_at_all(int keys, string skins, bool unlocks)
    {
        store.SetInt("curKey", keys);
        store.SetString("SKIN", skins);
        Open(SceneNames.SkinScene);
        var panel = world.FindObjectOfType<ItemCollect>()!;
        panel.Open();
        Assert.Equal(unlocks, panel.unlockButton!.interactable);
        panel.UnlockByKey();
        this.Step();
        Assert.Equal(unlocks ? "11111111" : skins, store.GetString("SKIN"));
        Assert.Equal(unlocks ? 0 : keys, store.GetInt("curKey"));
        Assert.Equal(unlocks ? 1 : 0, Events().Count(e => e == AnalyticsEvents.UnlockSkin));
        Assert.Equal(unlocks, world.Objects.Any(o => o.GetComponent<BoxShake>() != null));
        if (!unlocks) return;

        // The key box bursts without a model; confirming shows the skin the keys bought.
        this.StepWhile(() => !Inventory.instance!.okButton!.activeSelf, 240);
        Assert.True(Inventory.instance!.okButton!.activeSelf);
        Assert.Null(Inventory.instance.skin);
        Inventory.instance.FinishOpenBox();
        Assert.Equal(2, store.GetInt("CURRENT_SKIN"));
        Assert.False(Inventory.instance.randomButton!.activeSelf);
    }

    /// <summary>
    /// The panel tells what the store holds: no keys stored reads "x0/5", not the component's own count; a short
    /// stored "SKIN" is read fitted to the tiles, so OPEN is lit exactly when the unlock it offers happens.
    /// </summary>
    [Theory]
    [InlineData(null, "10000000", "x0/5", false)]
    [InlineData(5, "1111", "x5/5", true)]
    [InlineData(5, "11111111111", "x5/5", false)]
    public void The_key_panel_shows_the_stored_keys_and_lights_open_only_for_an_unlock_that_happens(
        int? keys, string skins, string shown, bool unlocks)
    {
        if (keys is int k) store.SetInt("curKey", k);
        store.SetString("SKIN", skins);
        Open(SceneNames.SkinScene);
        var panel = world.FindObjectOfType<ItemCollect>()!;
        panel.Open();
        Assert.Equal(shown, panel.txtKey!.text);
        Assert.Equal(unlocks, panel.unlockButton!.interactable);

        panel.UnlockByKey();
        var owned = LockString.Fit(skins, 8).Count(c => c != '0');
        Assert.Equal(unlocks ? owned + 1 : owned, LockString.Fit(store.GetString("SKIN"), 8).Count(c => c != '0'));
        Assert.Equal(unlocks ? 0 : keys ?? 0, store.GetInt("curKey"));
    }

    [Fact]
    public void A_purchase_after_a_key_unlock_in_the_same_visit_never_sells_the_skin_the_keys_took()
    {
        store.SetInt("curKey", 5);
        store.SetInt("COIN", 300);
        store.SetString("SKIN", "11111100");
        var shop = Open(SceneNames.SkinScene);
        var keys = world.FindObjectOfType<ItemCollect>()!;
        keys.Open();
        keys.UnlockByKey();
        string afterKeys = store.GetString("SKIN");
        shop.RandomUnlock();
        Assert.Equal("11111111", store.GetString("SKIN"));
        Assert.NotEqual(afterKeys, store.GetString("SKIN"));
        Assert.Equal(0, store.GetInt("COIN"));
    }

    [Fact]
    public void Tiles_are_reached_by_the_arrow_keys_and_a_locked_one_cannot_be_chosen()
    {
        store.SetString("SKIN", "11000000");
        var shop = Open(SceneNames.SkinScene);
        shop.UseSkin(5);
        Assert.Equal(0, store.GetInt("CURRENT_SKIN"));
        shop.UseSkin(1);
        Assert.Equal(1, store.GetInt("CURRENT_SKIN"));
        Assert.True(shop.skinItems[1].selectedMark!.activeSelf);
        Assert.False(shop.skinItems[0].selectedMark!.activeSelf);
        Assert.All(shop.skinItems, t => Assert.True(t.GetComponent<Button>()!.navigable));
    }
}
