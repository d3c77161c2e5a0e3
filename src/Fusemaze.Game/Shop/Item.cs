using System.Collections;
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Shop;

public enum TypeItem { key = 0 }

/// <summary>A collectible in a level: the key spins until the player walks into it.</summary>
public sealed class Item : Component
{
    /// <summary>How long the pickup effect plays before the item goes.</summary>
    public const float RemoveDelay = 3f;

    public TypeItem typeItem = TypeItem.key;
    public float speedKeyRoll = 200f;
    public GameObject? keyModel;
    public GameObject? sparkle;
    public GameObject? impactKey;

    bool collected;

    protected override void Start()
    {
        var t = transform;
        if (t.childCount < 3)
            Log.Warning($"{name}: a collectible needs three children (model, sparkle, pickup effect) and has {t.childCount}");
        keyModel = Child(0);
        sparkle = Child(1);
        impactKey = Child(2);
    }

    // A key built without all its effects still spins and counts; only the missing looks are skipped.
    GameObject? Child(int index) => index < transform.childCount ? transform.GetChild(index).gameObject : null;

    protected override void FixedUpdate()
    {
        if (typeItem != TypeItem.key) return;
        var t = transform;
        t.localRotation = t.localRotation * Heading.ToRotation(speedKeyRoll * Time.deltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag != Tags.Player) return;
        // The "Dead" layer keeps the player from meeting the item again, but a second player collider entering
        // in the same physics step would still be delivered: the key counts once.
        if (collected) return;
        collected = true;
        AudioManager.Of(world)?.PlayAt(SoundNames.Key, transform.position);
        gameObject.layer = GameLayers.Dead;
        Config.Of(world)?.AddKey();
        keyModel?.SetActive(false);
        sparkle?.SetActive(false);
        impactKey?.SetActive(true);
        StartRoutine(RemoveLater(RemoveDelay));
    }

    IEnumerator RemoveLater(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        world.Destroy(gameObject);
    }
}
