using Fusemaze.Engine.Input;

namespace Fusemaze.Game.Options;

/// <summary>The gamepad's buttons for the game's actions, apart from the keyboard's.</summary>
public static class PadBindings
{
    static readonly PadButton[] Defaults = [PadButton.Up, PadButton.Down, PadButton.Left, PadButton.Right, PadButton.South, PadButton.Start];

    public static PadButton Get(GameAction action) => Defaults[(int)action];

    /// <summary>What a prompt shows for a button: the face buttons' letters of the common layout, "D-PAD ↑", "START".</summary>
    public static string Glyph(PadButton b) => b switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.Start => "START",
        PadButton.Select => "SELECT",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.Up => "D-PAD ↑",
        PadButton.Down => "D-PAD ↓",
        PadButton.Left => "D-PAD ←",
        PadButton.Right => "D-PAD →",
        _ => "—",
    };
}
