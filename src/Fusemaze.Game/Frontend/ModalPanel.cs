using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// Marks a modal panel (a dimmed backdrop with a card): while one is open the ad banner goes under the scene's
/// interface, so the panel and its dim layer cover the banner and the banner takes no press meant for the panel.
/// </summary>
public sealed class ModalPanel : Component
{
    static readonly List<ModalPanel> Open = new();

    protected override void OnEnable() => Open.Add(this);

    protected override void OnDisable() => Open.Remove(this);

    /// <summary>A modal panel of <paramref name="world"/> is on screen.</summary>
    public static bool AnyOpen(World world)
    {
        foreach (var p in Open)
            if (p.world == world && p.isActiveAndEnabled) return true;
        return false;
    }

    [ResetOnAppStart]
    internal static void ResetClassValues() => Open.Clear();
}
