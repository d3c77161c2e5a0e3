using System.Collections;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.Tweening;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Ads;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Rating;
using Fusemaze.Game.Services;
using Fusemaze.Game.Content;

namespace Fusemaze.Game.Level;

// The two ends of a level attempt: the death with its lose panel, the exit door with its win panel.
public sealed partial class Config
{
    /// <summary>Coins that fill the win panel's coin bar.</summary>
    public const int CoinsForFullBar = 750;

    // The win of this attempt has run; the door can be entered again without paying out twice.
    bool wonThisAttempt;
    // The win panel's count-in, stopped when the double reward lands so its last line cannot undo it.
    Routine? bonusCount;

    static AdManager? LiveAds => Instance.IsLive(AdManager.instance) ? AdManager.instance : null;

    /// <summary>
    /// The player died: stop play, take the power-ups back and show the lose panel a second later. A flame
    /// still burning when the player reached the door does not turn the won attempt into a lost one.
    /// </summary>
    public void DeadPhase()
    {
        if (wonThisAttempt) return;
        if (!isDead)
        {
            RemoveBombs();
            if (Instance.IsLive(GroupVirtualCam.instance)) GroupVirtualCam.instance!.DisativeAllCam();
            bpm?.Stop();
            isPauseMenuOpen = true;
            AudioManager.instance?.Play(SoundNames.Dead);
            controllerRight?.SetActive(false);
            controllerLeft?.SetActive(false);
            joystick?.SetActive(false);
            StartRoutine(ShowDead(1f));
            maxBomb = 1;
            if (player != null)
            {
                player.speed = 1.5f;
                player.bombSize = 1;
                player.bombCount = maxBomb;
            }
            score = 0;
            Analytics.LogEvent(AnalyticsEvents.LevelFail(currentLevel));
        }
        isDead = true;
    }

    void RemoveBombs()
    {
        foreach (var bomb in world.FindGameObjectsWithTag(Tags.Bomb)) world.Destroy(bomb);
    }

    public IEnumerator ShowDead(float duration)
    {
        yield return FramesLasting(duration);
        losePanel?.SetActive(true);
        isPauseMenuOpen = false;
    }

    /// <summary>Frame after frame until the frames' times add up to <paramref name="duration"/> seconds.</summary>
    IEnumerator FramesLasting(float duration)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>The lose panel's retry: the same level again, with the power-ups still taken back.</summary>
    public void Retry()
    {
        MovePlayerToStart();
        ThawPlayer();
        var live = instance ?? this;
        live.isDead = false;
        bpm?.Play();
        losePanel?.SetActive(false);
        live.LoadLevel();
    }

    /// <summary>A death froze the character's pose; the next attempt moves again.</summary>
    void ThawPlayer()
    {
        var animator = player?.GetComponentInChildren<Animator>(includeInactive: true);
        if (animator != null) animator.enabled = true;
    }

    /// <summary>
    /// The player walked into the exit door: store the coins and the next level, open the win panel. A dead
    /// player still sliding or steered into the door has lost: that attempt stores and reports no win.
    /// </summary>
    public void WinPhase()
    {
        if (wonThisAttempt || isDead) return;
        wonThisAttempt = true;
        RemoveBombs();
        FullScreenAds();
        if (LiveAds?.isRewardedVideoAvailable() == true) doubleButton?.SetActive(true);
        if (currentLevel == 1)
        {
            score = 50;
            coin += 50;
            SetTextCoin();
        }
        bonusCount = StartRoutine(LerfBonus());
        winPanel?.SetActive(true);
        ShowKeySlider();
        GameRateInIt();
        Prefs.SetInt(PLAYER_COIN, coin);
        Prefs.SetInt(KEY_CURREN_LEVEL, Options.LevelSelect.LevelToStore(currentLevel));
        if (player != null) player.bombCount = (instance ?? this).maxBomb;
        ShowCharProcess(coin);
        Analytics.LogEvent(AnalyticsEvents.LevelWin(currentLevel));
    }

    /// <summary>
    /// The interstitial cadence: every win counts one down; with an interstitial loaded and the count at 0 or
    /// less, the countdown panel comes up and the interstitial follows a second later. The next one comes two
    /// wins later, or at the next win from level 10 on. Without one loaded the count keeps falling, so the first
    /// win with one loaded shows it.
    /// </summary>
    public void FullScreenAds()
    {
        showadsIn -= 1;
        var ads = LiveAds;
        if (ads == null || !ads.isIntertistalLoaded() || showadsIn > 0) return;
        AdsPanel?.SetActive(true);
        StartRoutine(WaitToShowAds(1f));
        showadsIn = currentLevel > 9 ? 1 : 2;
    }

    /// <summary>The countdown panel's second, then the interstitial (if it is still loaded).</summary>
    public IEnumerator WaitToShowAds(float duration)
    {
        yield return FramesLasting(duration);
        LiveAds?.ShowInterstitial();
    }

    /// <summary>Count the score up on the win panel by twos, then show it and the tripled bonus.</summary>
    public IEnumerator LerfBonus()
    {
        int c = 0;
        while (c < score)
        {
            c += 2;
            if (scoreWinPanel != null) scoreWinPanel.text = "+" + Str(c);
            yield return null;
        }
        if (bonusWinPanel != null) bonusWinPanel.text = "+" + Str(3 * score);
        if (scoreWinPanel != null) scoreWinPanel.text = "+" + Str(score);
    }

    /// <summary>Drive the key bar towards the keys held (a full set fills it) and offer the box with a full set.</summary>
    public void ShowKeySlider()
    {
        int k = Prefs.GetInt(KEY_COUNT);
        openBoxBtn?.SetActive(k / (float)KeysPerSet >= 1f);
        var slider = keySlide?.GetComponent<Slider>();
        if (slider != null)
            Tween.To(world, () => slider.value, v => slider.value = v, k / (float)KeysPerSet, 1.5f).SetLink(keySlide!);
        var label = keyTxt?.GetComponent<Text>();
        if (label != null) label.text = Str(k);
    }

    /// <summary>Grow the coin bar (child 1 of <see cref="CharProcess"/>) towards <see cref="CoinsForFullBar"/> coins, its label (child 3) in percent.</summary>
    public void ShowCharProcess(int _coin)
    {
        if (CharProcess == null || CharProcess.transform.childCount < 4) return;
        var bar = CharProcess.transform.GetChild(1);
        var label = CharProcess.transform.GetChild(3).gameObject.GetComponent<Text>();
        float target = Math.Clamp(_coin / (float)CoinsForFullBar, 0f, 1f);
        Tween.To(world, bar.localScale.Y, target, 1f, v =>
        {
            // The small allowance keeps float noise from showing 0.32 as 31%.
            if (label != null) label.text = Str((int)MathF.Floor(v * 100f + 1e-3f)) + "%";
        }).SetLink(CharProcess);
        Tween.ScaleY(bar, target, 1.5f);
    }

    /// <summary>Count this win for the rating prompt and give it its chance.</summary>
    public void GameRateInIt()
    {
        int n = Prefs.GetInt(GameManager.KEY_GAME_OPEN_COUNTER, 0) + 1;
        Prefs.SetInt(GameManager.KEY_GAME_OPEN_COUNTER, n);
        rateGame?.Init(n);
    }

    /// <summary>The rate button: bring the rating prompt's counter forward and let it ask again.</summary>
    public void RateGame()
    {
        int n = Prefs.GetInt(GameManager.KEY_GAME_OPEN_COUNTER, 0) + 4;
        Prefs.SetInt(GameManager.KEY_GAME_OPEN_COUNTER, n);
        Prefs.SetInt(Rating.RateGame.KEY_IS_APP_RATED, 0);
        rateGame?.Init(n);
    }

    /// <summary>The double-reward button: a rewarded video for the tripled bonus; without one loaded nothing happens.</summary>
    public void DoubleReward()
    {
        var ads = LiveAds;
        if (ads == null || !ads.isRewardedVideoAvailable()) return;
        ads.showRewardedVideo(AdManager.DoubleReward);
        doubleButton?.SetActive(false);
    }

    /// <summary>
    /// The double reward was earned: the attempt pays three times its score in all. The coins are stored at
    /// once, since the win's own store has already happened and leaving the scene would lose them.
    /// </summary>
    public void GetDoubleReward()
    {
        // A count-in still running would end on the plain score; it ends here, as it would have.
        if (bonusCount is { IsDone: false })
        {
            bonusCount.Stop();
            if (bonusWinPanel != null) bonusWinPanel.text = "+" + Str(3 * score);
        }
        bonusCount = null;
        if (scoreWinPanel != null) scoreWinPanel.text = "+" + Str(3 * score);
        coin += 2 * score;
        Prefs.SetInt(PLAYER_COIN, coin);
        SetTextCoin();
    }

    public void Home() => LeaveFor(SceneNames.Menu);
    public void BombScene() => LeaveFor(SceneNames.BombScene);
    public void SkinScene() => LeaveFor(SceneNames.SkinScene);

    void LeaveFor(string scene)
    {
        world.Time.timeScale = 1f;
        world.Scenes.Load(scene);
        isPauseMenuOpen = false;
    }
}
