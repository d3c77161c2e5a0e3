using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Platform;
using static Fusemaze.Game.Content.Scenes.UiKit;

namespace Fusemaze.Game.Ads;

/// <summary>
/// What the local ad network shows, drawn by the game's UI on a canvas of its own above every scene's: the bottom
/// banner strip with the game's own house cards, the full-screen sponsor card of an interstitial (a countdown,
/// closable at any moment) and the rewarded "video" card (a progress bar; closing it before the end gives
/// nothing). Every ad is marked "AD". A full-screen card stops the game world's clock (time scale 0) while it is up
/// and gives back the time scale it found. Esc, a press on the close button, or Enter/space on it once focused by
/// the arrow keys or the pad closes a card.
/// </summary>
public sealed class AdCards : Component, IAdSurface
{
    public const string CanvasName = "AdCanvas";
    public const string BannerCanvasName = "AdBannerCanvas";
    /// <summary>
    /// The banner's canvas: over every scene's interface, and under it while a modal panel is open (the panel's dim
    /// layer then covers the banner). The full-screen cards stay over everything.
    /// </summary>
    public const int BannerOverScene = 800, BannerUnderScene = -1;
    /// <summary>The banner strip on the 1280×720 canvas: the standard 320×50, centred on the bottom edge.</summary>
    public static readonly Vector2 BannerSize = new(320, 50);
    public const float InterstitialSeconds = 5f;
    public const float RewardedSeconds = 5f;
    /// <summary>How long each house card stays on the banner, in real seconds.</summary>
    public const float HouseCardSeconds = 8f;

    /// <summary>The game's own cards for the banner: its tips and its shops.</summary>
    public static readonly string[] HouseCards =
    [
        "TIP: Bricks can hide keys",
        "SKIN SHOP: new looks!",
        "TIP: Blasts run four ways",
        "BOMB SHOP: skins for keys",
        "TIP: 5 keys open a box",
    ];

    static readonly string[] SecondsText = BuildSecondsText();

    public GameObject banner = null!, interstitialCard = null!, rewardedCard = null!;
    public UICanvas? bannerCanvas;
    public Text houseCard = null!, countdown = null!, progressLabel = null!;
    public Slider progress = null!;
    /// <summary>The rewarded card's line saying what the video gives.</summary>
    public Text? rewardMessage;
    public const string RewardUnnamed = "Watch to the end to get your reward";

    public static AdCards? instance;

    /// <summary>The registered one when it lives in <paramref name="world"/>; otherwise none.</summary>
    public static AdCards? Of(World world) => Instance.In(instance, world);

    Action? closed, rewarded;
    float remaining, houseTimer;
    int houseIndex;
    float savedTimeScale = 1f;
    int closedFrame = -1;

    [ResetOnAppStart]
    internal static void ResetClassValues() => instance = null;

    /// <summary>"none", "interstitial" or "rewarded": the full-screen card on screen.</summary>
    public string CardOnScreen => interstitialCard.activeSelf ? "interstitial" : rewardedCard.activeSelf ? "rewarded" : "none";

    public bool BannerShown => banner.activeSelf;

    /// <summary>Seconds the rewarded video has played.</summary>
    public float RewardedPlayed => rewardedCard.activeSelf ? RewardedSeconds - remaining : 0;

    /// <summary>A full-screen card is up, or one was closed by Esc this frame (so that Esc opens no pause menu too).</summary>
    public static bool Covers(World world) => Of(world) is { } cards &&
        (cards.CardOnScreen != "none" || cards.closedFrame == world.Time.frameCount);

    protected override void Awake()
    {
        Instance.Register(ref instance, this);
        gameObject.KeepOnSceneLoad = true;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (banner.activeSelf) RotateHouseCard(dt);
        if (CardOnScreen == "none") return;
        if (world.Input.GetKeyDown(Key.Escape))
        {
            Close();
            return;
        }
        remaining -= dt;
        if (interstitialCard.activeSelf)
        {
            countdown.text = SecondsText[Math.Clamp((int)MathF.Ceiling(remaining), 0, SecondsText.Length - 1)];
            if (remaining <= 0) Close();
        }
        else
        {
            progress.value = Math.Clamp(1 - remaining / RewardedSeconds, 0, 1);
            progressLabel.text = SecondsText[Math.Clamp((int)MathF.Ceiling(remaining), 0, SecondsText.Length - 1)];
            if (remaining <= 0)
            {
                // Played to the end: the reward, then the close.
                var grant = rewarded;
                rewarded = null;
                grant?.Invoke();
                Close();
            }
        }
    }

    protected override void LateUpdate()
    {
        // Set before the frame is drawn, so a panel opened this frame is drawn over the banner from its first frame.
        if (bannerCanvas != null) bannerCanvas.sortOrder = ModalPanel.AnyOpen(world) ? BannerUnderScene : BannerOverScene;
    }

    void RotateHouseCard(float dt)
    {
        houseTimer += dt;
        if (houseTimer < HouseCardSeconds) return;
        NextHouseCard();
    }

    /// <summary>The banner's press: the next house card.</summary>
    public void NextHouseCard()
    {
        houseTimer = 0;
        houseIndex = (houseIndex + 1) % HouseCards.Length;
        houseCard.text = HouseCards[houseIndex];
    }

    public void SetBanner(bool filled) => banner.SetActive(filled);

    public void ShowInterstitial(Action onClosed)
    {
        if (!Open(onClosed, null)) return;
        remaining = InterstitialSeconds;
        countdown.text = SecondsText[(int)InterstitialSeconds];
        interstitialCard.SetActive(true);
    }

    /// <summary>Say on the rewarded card what the next video gives ("+1 bomb"); null says only that there is a reward.</summary>
    public void NameReward(string? reward)
    {
        if (rewardMessage != null) rewardMessage.text = reward == null ? RewardUnnamed : "Watch to the end: " + reward;
    }

    public void ShowRewarded(Action onRewarded, Action onClosed)
    {
        if (!Open(onClosed, onRewarded)) return;
        remaining = RewardedSeconds;
        progress.value = 0;
        progressLabel.text = SecondsText[(int)RewardedSeconds];
        rewardedCard.SetActive(true);
    }

    bool Open(Action onClosed, Action? onRewarded)
    {
        if (CardOnScreen != "none")
        {
            // One card at a time: a second ask is closed at once, unwatched.
            onClosed();
            return false;
        }
        closed = onClosed;
        rewarded = onRewarded;
        savedTimeScale = world.Time.timeScale;
        world.Time.timeScale = 0;
        return true;
    }

    /// <summary>The close button (and Esc): the card goes; a video not played to its end grants nothing.</summary>
    public void Close()
    {
        if (CardOnScreen == "none") return;
        interstitialCard.SetActive(false);
        rewardedCard.SetActive(false);
        rewarded = null;
        closedFrame = world.Time.frameCount;
        world.Time.timeScale = savedTimeScale;
        var done = closed;
        closed = null;
        done?.Invoke();
    }

    static string[] BuildSecondsText()
    {
        var texts = new string[10];
        for (int i = 0; i < texts.Length; i++) texts[i] = i + " s";
        return texts;
    }

    // ------------------------------------------------------------------ the cards

    /// <summary>The ad canvas, kept on every scene load; nothing on it shows until an ad does.</summary>
    public static AdCards Build(World world)
    {
        var root = world.CreateObject(CanvasName);
        root.KeepOnSceneLoad = true;
        AdCards cards;
        using (world.Batch())
        {
            root.AddComponent(new UICanvas { sortOrder = 900 });
            cards = new AdCards();
            var bannerRoot = world.CreateObject(BannerCanvasName);
            bannerRoot.KeepOnSceneLoad = true;
            cards.bannerCanvas = bannerRoot.AddComponent(new UICanvas { sortOrder = BannerOverScene });
            cards.banner = Banner(world, bannerRoot, cards);
            cards.interstitialCard = Interstitial(world, root, cards);
            cards.rewardedCard = Rewarded(world, root, cards);
            root.AddComponent(cards);
        }
        return cards;
    }

    static GameObject Banner(World world, GameObject root, AdCards cards)
    {
        var strip = Element(world, root, "adBanner", new Vector2(0.5f, 1), Vector2.Zero, BannerSize, new Vector2(0.5f, 1));
        Rounded(strip, Color.FromBytes(0x2A, 0x1F, 0x3D, 0xF2), 12f);
        var button = strip.AddComponent<Button>();
        button.navigable = false;
        button.onClick.AddListener(() => cards.NextHouseCard());
        Badge(world, strip, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(0, 0.5f), 0.9f);
        var card = Element(world, strip, "houseCard", new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(BannerSize.X - 64, BannerSize.Y - 8), new Vector2(0, 0.5f));
        cards.houseCard = Label(card, HouseCards[0], 19f, Color.white, TextAlignment.MiddleLeft);
        strip.SetActive(false);
        return strip;
    }

    /// <summary>The "AD" mark of an offer paid for by a rewarded video, in the button's right edge.</summary>
    internal static void OfferMark(World world, GameObject button)
    {
        var mark = Element(world, button, "adMark", new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(40, 26), new Vector2(1, 0.5f));
        Rounded(mark, Gold, 7f).raycastTarget = false;
        Label(Fill(world, mark, "text"), "AD", 16f, Ink);
    }

    /// <summary>The "AD" mark every ad carries.</summary>
    static void Badge(World world, GameObject parent, Vector2 anchor, Vector2 position, Vector2 pivot, float scale = 1)
    {
        var badge = Element(world, parent, "adMark", anchor, position, new Vector2(46, 30) * scale, pivot);
        Rounded(badge, Gold, 8f * scale).raycastTarget = false;
        Label(Fill(world, badge, "text"), "AD", 20f * scale, Ink);
    }

    static GameObject FullScreen(World world, GameObject root, string name, string title, Color accent, out GameObject card)
    {
        var panel = Fill(world, root, name);
        // Nearly opaque: the game behind stands still and is out of play.
        panel.AddComponent<Image>().color = new Color(0.08f, 0.05f, 0.13f, 0.94f);
        panel.AddComponent<UIPanel>();
        card = Element(world, panel, "card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 500));
        Rounded(card, accent, 40f);
        Rounded(Fill(world, card, "face", 8f), Card, 34f).raycastTarget = false;
        Badge(world, card, new Vector2(0, 0), new Vector2(28, 28), new Vector2(0, 0), 1.4f);
        Label(Element(world, card, "title", new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(520, 70), new Vector2(0.5f, 0)), title, 46f, accent, outline: true);
        return panel;
    }

    /// <summary>The card's close button, in its bottom right corner.</summary>
    static Button CloseButton(World world, GameObject card, AdCards cards) =>
        Button(world, card, "CloseAd", new Vector2(1, 1), new Vector2(-36, -30), new Vector2(210, 70), Pink, "CLOSE", IconNames.Close,
            () => cards.Close(), new Vector2(1, 1), 28f);

    static GameObject Interstitial(World world, GameObject root, AdCards cards)
    {
        var panel = FullScreen(world, root, "interstitialCard", "SPONSORED", Blue, out var card);
        Icon(world, card, "sponsorIcon", IconNames.Shop, new Vector2(0.5f, 0), new Vector2(0, 130), 120, Purple, new Vector2(0.5f, 0));
        Caption(world, Element(world, card, "sponsor", new Vector2(0.5f, 0), new Vector2(0, 266), new Vector2(680, 60), new Vector2(0.5f, 0)),
            "text", "The Skin Shop: a new look for your hero", 34f, Ink);
        Caption(world, Element(world, card, "sponsorLine", new Vector2(0.5f, 0), new Vector2(0, 322), new Vector2(680, 44), new Vector2(0.5f, 0)),
            "text", "An ad from Fusemaze itself", 26f, Ink);
        var time = Element(world, card, "adCountdown", new Vector2(0, 1), new Vector2(40, -36), new Vector2(300, 60), new Vector2(0, 1));
        Label(Element(world, time, "caption", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(190, 60), new Vector2(0, 0.5f)), "Closes in", 30f, Ink, TextAlignment.MiddleLeft);
        cards.countdown = Label(Element(world, time, "seconds", new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(120, 60), new Vector2(0, 0.5f)), "5 s", 34f, Orange, TextAlignment.MiddleLeft, outline: true);
        var close = CloseButton(world, card, cards);
        panel.GetComponent<UIPanel>()!.firstSelected = close;
        panel.SetActive(false);
        return panel;
    }

    static GameObject Rewarded(World world, GameObject root, AdCards cards)
    {
        var panel = FullScreen(world, root, "rewardedCard", "REWARDED AD", Purple, out var card);
        Icon(world, card, "videoIcon", IconNames.Play, new Vector2(0.5f, 0), new Vector2(0, 120), 110, Green, new Vector2(0.5f, 0));
        cards.rewardMessage = Caption(world, Element(world, card, "message", new Vector2(0.5f, 0), new Vector2(0, 244), new Vector2(680, 56), new Vector2(0.5f, 0)),
            "text", RewardUnnamed, 34f, Ink);
        cards.progress = Bar(world, card, "adProgress", new Vector2(0.5f, 0), new Vector2(-40, 320), new Vector2(520, 36), Green, new Vector2(0.5f, 0));
        cards.progressLabel = Label(Element(world, card, "adTimeLeft", new Vector2(0.5f, 0), new Vector2(270, 314), new Vector2(100, 48), new Vector2(0.5f, 0)),
            "5 s", 32f, Orange, outline: true);
        Caption(world, Element(world, card, "warning", new Vector2(0, 1), new Vector2(40, -40), new Vector2(420, 56), new Vector2(0, 1)),
            "text", "Closing early gives no reward", 26f, Ink, TextAlignment.MiddleLeft);
        var close = CloseButton(world, card, cards);
        // No control is focused at once: a key still held from the offer must not close the video unasked.
        panel.GetComponent<UIPanel>()!.firstSelected = null;
        panel.SetActive(false);
        return panel;
    }
}
