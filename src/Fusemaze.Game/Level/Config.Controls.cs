using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Tutorial;

namespace Fusemaze.Game.Level;

// The on-screen control layouts, the pause menu and its volume sliders.
public sealed partial class Config
{
    public const string KEY_CONTROLLER_RIGHT = "IsControllerRight";

    /// <summary>Apply the stored hand: only 1 means right-handed.</summary>
    public void CheckCurrentController()
    {
        if (Prefs.HasKey(KEY_CONTROLLER_RIGHT) && Prefs.GetInt(KEY_CONTROLLER_RIGHT) == 1) ActiveRightController();
        else ActiveLeftController();
    }

    public void ActiveRightController() => ApplyHand(rightHanded: true);
    public void ActiveLeftController() => ApplyHand(rightHanded: false);

    /// <summary>Show the chosen pad, close the chooser and the joystick, store the hand, let play go on.</summary>
    void ApplyHand(bool rightHanded)
    {
        controllerRight?.SetActive(rightHanded);
        controllerLeft?.SetActive(!rightHanded);
        controlPanel?.SetActive(false);
        joystick?.SetActive(false);
        Prefs.SetInt(KEY_CONTROLLER_RIGHT, rightHanded ? 1 : 0);
        isControlLeft = !rightHanded;
        var chosen = rightHanded ? right : left;
        var other = rightHanded ? left : right;
        SetOptionLook(chosen, Color.white, markerShown: true);
        SetOptionLook(other, Color.gray, markerShown: false);
        isFistTimeShowTutorial = false;
        isPauseMenuOpen = false;
        // Chosen from the pause menu, the hand lets play go on: the menu must not stay open over a game
        // whose enemies move again.
        if (pauseUI != null && pauseUI.activeSelf) pauseUI.SetActive(false);
    }

    /// <summary>A chooser option: child 0 carries its picture, child 2 its selection marker.</summary>
    static void SetOptionLook(GameObject? option, Color tint, bool markerShown)
    {
        if (option == null) return;
        var t = option.transform;
        if (t.childCount > 0 && t.GetChild(0).gameObject.GetComponent<Image>() is { } image) image.color = tint;
        if (t.childCount > 2) t.GetChild(2).gameObject.SetActive(markerShown);
    }

    public void OpenControlPanel() => controlPanel?.SetActive(true);

    public void OpenBoxOpenUI() => boxOpenUI?.SetActive(true);

    public void OpenPauseUI()
    {
        if (pauseUI == null || pauseUI.activeSelf) return;
        GetCurVolumeSFX();
        GetCurVolumeMusic();
        isPauseMenuOpen = true;
        pauseUI.SetActive(true);
        // The overlay covers the layout buttons while the first level's tutorial runs.
        disable_GamePad?.SetActive(TutorialCotroller.isShowtutorial);
    }

    public void ClosePauseUI()
    {
        if (pauseUI == null || !pauseUI.activeSelf) return;
        isPauseMenuOpen = false;
        pauseUI.SetActive(false);
    }

    /// <summary>
    /// Esc (the gamepad's start button) opens the pause menu during play and closes it again. A hand chooser
    /// opened from the pause menu closes first; the one the first level opens waits for a hand.
    /// </summary>
    void TogglePause()
    {
        if (pauseUI == null) return;
        if (controlPanel != null && controlPanel.activeSelf)
        {
            if (pauseUI.activeSelf) controlPanel.SetActive(false);
            return;
        }
        if (pauseUI.activeSelf) ClosePauseUI();
        else if (!isDead && !wonThisAttempt) OpenPauseUI();
    }

    static Slider? SliderOf(GameObject? go) => go?.GetComponent<Slider>();

    /// <summary>The speaker icons follow the effects slider, then its value is stored and applied.</summary>
    public void ShowSliderSound()
    {
        var slider = SliderOf(soundSlider);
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

    public void GetCurVolumeSFX()
    {
        if (SliderOf(soundSlider) is { } s) s.value = AudioManager.StoredVolume(AudioManager.VolumeSfxKey);
    }

    public void GetCurVolumeMusic()
    {
        if (SliderOf(musicSlider) is { } s) s.value = AudioManager.StoredVolume(AudioManager.VolumeMusicKey);
    }

    public void SaveCurVolumeSFX()
    {
        if (SliderOf(soundSlider) is { } s) Prefs.SetFloat(AudioManager.VolumeSfxKey, s.value);
    }

    public void SaveCurVolumeMusic()
    {
        if (SliderOf(musicSlider) is { } s) Prefs.SetFloat(AudioManager.VolumeMusicKey, s.value);
    }

    public void SetVolumeSFX() => AudioManager.instance?.SetSFXSoundVolume(AudioManager.StoredVolume(AudioManager.VolumeSfxKey));

    /// <summary>
    /// The music group of the sound table, and the level's own music on <see cref="bpm"/>, which is not in
    /// the table but is what the music slider is for.
    /// </summary>
    public void SetVolumeMusic()
    {
        float volume = AudioManager.StoredVolume(AudioManager.VolumeMusicKey);
        AudioManager.instance?.SetMusicSoundVolume(volume);
        if (bpm != null) bpm.volume = volume;
    }
}
