using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Shop;

public enum TypeItem { key = 0 }

/// <summary>A collectible in a level: the key spins until the player walks into it.</summary>
public sealed class Item : Component
{
    public TypeItem typeItem = TypeItem.key;
    public float speedKeyRoll = 200f;
    public GameObject? keyModel;
    public GameObject? sparkle;
    public GameObject? impactKey;
}
