using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Game.Shop;

/// <summary>
/// A shop's showcase: one model of <see cref="skins"/> stands on the stage, the one last selected, and the
/// choice is stored at once for the game scene to dress the player or its bombs. Bomb models spin.
/// </summary>
public sealed class SkinManager : Component
{
    /// <summary>Degrees per second a bomb model turns by itself.</summary>
    public const float BombSpin = 50f;

    public Transform? anim;
    public InventoryType inventoryType = InventoryType.SKIN;
    public GameObject[] skins = [];
    public int currentSkin;
    public GameObject? target;

    string Key => LockString.SelectionKeyOf(inventoryType);

    protected override void Start()
    {
        SelectSkin(LockString.StoredSelection(inventoryType, skins.Length));
    }

    public void SelectSkin(int skin)
    {
        if (skin < 0 || skin >= skins.Length)
        {
            Log.Warning($"{name}: no model {skin} of {skins.Length} to show");
            return;
        }
        currentSkin = skin;
        Prefs.SetInt(Key, skin);
        foreach (var model in skins) model.SetActive(false);
        skins[skin].SetActive(true);
        if (anim != null) anim.rotation = Heading.ToRotation(180f);
        target = skins[skin];
        Inventory.Of(world)?.MarkSelected(skin);
    }

    protected override void Update()
    {
        if (target == null || inventoryType != InventoryType.BOMB) return;
        var t = target.transform;
        t.localRotation = t.localRotation * Heading.ToRotation(BombSpin * Time.deltaTime);
    }
}
