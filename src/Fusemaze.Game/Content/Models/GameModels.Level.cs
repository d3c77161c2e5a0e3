using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using static Fusemaze.Game.Content.Models.ModelKit;

namespace Fusemaze.Game.Content.Models;

public static partial class GameModels
{
    /// <summary>
    /// A floor tile, "FloorA" or (with <paramref name="alternate"/>) "FloorB": 1 × 1, its top at y = 0, 0.1 thick.
    /// Both tones share one mesh, so a whole floor draws in two instanced batches. The renderer is on the root.
    /// </summary>
    public static GameObject FloorTile(World world, bool alternate = false, Transform? parent = null) =>
        Block(world, alternate ? "FloorB" : "FloorA", parent, FloorMesh, alternate ? Palette.FloorB : Palette.FloorA);

    /// <summary>
    /// A solid wall block, "Wall": fills its cell, 1 × 1 × 1, centred on its origin (place it at y = 0.5),
    /// darker than the floor with a lighter rim round its top. The renderer is on the root.
    /// </summary>
    public static GameObject Wall(World world, Transform? parent = null) => Block(world, "Wall", parent, WallMesh, Palette.Wall);

    /// <summary>
    /// A breakable brick block, "Brick": 1 × 1 × 1, centred on its origin (place it at y = 0.5), with rows of
    /// bricks and dark mortar lines on its sides and top. The renderer is on the root and its material carries
    /// the brick colour (the vertices only shade it), so debris given that material looks like the brick.
    /// </summary>
    public static GameObject Brick(World world, Transform? parent = null) => Block(world, "Brick", parent, BrickMesh, Palette.Brick);

    public static Mesh FloorMesh => Merged("Floor", () => new ModelBuilder("Floor")
        .Block(new Color(0.86f, 0.86f, 0.86f), new Vector3(0, -0.05f, 0), new Vector3(1f, 0.1f, 1f))
        .Block(Color.white, new Vector3(0, 0.003f, 0), new Vector3(0.94f, 0.01f, 0.94f)));

    public static Mesh WallMesh => Merged("Wall", () =>
    {
        var side = new Color(0.8f, 0.8f, 0.8f);
        var top = new Color(0.9f, 0.9f, 0.9f);
        var b = new ModelBuilder("Wall")
            .Block(side, new Vector3(0, -0.02f, 0), new Vector3(0.96f, 0.96f, 0.96f))
            .Block(new Color(0.66f, 0.66f, 0.66f), new Vector3(0, -0.47f, 0), new Vector3(1f, 0.06f, 1f))
            .Block(top, new Vector3(0, 0.47f, 0), new Vector3(0.8f, 0.04f, 0.8f));
        // The rim: a raised frame round the top, lighter than the sides.
        foreach (float s in stackalloc[] { -1f, 1f })
        {
            b.Block(Color.white, new Vector3(0, 0.455f, 0.45f * s), new Vector3(1f, 0.1f, 0.1f));
            b.Block(Color.white, new Vector3(0.45f * s, 0.455f, 0), new Vector3(0.1f, 0.1f, 0.8f));
        }
        return b;
    });

    public static Mesh BrickMesh => Merged("Brick", () =>
    {
        const float gap = 0.035f, slab = 0.06f, rows = 3;
        var b = new ModelBuilder("Brick").Block(new Color(0.5f, 0.5f, 0.5f), Vector3.Zero, new Vector3(0.92f, 0.92f, 0.92f));
        int n = 0;
        // Brick faces vary a little in shade, so the pattern reads as laid bricks, not a grid.
        Color Shade()
        {
            float v = 0.86f + 0.045f * (n++ * 7 % 4);
            return new Color(v, v, v);
        }
        for (int r = 0; r < rows; r++)
        {
            float y0 = -0.5f + r / rows, y1 = y0 + 1 / rows;
            float[] cuts = r % 2 == 0 ? [-0.5f, 0f, 0.5f] : [-0.5f, -0.25f, 0.25f, 0.5f];
            for (int face = 0; face < 4; face++)
            {
                var rot = Heading.ToRotation(face * 90f);
                for (int i = 0; i + 1 < cuts.Length; i++)
                {
                    float x0 = cuts[i] + (i == 0 ? 0 : gap / 2), x1 = cuts[i + 1] - (i + 2 == cuts.Length ? 0 : gap / 2);
                    var local = new Vector3((x0 + x1) / 2, (y0 + y1) / 2, 0.5f - slab / 2);
                    var size = new Vector3(x1 - x0, y1 - y0 - gap, slab);
                    b.Block(Shade(), Vector3.Transform(local, rot), size, rot);
                }
            }
        }
        // The top: three rows of bricks, staggered like the sides.
        for (int r = 0; r < 3; r++)
        {
            float z0 = -0.5f + r / 3f + (r == 0 ? 0 : gap / 2), z1 = -0.5f + (r + 1) / 3f - (r == 2 ? 0 : gap / 2);
            float[] cuts = r % 2 == 0 ? [-0.5f, 0f, 0.5f] : [-0.5f, -0.25f, 0.25f, 0.5f];
            for (int i = 0; i + 1 < cuts.Length; i++)
            {
                float x0 = cuts[i] + (i == 0 ? 0 : gap / 2), x1 = cuts[i + 1] - (i + 2 == cuts.Length ? 0 : gap / 2);
                b.Block(Shade(), new Vector3((x0 + x1) / 2, 0.5f - slab / 2, (z0 + z1) / 2), new Vector3(x1 - x0, slab, z1 - z0));
            }
        }
        return b;
    });

    static GameObject Block(World world, string name, Transform? parent, Mesh mesh, Color color)
    {
        using var _ = world.Batch();
        var go = world.CreateObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = Surface(color);
        return go;
    }

    /// <summary>
    /// The golden key, "Key", origin on the floor. Exactly three children, in this order: "KeyModel" (the key
    /// itself, about 0.6 wide, from y = 0.13 to 1.05, its top leant back so its face turns to the game camera, which
    /// looks down steeply; bobbing gently, a glint turning on its bow; casts a shadow), "Sparkle" (idle twinkle,
    /// active) and "ImpactKey" (the pickup burst, inactive until shown).
    /// </summary>
    public static GameObject Key(World world, Transform? parent = null)
    {
        using var _ = world.Batch();
        var root = world.CreateObject("Key", parent);
        var key = Node(world, "KeyModel", root.transform, Merged("Key/Model", KeyShape), Glowing(Color.white, Palette.KeyGlow),
            scale: new Vector3(KeyScale), outline: true);
        Shadow(key, 0.3f);
        var bob = key.gameObject.AddComponent<ModelBob>();
        bob.amplitude = 0.05f;
        // A white four-point glint on the bow's rim, turning: the gold catches the light.
        var glint = Node(world, "Glint", key.transform, Star(4, 0.5f, 0.12f, 0.04f), Effect(Color.white),
            KeyPoint(-0.14f, KeyBow + 0.13f, -0.05f), null, new Vector3(0.2f));
        var turn = glint.gameObject.AddComponent<ModelSpin>();
        turn.axis = Vector3.UnitZ;
        turn.degreesPerSecond = 120;
        Effects.KeySparkle(world, root.transform);
        Effects.KeyPickup(world, root.transform).SetActive(false);
        return root;
    }

    /// <summary>Height of the bow's centre before the lean; the lean turns the key about its foot.</summary>
    const float KeyScale = 1.3f, KeyBow = 0.68f, KeyFoot = 0.1f, KeyLean = 35f;
    static readonly Quaternion KeyTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, KeyLean * MathF.PI / 180f);

    /// <summary>A point of the upright key (x across, y up, z towards the back) after the lean.</summary>
    static Vector3 KeyPoint(float x, float y, float z = 0) =>
        Vector3.Transform(new Vector3(x, y - KeyFoot, z), KeyTilt) + new Vector3(0, KeyFoot, 0);

    // An upright key facing −z (the camera): a round bow with a hole, a collar, a thick shank and a bit with two
    // teeth, all leant back together so the camera sees its face, not its edge.
    static ModelBuilder KeyShape() => new ModelBuilder("Key")
        .Ring(Palette.Gold, KeyPoint(0, KeyBow), 0.16f, 0.065f, KeyTilt * Rot(90, 0, 0))
        .Ball(Palette.Gem, KeyPoint(0, KeyBow, -0.01f), new Vector3(0.1f, 0.1f, 0.05f), KeyTilt)
        .Tube(Palette.GoldDark, KeyPoint(0, KeyBow - 0.24f), new Vector3(0.16f, 0.06f, 0.16f), KeyTilt)
        .Block(Palette.Gold, KeyPoint(0, 0.3f), new Vector3(0.11f, 0.36f, 0.1f), KeyTilt)
        .Block(Palette.GoldDark, KeyPoint(0.1f, KeyFoot + 0.05f), new Vector3(0.17f, 0.09f, 0.09f), KeyTilt)
        .Block(Palette.GoldDark, KeyPoint(0.085f, KeyFoot + 0.19f), new Vector3(0.14f, 0.08f, 0.09f), KeyTilt);

    /// <summary>
    /// The exit door, "Door": a wooden door frame about 1 wide and 1.35 tall standing on the floor, its opening
    /// facing ±z, on a stone step. Children: "Frame" (posts, lintel and step), "Portal" (shown when open: the warm
    /// light of the way out, its glow on the floor and the door leaf swung open towards the camera) and "Doors"
    /// (the shut door, shown when closed). See <see cref="SetDoorOpen"/>.
    /// </summary>
    public static GameObject Door(World world, bool open = true, Transform? parent = null)
    {
        using var _ = world.Batch();
        var root = world.CreateObject("Door", parent);
        var t = root.transform;
        Node(world, "Frame", t, Merged("Door/Frame", DoorFrame), VertexColored, outline: true);

        var portal = Node(world, "Portal", t, Merged("Door/Portal", () => Opening(new ModelBuilder("Portal"), Color.white, 0.03f)), Effect(Palette.Portal));
        // The light the open doorway throws on the floor round it: from the game camera, which sees the door
        // mostly from above, this is what makes it read as a lit way out.
        Node(world, "Glow", portal.transform, MeshFactory.Cylinder(0.5f, 0.01f, 32), Effect(Palette.DoorGlow), new Vector3(0, 0.012f, -0.2f), null, new Vector3(1.1f, 1, 1.1f));
        Node(world, "Leaf", portal.transform, Merged("Door/Leaf", DoorLeaf), VertexColored, outline: true);
        Effects.Particles(world, "Motes", portal.transform, new Vector3(0, 0.2f, 0), true, p =>
        {
            p.emissionRate = 8;
            p.startLifetime = 1.2f;
            p.startSpeed = 0.45f;
            p.startSize = 0.12f;
            p.spread = 25;
            p.shapeRadius = 0.26f;
            p.startColor = new Vector4(1f, 0.95f, 0.7f, 1f);
            p.endColor = new Vector4(1f, 0.8f, 0.35f, 0f);
        });

        Node(world, "Doors", t, Merged("Door/Doors", DoorPanels), VertexColored, outline: true);
        SetDoorOpen(root, open);
        return root;
    }

    /// <summary>Show the lit doorway with its door swung open (open) or the shut door (closed).</summary>
    public static void SetDoorOpen(GameObject door, bool open)
    {
        door.transform.Find("Portal")?.gameObject.SetActive(open);
        door.transform.Find("Doors")?.gameObject.SetActive(!open);
    }

    // The opening, the posts either side of it and the lintel over it.
    const float DoorHeight = 1.1f, OpeningWidth = 0.6f, PostWidth = 0.17f, Lintel = 0.18f;
    const float PostX = (OpeningWidth + PostWidth) / 2;

    static ModelBuilder DoorFrame()
    {
        var trim = Palette.DoorTrim;
        var b = new ModelBuilder("DoorFrame")
            .Block(Palette.DoorStep, new Vector3(0, 0.03f, -0.04f), new Vector3(1.04f, 0.06f, 0.46f));
        foreach (float s in stackalloc[] { -1f, 1f })
            b.Block(Palette.DoorFrame, new Vector3(PostX * s, DoorHeight / 2, 0), new Vector3(PostWidth, DoorHeight, 0.3f))
             .Block(trim, new Vector3(PostX * s, DoorHeight / 2, -0.155f), new Vector3(0.05f, DoorHeight, 0.02f));
        float top = DoorHeight + Lintel / 2;
        return b.Block(Palette.DoorFrame, new Vector3(0, top, 0), new Vector3(OpeningWidth + 2 * PostWidth + 0.1f, Lintel, 0.34f))
            .Block(trim, new Vector3(0, top, -0.175f), new Vector3(OpeningWidth + 2 * PostWidth, 0.05f, 0.02f))
            // A gold plate with a keyhole over the doorway: the door the key is for.
            .Block(Palette.Gold, new Vector3(0, top, -0.18f), new Vector3(0.2f, 0.13f, 0.03f))
            .Ball(Palette.Shade(Palette.DoorFrame, 0.6f), new Vector3(0, top + 0.02f, -0.2f), new Vector3(0.045f, 0.045f, 0.02f))
            .Block(Palette.Shade(Palette.DoorFrame, 0.6f), new Vector3(0, top - 0.025f, -0.2f), new Vector3(0.02f, 0.05f, 0.02f));
    }

    /// <summary>The doorway's opening, a rectangle <paramref name="depth"/> thick.</summary>
    static ModelBuilder Opening(ModelBuilder b, Color c, float depth) =>
        b.Block(c, new Vector3(0, DoorHeight / 2, 0), new Vector3(OpeningWidth, DoorHeight, depth));

    /// <summary>A door: planks with two raised panels, a knob and the frame's hinge side on the left.</summary>
    static ModelBuilder DoorBoard(ModelBuilder b, Vector3 hinge, float swingDegrees)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, swingDegrees * MathF.PI / 180f);
        Vector3 At(float x, float y, float z) => hinge + Vector3.Transform(new Vector3(x, y, z), rot);
        const float w = OpeningWidth, thick = 0.06f;
        b.Block(Palette.DoorWood, At(w / 2, DoorHeight / 2, 0), new Vector3(w, DoorHeight - 0.02f, thick), rot);
        foreach (float y in stackalloc[] { 0.3f, 0.78f })
            b.Block(Palette.Shade(Palette.DoorWood, 0.78f), At(w / 2, y, -thick / 2 - 0.01f), new Vector3(w - 0.16f, 0.34f, 0.02f), rot);
        return b.Ball(Palette.Gold, At(w - 0.09f, 0.55f, -thick / 2 - 0.03f), 0.07f);
    }

    // Hinged on the left post and swung out towards the camera: from above it stands beside the lit doorway as an
    // open door, its face to the player.
    static ModelBuilder DoorLeaf() => DoorBoard(new ModelBuilder("DoorLeaf"), new Vector3(-OpeningWidth / 2, 0.01f, -0.04f), 62f);

    static ModelBuilder DoorPanels() => DoorBoard(new ModelBuilder("Doors"), new Vector3(-OpeningWidth / 2, 0.01f, -0.02f), 0f);

    /// <summary>
    /// The shop's loot box, "LootBox": a 0.8 cube gift box with ribbons and a bow, centred on its origin (it
    /// falls as a physical body, so its collider and its burst centre are its middle). Child "Body" casts the shadow.
    /// </summary>
    public static GameObject LootBox(World world, Transform? parent = null)
    {
        using var _ = world.Batch();
        var root = world.CreateObject("LootBox", parent);
        var body = Node(world, "Body", root.transform, Merged("LootBox", LootBoxShape), VertexColored, outline: true);
        Shadow(body, 0.5f);
        return root;
    }

    static ModelBuilder LootBoxShape() => new ModelBuilder("LootBox")
        .Add("Box", MeshFactory.RoundedBox(new Vector3(0.8f), 0.07f, 3), Palette.LootBox, Vector3.Zero)
        .Block(Palette.Shade(Palette.LootBox, 0.7f), new Vector3(0, 0.2f, 0), new Vector3(0.81f, 0.04f, 0.81f))
        .Block(Palette.LootRibbon, Vector3.Zero, new Vector3(0.14f, 0.82f, 0.82f))
        .Block(Palette.LootRibbon, Vector3.Zero, new Vector3(0.82f, 0.82f, 0.14f))
        .Ball(Palette.LootRibbon, new Vector3(-0.11f, 0.47f, 0), new Vector3(0.2f, 0.12f, 0.12f), Rot(0, 0, -25))
        .Ball(Palette.LootRibbon, new Vector3(0.11f, 0.47f, 0), new Vector3(0.2f, 0.12f, 0.12f), Rot(0, 0, 25))
        .Ball(Palette.GoldDark, new Vector3(0, 0.44f, 0), 0.1f);
}
