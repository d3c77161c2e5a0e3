using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Game.Frontend;

/// <summary>Buttons beside a settings panel: open the layout chooser, store a hand, open or close the panel.</summary>
public sealed class Setting : Component
{
    public GameObject? controlPanel;
    public GameObject? settingUI;

    /// <summary>Stores the hand only; the game scene applies it the next time it sets up its controls.</summary>
    public void ActiveRightController() => Prefs.SetInt(PrefKeys.ControllerRight, 1);
    public void ActiveLeftController() => Prefs.SetInt(PrefKeys.ControllerRight, 0);

    public void OpenControlPanel() => controlPanel?.SetActive(true);

    public void OpenSettingUI()
    {
        if (settingUI != null && !settingUI.activeSelf) settingUI.SetActive(true);
    }

    public void ClosePauseUI()
    {
        if (settingUI != null && settingUI.activeSelf) settingUI.SetActive(false);
    }
}

/// <summary>Marks a volume slider's object; it has no behaviour of its own.</summary>
public sealed class SliderController : Component;

public enum TypeSlider { SFX = 0, Music = 1 }
