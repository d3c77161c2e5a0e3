using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// Marks a panel that Esc (the gamepad's start button) closes, and how. Esc closes the top-most shown one
/// first, as desktop programs do; only with none of them shown does the game scene open its pause menu.
/// </summary>
public sealed class EscapeClose : Component
{
    public Action? close;

    /// <summary>Close the top-most shown panel that Esc closes; false when none is shown.</summary>
    public static bool CloseTopmost(World world)
    {
        var shown = new List<EscapeClose>();
        world.FindObjectsOfType(shown);
        var frame = UISystem.Of(world).Frame;
        EscapeClose? top = null;
        int topIndex = -1;
        foreach (var panel in shown)
        {
            if (!panel.isActiveAndEnabled || panel.close == null) continue;
            // Not laid out yet: it was opened in this frame, after everything drawn so far.
            int index = frame.IndexOf(panel.gameObject);
            if (index < 0) index = int.MaxValue;
            if (index < topIndex) continue;
            top = panel;
            topIndex = index;
        }
        if (top == null) return false;
        top.close!();
        return true;
    }
}
