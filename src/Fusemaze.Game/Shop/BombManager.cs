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
        int stored = Prefs.GetInt(LockString.CurrentBombKey);
        if (stored < 0 || stored >= skins.Length)
        {
            if (skins.Length > 0) Log.Warning($"{LockString.CurrentBombKey} {stored} names no model of {skins.Length}; showing model 0");
            stored = 0;
        }
        else if (!LockString.Owns(LockString.Load(LockString.BombKey, skins.Length), stored))
        {
            Log.Warning($"{LockString.CurrentBombKey} {stored} is a locked bomb; showing model 0");
            stored = 0;
        }
        SelectSkin(stored);
    }

    public void SelectSkin(int skin)
    {
        if (skin < 0 || skin >= skins.Length) return;
        currentSkin = skin;
        Prefs.SetInt(LockString.CurrentBombKey, skin);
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
