/*
 * Merges two input sources into the one the world reads. BeginFrame must run before a frame's
 * reads: it advances both sources, settles which one owns the pointer and builds the joined text
 * and clicks, which then stay fixed until the next call. Keys, pad buttons, stick and clipboard
 * are not stored here, so each read asks the sources directly. DesktopHost.InstallInput takes an
 * existing composite over the same window apart through Script, so installing again does not nest
 * them.
 */
using System.Numerics;
using Fusemaze.Engine.Input;

namespace Fusemaze.Desktop.Input;

/// <summary>
/// The window's input with a scripted one played in: keys are OR-ed, typed text and clicks are joined,
/// and the pointer and the stick follow the script while it uses them (the real mouse takes over again
/// as soon as it moves or is pressed).
/// </summary>
public sealed class CompositeInput : IInput
{
    readonly List<string> clicks = new();
    Vector2 lastScriptPointer, lastRealPointer;
    bool scriptOwnsPointer;
    string typed = "";

    public CompositeInput(IInput window, IInput script)
    {
        Window = window;
        Script = script;
    }

    public IInput Window { get; }
    public IInput Script { get; }

    public void BeginFrame(int frame)
    {
        Window.BeginFrame(frame);
        Script.BeginFrame(frame);

        // Position counts as activity only when it differs from the last frame's, so a pointer at
        // rest with no button claims nothing.
        bool scriptActive = Script.PointerDown || Script.PointerUp || Script.PointerHeld || Script.PointerPosition != lastScriptPointer;
        bool realActive = Window.PointerDown || Window.PointerUp || Window.PointerHeld || Window.PointerPosition != lastRealPointer;
        // The script is tested first and wins a frame where both are active; when neither is, the
        // owner stays.
        if (scriptActive) scriptOwnsPointer = true;
        else if (realActive) scriptOwnsPointer = false;
        lastScriptPointer = Script.PointerPosition;
        lastRealPointer = Window.PointerPosition;

        string a = Window.TypedText, b = Script.TypedText;
        typed = a.Length == 0 ? b : b.Length == 0 ? a : a + b;

        clicks.Clear();
        if (Window.Clicks.Count > 0) clicks.AddRange(Window.Clicks);
        if (Script.Clicks.Count > 0) clicks.AddRange(Script.Clicks);
    }

    IInput PointerSource => scriptOwnsPointer ? Script : Window;

    public bool GetKey(Key key) => Window.GetKey(key) || Script.GetKey(key);
    public bool GetKeyDown(Key key) => Window.GetKeyDown(key) || Script.GetKeyDown(key);
    /// <summary>
    /// If the window releases Space while the script still holds it, GetKey is true and no release
    /// is reported until the last holder lets go.
    /// </summary>
    public bool GetKeyUp(Key key) => (Window.GetKeyUp(key) || Script.GetKeyUp(key)) && !GetKey(key);
    public Vector2 PointerPosition => PointerSource.PointerPosition;
    public bool PointerHeld => PointerSource.PointerHeld;
    public bool PointerDown => PointerSource.PointerDown;
    public bool PointerUp => PointerSource.PointerUp;
    public string TypedText => typed;
    /// <summary>
    /// A script stick at zero is not null, so it still hides the window's.
    /// </summary>
    public Vector2? Stick => Script.Stick ?? Window.Stick;
    public IReadOnlyList<string> Clicks => clicks;
    /// <summary>A script that set a clipboard text pastes that; otherwise the desktop's clipboard.</summary>
    public string? GetClipboardText() => Script.GetClipboardText() ?? Window.GetClipboardText();
    public void SetClipboardText(string text)
    {
        Script.SetClipboardText(text);
        Window.SetClipboardText(text);
    }
    public bool SecondaryHeld => Window.SecondaryHeld;
    public bool PadActive => Window.PadActive || Script.PadActive;
    /// <summary>
    /// The inner Held call takes the other branch, so the recursion ends after one step.
    /// </summary>
    public bool GetKeyboardKey(Key key, InputPhase phase) => phase == InputPhase.Up
        ? (Window.GetKeyboardKey(key, phase) || Script.GetKeyboardKey(key, phase)) && !GetKeyboardKey(key, InputPhase.Held)
        : Window.GetKeyboardKey(key, phase) || Script.GetKeyboardKey(key, phase);
    public bool GetPadButton(PadButton button, InputPhase phase) => phase == InputPhase.Up
        ? (Window.GetPadButton(button, phase) || Script.GetPadButton(button, phase)) && !GetPadButton(button, InputPhase.Held)
        : Window.GetPadButton(button, phase) || Script.GetPadButton(button, phase);
}
