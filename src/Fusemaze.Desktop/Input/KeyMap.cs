/*
 * Translates between the engine's keys and raylib's in both directions. The two directions are not
 * exact inverses: FromRaylib folds left and right Shift and Control, and both Enter keys, into one
 * game key, while ToRaylib gives back a single raylib key. A new game key outside the letter and
 * digit ranges needs an arm in both switches.
 */
using Fusemaze.Engine.Input;
using Raylib_cs;

namespace Fusemaze.Desktop.Input;

/// <summary>The game's keys and the raylib keys behind them.</summary>
static class KeyMap
{
    /// <summary>
    /// KeyStates sizes its arrays by the largest value here and updates just these keys, so a key
    /// missing from this list would never change state.
    /// </summary>
    public static readonly Key[] All = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>
    /// Letters and digits map by offset, which needs both enums to number them consecutively in the
    /// same order: Key.C is Key.A + 2 and gives KeyboardKey.A + 2, which is C. A key with no arm
    /// gives Null.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Space => KeyboardKey.Space,
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.F11 => KeyboardKey.F11,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.Control => KeyboardKey.LeftControl,
        Key.Delete => KeyboardKey.Delete,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        Key.Shift => KeyboardKey.LeftShift,
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.D0 and <= Key.D9 => KeyboardKey.Zero + (key - Key.D0),
        _ => KeyboardKey.Null,
    };

    /// <summary>The game key of a raylib key (the keypad's Enter counts as Enter), or None.</summary>
    public static Key FromRaylib(KeyboardKey key) => key switch
    {
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.F11 => Key.F11,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.LeftAlt => Key.LeftAlt,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => Key.Control,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.LeftShift or KeyboardKey.RightShift => Key.Shift,
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (key - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.D0 + (key - KeyboardKey.Zero),
        _ => Key.None,
    };
}
