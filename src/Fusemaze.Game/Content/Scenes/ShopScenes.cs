using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Content.Sounds;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;
using Fusemaze.Game.Shop;
using static Fusemaze.Game.Content.Scenes.UiKit;

namespace Fusemaze.Game.Content.Scenes;

/// <summary>
/// The two shops, "SkinScene" (character skins for coins) and "BombScene" (bomb skins for keys): a small room
/// with the stage on the left and the tiles on the right, the balance, the random-unlock button, the back
/// button and, in the skin shop, the key-unlock panel. The loot box drops onto the room's floor.
/// Objects a controller field points at carry the field's name; buttons carry their operation's name.
/// </summary>
public static class ShopScenes
{
    public const string LootBoxPath = "Shop/LootBox";
    public const string LootBoxByKeyPath = "Shop/LootBoxByKey";

    /// <summary>The skin shop's price in coins.</summary>
    public const int SkinPrice = 300;
    /// <summary>
    /// The bomb shop's price in keys. A level holds one key, taken once, so thirteen keys are all the levels
    /// give: three is three levels' worth, the five keys that first send a player here buy one at once with
    /// two to spare, and the levels alone pay for four of the seven bombs to buy.
    /// </summary>
    public const int BombPrice = 3;

    /// <summary>Seconds the box shakes on the floor before it bursts.</summary>
    public const float OpenSeconds = 1.1f;
    /// <summary>Where the box starts its fall, above the middle of the stage.</summary>
    public static readonly Vector3 BoxStart = new(0, 2.6f, 0);

    /// <summary>Height of the stage's top: the shown model stands on it.</summary>
    const float StageTop = 0.25f;
    /// <summary>
    /// The showcase holder is scaled to a tenth, and each model is built ten times larger inside its root, so
    /// a copy made at a tenth of full size (the box's reveal) is as big as the model on the stage.
    /// The root sits at the height of the box's centre: the revealed model stands on the floor where the box was.
    /// </summary>
    const float HolderScale = 0.1f;
    const float BoxHalf = 0.4f;

    public static void Register(World world, StateDump dump)
    {
        world.Scenes.Register(SceneNames.SkinScene, w => Build(w, InventoryType.SKIN));
        world.Scenes.Register(SceneNames.BombScene, w => Build(w, InventoryType.BOMB));
        world.Templates.Register(LootBoxPath, w => BuildLootBox(w, BoxShake.OpenState, nameof(BoxShake.OpenBox)));
        world.Templates.Register(LootBoxByKeyPath, w => BuildLootBox(w, BoxShake.OpenState, nameof(BoxShake.OpenBoxByKey)));
        ShopDump.Register(dump);
    }

    // ------------------------------------------------------------------ the loot box

    static readonly Material Debris = new(Palette.LootBox, "LootBoxDebris");

    /// <summary>The box: a falling body with the box model, its drop sound and an opening that ends in <paramref name="burst"/>.</summary>
    static GameObject BuildLootBox(World world, string state, string burst)
    {
        var root = GameModels.LootBox(world);
        root.AddComponent(new Rigidbody { mass = 1f, constraints = RigidbodyConstraints.FreezeRotation });
        root.AddComponent(new BoxCollider { size = new Vector3(2 * BoxHalf) });
        root.AddComponent(new AudioSource { playOnAwake = false });
        root.AddComponent(new Animator { controller = burst == nameof(BoxShake.OpenBox) ? OpenController : OpenByKeyController });
        // Pushed harder than a brick: the box's cubes are twice as big and should fly clear of the revealed model.
        root.AddComponent(new BoxShake { explosionForce = 250f, dropSFX = SoundBank.Shared.Get(SoundNames.LootBoxDrop), mtl = Debris });
        return root;
    }

    static readonly AnimatorController OpenController = MakeOpenController(nameof(BoxShake.OpenBox));
    static readonly AnimatorController OpenByKeyController = MakeOpenController(nameof(BoxShake.OpenBoxByKey));

    /// <summary>Idle while it falls; "OpenBox" wobbles the box harder and harder, swells it, then bursts it.</summary>
    static AnimatorController MakeOpenController(string burst)
    {
        var clip = new AnimationClip(BoxShake.OpenState, OpenSeconds);
        const int wobbles = 10;
        for (int i = 0; i <= wobbles; i++)
        {
            float t = i / (float)wobbles * (OpenSeconds - 0.15f);
            float strength = i == 0 ? 0 : (i % 2 == 0 ? 1 : -1) * (6f + 14f * i / wobbles);
            clip.AddRotation("Body", t, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, strength * MathF.PI / 180f));
            clip.AddScale("Body", t, new Vector3(1f + 0.02f * i));
        }
        clip.AddScale("Body", OpenSeconds, new Vector3(1.35f, 0.8f, 1.35f));
        clip.AddEvent(OpenSeconds, burst);
        var c = new AnimatorController("LootBox");
        c.AddState("Idle");
        c.AddState(BoxShake.OpenState, clip);
        return c;
    }

    // ------------------------------------------------------------------ showcase models

    static readonly Template[] SkinModels = ShowcaseTemplates("Shop/Skin", 15f, GameModels.Player);
    static readonly Template[] BombModels = ShowcaseTemplates("Shop/Bomb", 20f, GameModels.Bomb);

    /// <summary>
    /// Showcase models by skin number: a root (tapped and turned by the player) holding the model ten times
    /// its stage size, feet at the box's half height below the root.
    /// </summary>
    static Template[] ShowcaseTemplates(string prefix, float size, Func<World, int, Transform?, GameObject> model)
    {
        var list = new Template[GameModels.SkinCount];
        for (int i = 0; i < list.Length; i++)
        {
            int skin = i;
            list[i] = new Template(prefix + skin, w =>
            {
                var root = w.CreateObject($"{prefix[5..]}{skin}");
                var m = model(w, skin, root.transform);
                m.transform.localScale = new Vector3(size);
                m.transform.localPosition = new Vector3(0, -BoxHalf / HolderScale, 0);
                root.AddComponent(new RotateObjectWithMouse { rotSpeed = 6f, onTouch = true, duration = 0.6f });
                return root;
            });
        }
        return list;
    }

    // ------------------------------------------------------------------ the scene

    static void Build(World world, InventoryType type)
    {
        FrontendScenes.EnsureAudioManager(world);
        bool bombs = type == InventoryType.BOMB;
        var shop = new Inventory
        {
            inventoryType = type,
            price = bombs ? BombPrice : SkinPrice,
            lootBox = world.Templates.Load(LootBoxPath),
            openSFX = SoundBank.Shared.Get(SoundNames.ShopOpen),
            purchaseSFX = SoundBank.Shared.Get(SoundNames.ShopPurchase),
            getcoin = SoundBank.Shared.Get(SoundNames.CoinReward),
        };

        Room(world, bombs);
        var (land, holder, manager) = Stage(world, type);
        shop.land = land;
        shop.playerSkins = holder.gameObject;
        shop.skinManager = manager;
        var boxPosition = world.CreateObject("BoxPosition", BoxStart, Quaternion.Identity);
        shop.BoxPosition = boxPosition.transform;

        var canvas = world.CreateObject("canvas");
        canvas.AddComponent<UICanvas>();
        shop.canvas = canvas;
        ShopUi.Build(world, canvas, shop, bombs);
        // A save fails here too (a purchase is saved at once): under the balance, over the stage's sky.
        FrontendScenes.Notice(world, canvas, Vector2.Zero, new Vector2(24, 100), new Vector2(620, 60), Vector2.Zero, plate: true)
            .overModal = new Vector2(24, 10);
        canvas.AddComponent<UiSoundCues>();

        var reveal = world.CreateObject("revealCanvas");
        reveal.AddComponent<UICanvas>().sortOrder = 1;
        shop.okButton = ShopUi.ConfirmPanel(world, reveal, shop);

        var fade = world.CreateObject("fadeCanvas");
        fade.AddComponent<UICanvas>().sortOrder = 2;
        shop.transition = FrontendScenes.Transition(world, fade);

        var controller = world.CreateObject("Inventory");
        controller.AddComponent(new AudioSource { playOnAwake = false });
        controller.AddComponent(shop);

        if (!bombs)
        {
            var keys = ShopUi.KeyUnlockPanel(world, canvas, shop);
            keys.canvas = canvas;
            keys.playerSkins = holder.gameObject;
            keys.BoxPosition = boxPosition.transform;
            keys.lootBox = world.Templates.Load(LootBoxByKeyPath);
            world.CreateObject("ItemCollect").AddComponent(keys);
            keys.openOnStart = ShopReturn.openKeyUnlock;
            ShopReturn.openKeyUnlock = false;
        }
    }

    /// <summary>The room: a warm floor of tiles under a physical slab the box lands on, a light, the camera.</summary>
    static void Room(World world, bool bombs)
    {
        var scene = RenderScene.Of(world);
        var background = bombs ? Palette.Shade(Palette.Background, 0.85f) : Palette.Background;
        scene.background = background;
        scene.light.direction = new Vector3(0.45f, -1f, 0.55f);
        scene.light.intensity = 0.75f;

        var floor = world.CreateObject("floor");
        for (int x = -4; x <= 6; x++)
            for (int z = -3; z <= 5; z++)
            {
                var tile = GameModels.FloorTile(world, ((x + z) & 1) != 0, floor.transform);
                tile.transform.localPosition = new Vector3(x, 0, z);
            }
        var slab = world.CreateObject("floorBody", new Vector3(0, -0.5f, 0), Quaternion.Identity);
        slab.AddComponent(new BoxCollider { size = new Vector3(20, 1, 20) });

        var cam = world.CreateObject("Main Camera");
        cam.tag = Camera.MainCameraTag;
        cam.AddComponent(new Camera { fieldOfView = 34f, backgroundColor = background.ToVector4() });
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 14f * MathF.PI / 180f);
        var forward = Vector3.Transform(Vector3.UnitZ, pitch);
        // The stage stands left of the middle of the view; the tiles take the right.
        cam.transform.SetPositionAndRotation(new Vector3(1.45f, 0.95f, 0) - forward * 7.2f, pitch);
    }

    /// <summary>
    /// The stage: a round pedestal (<c>land</c>) under the showcase holder with the eight models; in the
    /// skin shop the player's bomb waits on a little pedestal of its own beside it.
    /// </summary>
    static (GameObject land, Transform holder, SkinManager manager) Stage(World world, InventoryType type)
    {
        bool bombs = type == InventoryType.BOMB;
        var land = world.CreateObject("land");
        var top = new Material(bombs ? UiKit.Pink : UiKit.Purple, "stage");
        var rim = new Material(UiKit.Gold, "stageRim");
        Disc(world, land.transform, "pedestal", 1.05f, StageTop, 0, top);
        var ring = Disc(world, land.transform, "studs", 1.12f, 0.06f, StageTop - 0.12f, rim);
        // The rim's lights run round the pedestal.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            var stud = world.CreateObject("stud", ring.transform);
            stud.transform.localPosition = new Vector3(MathF.Cos(a) * 1.1f, 0.06f, MathF.Sin(a) * 1.1f);
            var r = stud.AddComponent<MeshRenderer>();
            r.mesh = MeshFactory.Sphere(0.06f);
            r.sharedMaterial = new Material(Color.white, "stud") { emissive = new Color(0.4f, 0.35f, 0.2f) };
        }
        ring.AddComponent<RotationObject>().speed = 20f;

        var holder = world.CreateObject("playerSkins", new Vector3(0, StageTop + BoxHalf, 0), Quaternion.Identity);
        holder.transform.localScale = new Vector3(HolderScale);
        var source = bombs ? BombModels : SkinModels;
        var skins = new GameObject[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            skins[i] = world.Instantiate(source[i], holder.transform);
            skins[i].SetActive(false);
        }
        var manager = holder.AddComponent(new SkinManager { anim = holder.transform, inventoryType = type, skins = skins });

        if (!bombs)
        {
            // The bomb the player carries, on its own small turning stand, hidden with the stage.
            var stand = world.CreateObject("bombStand", new Vector3(-1.75f, 0, 0.4f), Quaternion.Identity, land.transform);
            Disc(world, stand.transform, "pedestal", 0.45f, 0.15f, 0, rim);
            var bombHolder = world.CreateObject("bombModels", stand.transform);
            bombHolder.transform.localPosition = new Vector3(0, 0.15f, 0);
            var bombModels = new GameObject[GameModels.SkinCount];
            for (int i = 0; i < bombModels.Length; i++)
            {
                bombModels[i] = GameModels.Bomb(world, i, bombHolder.transform);
                bombModels[i].transform.localScale = new Vector3(1.3f);
                bombModels[i].SetActive(false);
            }
            bombHolder.AddComponent(new BombManager { anim = bombHolder.transform, skins = bombModels });
        }
        return (land, holder.transform, manager);
    }

    static GameObject Disc(World world, Transform parent, string name, float radius, float height, float bottom, Material material)
    {
        var go = world.CreateObject(name, parent);
        go.transform.localPosition = new Vector3(0, bottom + height / 2, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = MeshFactory.Cylinder(radius, height, 40);
        r.sharedMaterial = material;
        r.outline = true;
        return go;
    }
}
