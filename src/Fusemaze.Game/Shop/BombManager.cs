using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Game.Shop;

/// <summary>
/// A simpler bomb switcher: the selected bomb on a stage that turns half a degree every frame. The skin shop
/// puts the player's bomb beside the character with it.
/// </summary>
public sealed class BombManager : Component
{
    public const float StageTurnPerFrame = 0.5f;

    public Transform? anim;
    public GameObject[] skins = [];
    public int currentSkin;

    protected override void Start()
    {
        SelectSkin(LockString.StoredSelection(InventoryType.BOMB, skins.Length));
    }

    public void SelectSkin(int skin)
    {
        if (skin < 0 || skin >= skins.Length) return;
        currentSkin = skin;
        Prefs.SetInt(PrefKeys.CurrentBomb, skin);
        foreach (var model in skins) model.SetActive(false);
        skins[skin].SetActive(true);
        if (anim != null) anim.rotation = Heading.ToRotation(180f);
    }

    protected override void Update()
    {
        if (anim == null) return;
        anim.rotation = Heading.ToRotation(anim.heading + StageTurnPerFrame);
    }
}
