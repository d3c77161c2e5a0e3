using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Platform;

/// <summary>Whether the local network fills a request: always, never (no fill), never (a network error), or by chance.</summary>
public enum AdFill
{
    Always,
    Never,
    Fail,
    Rate,
}

/// <summary>
/// What the local network shows is drawn by the game's own UI: a banner strip with house cards, a full-screen
/// sponsor card for interstitials and a "video" card for rewarded ads. Called on the main thread; the callbacks
/// are too.
/// </summary>
public interface IAdSurface
{
    /// <summary>The banner was filled (true) or could not be (false).</summary>
    void SetBanner(bool filled);
    void ShowInterstitial(Action onClosed);
    /// <summary><paramref name="onRewarded"/> runs when the video has played to its end, just before <paramref name="onClosed"/>.</summary>
    void ShowRewarded(Action onRewarded, Action onClosed);
}

/// <summary>
/// The game's own ad network, the default on the desktop. A load finishes after <see cref="LoadDelay"/> seconds of
/// real time and fills as <see cref="Fill"/> says; what it shows is the surface's cards. Everything happens in
/// <see cref="Update"/> and in the surface's callbacks, both on the main thread, so no event is ever raised on
/// another thread. Draws for <see cref="AdFill.Rate"/> come from its own seeded generator: headless runs stay
/// repeatable.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    readonly List<LocalAd> loading = new();
    readonly GameRandom random;
    readonly LocalRewardedVideo rewarded;
    double rate = 1;

    public LocalAdNetwork(AdFill fill = AdFill.Always, double rate = 1, float loadDelay = 0, int seed = 0)
    {
        Fill = fill;
        Rate = rate;
        LoadDelay = loadDelay;
        random = new GameRandom(seed);
        rewarded = new LocalRewardedVideo(this);
    }

    public AdFill Fill { get; set; }

    /// <summary>Share of requests filled when <see cref="Fill"/> is <see cref="AdFill.Rate"/>, 0 to 1.</summary>
    public double Rate
    {
        get => rate;
        set => rate = double.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
    }

    /// <summary>Seconds of real time a load takes; 0 finishes it at the next update.</summary>
    public float LoadDelay { get; set; }

    public IAdSurface? Surface { get; set; }

    public bool Initialized { get; private set; }

    /// <summary>The unit the last rewarded-video request named.</summary>
    public string RewardedUnit { get; private set; } = "";

    public void Initialize(Action onInitComplete)
    {
        Initialized = true;
        onInitComplete?.Invoke();
    }

    public IBannerView CreateBanner(string adUnitId, AdPosition position) => new LocalBanner(this, adUnitId);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new LocalInterstitial(this, adUnitId);

    public IRewardedVideoAd RewardedVideo => rewarded;

    public void Update(float unscaledDeltaTime)
    {
        for (int i = loading.Count - 1; i >= 0; i--)
        {
            var ad = loading[i];
            ad.remaining -= unscaledDeltaTime;
            if (ad.remaining > 0) continue;
            loading.RemoveAt(i);
            ad.Finish(Filled(out var reason), reason);
        }
    }

    bool Filled(out string reason)
    {
        reason = "";
        switch (Fill)
        {
            case AdFill.Always: return true;
            case AdFill.Fail: reason = "network error"; return false;
            case AdFill.Rate when random.Range(0f, 1f) < rate && rate > 0: return true;
            default: reason = "no fill"; return false;
        }
    }

    void StartLoad(LocalAd ad)
    {
        ad.remaining = LoadDelay;
        if (!loading.Contains(ad)) loading.Add(ad);
    }

    enum LoadState
    {
        None,
        Loading,
        Loaded,
    }

    abstract class LocalAd(LocalAdNetwork network, string unit)
    {
        protected readonly LocalAdNetwork network = network;
        public readonly string unit = unit;
        public LoadState state;
        public float remaining;

        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;

        protected void Request()
        {
            // One ad per object: a request while one is loading or loaded keeps it.
            if (state != LoadState.None) return;
            state = LoadState.Loading;
            network.StartLoad(this);
        }

        public virtual void Finish(bool filled, string reason)
        {
            state = filled ? LoadState.Loaded : LoadState.None;
            if (filled) OnAdLoaded?.Invoke();
            else
            {
                Log.Info("ad not loaded for " + unit + ": " + reason);
                OnAdFailedToLoad?.Invoke(reason);
            }
        }
    }

    sealed class LocalBanner(LocalAdNetwork network, string unit) : LocalAd(network, unit), IBannerView
    {
        public string AdUnitId => unit;
        public bool IsLoaded => state == LoadState.Loaded;

        // A banner refreshes: a new request replaces what it shows.
        public void LoadAd(AdRequest request)
        {
            if (state == LoadState.Loaded) state = LoadState.None;
            Request();
        }

        public override void Finish(bool filled, string reason)
        {
            base.Finish(filled, reason);
            network.Surface?.SetBanner(filled);
        }
    }

    sealed class LocalInterstitial : LocalAd, IInterstitialAd
    {
        readonly Action closed;
        bool showing;

        public LocalInterstitial(LocalAdNetwork network, string unit) : base(network, unit) => closed = Closed;

        public string AdUnitId => unit;
        public event Action? OnAdClosed;

        public bool IsLoaded() => state == LoadState.Loaded;
        public void LoadAd(AdRequest request) => Request();

        public void Show()
        {
            if (state != LoadState.Loaded || showing) return;
            state = LoadState.None;
            showing = true;
            if (network.Surface != null) network.Surface.ShowInterstitial(closed);
            else Closed();
        }

        void Closed()
        {
            if (!showing) return;
            showing = false;
            OnAdClosed?.Invoke();
        }
    }

    sealed class LocalRewardedVideo : LocalAd, IRewardedVideoAd
    {
        readonly Action rewardedCallback, closedCallback;
        bool showing, rewardedThisShow;

        public LocalRewardedVideo(LocalAdNetwork network) : base(network, "")
        {
            rewardedCallback = Rewarded;
            closedCallback = Closed;
        }

        public event Action? OnAdRewarded;
        public event Action? OnAdClosed;

        public bool IsLoaded() => state == LoadState.Loaded;

        public void LoadAd(AdRequest request, string adUnitId)
        {
            network.RewardedUnit = adUnitId;
            Request();
        }

        public void Show()
        {
            if (state != LoadState.Loaded || showing) return;
            state = LoadState.None;
            showing = true;
            rewardedThisShow = false;
            if (network.Surface != null) network.Surface.ShowRewarded(rewardedCallback, closedCallback);
            else Closed();
        }

        void Rewarded()
        {
            // Once per show, and only while it is on screen.
            if (!showing || rewardedThisShow) return;
            rewardedThisShow = true;
            OnAdRewarded?.Invoke();
        }

        void Closed()
        {
            if (!showing) return;
            showing = false;
            OnAdClosed?.Invoke();
        }
    }
}
