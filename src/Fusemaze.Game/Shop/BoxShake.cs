using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Rendering;
using Fusemaze.Game.Bombs;

namespace Fusemaze.Game.Shop;

/// <summary>
/// The shops' loot box: it falls onto the floor, thuds at every bounce, starts its "OpenBox" animation at the
/// first one, and the animation ends by bursting it into cubes, either revealing the skin just won
/// (<see cref="OpenBox"/>) or, for a key unlock, without a model (<see cref="OpenBoxByKey"/>).
/// </summary>
public sealed class BoxShake : Component
{
    public const string OpenState = "OpenBox";

    public Animator? boxAnim;
    public float cubeSize = 0.4f;
    public int cubesInRow = 2;
    public float cubesPivotDistance;
    public Vector3 cubesPivot;
    public float explosionForce = 50f;
    public float explosionRadius = 4f;
    public float explosionUpward = 0.4f;
    public AudioSource? asrc;
    public AudioClip? dropSFX;
    public Material? mtl;
    public bool firstTime;

    protected override void Start()
    {
        asrc = GetComponent<AudioSource>();
        boxAnim = GetComponent<Animator>();
        cubesPivotDistance = CubeBurst.PivotDistance(cubeSize, cubesInRow);
        cubesPivot = new Vector3(cubesPivotDistance);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (asrc != null)
        {
            asrc.clip = dropSFX;
            asrc.Play();
        }
        if (firstTime) return;
        firstTime = true;
        boxAnim?.Play(OpenState);
    }

    /// <summary>Burst and show the won skin; the end of the opening animation calls it.</summary>
    public void OpenBox()
    {
        var shop = Shop();
        shop?.OpenSoundStart();
        gameObject.SetActive(false);
        if (shop?.skinManager is { } manager)
        {
            int won = shop.unlockingSkin;
            if (won >= 0 && won < manager.skins.Length)
            {
                var model = world.Instantiate(manager.skins[won], transform.position, Heading.ToRotation(180f));
                model.transform.localScale = new Vector3(0.1f);
                model.SetActive(true);
                shop.skin = model;
            }
            else Log.Warning($"{name}: no showcase model {won} to reveal");
        }
        Burst();
        shop?.okButton?.SetActive(true);
    }

    /// <summary>Burst without a model: the key unlock's box.</summary>
    public void OpenBoxByKey()
    {
        var shop = Shop();
        shop?.OpenSoundStart();
        gameObject.SetActive(false);
        Burst();
        shop?.okButton?.SetActive(true);
    }

    public void createPiece(int x, int y, int z) =>
        CubeBurst.CreatePiece(world, transform.position, cubeSize, cubesPivot, x, y, z, mtl, -1);

    void Burst()
    {
        for (int x = 0; x < cubesInRow; x++)
            for (int y = 0; y < cubesInRow; y++)
                for (int z = 0; z < cubesInRow; z++)
                    createPiece(x, y, z);
        CubeBurst.Push(world, transform.position, explosionForce, explosionRadius, explosionUpward);
    }

    Inventory? Shop()
    {
        if (Inventory.Of(world) is { } shop) return shop;
        Log.Warning($"{name}: opened with no shop controller in the scene");
        return null;
    }
}
