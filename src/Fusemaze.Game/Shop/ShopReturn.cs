using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Shop;

/// <summary>
/// How the skin shop opens when the game scene sends the player there. Where a shop returns to is the
/// advertising manager's <c>prevScene</c>.
/// </summary>
public static class ShopReturn
{
    /// <summary>Set by the game scene's key-unlock offer: the skin shop opens on its key-unlock panel.</summary>
    public static bool openKeyUnlock;

    [ResetOnAppStart]
    internal static void ResetClassValues() => openKeyUnlock = false;
}
