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
        int stored = Prefs.GetInt(Key);
        // A stored number this showcase has no model for, or one of a skin not owned, cannot be shown:
        // the first skin, always owned, stands in.
        if (stored < 0 || stored >= skins.Length)
        {
            if (skins.Length > 0) Log.Warning($"{Key} {stored} names no model of {skins.Length}; showing model 0");
            stored = 0;
        }
        else if (!LockString.Owns(LockString.Load(LockString.KeyOf(inventoryType), skins.Length), stored))
        {
            Log.Warning($"{Key} {stored} is a locked skin; showing model 0");
            stored = 0;
        }
        SelectSkin(stored);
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
        if (Instance.IsLive(Inventory.instance)) Inventory.instance!.MarkSelected(skin);
    }

    protected override void Update()
    {
        if (target == null || inventoryType != InventoryType.BOMB) return;
        var t = target.transform;
        t.localRotation = t.localRotation * Heading.ToRotation(BombSpin * Time.deltaTime);
    }
}
