using System.Globalization;
using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Level;
using Fusemaze.Game.Shop;
using static Fusemaze.Game.Content.Scenes.UiKit;

namespace Fusemaze.Game.Content.Scenes;

/// <summary>
/// The shops' user interface: the balance, the back button, the eight tiles, the random-unlock button (it
/// pulses while the balance covers the price), the hidden bonus button, the confirm panel of the reveal and
/// the skin shop's key-unlock panel. Arrow keys and the gamepad move between the controls, Enter presses.
/// </summary>
static class ShopUi
{
    const float Tile = 136, Gap = 14;
    /// <summary>
    /// Four tiles and three gaps take 4 * 136 + 3 * 14 = 586 units, so the grid starts at 670 and
    /// ends 24 short of the right edge at 1280.
    /// </summary>
    const float GridLeft = 1280 - 24 - (4 * Tile + 3 * Gap);
    const float GridTop = 128;

    public static void Build(World world, GameObject canvas, Inventory shop, bool bombs)
    {
        var root = Fill(world, canvas, "shop");
        var panel = root.AddComponent<UIPanel>();

        // First, so every control drawn later wins the pointer over it.
        var touch = Element(world, root, "showcaseTouch", new Vector2(0, 0), new Vector2(0, 100), new Vector2(GridLeft - 20, 620));
        touch.AddComponent<Image>().color = new Color(1, 1, 1, 0);
        touch.AddComponent<ShowcaseTouch>();

        var title = Element(world, root, "title", new Vector2(0, 0), new Vector2(GridLeft, 30), new Vector2(4 * Tile + 3 * Gap, 80));
        Label(title, bombs ? "BOMBS" : "CHARACTERS", 64f, Gold, outline: true).outlineWidth = 4f;

        var balance = Element(world, root, "balance", new Vector2(0, 0), new Vector2(24, 24), new Vector2(236, 66));
        HudPlate(world, balance, 33f);
        Icon(world, balance, "icon", bombs ? IconNames.Key : IconNames.Coin, new Vector2(0, 0.5f), new Vector2(12, 0), 50, Gold, new Vector2(0, 0.5f));
        var coinLabel = Element(world, balance, "txtCoin", new Vector2(0, 0.5f), new Vector2(72, 0), new Vector2(150, 60), new Vector2(0, 0.5f));
        shop.txtCoin = Label(coinLabel, bombs ? "x0" : "00000", 40f, Color.white, TextAlignment.MiddleLeft, outline: true);

        RoundButton(world, root, "BackToMenu", new Vector2(0, 1), new Vector2(24, -24), 84, Blue, IconNames.Home, shop.BackToMenu, new Vector2(0, 1));

        for (int i = 0; i < GameModels.SkinCount; i++)
            shop.skinItems.Add(TileAt(world, root, shop, i, bombs));

        var price = shop.price.ToString(CultureInfo.InvariantCulture);
        var center = new Vector2(GridLeft + (4 * Tile + 3 * Gap) / 2, GridTop + 2 * Tile + Gap + 110);
        var random = Button(world, root, "RandomUnlock", new Vector2(0, 0), center, new Vector2(340, 112), Green, price,
            bombs ? IconNames.Key : IconNames.Coin, shop.RandomUnlock, new Vector2(0.5f, 0.5f), 50f);
        var what = Element(world, random.gameObject, "what", new Vector2(0.5f, 0), new Vector2(0, -8), new Vector2(340, 40), new Vector2(0.5f, 1));
        Label(what, bombs ? "RANDOM BOMB" : "RANDOM CHARACTER", 30f, Ink);
        // The price's coin (or key) in its own colour: white on the green it read as a blank ring.
        random.transform.Find("icon")!.gameObject.GetComponent<Image>()!.color = Gold;
        random.gameObject.AddComponent(new Animator { controller = PulseController });
        shop.randomButton = random.gameObject;
        panel.firstSelected = random;

        var bonus = Button(world, root, "BonusCoin", new Vector2(0, 0), center + new Vector2(0, 120), new Vector2(240, 76), Purple,
            bombs ? "+1" : "+150", IconNames.Play, shop.BonusCoin, new Vector2(0.5f, 0.5f), 36f);
        shop.bonusButton = bonus.gameObject;
        // The figure keeps clear of the "AD" mark on the right.
        bonus.transform.Find("caption")!.gameObject.GetComponent<UIRect>()!.offsetMax = new Vector2(-50, 0);
        Ads.AdCards.OfferMark(world, bonus.gameObject);
    }

    /// <summary>Tile <paramref name="skin"/>: the skin's picture while owned, a lock otherwise, and a mark while on the stage.</summary>
    static SkinItem TileAt(World world, GameObject root, Inventory shop, int skin, bool bombs)
    {
        var pos = new Vector2(GridLeft + skin % 4 * (Tile + Gap), GridTop + skin / 4 * (Tile + Gap));
        var go = Element(world, root, "SkinItem" + skin.ToString(CultureInfo.InvariantCulture), new Vector2(0, 0), pos, new Vector2(Tile));
        Rounded(go, Card, 24f);
        int s = skin;
        go.AddComponent<Button>().onClick.AddListener(() => shop.UseSkin(s));

        var content = Fill(world, go, "content");
        if (bombs)
            Icon(world, content, "picture", IconNames.Bomb, new Vector2(0.5f, 0), new Vector2(0, 12), 84, Palette.BombBody[skin], new Vector2(0.5f, 0));
        else
            Portrait(world, content, skin);
        var caption = Element(world, content, "name", new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(Tile, 34), new Vector2(0.5f, 1));
        Label(caption, (bombs ? GameModels.BombSkinNames : GameModels.PlayerSkinNames)[skin].ToUpperInvariant(), 24f, Ink);

        var locked = Fill(world, go, "lockIcon", 8f);
        Rounded(locked, TrackColor, 18f).raycastTarget = false;
        Icon(world, locked, "icon", IconNames.Lock, new Vector2(0.5f, 0.5f), Vector2.Zero, 64, Ink.WithAlpha(0.55f));

        var mark = Icon(world, go, "selectedMark", IconNames.Check, new Vector2(1, 0), new Vector2(6, -6), 46, Green, new Vector2(1, 0)).gameObject;
        mark.SetActive(false);

        var item = go.AddComponent(new SkinItem { content = content, lockIcon = locked, selectedMark = mark });
        item.SetLock(skin == 0);
        return item;
    }

    /// <summary>
    /// The skin's character itself, a small render of its model facing the player (made once per run by the
    /// renderer); a disc in the skin's colour stands in until then, and headless.
    /// </summary>
    static void Portrait(World world, GameObject parent, int skin)
    {
        var picture = Element(world, parent, "picture", new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(104));
        var image = picture.AddComponent<Image>();
        image.shape = ImageShape.Circle;
        image.color = Palette.SkinBody[skin];
        image.raycastTarget = false;
        string key = "portrait/Player" + skin.ToString(CultureInfo.InvariantCulture);
        image.sprite = new Sprite(key) { portrait = new ModelPortrait(key, () => PortraitWorld(skin)) };
    }

    static World PortraitWorld(int skin)
    {
        var world = GameSetup.AddSystems(new World(1));
        GameModels.Player(world, skin).transform.rotation = Heading.ToRotation(180);
        return world;
    }

    /// <summary>
    /// Built once and shared by the random buttons of both shops, so it must hold nothing that
    /// belongs to one shop.
    /// </summary>
    static readonly AnimatorController PulseController = MakePulse();

    static AnimatorController MakePulse()
    {
        // The first and last keys are equal, so the loop restarts without a jump. At the peak,
        // 0.45 seconds in, the 340 by 112 button measures about 367 by 121.
        var clip = new AnimationClip("Pulse", 0.9f, loop: true)
            .AddScale("", 0, Vector3.One)
            .AddScale("", 0.45f, new Vector3(1.08f, 1.08f, 1))
            .AddScale("", 0.9f, Vector3.One);
        return AnimatorController.Single(clip);
    }

    /// <summary>The confirm panel of the reveal: "okButton", holding the button that runs FinishOpenBox.</summary>
    public static GameObject ConfirmPanel(World world, GameObject canvas, Inventory shop)
    {
        var panel = Fill(world, canvas, "okButton");
        var nav = panel.AddComponent<UIPanel>();
        var banner = Element(world, panel, "banner", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(900, 100), new Vector2(0.5f, 0));
        Label(banner, "IT'S YOURS!", 80f, Gold, outline: true).outlineWidth = 5f;
        // Over the bottom edge's ad strip, not on it: the panel has no dim layer to cover the banner.
        var ok = Button(world, panel, "FinishOpenBox", new Vector2(0.5f, 1), new Vector2(0, -(Ads.AdCards.BannerSize.Y + 40)), new Vector2(320, 110), Green, "GREAT!", IconNames.Check,
            shop.FinishOpenBox, new Vector2(0.5f, 1), 50f);
        ok.gameObject.AddComponent<ScaleTransision>();
        nav.firstSelected = ok;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The skin shop's key-unlock panel and the round key button that opens it; returns the panel's unattached controller.</summary>
    public static ItemCollect KeyUnlockPanel(World world, GameObject canvas, Inventory shop)
    {
        // Takes over the random button and tiles that Build stored in the shop; called before
        // Build, it would copy a random button that has not been made yet.
        var keys = new ItemCollect { maxKey = Config.KeysPerSet, randomButton = shop.randomButton, skinItems = shop.skinItems };
        // The "shop" root from Build. The key button goes in there among the other controls, while
        // the modal is attached to the canvas itself.
        var root = canvas.transform.GetChild(0).gameObject;
        // The balance ends at 24 + 236 = 260, so the button stands 16 units to its right, and both
        // are centred at height 57.
        RoundButton(world, root, "OpenKeyUnlock", new Vector2(0, 0), new Vector2(276, 20), 74, Orange, IconNames.Key, keys.Open);

        var card = Modal(world, canvas, "keyUnlockPanel", new Vector2(640, 440), "KEY UNLOCK", out var panel);
        card.AddComponent<ScaleTransision>();
        Icon(world, card, "keyIcon", IconNames.Key, new Vector2(0.5f, 0), new Vector2(-80, 110), 90, Gold, new Vector2(0.5f, 0));
        var count = Element(world, card, "txtKey", new Vector2(0.5f, 0), new Vector2(60, 116), new Vector2(200, 80), new Vector2(0.5f, 0));
        keys.txtKey = Label(count, "x0/5", 56f, Ink);
        var message = Element(world, card, "message", new Vector2(0.5f, 0), new Vector2(0, 210), new Vector2(580, 50), new Vector2(0.5f, 0));
        Label(message, "Spend a full set on a new character", 28f, Ink);
        var buttons = new Vector2(0.5f, 1);
        var unlock = Button(world, card, "UnlockByKey", buttons, new Vector2(-50, -40), new Vector2(300, 100), Green, "OPEN", IconNames.Key,
            () => keys.UnlockByKey(), buttons, 46f);
        RoundButton(world, card, "CloseKeyUnlock", buttons, new Vector2(180, -44), 92, Pink, IconNames.Close, keys.Close, buttons);
        keys.unlockButton = unlock;
        // Both controllers get the outer panel, not the card, because the outer object is the one
        // switched on and off.
        keys.panel = panel;
        panel.GetComponent<UIPanel>()!.firstSelected = unlock;
        panel.SetActive(false);
        shop.keyUnlockPanel = panel;
        // The caller still has to set the canvas, playerSkins, BoxPosition and lootBox fields
        // before attaching the controller to an object.
        return keys;
    }
}
