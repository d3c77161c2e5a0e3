namespace Fusemaze.Game.Shop;

/// <summary>Which shop a scene is, and which selection key its showcase uses.</summary>
public enum InventoryType
{
    SKIN = 0,
    BOMB = 1,
}
