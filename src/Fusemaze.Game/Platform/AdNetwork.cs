namespace Fusemaze.Game.Platform;

/// <summary>An ad request. The game sends empty ones: targeting and consent are the network's business.</summary>
public sealed class AdRequest
{
    public static readonly AdRequest Empty = new();
}

public enum AdPosition
{
    Bottom,
}

/// <summary>
/// An advertising network as the game's advertising manager needs it: start-up, a banner, interstitials and
/// one rewarded video. Every event is raised on the main thread, from <see cref="Update"/>: a network whose
/// own work happens elsewhere queues its events and hands them over there.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network; <paramref name="onInitComplete"/> runs once it is ready (nothing needs to wait).</summary>
    void Initialize(Action onInitComplete);

    IBannerView CreateBanner(string adUnitId, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The network's single rewarded-video object.</summary>
    IRewardedVideoAd RewardedVideo { get; }

    /// <summary>Once a frame on the main thread with the real (unscaled) frame time: loads progress, events are raised.</summary>
    void Update(float unscaledDeltaTime);
}

public interface IBannerView
{
    string AdUnitId { get; }
    bool IsLoaded { get; }
    void LoadAd(AdRequest request);
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
}

public interface IInterstitialAd
{
    string AdUnitId { get; }
    bool IsLoaded();
    void LoadAd(AdRequest request);
    /// <summary>Shows the ad if it is loaded; otherwise nothing happens.</summary>
    void Show();
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdClosed;
}

public interface IRewardedVideoAd
{
    bool IsLoaded();
    /// <summary>Loads a video for the unit; a request while one is loaded or loading keeps that one.</summary>
    void LoadAd(AdRequest request, string adUnitId);
    /// <summary>Shows the loaded video; without one nothing happens.</summary>
    void Show();
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    /// <summary>The video was watched to its end: raised once per show, before <see cref="OnAdClosed"/>.</summary>
    event Action? OnAdRewarded;
    event Action? OnAdClosed;
}
