using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;

namespace Fusemaze.Engine.UI;

/// <summary>When an element is left out of the picture and of the pointer's reach.</summary>
public enum ConcealMode
{
    /// <summary>Shown as its active state says.</summary>
    Never,
    /// <summary>Never drawn nor hit.</summary>
    Always,
    /// <summary>Drawn and hit only while the pointer drives (or did a moment ago, <see cref="InputKindTracker.PointerLinger"/>).</summary>
    WhilePointerQuiet,
    /// <summary>The other way round: drawn only while keys or a pad drive (their prompts).</summary>
    WhilePointerDrives,
}

/// <summary>
/// Leaves an element and its children out of the frame's UI (neither drawn nor hit) without deactivating
/// them: whatever the game does with them (shown, hidden, locked) goes on as before, and a pointer press
/// shows them in the same frame it lands, since the draw list is built after the input kind is known.
/// </summary>
public sealed class UIConceal : Component
{
    public ConcealMode mode = ConcealMode.WhilePointerQuiet;

    public bool Concealed(InputKindTracker? kinds) => mode switch
    {
        ConcealMode.Always => true,
        ConcealMode.WhilePointerQuiet => kinds != null && !kinds.PointerRecent,
        ConcealMode.WhilePointerDrives => kinds == null || kinds.PointerRecent,
        _ => false,
    };
}
