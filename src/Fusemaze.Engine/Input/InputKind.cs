using System.Numerics;

namespace Fusemaze.Engine.Input;

/// <summary>What the player last drove the game with.</summary>
public enum InputKind { Keyboard, Gamepad, Pointer }

/// <summary>A gamepad's buttons by place (south is the lowest face button), as scripts name them.</summary>
public enum PadButton { None, South, East, West, North, Start, Select, LeftShoulder, RightShoulder, Up, Down, Left, Right }

public static class PadButtons
{
    public static readonly PadButton[] All = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();

    /// <summary>
    /// The keys a pad button stands for: the d-pad the arrows, south both space (the bomb) and Enter (a menu's
    /// press), start Esc, the right shoulder Tab (next field of a form).
    /// </summary>
    public static (Key First, Key Second) Keys(PadButton b) => b switch
    {
        PadButton.Up => (Key.Up, Key.None),
        PadButton.Down => (Key.Down, Key.None),
        PadButton.Left => (Key.Left, Key.None),
        PadButton.Right => (Key.Right, Key.None),
        PadButton.South => (Key.Space, Key.Enter),
        PadButton.Start => (Key.Escape, Key.None),
        PadButton.RightShoulder => (Key.Tab, Key.None),
        _ => (Key.None, Key.None),
    };

    /// <summary>The script name of a button (the inverse of <see cref="TryParse"/>); "" for <see cref="PadButton.None"/>.</summary>
    public static string ToName(PadButton b) => b switch
    {
        PadButton.South => "south",
        PadButton.East => "east",
        PadButton.West => "west",
        PadButton.North => "north",
        PadButton.Start => "start",
        PadButton.Select => "select",
        PadButton.LeftShoulder => "lb",
        PadButton.RightShoulder => "rb",
        PadButton.Up => "up",
        PadButton.Down => "down",
        PadButton.Left => "left",
        PadButton.Right => "right",
        _ => "",
    };

    /// <summary>Script names: south east west north start select lb rb up down left right.</summary>
    public static bool TryParse(string name, out PadButton button)
    {
        button = name switch
        {
            "south" => PadButton.South,
            "east" => PadButton.East,
            "west" => PadButton.West,
            "north" => PadButton.North,
            "start" => PadButton.Start,
            "select" => PadButton.Select,
            "lb" => PadButton.LeftShoulder,
            "rb" => PadButton.RightShoulder,
            "up" => PadButton.Up,
            "down" => PadButton.Down,
            "left" => PadButton.Left,
            "right" => PadButton.Right,
            _ => PadButton.None,
        };
        return button != PadButton.None;
    }
}

/// <summary>
/// Which kind of input drove the game last: a pad button or the pad's stick, a key, or a press of the pointer
/// (mouse or touch; a scripted click by name is one). A scripted joystick and pointer moves change nothing. Until anything is used the keyboard
/// counts, as a desktop game starts.
/// </summary>
public sealed class InputKindTracker
{
    /// <summary>How long the pointer's controls stay after a key or pad takes over, so a player who mixes both sees no flicker.</summary>
    public const float PointerLinger = 1f;

    float sinceSwitch = float.PositiveInfinity;

    public InputKind Last { get; private set; } = InputKind.Keyboard;

    /// <summary>The pointer drives, or did so a moment ago.</summary>
    public bool PointerRecent => Last == InputKind.Pointer || sinceSwitch < PointerLinger;

    public void Track(IInput input, float dt)
    {
        sinceSwitch += dt;
        InputKind? now = null;
        if (input.PointerDown || input.Clicks.Count > 0) now = InputKind.Pointer;
        else if (input.PadActive) now = InputKind.Gamepad;
        else
            foreach (var key in KeyNames.All)
                if (input.GetKeyDown(key)) { now = InputKind.Keyboard; break; }
        if (now is not { } kind || kind == Last) return;
        sinceSwitch = Last == InputKind.Pointer ? 0 : float.PositiveInfinity;
        Last = kind;
    }

    /// <summary>A press made from code (a click by name outside the input step): the pointer drives from now.
    /// True when that brought the pointer's controls back, so the frame's UI must be listed again.</summary>
    public bool Pointed()
    {
        bool was = PointerRecent;
        Last = InputKind.Pointer;
        return !was;
    }

    /// <summary>Start over as at launch (a test world, a new run).</summary>
    public void Reset()
    {
        Last = InputKind.Keyboard;
        sinceSwitch = float.PositiveInfinity;
    }
}
