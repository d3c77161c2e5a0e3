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

    /// <summary>The win of this attempt has run (<see cref="WinSequence.WonThisAttempt"/>).</summary>
    public bool WonThisAttempt => win.WonThisAttempt;

    /// <summary>The player died (<see cref="LoseSequence.Run"/>).</summary>
    public void DeadPhase() => lose.Run();

    internal void RemoveBombs()
    {
        foreach (var bomb in world.FindGameObjectsWithTag(Tags.Bomb)) world.Destroy(bomb);
    }

    public IEnumerator ShowDead(float duration) => lose.ShowPanel(duration);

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
    public void Retry() => lose.Retry();

    /// <summary>A death froze the character's pose; the next attempt moves again.</summary>
    internal void ThawPlayer()
    {
        var animator = player?.GetComponentInChildren<Animator>(includeInactive: true);
        if (animator != null) animator.enabled = true;
    }

    /// <summary>The player walked into the exit door (<see cref="WinSequence.Run"/>).</summary>
    public void WinPhase() => win.Run();

    public void FullScreenAds() => win.FullScreenAds();
    public IEnumerator WaitToShowAds(float duration) => win.WaitToShowAds(duration);
    /// <summary>Count the score up on the win panel by twos, then show it and the tripled bonus.</summary>
    public IEnumerator LerfBonus() => ScoreCountUp.CountBonus(this);
    public void ShowKeySlider() => win.ShowKeySlider();
    public void ShowCharProcess(int _coin) => win.ShowCoinBar(_coin);
    public void GameRateInIt() => win.CountForRating();
    public void RateGame() => win.AskRating();
    public void DoubleReward() => win.OfferDoubleReward();
    public void GetDoubleReward() => win.PayDoubleReward();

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
