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
        GiveBombButtonTo(rightHanded ? controllerRight : controllerLeft, rightHanded ? controllerLeft : controllerRight);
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
        if (pauseUI != null && pauseUI.activeSelf) HidePauseMenu();
    }

    /// <summary>The name of a layout's bomb button (the operation it runs).</summary>
    public const string BombButtonName = "SpawnBomb";

    static GameObject? BombButtonOf(GameObject? layout) => layout?.transform.Find(BombButtonName)?.gameObject;

    /// <summary>
    /// The bomb goes with the hand. The first level's tutorial holds both pads' bomb buttons back on a second
    /// visit and gives one back to the stored hand only; whichever pad is chosen then (there or later in the
    /// scene) gets the bomb once either pad has it. In one-hand mode the player's switch has hidden the pad's
    /// button, and a hand applied then (chosen, or a retry) ends that mode: the pad gets its button back.
    /// The player's one-hand switch shows and hides the button of the pad in use.
    /// </summary>
    void GiveBombButtonTo(GameObject? chosen, GameObject? other)
    {
        var button = BombButtonOf(chosen);
        bool given = BombButtonOf(other) is { activeSelf: true } || player is { isOneHand: true };
        if (button != null && given) button.SetActive(true);
        bombButton = button;
        if (player != null) player.bombButton = button;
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
        if (isDead || wonThisAttempt) return;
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

    void HidePauseMenu()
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
