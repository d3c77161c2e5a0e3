using System.Text.RegularExpressions;
using Fusemaze.Engine.Core;
using Fusemaze.Game.Level;
using Fusemaze.Game.Platform;
using Fusemaze.Game.Services;
using Fusemaze.Game.Shop;

namespace Fusemaze.Game.Ads;

/// <summary>Which advertising network the manager was set up for; only the first is driven.</summary>
public enum AdType
{
    Primary = 0,
    Secondary = 1,
}

/// <summary>
/// The one advertising component of the run: starts the ad network, keeps the bottom banner, one interstitial and
/// one rewarded video loaded, shows them when asked, and turns a rewarded video watched to its end into the reward
/// its offer (the placement) names. It survives every scene load, so it also remembers where a shop returns to.
/// </summary>
public sealed partial class AdManager : Component
{
    public const string Menu = SceneNames.Menu;
    public const string Level = SceneNames.Level;

    public const string TestBannerUnit = "ca-app-pub-3940256099942544/6300978111";
    public const string TestInterstitialUnit = "ca-app-pub-3940256099942544/1033173712";
    public const string TestRewardedUnit = "ca-app-pub-3940256099942544/5224354917";

    public const string SpeedUp = "SpeedUp";
    public const string MoreBomb = "MoreBomb";
    public const string BiggerBomb = "BiggerBomb";
    public const string DoubleReward = "DoubleReward";
    public const string BonusCoin = "BonusCoin";
    public const int BonusAmount = 150;

    public static AdManager? instance;

    /// <summary>The registered one when it lives in <paramref name="world"/>; otherwise none.</summary>
    public static AdManager? Of(World world) => Instance.In(instance, world);
    public string prevScene = Menu;
    public AdType AdNetwork;
    public IBannerView? bannerView;
    public IRewardedVideoAd? rewardedAd;
    public bool isTest;
    public IInterstitialAd? interstitial;
    public string placement = "";
    public string bannerAdUnitId = AdSettings.LocalBannerUnit;
    public string interstitialAdUnitId = AdSettings.LocalInterstitialUnit;
    public string rewardedAdUnitId = AdSettings.LocalRewardedUnit;
    /// <summary>Real seconds before a load that came back empty is asked again.</summary>
    public float retrySeconds = 30f;

    IAdNetwork? network;
    bool started;
    // Real time left before a failed load is asked again; below 0 when none is waiting.
    float bannerRetry = -1, interstitialRetry = -1, rewardedRetry = -1;

    /// <summary>Rewards granted, in order of placement name (for the dump and for checking "exactly once").</summary>
    public int rewardsGranted;

    [ResetOnAppStart]
    internal static void ResetClassValues() => instance = null;

    /// <summary>The manager's object with the deployment's units and test switch, unless a live manager exists.</summary>
    public static AdManager? Create(World world)
    {
        if (Instance.IsLive(instance)) return null;
        var s = GamePlatform.AdSettings;
        return world.CreateObject("AdManager").AddComponent(new AdManager
        {
            isTest = s.isTest,
            bannerAdUnitId = s.bannerAdUnitId,
            interstitialAdUnitId = s.interstitialAdUnitId,
            rewardedAdUnitId = s.rewardedAdUnitId,
        });
    }

    // Publisher part, a slash, a ten-digit unit number.
    [GeneratedRegex(@"^ca-app-pub-[0-9]{16}/[0-9]{10}$")]
    private static partial Regex UnitIdForm();

    public static bool IsUnitId(string? id) => id != null && UnitIdForm().IsMatch(id);

    string BannerUnit => isTest ? TestBannerUnit : bannerAdUnitId;
    string InterstitialUnit => isTest ? TestInterstitialUnit : interstitialAdUnitId;
    string RewardedUnit => isTest ? TestRewardedUnit : rewardedAdUnitId;

    protected override void Awake()
    {
        Instance.Register(ref instance, this);
        gameObject.KeepOnSceneLoad = true;
    }

    protected override void Start()
    {
        // A second manager would start the network again and take every reward twice: only the registered one works.
        if (instance != this)
        {
            world.Destroy(gameObject);
            return;
        }
        network = GamePlatform.Ads;
        started = true;
        network.Initialize(static () => { });

        bannerView = network.CreateBanner(BannerUnit, AdPosition.Bottom);
        bannerView.OnAdFailedToLoad += _ => bannerRetry = retrySeconds;
        if (UnitUsable(BannerUnit, "banner")) bannerView.LoadAd(AdRequest.Empty);

        RequestInterstitial();

        rewardedAd = network.RewardedVideo;
        rewardedAd.OnAdFailedToLoad += _ => rewardedRetry = retrySeconds;
        RequestRewardAds();

        rewardedAd.OnAdRewarded += RewardedVideoAdRewardedEvent;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
    }

    protected override void Update()
    {
        if (!started || network == null) return;
        float dt = Time.unscaledDeltaTime;
        network.Update(dt);
        if (Due(ref bannerRetry, dt) && UnitUsable(BannerUnit, null)) bannerView?.LoadAd(AdRequest.Empty);
        if (Due(ref interstitialRetry, dt) && UnitUsable(InterstitialUnit, null)) interstitial?.LoadAd(AdRequest.Empty);
        if (Due(ref rewardedRetry, dt)) RequestRewardAds();
    }

    static bool Due(ref float timer, float dt)
    {
        if (timer < 0) return false;
        timer -= dt;
        if (timer > 0) return false;
        timer = -1;
        return true;
    }

    /// <summary>A unit not in the usual form is logged (once, at start-up) and nothing is loaded for it.</summary>
    static bool UnitUsable(string unit, string? kind)
    {
        if (IsUnitId(unit)) return true;
        if (kind != null) Log.Warning($"ad unit for the {kind} is not of the form ca-app-pub-<16 digits>/<10 digits>: '{unit}'; no {kind} is loaded");
        return false;
    }

    public void RequestInterstitial()
    {
        if (network == null) return;
        if (interstitial != null) interstitial.OnAdClosed -= HandleOnAdClosed;
        interstitial = network.CreateInterstitial(InterstitialUnit);
        interstitial.OnAdClosed += HandleOnAdClosed;
        interstitial.OnAdFailedToLoad += _ => interstitialRetry = retrySeconds;
        if (UnitUsable(InterstitialUnit, "interstitial")) interstitial.LoadAd(AdRequest.Empty);
    }

    public void RequestRewardAds()
    {
        if (rewardedAd == null) return;
        if (IsUnitId(RewardedUnit)) rewardedAd.LoadAd(AdRequest.Empty, RewardedUnit);
        else if (!warnedRewarded)
        {
            warnedRewarded = true;
            UnitUsable(RewardedUnit, "rewarded video");
        }
    }

    bool warnedRewarded;

    public void ShowInterstitial()
    {
        if (!isIntertistalLoaded()) return;
        Log.Info("interstitial shown");
        interstitial!.Show();
    }

    public bool isIntertistalLoaded() => interstitial != null && interstitial.IsLoaded();

    public bool isRewardedVideoAvailable() => rewardedAd != null && rewardedAd.IsLoaded();

    /// <summary>Show the rewarded video for an offer; the callers have checked that one is loaded.</summary>
    public void showRewardedVideo(string placement)
    {
        this.placement = placement;
        AdCards.Of(world)?.NameReward(RewardOf(world, placement));
        rewardedAd?.Show();
        RequestRewardAds();
    }

    /// <summary>What a placement's video gives, in the words of its offer; null for a placement that names none.</summary>
    public static string? RewardOf(World world, string placement)
    {
        var config = Config.Of(world);
        return placement switch
        {
            SpeedUp => "2× speed",
            MoreBomb => "+1 bomb",
            BiggerBomb => "a bigger blast",
            DoubleReward when config != null => "+" + Invariant.Str(WinSequence.DoubleRewardCoins(config)) + " coins",
            BonusCoin when Inventory.Of(world) is { } shop =>
                shop.inventoryType == InventoryType.BOMB ? "+1 key" : "+" + Invariant.Str(BonusAmount) + " coins",
            _ => null,
        };
    }

    /// <summary>The interstitial was closed: the countdown panel goes, the next interstitial loads.</summary>
    public void HandleOnAdClosed()
    {
        Config.Of(world)?.AdsPanel?.SetActive(false);
        if (UnitUsable(InterstitialUnit, null)) interstitial?.LoadAd(AdRequest.Empty);
    }

    /// <summary>The rewarded video was watched to its end: grant what its placement names.</summary>
    public void RewardedVideoAdRewardedEvent()
    {
        var config = Config.Of(world);
        var player = config?.player;
        switch (placement)
        {
            case SpeedUp when player != null:
                player.speed = 3.0f;
                Granted(AnalyticsEvents.AdSpeedUp);
                break;
            case MoreBomb when config != null:
                config.maxBomb = 2;
                if (player != null) player.bombCount = config.maxBomb;
                Granted(AnalyticsEvents.AdMoreBomb);
                break;
            case BiggerBomb when player != null:
                player.bombSize = 2;
                Granted(AnalyticsEvents.AdBiggerBomb);
                break;
            case DoubleReward when config != null:
                config.GetDoubleReward();
                Granted(AnalyticsEvents.AdDoubleReward);
                break;
            case BonusCoin when Inventory.Of(world) is { } shop:
                // The shop logs its own event: a coin bonus or a key bonus.
                shop.Rewarded(BonusAmount);
                shop.GetCoinSFX();
                rewardsGranted++;
                break;
        }
    }

    void Granted(string analyticsEvent)
    {
        rewardsGranted++;
        Analytics.LogEvent(analyticsEvent);
    }

    public void HandleRewardedAdClosed() => RequestRewardAds();

    /// <summary>Where a shop's back button leads: the manager's memory, or the menu when there is no manager.</summary>
    public static string ShopReturnScene(World world) => Of(world)?.prevScene ?? Menu;
}
