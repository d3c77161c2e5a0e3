using System.Numerics;
using Fusemaze.Engine.Input;

namespace Fusemaze.Engine.UI;

/// <summary>
/// The input the game sees: the real input less the keys the UI has taken (keys used to edit text,
/// to move menu focus or to press a focused control), so a space that pressed a menu button does not
/// also drop a bomb. Pointer, stick and scripted clicks pass through. The UI system installs it as the
/// world's input and reads the real input behind it.
/// </summary>
public sealed class UIInputGate : IInput
{
    readonly UISystem ui;

    internal UIInputGate(IInput inner, UISystem ui)
    {
        this.inner = inner;
        this.ui = ui;
    }

    public IInput inner { get; }
    internal UISystem owner => ui;

    public void BeginFrame(int frame) => inner.BeginFrame(frame);
    public bool GetKey(Key key) => !ui.IsKeyCaptured(key) && inner.GetKey(key);
    public bool GetKeyDown(Key key) => !ui.IsKeyCaptured(key) && inner.GetKeyDown(key);
    public bool GetKeyUp(Key key) => !ui.IsKeyCaptured(key) && inner.GetKeyUp(key);
    public Vector2 PointerPosition => inner.PointerPosition;
    public bool PointerHeld => inner.PointerHeld;
    public bool SecondaryHeld => inner.SecondaryHeld;
    public bool PointerDown => inner.PointerDown;
    public bool PointerUp => inner.PointerUp;
    public string TypedText => ui.editingField != null ? "" : inner.TypedText;
    public Vector2? Stick => inner.Stick;
    public IReadOnlyList<string> Clicks => inner.Clicks;
    public string? GetClipboardText() => inner.GetClipboardText();
    public void SetClipboardText(string text) => inner.SetClipboardText(text);
    public bool PadActive => inner.PadActive;
    public bool GetKeyboardKey(Key key, InputPhase phase) => !ui.IsKeyCaptured(key) && inner.GetKeyboardKey(key, phase);
    public bool GetPadButton(PadButton button, InputPhase phase) => inner.GetPadButton(button, phase);
}
