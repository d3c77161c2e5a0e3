using System.Numerics;

namespace Fusemaze.Engine.Input;

/// <summary>The keys the game and its menus read. Letters and digits feed text fields.</summary>
public enum Key
{
    None = 0,
    Up, Down, Left, Right, Space, Escape, Enter, F11, Backspace, Tab, LeftAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    // Editing keys of text fields; either Ctrl key counts as Control.
    Control, Delete, Home, End,
    // Either Shift key (the editor's Ctrl+Shift+Z).
    Shift,
}

/// <summary>
/// Input for one frame, read in the input step of the frame. Pointer positions are in the UI's
/// 1280×720 reference coordinates. A gamepad maps onto the same keys (d-pad = arrows, south = space,
/// start = Esc) and its left stick onto <see cref="Stick"/>; the keyboard alone and the pad's
/// buttons themselves are read apart as well, so the pad's bindings in play are its own.
/// </summary>
public interface IInput
{
    /// <summary>Called once per frame, before any component reads input.</summary>
    void BeginFrame(int frame);

    bool GetKey(Key key);
    bool GetKeyDown(Key key);
    bool GetKeyUp(Key key);

    Vector2 PointerPosition { get; }
    bool PointerHeld { get; }
    bool PointerDown { get; }
    bool PointerUp { get; }

    /// <summary>The mouse's right button is held (the editor erases with it); false where there is none.</summary>
    bool SecondaryHeld => false;

    /// <summary>Characters typed this frame, for text fields.</summary>
    string TypedText { get; }

    /// <summary>An analog stick (gamepad left stick, or a scripted joystick), each axis in [−1, 1]; null when none is in use.</summary>
    Vector2? Stick { get; }

    /// <summary>UI objects to click by name this frame (scripted runs).</summary>
    IReadOnlyList<string> Clicks { get; }

    /// <summary>The text on the clipboard, read only when a text field pastes; null when there is none.</summary>
    string? GetClipboardText() => null;

    /// <summary>Put text on the clipboard (the editor's copy); nothing where there is none.</summary>
    void SetClipboardText(string text) { }

    /// <summary>A gamepad button went down or its stick moved this frame (its buttons also arrive as keys).</summary>
    bool PadActive => false;

    /// <summary>The keyboard's own key, without the keys a pad's buttons stand for: what play's key bindings read.</summary>
    bool GetKeyboardKey(Key key, InputPhase phase) => phase switch
    {
        InputPhase.Down => GetKeyDown(key),
        InputPhase.Up => GetKeyUp(key),
        _ => GetKey(key),
    };

    /// <summary>A gamepad's button itself (either pad): what play's pad bindings read.</summary>
    bool GetPadButton(PadButton button, InputPhase phase) => false;
}

/// <summary>Which edge of a key or button a reader asks for.</summary>
public enum InputPhase { Held, Down, Up }

public sealed class NullInput : IInput
{
    public void BeginFrame(int frame) { }
    public bool GetKey(Key key) => false;
    public bool GetKeyDown(Key key) => false;
    public bool GetKeyUp(Key key) => false;
    public Vector2 PointerPosition => Vector2.Zero;
    public bool PointerHeld => false;
    public bool PointerDown => false;
    public bool PointerUp => false;
    public string TypedText => "";
    public Vector2? Stick => null;
    public IReadOnlyList<string> Clicks => Array.Empty<string>();
}

public static class KeyNames
{
    /// <summary>Every key there is (not <see cref="Key.None"/>), in declaration order.</summary>
    public static ReadOnlySpan<Key> All => all;
    static readonly Key[] all = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>Script and command-line names: up down left right space escape enter f11 backspace tab ctrl delete home end alt shift, a–z, 0–9.</summary>
    public static bool TryParse(string name, out Key key)
    {
        key = Key.None;
        switch (name)
        {
            case "up": key = Key.Up; return true;
            case "down": key = Key.Down; return true;
            case "left": key = Key.Left; return true;
            case "right": key = Key.Right; return true;
            case "space": key = Key.Space; return true;
            case "escape": key = Key.Escape; return true;
            case "enter": key = Key.Enter; return true;
            case "f11": key = Key.F11; return true;
            case "backspace": key = Key.Backspace; return true;
            case "tab": key = Key.Tab; return true;
            case "ctrl": key = Key.Control; return true;
            case "delete": key = Key.Delete; return true;
            case "home": key = Key.Home; return true;
            case "end": key = Key.End; return true;
            case "alt": key = Key.LeftAlt; return true;
            case "shift": key = Key.Shift; return true;
        }
        if (name.Length == 1)
        {
            char ch = name[0];
            if (ch is >= 'a' and <= 'z') { key = Key.A + (ch - 'a'); return true; }
            if (ch is >= '0' and <= '9') { key = Key.D0 + (ch - '0'); return true; }
        }
        return false;
    }

    /// <summary>The script name of a key (the inverse of <see cref="TryParse"/>); "" for <see cref="Key.None"/>.</summary>
    public static string ToName(Key key) => key switch
    {
        Key.Up => "up",
        Key.Down => "down",
        Key.Left => "left",
        Key.Right => "right",
        Key.Space => "space",
        Key.Escape => "escape",
        Key.Enter => "enter",
        Key.F11 => "f11",
        Key.Backspace => "backspace",
        Key.Tab => "tab",
        Key.Control => "ctrl",
        Key.Delete => "delete",
        Key.Home => "home",
        Key.End => "end",
        Key.LeftAlt => "alt",
        Key.Shift => "shift",
        >= Key.A and <= Key.Z => ((char)('a' + (key - Key.A))).ToString(),
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        _ => "",
    };

    public static char? ToChar(Key key)
    {
        if (key is >= Key.A and <= Key.Z) return (char)('a' + (key - Key.A));
        if (key is >= Key.D0 and <= Key.D9) return (char)('0' + (key - Key.D0));
        if (key == Key.Space) return ' ';
        return null;
    }
}
