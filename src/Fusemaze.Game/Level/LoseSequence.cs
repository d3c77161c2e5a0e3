using System.Collections;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Services;

namespace Fusemaze.Game.Level;

/// <summary>The end of an attempt the player lost: play stops, the power-ups go back, the lose panel comes up, and the retry.</summary>
public sealed class LoseSequence
{
    readonly Config c;
    readonly WinSequence win;

    public LoseSequence(Config config, WinSequence win)
    {
        c = config;
        this.win = win;
    }

    /// <summary>
    /// The player died: stop play, take the power-ups back and show the lose panel a second later. A flame
    /// still burning when the player reached the door does not turn the won attempt into a lost one.
    /// </summary>
    public void Run()
    {
        if (win.WonThisAttempt) return;
        if (!c.isDead)
        {
            c.RemoveBombs();
            GroupVirtualCam.Of(c.world)?.DisativeAllCam();
            c.bpm?.Stop();
            Config.isPauseMenuOpen = true;
            AudioManager.Of(c.world)?.Play(SoundNames.Dead);
            c.controllerRight?.SetActive(false);
            c.controllerLeft?.SetActive(false);
            c.joystick?.SetActive(false);
            c.StartRoutine(ShowPanel(1f));
            c.maxBomb = 1;
            if (c.player != null)
            {
                c.player.speed = 1.5f;
                c.player.bombSize = 1;
                c.player.bombCount = c.maxBomb;
            }
            c.score = 0;
            // A level's end is a save point, lost as well as won: what the attempt stored (keys, the first
            // visit) survives a kill.
            Prefs.Save();
            Analytics.LogEvent(AnalyticsEvents.LevelFail(c.currentLevel));
        }
        c.isDead = true;
    }

    /// <summary>The lose panel, <paramref name="duration"/> seconds after the death.</summary>
    public IEnumerator ShowPanel(float duration)
    {
        yield return c.FramesLasting(duration);
        c.losePanel?.SetActive(true);
        Config.isPauseMenuOpen = false;
    }

    /// <summary>The lose panel's retry: the same level again, with the power-ups still taken back.</summary>
    public void Retry()
    {
        c.MovePlayerToStart();
        c.ThawPlayer();
        var live = Config.Of(c.world) ?? c;
        live.isDead = false;
        c.bpm?.Play();
        c.losePanel?.SetActive(false);
        live.LoadLevel();
    }
}
