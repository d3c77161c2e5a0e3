using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Ads;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// The main menu: the coin balance, the way into the game and the shops, and the settings panel with the two
/// volume sliders (applied to the sound table every frame while the panel is open) and the hand chooser.
/// </summary>
public sealed class MenuController : Component
{
    public Text? txtcoin;
    public GameObject? transition;
    public GameObject? settingUI;
    public GameObject? controlPanel;
    public GameObject? musicSlider;
    public GameObject? soundSlider;
    public int coin;
    public float curVolume;

    // The menu's own tune goes on where the scene before left it (the loading screen starts it).
    protected override void Awake() => AudioManager.Of(world)?.StopAllBut(SoundNames.MenuMusic);

    protected override void Start()
    {
        settingUI?.SetActive(false);
        transition?.SetActive(true);
        coin = Prefs.GetInt(Config.PLAYER_COIN);
        if (txtcoin != null) txtcoin.text = Config.CounterText(coin);
        if (AdManager.Of(world) is { } ads) ads.prevScene = AdManager.Menu;
        // The stop of Awake ended the level's sounds; the menu has its own tune.
        if (AudioManager.Of(world) is { } audio && !audio.IsPlaying(SoundNames.MenuMusic)) audio.Play(SoundNames.MenuMusic);
    }

    protected override void Update()
    {
        // Esc (the gamepad's start button) backs out of the open panel, the chooser first.
        if (world.Input.GetKeyDown(Key.Escape) && !Options.OptionsMenu.TookEscape(world))
        {
            if (controlPanel != null && controlPanel.activeSelf) controlPanel.SetActive(false);
            else if (settingUI != null && settingUI.activeSelf) CloseSetting();
        }
        if (settingUI != null && settingUI.activeInHierarchy)
        {
            SaveCurVolumeSFX();
            SetVolumeAudioSFX();
            SaveCurVolumeMusic();
            SetVolumeMusic();
        }
    }

    public void PlayGame() => world.Scenes.Load(SceneNames.Level);
    public void SkinScene() => world.Scenes.Load(SceneNames.SkinScene);
    public void BombScene() => world.Scenes.Load(SceneNames.BombScene);

    public void OpenControlPanel() => controlPanel?.SetActive(true);

    public void ActiveRightController()
    {
        Prefs.SetInt(PrefKeys.ControllerRight, 1);
        controlPanel?.SetActive(false);
    }

    public void ActiveLeftController()
    {
        Prefs.SetInt(PrefKeys.ControllerRight, 0);
        controlPanel?.SetActive(false);
    }

    public void OpenSetting()
    {
        settingUI?.SetActive(true);
        GetCurVolumeSFX();
        GetCurVolumeMusic();
    }

    public void CloseSetting() => settingUI?.SetActive(false);

    public void GetCurVolumeSFX() => VolumeSliders.ShowStored(soundSlider, PrefKeys.VolumeSfx);
    public void GetCurVolumeMusic() => VolumeSliders.ShowStored(musicSlider, PrefKeys.VolumeMusic);
    public void SaveCurVolumeSFX() => VolumeSliders.Store(soundSlider, PrefKeys.VolumeSfx);
    public void SaveCurVolumeMusic() => VolumeSliders.Store(musicSlider, PrefKeys.VolumeMusic);
    public void SetVolumeAudioSFX() => VolumeSliders.ApplySfx(world);
    public void SetVolumeMusic() => VolumeSliders.ApplyMusic(world);

    public void ShowSliderSFX()
    {
        SaveCurVolumeSFX();
        SetVolumeAudioSFX();
    }

    public void ShowSliderMusic()
    {
        SaveCurVolumeMusic();
        SetVolumeMusic();
    }
}
