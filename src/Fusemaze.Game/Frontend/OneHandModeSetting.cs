using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;

using Fusemaze.Game.Level;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// The one-hand toggle: on shows the joystick in place of both pads, off brings back the pad of the stored
/// hand. The mode is not stored, so every game scene starts with the pads.
/// </summary>
public sealed class OneHandModeSetting : Component
{
    public Sprite? on_spr;
    public Sprite? off_spr;
    public GameObject? leftCtrl;
    public GameObject? rightCtrl;
    public GameObject? joystick;
    public bool isOneHand;
    public Image? image;

    protected override void Start() => image = GetComponent<Image>();

    public void SwitchMode()
    {
        // A press can come in the same frame the menu holding the toggle opens, before its Start.
        image ??= GetComponent<Image>();
        if (isOneHand)
        {
            if (image != null) image.sprite = off_spr;
            isOneHand = false;
            joystick?.SetActive(false);
            bool right = ControlLayout.RightHandedStored();
            rightCtrl?.SetActive(right);
            leftCtrl?.SetActive(!right);
        }
        else
        {
            if (image != null) image.sprite = on_spr;
            isOneHand = true;
            joystick?.SetActive(true);
            rightCtrl?.SetActive(false);
            leftCtrl?.SetActive(false);
        }
    }
}
