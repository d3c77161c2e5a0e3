using System.Collections;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.Tweening;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Ads;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Rating;
using Fusemaze.Game.Services;
using static Fusemaze.Game.Invariant;

namespace Fusemaze.Game.Level;

/// <summary>
/// The end of an attempt the player won: coins and the next level stored, the win panel with its count-in,
/// key bar and coin bar, the interstitial cadence, the rating prompt's count and the double reward.
/// </summary>
public sealed class WinSequence
{
    readonly Config c;
    // The win panel's count-in, stopped when the double reward lands so its last line cannot undo it.
    Routine? bonusCount;

    public WinSequence(Config config) => c = config;

    /// <summary>The win of this attempt has run; the door can be entered again without paying out twice.</summary>
    public bool WonThisAttempt { get; private set; }

    /// <summary>A new attempt starts: it has not been won.</summary>
    public void NewAttempt() => WonThisAttempt = false;

    AdManager? LiveAds => AdManager.Of(c.world);

    /// <summary>
    /// The player walked into the exit door: store the coins and the next level, open the win panel. A dead
    /// player still sliding or steered into the door has lost: that attempt stores and reports no win.
    /// </summary>
    public void Run()
    {
        if (WonThisAttempt || c.isDead) return;
        WonThisAttempt = true;
        c.RemoveBombs();
        FullScreenAds();
        if (LiveAds?.isRewardedVideoAvailable() == true) c.doubleButton?.SetActive(true);
        if (c.currentLevel == 1)
        {
            c.score = 50;
            c.coin = StoredCount.Add(c.coin, 50);
            ScoreCountUp.ShowCounters(c);
        }
        // The offer names what it adds from the start, not only once the score has counted up.
        if (c.bonusWinPanel != null) c.bonusWinPanel.text = "+" + Str(DoubleRewardCoins(c));
        bonusCount = c.StartRoutine(ScoreCountUp.CountBonus(c));
        AudioManager.Of(c.world)?.Play(SoundNames.WinFanfare);
        c.winPanel?.SetActive(true);
        ShowKeySlider();
        CountForRating();
        Prefs.SetInt(PrefKeys.Coin, c.coin);
        Prefs.SetInt(PrefKeys.CurrentLevel, Options.LevelSelect.LevelToStore(c.world, c.currentLevel));
        if (c.player != null) c.player.bombCount = (Config.Of(c.world) ?? c).maxBomb;
        ShowCoinBar(c.coin);
        // A level's end is a save point: a kill or a power loss from here on keeps the win.
        Prefs.Save();
        Analytics.LogEvent(AnalyticsEvents.LevelWin(c.currentLevel));
    }

    /// <summary>
    /// The interstitial cadence: every win counts one down; with an interstitial loaded and the count at 0 or
    /// less, the countdown panel comes up and the interstitial follows a second later. The next one comes two
    /// wins later, or at the next win from level 10 on. Without one loaded the count keeps falling, so the first
    /// win with one loaded shows it.
    /// </summary>
    public void FullScreenAds()
    {
        Config.showadsIn -= 1;
        var ads = LiveAds;
        if (ads == null || !ads.isIntertistalLoaded() || Config.showadsIn > 0) return;
        c.AdsPanel?.SetActive(true);
        c.StartRoutine(WaitToShowAds(1f));
        Config.showadsIn = c.currentLevel > 9 ? 1 : 2;
    }

    /// <summary>The countdown panel's second, then the interstitial (if it is still loaded).</summary>
    public IEnumerator WaitToShowAds(float duration)
    {
        yield return c.FramesLasting(duration);
        LiveAds?.ShowInterstitial();
    }

    /// <summary>Drive the key bar towards the keys held (a full set fills it) and offer the box with a full set.</summary>
    public void ShowKeySlider()
    {
        int k = Prefs.GetInt(PrefKeys.KeyCount);
        c.openBoxBtn?.SetActive(k / (float)Config.KeysPerSet >= 1f);
        var slider = c.keySlide?.GetComponent<Slider>();
        if (slider != null)
            Tween.To(c.world, () => slider.value, v => slider.value = v, k / (float)Config.KeysPerSet, 1.5f).SetLink(c.keySlide!);
        var label = c.keyTxt?.GetComponent<Text>();
        if (label != null) label.text = Str(k);
    }

    /// <summary>Grow the coin bar (child 1 of the coin panel) towards <see cref="Config.CoinsForFullBar"/> coins, its label (child 3) in percent.</summary>
    public void ShowCoinBar(int coins)
    {
        var panel = c.CharProcess;
        if (panel == null || panel.transform.childCount < 4) return;
        var bar = panel.transform.GetChild(1);
        var label = panel.transform.GetChild(3).gameObject.GetComponent<Text>();
        float target = Math.Clamp(coins / (float)Config.CoinsForFullBar, 0f, 1f);
        Tween.To(c.world, bar.localScale.Y, target, 1f, v =>
        {
            // The small allowance keeps float noise from showing 0.32 as 31%.
            if (label != null) label.text = Str((int)MathF.Floor(v * 100f + 1e-3f)) + "%";
        }).SetLink(panel);
        Tween.ScaleY(bar, target, 1.5f);
    }

    /// <summary>Count this win for the rating prompt and give it its chance.</summary>
    public void CountForRating() => CountRating(1);

    /// <summary>The rate button: bring the rating prompt's counter forward and let it ask again.</summary>
    public void AskRating()
    {
        int n = StoredCount.Add(Prefs.GetInt(PrefKeys.GameOpenCounter, 0), 4);
        Prefs.SetInt(PrefKeys.GameOpenCounter, n);
        Prefs.SetInt(PrefKeys.AppRated, 0);
        c.rateGame?.Init(n);
    }

    void CountRating(int by)
    {
        int n = StoredCount.Add(Prefs.GetInt(PrefKeys.GameOpenCounter, 0), by);
        Prefs.SetInt(PrefKeys.GameOpenCounter, n);
        c.rateGame?.Init(n);
    }

    /// <summary>The double-reward button: a rewarded video for the tripled bonus; without one loaded nothing happens.</summary>
    public void OfferDoubleReward()
    {
        var ads = LiveAds;
        if (ads == null || !ads.isRewardedVideoAvailable()) return;
        ads.showRewardedVideo(AdManager.DoubleReward);
        c.doubleButton?.SetActive(false);
    }

    /// <summary>
    /// The double reward was earned: the attempt pays three times its score in all. The coins are stored at
    /// once, since the win's own store has already happened and leaving the scene would lose them.
    /// </summary>
    public void PayDoubleReward()
    {
        // A count-in still running would end on the plain score; it ends here, as it would have.
        if (bonusCount is { IsDone: false })
        {
            bonusCount.Stop();
            if (c.bonusWinPanel != null) c.bonusWinPanel.text = "+" + Str(DoubleRewardCoins(c));
        }
        bonusCount = null;
        if (c.scoreWinPanel != null) c.scoreWinPanel.text = "+" + Str(3 * c.score);
        c.coin = StoredCount.Add(c.coin, DoubleRewardCoins(c));
        Prefs.SetInt(PrefKeys.Coin, c.coin);
        Prefs.Save();
        ScoreCountUp.ShowCounters(c);
        // The skin shop's bar shows the coins held, the reward's among them.
        ShowCoinBar(c.coin);
    }

    /// <summary>
    /// What the double reward adds: twice the score, on top of the score already counted in. The offer and the
    /// video name this figure, so what a player is promised is what the coin counter gains.
    /// </summary>
    public static int DoubleRewardCoins(Config c) => 2 * c.score;
}
