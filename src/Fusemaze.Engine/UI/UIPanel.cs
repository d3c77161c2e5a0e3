using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.UI;

/// <summary>
/// A menu panel. While a panel with <see cref="captureNavigation"/> is active, the arrow keys (and a
/// gamepad's d-pad) move keyboard focus between the usable controls inside the top-most such panel,
/// and Enter or space presses the focused one; those keys then do not reach the game. With no such
/// panel open the keys drive play as usual: the in-game HUD is never a navigation panel.
/// </summary>
public sealed class UIPanel : Component
{
    public bool captureNavigation = true;
    /// <summary>Where focus starts when the first arrow key is pressed; the top-left control if unset.</summary>
    public Selectable? firstSelected;

    protected override void OnEnable() => ActiveSet<UIPanel>.Add(this);
    protected override void OnDisable() => ActiveSet<UIPanel>.Remove(this);

    internal static List<UIPanel> ActiveIn(World world) => ActiveSet<UIPanel>.Of(world);
}
