using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Tutorial;

namespace Fusemaze.Game.Level;

// The on-screen control layouts (applied by ControlLayout), the pause menu and its volume sliders.
public sealed partial class Config
{
    /// <summary>Apply the stored hand: only 1 means right-handed.</summary>
    public void CheckCurrentController() => layout.ApplyStored();

    public void ActiveRightController() => layout.Apply(rightHanded: true);
    public void ActiveLeftController() => layout.Apply(rightHanded: false);

    public void OpenControlPanel() => controlPanel?.SetActive(true);

    public void OpenBoxOpenUI() => boxOpenUI?.SetActive(true);

    // The pause menu stopped the world's clock; closing it (or leaving the scene) starts it again.
    bool worldFrozenByPause;

    /// <summary>
    /// Open the pause menu and stop the world: bombs, flames, enemies, physics and game-time waits stand
    /// still (the time scale is 0) while the menu itself, its sliders and the music go on, since the UI
    /// takes no game time and audio runs on real time. Once the attempt has ended (the player died or won)
    /// there is nothing to pause, and the lose or win panel keeps the screen.
    /// </summary>
    public void OpenPauseUI()
    {
        if (pauseUI == null || pauseUI.activeSelf) return;
        if (isDead || win.WonThisAttempt) return;
        GetCurVolumeSFX();
        GetCurVolumeMusic();
        isPauseMenuOpen = true;
        pauseUI.SetActive(true);
        world.Time.timeScale = 0f;
        worldFrozenByPause = true;
        // The overlay covers the layout buttons while the first level's tutorial runs.
        disable_GamePad?.SetActive(TutorialCotroller.isShowtutorial);
    }

    public void ClosePauseUI()
    {
        if (pauseUI == null || !pauseUI.activeSelf) return;
        isPauseMenuOpen = false;
        HidePauseMenu();
    }

    internal void HidePauseMenu()
    {
        pauseUI?.SetActive(false);
        ThawWorld();
    }

    void ThawWorld()
    {
        if (!worldFrozenByPause) return;
        worldFrozenByPause = false;
        world.Time.timeScale = 1f;
    }

    // A scene left with the menu open must not leave the next scene's clock stopped.
    protected override void OnDestroy() => ThawWorld();

    /// <summary>
    /// Esc (the gamepad's start button) closes the top-most panel it closes (a tutorial panel, the pause menu)
    /// and opens the pause menu during play only when none is shown. A hand chooser opened from the pause menu
    /// closes first; the one the first level opens waits for a hand.
    /// </summary>
    void TogglePause()
    {
        if (pauseUI == null) return;
        if (controlPanel != null && controlPanel.activeSelf)
        {
            if (pauseUI.activeSelf) controlPanel.SetActive(false);
            return;
        }
        if (EscapeClose.CloseTopmost(world)) return;
        if (pauseUI.activeSelf) ClosePauseUI();
        else if (!isDead && !win.WonThisAttempt) OpenPauseUI();
    }

    /// <summary>The speaker icons follow the effects slider, then its value is stored and applied.</summary>
    public void ShowSliderSound()
    {
        var slider = soundSlider?.GetComponent<Slider>();
        if (slider != null)
        {
            bool muted = slider.value == 0f;
            iconSoundOff?.SetActive(muted);
            iconSoundOn?.SetActive(!muted);
        }
        SaveCurVolumeSFX();
        SetVolumeSFX();
    }

    public void ShowSliderMusic()
    {
        SaveCurVolumeMusic();
        SetVolumeMusic();
    }

    public void GetCurVolumeSFX() => VolumeSliders.ShowStored(soundSlider, PrefKeys.VolumeSfx);
    public void GetCurVolumeMusic() => VolumeSliders.ShowStored(musicSlider, PrefKeys.VolumeMusic);
    public void SaveCurVolumeSFX() => VolumeSliders.Store(soundSlider, PrefKeys.VolumeSfx);
    public void SaveCurVolumeMusic() => VolumeSliders.Store(musicSlider, PrefKeys.VolumeMusic);
    public void SetVolumeSFX() => VolumeSliders.ApplySfx(world);

    /// <summary>
    /// The music group of the sound table, and the level's own music on <see cref="bpm"/>, which is not in
    /// the table but is what the music slider is for.
    /// </summary>
    public void SetVolumeMusic()
    {
        float volume = VolumeSliders.ApplyMusic(world);
        if (bpm != null) bpm.volume = volume;
    }
}
