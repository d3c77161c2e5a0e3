using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Ads;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;
using Fusemaze.Game.Services;

namespace Fusemaze.Game.Shop;

/// <summary>
/// The controller of a shop scene: the skin shop sells character skins for coins, the bomb shop bomb skins
/// for keys. A purchase takes the price, unlocks one locked skin drawn at random, hides the shop and drops
/// the loot box, which bursts to reveal the skin; confirming selects it. Ownership is the lock string.
/// </summary>
public sealed class Inventory : Component
{
    public const int TestCoins = 10000;
    public const int TestKeys = 100;

    public InventoryType inventoryType = InventoryType.SKIN;
    public int coin;
    public Text? txtCoin;
    public GameObject? randomButton;
    public Transform? BoxPosition;
    public int price = 300;
    public SkinManager? skinManager;
    public static Inventory? instance;

    /// <summary>The registered one when it lives in <paramref name="world"/>; otherwise none.</summary>
    public static Inventory? Of(World world) => Instance.In(instance, world);
    public int unlockingSkin;
    public Template? lootBox;
    public GameObject? canvas;
    public GameObject? playerSkins;
    public GameObject? land;
    public GameObject? okButton;
    public GameObject? transition;
    public AudioSource? asrc;
    public AudioClip? openSFX;
    public bool isTest;
    public string skinLock = "";
    public List<SkinItem> skinItems = new();
    public GameObject? skin;
    public AudioClip? getcoin;
    public AudioClip? purchaseSFX;
    /// <summary>The rewarded-offer button: shown while a rewarded video is loaded.</summary>
    public GameObject? bonusButton;
    /// <summary>The key-unlock panel of the skin shop, closed by Esc before the shop is left.</summary>
    public GameObject? keyUnlockPanel;

    /// <summary>The loot box dropped by the last purchase, while it is still there.</summary>
    public GameObject? droppedBox;

    [ResetOnAppStart]
    internal static void ResetClassValues() => instance = null;

    public InventoryType InventoryType
    {
        get => inventoryType;
        set => inventoryType = value;
    }

    string LockKey => LockString.KeyOf(inventoryType);
    string BalanceKey => inventoryType == InventoryType.BOMB ? Config.KEY_COUNT : Config.PLAYER_COIN;

    protected override void Awake() => Instance.Register(ref instance, this);

    protected override void Start()
    {
        transition?.SetActive(true);
        asrc = GetComponent<AudioSource>();
        if (inventoryType == InventoryType.BOMB) coin = isTest ? TestKeys : Prefs.GetInt(Config.KEY_COUNT);
        else coin = isTest ? TestCoins : Prefs.GetInt(Config.PLAYER_COIN);
        skinLock = LockString.Load(LockKey, skinItems.Count, log: true);
        Log.Info(skinLock);
        SetTextCoin();
        ShowLocks();
        ShowBonusButton();
        if (!LockString.AnyLocked(skinLock.ToCharArray())) randomButton?.SetActive(false);
        if (skinManager != null) MarkSelected(skinManager.currentSkin);
    }

    protected override void Update()
    {
        ShowBonusButton();
        // Esc over an ad card is the card's: it closes the card and leaves the shop standing.
        if (!world.Input.GetKeyDown(Key.Escape) || AdCards.Covers(world)) return;
        if (keyUnlockPanel is { activeSelf: true }) keyUnlockPanel.SetActive(false);
        else if (canvas is { activeSelf: true }) BackToMenu();
    }

    AdManager? ReadyAds => AdManager.Of(world) is { } ads && ads.isRewardedVideoAvailable() ? ads : null;

    // The bonus is offered only while a video is ready to pay it; the button stays after a press and comes back
    // with the next video.
    void ShowBonusButton()
    {
        bool ready = ReadyAds != null;
        if (bonusButton != null && bonusButton.activeSelf != ready) bonusButton.SetActive(ready);
    }

    void ShowLocks()
    {
        for (int i = 0; i < skinLock.Length && i < skinItems.Count; i++)
            skinItems[i].SetLock(skinLock[i] != '0');
    }

    public void SetTextCoin()
    {
        if (txtCoin != null)
            txtCoin.text = inventoryType == InventoryType.BOMB ? "x" + coin.ToString(System.Globalization.CultureInfo.InvariantCulture) : Config.CounterText(coin);
        SetRandomAnimation(coin >= price);
    }

    /// <summary>The random-unlock button pulses only while the balance covers the price.</summary>
    void SetRandomAnimation(bool on)
    {
        var animator = randomButton?.GetComponent<Animator>();
        if (animator == null) return;
        animator.enabled = on;
        if (!on) randomButton!.transform.localScale = Vector3.One;
    }

    /// <summary>The random-unlock button: buy one random locked skin.</summary>
    public void RandomUnlock()
    {
        if (coin < price)
        {
            Prefs.Save();
            return;
        }
        // The store is the truth: a key unlock in this visit may have taken a skin since the shop opened.
        if (!isTest) skinLock = LockString.Load(LockKey, skinItems.Count);
        var flags = skinLock.ToCharArray();
        int won = LockString.UnlockRandom(flags, skinItems, world.Random);
        if (won < 0)
        {
            // Everything is owned: nothing to sell, so nothing is taken.
            randomButton?.SetActive(false);
            Prefs.Save();
            return;
        }
        unlockingSkin = won;

        canvas?.SetActive(false);
        playerSkins?.SetActive(false);
        land?.SetActive(false);
        if (asrc != null && purchaseSFX != null) asrc.PlayOneShot(purchaseSFX);
        droppedBox = LockString.DropBox(world, lootBox, BoxPosition) ?? droppedBox;

        skinLock = new string(flags);
        if (!LockString.AnyLocked(flags)) randomButton?.SetActive(false);
        coin -= price;
        SetTextCoin();
        Prefs.SetString(LockKey, skinLock);
        Prefs.SetInt(BalanceKey, coin);
        Analytics.LogEvent(inventoryType == InventoryType.BOMB ? AnalyticsEvents.UnlockBomb : AnalyticsEvents.UnlockSkin);
        Prefs.Save();
    }

    /// <summary>A tile: show an owned skin on the stage and remember it; a locked one cannot be chosen.</summary>
    public void UseSkin(int skin)
    {
        if (skin < 0 || skin >= skinItems.Count || !skinItems[skin].isLock) return;
        skinManager?.SelectSkin(skin);
    }

    public void MarkSelected(int skin)
    {
        for (int i = 0; i < skinItems.Count; i++) skinItems[i].SetSelected(i == skin);
    }

    /// <summary>The confirm button after the box burst: back to browsing, with the new skin on the stage.</summary>
    public void FinishOpenBox()
    {
        canvas?.SetActive(true);
        playerSkins?.SetActive(true);
        land?.SetActive(true);
        okButton?.SetActive(false);
        if (skin != null)
        {
            skin.SetActive(false);
            world.Destroy(skin);
        }
        UseSkin(unlockingSkin);
    }

    /// <summary>The bonus button: a rewarded video for 150 coins here, or a key in the bomb shop.</summary>
    public void BonusCoin()
    {
        ReadyAds?.showRewardedVideo(AdManager.BonusCoin);
    }

    /// <summary>The reward of a watched bonus offer: the amount in coins, or one key in the bomb shop.</summary>
    public void Rewarded(int amount)
    {
        if (inventoryType == InventoryType.BOMB)
        {
            coin = StoredCount.Add(coin, 1);
            Prefs.SetInt(Config.KEY_COUNT, coin);
            Analytics.LogEvent(AnalyticsEvents.AdBonusKey);
        }
        else
        {
            coin = StoredCount.Add(coin, amount);
            Prefs.SetInt(Config.PLAYER_COIN, coin);
            Analytics.LogEvent(AnalyticsEvents.AdBonusCoin);
        }
        SetTextCoin();
        Prefs.Save();
    }

    public void GetCoinSFX()
    {
        if (asrc != null && getcoin != null) asrc.PlayOneShot(getcoin);
    }

    public void OpenSoundStart()
    {
        if (asrc != null && openSFX != null) asrc.PlayOneShot(openSFX);
    }

    public int UnlockingSkin() => unlockingSkin;

    /// <summary>The back button: fade out and return where the player came from.</summary>
    public void BackToMenu()
    {
        transition?.GetComponent<TransitionScene>()?.PlayFaceOut();
        world.Scenes.Load(AdManager.ShopReturnScene(world));
    }
}
