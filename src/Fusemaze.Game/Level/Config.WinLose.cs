using System.Collections;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Level;

// The two ends of a level attempt: the death with its lose panel (LoseSequence), the exit door with its win
// panel (WinSequence).
public sealed partial class Config
{
    /// <summary>Coins that fill the win panel's coin bar.</summary>
    public const int CoinsForFullBar = 750;

    // The win of this attempt has run; the door can be entered again without paying out twice.
    internal bool wonThisAttempt;
    // The win panel's count-in, stopped when the double reward lands so its last line cannot undo it.
    internal Routine? bonusCount;

    /// <summary>The player died (<see cref="LoseSequence.Run"/>).</summary>
    public void DeadPhase() => LoseSequence.Run(this);

    internal void RemoveBombs()
    {
        foreach (var bomb in world.FindGameObjectsWithTag(Tags.Bomb)) world.Destroy(bomb);
    }

    public IEnumerator ShowDead(float duration) => LoseSequence.ShowPanel(this, duration);

    /// <summary>Frame after frame until the frames' times add up to <paramref name="duration"/> seconds.</summary>
    internal IEnumerator FramesLasting(float duration)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>The lose panel's retry (<see cref="LoseSequence.Retry"/>).</summary>
    public void Retry() => LoseSequence.Retry(this);

    /// <summary>A death froze the character's pose; the next attempt moves again.</summary>
    internal void ThawPlayer()
    {
        var animator = player?.GetComponentInChildren<Animator>(includeInactive: true);
        if (animator != null) animator.enabled = true;
    }

    /// <summary>The player walked into the exit door (<see cref="WinSequence.Run"/>).</summary>
    public void WinPhase() => WinSequence.Run(this);

    public void FullScreenAds() => WinSequence.FullScreenAds(this);
    public IEnumerator WaitToShowAds(float duration) => WinSequence.WaitToShowAds(this, duration);
    /// <summary>Count the score up on the win panel by twos, then show it and the tripled bonus.</summary>
    public IEnumerator LerfBonus() => ScoreCountUp.CountBonus(this);
    public void ShowKeySlider() => WinSequence.ShowKeySlider(this);
    public void ShowCharProcess(int _coin) => WinSequence.ShowCoinBar(this, _coin);
    public void GameRateInIt() => WinSequence.CountForRating(this);
    public void RateGame() => WinSequence.AskRating(this);
    public void DoubleReward() => WinSequence.OfferDoubleReward(this);
    public void GetDoubleReward() => WinSequence.PayDoubleReward(this);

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
