using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Level;

/// <summary>
/// The game scene's on-screen control layout: the left- or right-handed pad, the bomb button that goes with
/// the hand, the hand chooser's look, and the stored hand.
/// </summary>
public sealed class ControlLayout
{
    readonly Config c;

    public ControlLayout(Config config) => c = config;

    /// <summary>The stored hand: only 1 means right-handed (a missing key reads 0).</summary>
    public static bool RightHandedStored() => Prefs.GetInt(PrefKeys.ControllerRight) == 1;

    /// <summary>Apply the stored hand.</summary>
    public void ApplyStored() => Apply(RightHandedStored());

    /// <summary>Show the chosen pad, close the chooser and the joystick, store the hand, let play go on.</summary>
    public void Apply(bool rightHanded)
    {
        GiveBombButtonTo(rightHanded ? c.controllerRight : c.controllerLeft, rightHanded ? c.controllerLeft : c.controllerRight);
        c.controllerRight?.SetActive(rightHanded);
        c.controllerLeft?.SetActive(!rightHanded);
        c.controlPanel?.SetActive(false);
        c.joystick?.SetActive(false);
        Prefs.SetInt(PrefKeys.ControllerRight, rightHanded ? 1 : 0);
        c.isControlLeft = !rightHanded;
        var chosen = rightHanded ? c.right : c.left;
        var other = rightHanded ? c.left : c.right;
        SetOptionLook(chosen, Color.white, markerShown: true);
        SetOptionLook(other, Color.gray, markerShown: false);
        Config.isFistTimeShowTutorial = false;
        Config.isPauseMenuOpen = false;
        // Chosen from the pause menu, the hand lets play go on: the menu must not stay open over a game
        // whose enemies move again.
        if (c.pauseUI != null && c.pauseUI.activeSelf) c.HidePauseMenu();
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
        bool given = BombButtonOf(other) is { activeSelf: true } || c.player is { isOneHand: true };
        if (button != null && given) button.SetActive(true);
        c.bombButton = button;
        if (c.player != null) c.player.bombButton = button;
    }

    /// <summary>A chooser option: child 0 carries its picture, child 2 its selection marker.</summary>
    static void SetOptionLook(GameObject? option, Color tint, bool markerShown)
    {
        if (option == null) return;
        var t = option.transform;
        if (t.childCount > 0 && t.GetChild(0).gameObject.GetComponent<Image>() is { } image) image.color = tint;
        if (t.childCount > 2) t.GetChild(2).gameObject.SetActive(markerShown);
    }
}
