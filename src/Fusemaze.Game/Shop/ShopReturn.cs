using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Shop;

/// <summary>
/// Where a shop's back button leads: the menu records "Menu" when it starts, the game scene "Level" when it
/// sends the player to a shop. It outlives every scene; the advertising manager takes it over once it exists.
/// </summary>
public static class ShopReturn
{
    public const string Menu = "Menu";
    public const string Level = "Level";

    public static string prevScene = Menu;

    /// <summary>Set by the game scene's key-unlock offer: the skin shop opens on its key-unlock panel.</summary>
    public static bool openKeyUnlock;

    [ResetOnAppStart]
    internal static void ResetClassValues()
    {
        prevScene = Menu;
        openKeyUnlock = false;
    }
}
