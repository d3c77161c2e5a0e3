using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;
using Fusemaze.Game.Player;
using static Fusemaze.Game.Content.Scenes.UiKit;

namespace Fusemaze.Game.Content.Scenes;

/// <summary>
/// The game scene's user interface on one 1280×720 canvas: counters along the top, the pause button, the
/// direction pads, joystick and bomb button at the bottom, and the modal panels (layout chooser, pause menu,
/// win, lose, advertisement countdown). Objects a controller field points at carry the field's name; a button
/// carries the name of the operation it runs, so scripts and tests click them by name.
/// </summary>
internal sealed class GameSceneUi
{
    readonly World world;
    readonly GameScenes.PlayerRef playerRef;
    Config? config;

    // The controller the built parts are handed to; the buttons run their operations on it once it is in the scene.
    readonly Config target;
    GameObject powerUpPanel = null!;

    GameSceneUi(World world, GameScenes.PlayerRef playerRef, Config target)
    {
        this.target = target;
        this.world = world;
        this.playerRef = playerRef;
    }

    PlayerController? Player => playerRef.player;

    /// <summary>
    /// Build the interface and hand its parts to <paramref name="target"/> (its fields of the same names). The
    /// right-handed pad's bomb button is the one the player's one-hand switch shows and hides to begin with:
    /// each layout carries its own, and the controller hands the player the one of the pad in use whenever it
    /// applies a hand.
    /// </summary>
    public static GameSceneUi Build(World world, GameScenes.PlayerRef playerRef, Config target)
    {
        var ui = new GameSceneUi(world, playerRef, target);
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<UICanvas>();
        ui.Counters(canvas);
        ui.PowerUpPanel(canvas);
        var front = new GameControlsUi(world, canvas, playerRef, target, () => ui.config);
        ui.OnScreen = front.onScreen;
        front.Controls();
        front.TutorialLayer();
        ui.WinPanel(canvas);
        ui.BoxOpenPanel(canvas);
        ui.LosePanel(canvas);
        front.TutorialPanels();
        front.PauseMenu();
        front.ControlChooser();
        ui.AdsPanel(canvas);
        target.rateGame = RatingUi.Build(world, canvas);
        // Under the counters between the power-up offers and the tutorial's captions: the bottom edge is the banner's.
        // A modal card would cover it there: over the dimmed counters while one is open.
        FrontendScenes.Notice(world, canvas, new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(560, 60), new Vector2(0.5f, 0), plate: true)
            .overModal = new Vector2(0, 10);
        target.bombButton = target.controllerRight!.transform.Find(ControlLayout.BombButtonName)?.gameObject;
        // The bomb button sounds through the game (the bomb's own sound), not as an interface click.
        canvas.AddComponent(new UiSoundCues { silent = { "SpawnBomb" } });
        return ui;
    }

    /// <summary>The pointer controls' presence, for the scene to add with its overview camera.</summary>
    public Fusemaze.Game.Options.OnScreenControls OnScreen { get; private set; } = null!;

    /// <summary>The controller the buttons run their operations on.</summary>
    public void BindTo(Config controller) => config = controller;

    // ------------------------------------------------------------------ counters

    void Counters(GameObject canvas)
    {
        target.txtCoin = Counter(canvas, "coinCounter", new Vector2(0, 0), new Vector2(20, 16), new Vector2(0, 0), IconNames.Coin, Gold, "txtCoin", "00000");
        target.txtScore = Counter(canvas, "scoreCounter", new Vector2(0, 0), new Vector2(270, 16), new Vector2(0, 0), IconNames.Star, Orange, "txtScore", "00000");
        target.keyText = Counter(canvas, "keyCounter", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(0.5f, 0), IconNames.Key, Gold, "keyText", "0/5", width: 190);
        RoundButton(world, canvas, "OpenPauseUI", new Vector2(1, 0), new Vector2(-20, 12), 76, Pink, IconNames.Pause, () => config?.OpenPauseUI());
    }

    Text Counter(GameObject canvas, string name, Vector2 anchor, Vector2 position, Vector2 pivot, string icon, Color iconColor, string labelName, string text, float width = 236)
    {
        var panel = Element(world, canvas, name, anchor, position, new Vector2(width, 66), pivot);
        HudPlate(world, panel, 33f);
        Icon(world, panel, "icon", icon, new Vector2(0, 0.5f), new Vector2(12, 0), 50, iconColor, new Vector2(0, 0.5f));
        var label = Element(world, panel, labelName, new Vector2(0, 0.5f), new Vector2(72, 0), new Vector2(width - 86, 60), new Vector2(0, 0.5f));
        return Label(label, text, 40f, Color.white, TextAlignment.MiddleLeft, outline: true);
    }

    /// <summary>
    /// The power-up offers, stacked on the left beside the map, under the counters and above both layouts' bottom
    /// controls (the left pad of the left-handed layout included). Each is marked as an ad.
    /// </summary>
    void PowerUpPanel(GameObject canvas)
    {
        powerUpPanel = Element(world, canvas, "powerUpPanel", new Vector2(0, 0), PowerUpPanelAt, new Vector2(PowerUpButton.X, 3 * PowerUpButton.Y + 2 * PowerUpGap));
        var offers = powerUpPanel.AddComponent<PowerUp>();
        offers.speed = Offer("SpeedUp", 0, Blue, "SPEED", IconNames.Play, () => offers.SpeedUp());
        offers.more = Offer("MoreBomb", 1, Orange, "+1 BOMB", IconNames.Bomb, () => offers.MoreBomb());
        offers.bigger = Offer("BiggerBomb", 2, Pink, "BIG BLAST", IconNames.Star, () => offers.BiggerBomb());
        // An offer taken leaves no hole: the others close up under the counters.
        powerUpPanel.AddComponent(new StackChildren { gap = PowerUpGap });
        BoostMarks(canvas);
    }

    /// <summary>Right of the key counter, a mark for each power-up on: the offer it came from, in its colour.</summary>
    void BoostMarks(GameObject canvas)
    {
        var row = Element(world, canvas, "boostMarks", new Vector2(0.5f, 0), new Vector2(111, 16), new Vector2(3 * 66 + 2 * 8, 66), new Vector2(0, 0));
        GameObject Mark(string name, int index, string icon, Color color)
        {
            var mark = Element(world, row, name, new Vector2(0, 0), new Vector2(index * 74, 0), new Vector2(66), new Vector2(0, 0));
            HudPlate(world, mark, 33f);
            Icon(world, mark, "icon", icon, new Vector2(0.5f, 0.5f), Vector2.Zero, 44, color);
            mark.SetActive(false);
            return mark;
        }
        row.AddComponent(new BoostMarks
        {
            speed = Mark("speedOn", 0, IconNames.Play, Blue),
            more = Mark("moreBombOn", 1, IconNames.Bomb, Orange),
            bigger = Mark("biggerBombOn", 2, IconNames.Star, Pink),
        });
    }

    /// <summary>Where the power-up panel's top-left corner sits, and the size of one offer.</summary>
    public static readonly Vector2 PowerUpPanelAt = new(20, 104);
    public static readonly Vector2 PowerUpButton = new(270, 66);
    const float PowerUpGap = 10;

    GameObject Offer(string name, int row, Color color, string caption, string icon, Action onClick)
    {
        var button = Button(world, powerUpPanel, name, new Vector2(0, 0), new Vector2(0, row * (PowerUpButton.Y + PowerUpGap)), PowerUpButton, color, caption, icon, onClick, captionSize: 26f);
        // The caption keeps clear of the mark on the right.
        button.gameObject.transform.Find("caption")!.gameObject.GetComponent<UIRect>()!.offsetMax = new Vector2(-50, 0);
        AdMark(button.gameObject);
        // Hidden until a rewarded video is ready.
        button.gameObject.SetActive(false);
        return button.gameObject;
    }

    void AdMark(GameObject button) => Ads.AdCards.OfferMark(world, button);

    /// <summary>
    /// The loot-box panel behind the win panel's open-box button: a full set of keys opens a gift box in the
    /// skin shop's key unlock, which returns here; or the player goes on and keeps the keys.
    /// </summary>
    void BoxOpenPanel(GameObject canvas)
    {
        var card = Modal(world, canvas, "boxOpenUI", new Vector2(640, 400), "A FULL SET OF KEYS!", out var boxOpenUI);
        target.boxOpenUI = boxOpenUI;
        var text = Element(world, card, "boxOpenText", new Vector2(0.5f, 0), new Vector2(0, 116), new Vector2(560, 120), new Vector2(0.5f, 0));
        Label(text, "Five keys open a gift box\nwith a new character inside.", 34f, Ink);
        var buttons = new Vector2(0.5f, 1);
        var open = Button(world, card, "OpenGiftBox", buttons, new Vector2(-130, -44), new Vector2(250, 92), Blue, "OPEN", IconNames.Key,
            OpenGiftBox, new Vector2(0.5f, 1), 40f);
        Button(world, card, "CloseBoxOpenUI", buttons, new Vector2(130, -44), new Vector2(250, 92), Pink, "LATER", null,
            () => boxOpenUI.SetActive(false), new Vector2(0.5f, 1), 40f);
        boxOpenUI.GetComponent<UIPanel>()!.firstSelected = open;
        boxOpenUI.SetActive(false);
    }

    void OpenGiftBox()
    {
        Shop.ShopReturn.openKeyUnlock = true;
        if (Ads.AdManager.Of(world) is { } ads) ads.prevScene = Ads.AdManager.Level;
        world.Time.timeScale = 1f;
        Config.isPauseMenuOpen = false;
        world.Scenes.Load(SceneNames.SkinScene);
    }

    // ------------------------------------------------------------------ panels

    void WinPanel(GameObject canvas)
    {
        var card = Modal(world, canvas, "winPanel", new Vector2(780, 560), "LEVEL CLEAR!", out var winPanel);
        target.winPanel = winPanel;
        winPanel.GetComponent<UIPanel>()!.firstSelected = null;

        Icon(world, card, "coinIcon", IconNames.Coin, new Vector2(0, 0), new Vector2(70, 118), 76, Gold);
        var score = Element(world, card, "scoreWinPanel", new Vector2(0, 0), new Vector2(160, 112), new Vector2(300, 90));
        target.scoreWinPanel = Label(score, "+0", 68f, Orange, TextAlignment.MiddleLeft, outline: true);

        Icon(world, card, "keyIcon", IconNames.Key, new Vector2(0, 0), new Vector2(70, 222), 60, Gold);
        target.keySlide = Bar(world, card, "keySlide", new Vector2(0, 0), new Vector2(146, 238), new Vector2(300, 30), Gold).gameObject;
        // The count of keys held ends where the fixed "/5" begins, so it reads like the HUD's counter.
        var keyTxt = target.keyTxt = Element(world, card, "keyTxt", new Vector2(0, 0), new Vector2(456, 224), new Vector2(70, 58));
        Label(keyTxt, "0", 40f, Ink, TextAlignment.MiddleRight);
        Label(Element(world, card, "keyOf", new Vector2(0, 0), new Vector2(522, 224), new Vector2(70, 58)), "/" + Config.KeysPerSet, 40f, Ink, TextAlignment.MiddleLeft);

        // Offers under the bars: the tripled bonus for a rewarded advertisement, the box with a full set of keys.
        var doubled = Button(world, card, "doubleButton", new Vector2(0, 0), new Vector2(70, 300), new Vector2(280, 76), Purple, null, IconNames.Play, () => config?.DoubleReward());
        var bonus = Element(world, doubled.gameObject, "bonusWinPanel", new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(190, 70), new Vector2(0, 0.5f));
        target.bonusWinPanel = Label(bonus, "+0", 40f, Color.white, TextAlignment.MiddleLeft, outline: true);
        doubled.gameObject.transform.GetChild(0).gameObject.GetComponent<UIRect>()!.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(50, 50), new Vector2(0, 0.5f));
        var doubleButton = target.doubleButton = doubled.gameObject;
        AdMark(doubleButton);
        doubleButton.SetActive(false);
        var openBoxBtn = target.openBoxBtn = Button(world, card, "openBoxBtn", new Vector2(0, 0), new Vector2(366, 300), new Vector2(220, 76), Blue, "OPEN", IconNames.Key, () => config?.OpenBoxOpenUI(), captionSize: 32f).gameObject;
        openBoxBtn.SetActive(false);
        // In the offers' place while neither is offered, so the card has no hole under the bars.
        var filler = Caption(world, Element(world, card, "offersNone", new Vector2(0, 0), new Vector2(70, 300), new Vector2(516, 76)),
            "text", "Beat the next level for more coins!", 28f, Palette.Shade(Ink, 1f) with { a = 0.7f }, TextAlignment.MiddleLeft);
        filler.transform.parent!.gameObject.AddComponent(new ShowWhenAllHidden { others = [doubleButton, openBoxBtn] });

        CoinBar(card);

        var buttons = new Vector2(0.5f, 1);
        RoundButton(world, card, "Home", buttons, new Vector2(-270, -40), 92, Blue, IconNames.Home, () => config?.Home(), new Vector2(0.5f, 1));
        var next = Button(world, card, "NextLevel", buttons, new Vector2(-40, -36), new Vector2(300, 100), Green, "NEXT", IconNames.Play, () => config?.NextLevel(), new Vector2(0.5f, 1), 46f);
        ShopButtons(card);
        // Asks for a rating again, even after the player has answered.
        RoundButton(world, card, "RateGame", new Vector2(0, 0), new Vector2(26, 26), 72, Gold, IconNames.Star, () => config?.RateGame());
        winPanel.GetComponent<UIPanel>()!.firstSelected = next;
        winPanel.SetActive(false);
    }

    /// <summary>The way to the two shops at the right of an end panel's button row, as the win and lose panels have it.</summary>
    void ShopButtons(GameObject card)
    {
        var buttons = new Vector2(0.5f, 1);
        RoundButton(world, card, "BombScene", buttons, new Vector2(180, -40), 92, Pink, IconNames.Bomb, () => config?.BombScene(), new Vector2(0.5f, 1));
        RoundButton(world, card, "SkinScene", buttons, new Vector2(290, -40), 92, Purple, IconNames.Shop, () => config?.SkinScene(), new Vector2(0.5f, 1));
        Caption(world, Element(world, card, "BombSceneLabel", buttons, new Vector2(180, -134), new Vector2(110, 30), new Vector2(0.5f, 1)), "text", "BOMBS", 22f, Ink);
        Caption(world, Element(world, card, "SkinSceneLabel", buttons, new Vector2(290, -134), new Vector2(110, 30), new Vector2(0.5f, 1)), "text", "SKINS", 22f, Ink);
    }

    /// <summary>The coins towards the skin shop: child 0 the frame, child 1 the bar (grown from the bottom), 2 the icon, 3 the percentage.</summary>
    void CoinBar(GameObject card)
    {
        var charProcess = target.CharProcess = Element(world, card, "CharProcess", new Vector2(1, 0), new Vector2(-80, 170), new Vector2(96, 170), new Vector2(1, 0));
        var frame = Fill(world, charProcess, "frame");
        Rounded(frame, TrackColor, 26f).raycastTarget = false;
        var bar = world.CreateObject("bar", charProcess.transform);
        var rect = bar.AddComponent<UIRect>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0.5f, 1);
        rect.sizeDelta = new Vector2(-16, -16);
        rect.anchoredPosition = new Vector2(0, -8);
        Rounded(bar, Green, 20f).raycastTarget = false;
        bar.transform.localScale = new Vector3(1, 0, 1);
        // Above the bar, not in it: a full bar would run over it.
        Icon(world, charProcess, "icon", IconNames.Shop, new Vector2(0.5f, 0), new Vector2(0, -8), 54, Purple, new Vector2(0.5f, 1));
        var label = Element(world, charProcess, "label", new Vector2(0.5f, 1), new Vector2(0, 6), new Vector2(140, 54), new Vector2(0.5f, 0));
        Label(label, "0%", 38f, Ink);
    }

    void LosePanel(GameObject canvas)
    {
        // As wide as the win panel: its button row, shops included, is the same.
        var card = Modal(world, canvas, "losePanel", new Vector2(780, 400), "OH NO!", out var losePanel);
        target.losePanel = losePanel;
        Caption(world, Element(world, card, "message", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(520, 60), new Vector2(0.5f, 0)),
            "text", "That one got you. Try again!", 36f, Ink);
        var buttons = new Vector2(0.5f, 1);
        RoundButton(world, card, "Home", buttons, new Vector2(-270, -40), 92, Blue, IconNames.Home, () => config?.Home(), new Vector2(0.5f, 1));
        var retry = Button(world, card, "Retry", buttons, new Vector2(-40, -36), new Vector2(300, 100), Green, "RETRY", IconNames.Retry, () => config?.Retry(), new Vector2(0.5f, 1), 46f);
        ShopButtons(card);
        losePanel.GetComponent<UIPanel>()!.firstSelected = retry;
        losePanel.SetActive(false);
    }

    /// <summary>The countdown card shown just before an interstitial advertisement; its label counts the seconds.</summary>
    void AdsPanel(GameObject canvas)
    {
        var card = Modal(world, canvas, "AdsPanel", new Vector2(520, 300), "AD BREAK", out var adsPanel);
        target.AdsPanel = adsPanel;
        adsPanel.GetComponent<UIPanel>()!.captureNavigation = false;
        var time = Element(world, card, "txtTime", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(480, 100));
        var label = Label(time, "Sponsored ad skip in 2 sec", 36f, Orange, outline: true);
        adsPanel.SetActive(false);
        adsPanel.AddComponent(new Ads.AdsPanel { txtTime = label });
    }
}
