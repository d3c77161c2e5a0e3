using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Options;

/// <summary>
/// The options pages of the settings panel: the options list (each row cycles or toggles one option and
/// shows its value), the key page (primary and secondary key of each action, a reset) and the capture card
/// that waits for the next key, the pad's button of each action and its own capture card. Every change is stored
/// at once. Esc backs out one page at a time; while a key is being captured Esc is a key like any other, and a
/// click anywhere cancels; while a pad button is, start is a button like any other, and a click or Esc cancels.
/// </summary>
public sealed class OptionsMenu : Component
{
    public GameObject? optionsUI;
    public GameObject? keysUI;
    public GameObject? captureUI;
    public GameObject? padCaptureUI;
    public Text? shakeValue, flashValue, corneringValue, dangerValue, focusPauseValue;
    public Text? status;
    /// <summary>The on-screen pad's button on the key page: "ON-SCREEN PAD" and its value.</summary>
    public Text? padValue;
    public Text? captureText, padCaptureText;
    /// <summary>The key labels, action by action, primary then secondary.</summary>
    public readonly Text?[] keyLabels = new Text?[KeyBindings.ActionCount * KeyBindings.Slots];
    /// <summary>The pad's button labels, action by action.</summary>
    public readonly Text?[] padLabels = new Text?[KeyBindings.ActionCount];

    GameAction captureAction;
    int captureSlot;
    int captureFrom = -1;
    static int escapeFrame = -1;

    [ResetOnAppStart]
    internal static void Reset() => escapeFrame = -1;

    /// <summary>An options page is open, or one took this frame's Esc: the menu leaves Esc alone.</summary>
    public static bool TookEscape(World world)
    {
        if (escapeFrame == world.Time.frameCount || SettingsPages.TookEscape(world)) return true;
        foreach (var go in world.Objects)
            if (go.GetComponent<OptionsMenu>() is { } menu && menu.AnyOpen) return true;
        return false;
    }

    bool AnyOpen => (optionsUI?.activeSelf ?? false) || (keysUI?.activeSelf ?? false) || (captureUI?.activeSelf ?? false) || PadCapturing;

    public bool Capturing => captureUI != null && captureUI.activeSelf;
    public bool PadCapturing => padCaptureUI != null && padCaptureUI.activeSelf;

    public void Open()
    {
        optionsUI?.SetActive(true);
        Refresh();
    }

    public void Close() => optionsUI?.SetActive(false);

    public void CycleShake()
    {
        GameOptions.Shake = (ShakeMode)(((int)GameOptions.Shake + 1) % 3);
        Refresh();
    }

    public void ToggleFlashReduction()
    {
        GameOptions.FlashReduction = !GameOptions.FlashReduction;
        Refresh();
    }

    public void ToggleCorneringAssist()
    {
        GameOptions.CorneringAssist = !GameOptions.CorneringAssist;
        Refresh();
    }

    public void ToggleDangerOverlay()
    {
        GameOptions.DangerOverlay = !GameOptions.DangerOverlay;
        DangerOverlay.Apply(world);
        Refresh();
    }

    public void TogglePauseOnFocusLoss()
    {
        GameOptions.PauseOnFocusLoss = !GameOptions.PauseOnFocusLoss;
        Refresh();
    }

    public void CycleOnScreenPad()
    {
        GameOptions.OnScreenPad = (PadShow)(((int)GameOptions.OnScreenPad + 1) % 3);
        Refresh();
    }

    public void OpenKeys()
    {
        keysUI?.SetActive(true);
        if (status != null) status.text = "Pick a key to change it";
        Refresh();
    }

    public void CloseKeys() => keysUI?.SetActive(false);

    public void ResetKeys()
    {
        KeyBindings.Of(world).ResetToDefaults();
        PadBindings.ResetToDefaults();
        if (status != null) status.text = "Keys back to their defaults";
        Refresh();
    }

    /// <summary>Wait for the next key for one slot; the key that pressed this button does not count.</summary>
    public void BeginCapture(GameAction action, int slot)
    {
        captureAction = action;
        captureSlot = slot;
        captureFrom = world.Time.frameCount;
        if (captureText != null) captureText.text = $"for {KeyBindings.Title(action)} (key {slot + 1})\nclick to cancel";
        captureUI?.SetActive(true);
    }

    /// <summary>Wait for the next pad button for an action; the button that pressed this one does not count.</summary>
    public void BeginPadCapture(GameAction action)
    {
        captureAction = action;
        captureFrom = world.Time.frameCount;
        if (padCaptureText != null) padCaptureText.text = $"for {KeyBindings.Title(action)} (pad)\nclick or Esc to cancel";
        padCaptureUI?.SetActive(true);
    }

    protected override void Update()
    {
        var raw = world.Input is UIInputGate gate ? gate.inner : world.Input;
        if (PadCapturing)
        {
            PadCapture(raw);
            return;
        }
        if (Capturing)
        {
            if (world.Time.frameCount <= captureFrom) return;
            if (raw.PointerDown)
            {
                EndCapture("Nothing changed");
                return;
            }
            // The keyboard's keys only: a pad's south arrives as space too, and must not bind it.
            foreach (var key in KeyNames.All)
            {
                if (!raw.GetKeyboardKey(key, InputPhase.Down)) continue;
                if (key == Key.Escape) escapeFrame = world.Time.frameCount;
                KeyBindings.Of(world).TryBind(captureAction, captureSlot, key, out var message);
                EndCapture(message);
                return;
            }
            return;
        }
        if (!raw.GetKeyDown(Key.Escape) || !AnyOpen) return;
        escapeFrame = world.Time.frameCount;
        if (keysUI != null && keysUI.activeSelf) CloseKeys();
        else Close();
    }

    void PadCapture(IInput raw)
    {
        if (world.Time.frameCount <= captureFrom) return;
        // Start arrives as Esc as well: this frame's Esc is the capture's either way.
        if (raw.GetKeyDown(Key.Escape)) escapeFrame = world.Time.frameCount;
        foreach (var button in PadButtons.All)
        {
            if (!raw.GetPadButton(button, InputPhase.Down)) continue;
            PadBindings.TryBind(captureAction, button, out var message);
            EndCapture(message);
            return;
        }
        if (raw.PointerDown || raw.GetKeyboardKey(Key.Escape, InputPhase.Down)) EndCapture("Nothing changed");
    }

    void EndCapture(string message)
    {
        captureUI?.SetActive(false);
        padCaptureUI?.SetActive(false);
        if (status != null) status.text = message;
        Refresh();
    }


    /// <summary>Write every value and key into its label.</summary>
    public void Refresh()
    {
        Set(shakeValue, GameOptions.ShakeText(GameOptions.Shake));
        Set(flashValue, OnOff(GameOptions.FlashReduction));
        Set(corneringValue, OnOff(GameOptions.CorneringAssist));
        Set(dangerValue, OnOff(GameOptions.DangerOverlay));
        Set(focusPauseValue, OnOff(GameOptions.PauseOnFocusLoss));
        Set(padValue, "ON-SCREEN PAD\n" + GameOptions.PadShowText(GameOptions.OnScreenPad));
        for (int a = 0; a < KeyBindings.ActionCount; a++)
            for (int s = 0; s < KeyBindings.Slots; s++)
                Set(keyLabels[a * KeyBindings.Slots + s], KeyBindings.DisplayName(KeyBindings.Of(world).Get((GameAction)a, s)));
        for (int a = 0; a < KeyBindings.ActionCount; a++)
            Set(padLabels[a], PadBindings.Glyph(PadBindings.Get((GameAction)a)));
    }

    static string OnOff(bool on) => on ? "ON" : "OFF";

    static void Set(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
