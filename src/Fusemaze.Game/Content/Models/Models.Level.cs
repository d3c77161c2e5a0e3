using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using static Fusemaze.Game.Content.ModelKit;

namespace Fusemaze.Game.Content;

public static partial class Models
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
    /// itself, upright, about 0.38 wide, from y = 0.12 to 0.87 and bobbing gently; casts a shadow),
    /// "Sparkle" (idle twinkle, active) and "ImpactKey" (the pickup burst, inactive until shown).
    /// </summary>
    public static GameObject Key(World world, Transform? parent = null)
    {
        using var _ = world.Batch();
        var root = world.CreateObject("Key", parent);
        var key = Node(world, "KeyModel", root.transform, Merged("Key/Model", KeyShape), Glowing(Color.white, Palette.KeyGlow));
        Shadow(key, 0.2f);
        var bob = key.gameObject.AddComponent<ModelBob>();
        bob.amplitude = 0.05f;
        Effects.KeySparkle(world, root.transform);
        Effects.KeyPickup(world, root.transform).SetActive(false);
        return root;
    }

    static ModelBuilder KeyShape() => new ModelBuilder("Key")
        .Ring(Palette.Gold, new Vector3(0, 0.68f, 0), 0.14f, 0.05f, Rot(90, 0, 0))
        .Ball(Palette.Gem, new Vector3(0, 0.68f, 0), new Vector3(0.11f, 0.11f, 0.06f))
        .Tube(Palette.GoldDark, new Vector3(0, 0.5f, 0), new Vector3(0.13f, 0.05f, 0.13f))
        .Block(Palette.Gold, new Vector3(0, 0.3f, 0), new Vector3(0.08f, 0.36f, 0.08f))
        .Block(Palette.GoldDark, new Vector3(0.08f, 0.16f, 0), new Vector3(0.12f, 0.06f, 0.06f))
        .Block(Palette.GoldDark, new Vector3(0.065f, 0.27f, 0), new Vector3(0.09f, 0.06f, 0.06f));

    /// <summary>
    /// The exit door, "Door": a stone arch about 1 wide and 1.4 tall standing on the floor, its opening facing
    /// ±z. Children: "Frame" (the arch), "Portal" (the glowing way out, shown when open) and "Doors" (wooden
    /// doors, shown when closed). See <see cref="SetDoorOpen"/>.
    /// </summary>
    public static GameObject Door(World world, bool open = true, Transform? parent = null)
    {
        using var _ = world.Batch();
        var root = world.CreateObject("Door", parent);
        var t = root.transform;
        Node(world, "Frame", t, Merged("Door/Frame", DoorFrame), VertexColored);

        var portal = Node(world, "Portal", t, Merged("Door/Portal", () => Opening(new ModelBuilder("Portal"), Color.white, 0.03f)), Effect(Palette.Portal));
        // The light the open doorway throws on the floor round it: from the game camera, which sees the door
        // mostly from above, this is what makes it read as a lit way out.
        Node(world, "Glow", portal.transform, MeshFactory.Cylinder(0.5f, 0.01f, 32), Effect(Palette.DoorGlow), new Vector3(0, 0.012f, -0.12f), null, new Vector3(1.15f, 1, 1.15f));
        var swirl = Node(world, "Swirl", portal.transform, Star(6, 0.5f, 0.2f, 0.08f), Effect(Palette.PortalCore),
            new Vector3(0, DoorHeight * 0.62f, 0), null, new Vector3(0.5f, 0.5f, 1f));
        var spin = swirl.gameObject.AddComponent<ModelSpin>();
        spin.axis = Vector3.UnitZ;
        spin.degreesPerSecond = 90;
        Effects.Particles(world, "Motes", portal.transform, Vector3.Zero, true, p =>
        {
            p.emissionRate = 10;
            p.startLifetime = 1.2f;
            p.startSpeed = 0.5f;
            p.startSize = 0.13f;
            p.spread = 25;
            p.shapeRadius = 0.28f;
            p.startColor = new Vector4(0.85f, 0.75f, 1f, 1f);
            p.endColor = new Vector4(0.6f, 0.4f, 1f, 0f);
        });

        Node(world, "Doors", t, Merged("Door/Doors", DoorPanels), VertexColored);
        SetDoorOpen(root, open);
        return root;
    }

    /// <summary>Show the glowing portal (open) or the closed wooden doors.</summary>
    public static void SetDoorOpen(GameObject door, bool open)
    {
        door.transform.Find("Portal")?.gameObject.SetActive(open);
        door.transform.Find("Doors")?.gameObject.SetActive(!open);
    }

    const float DoorHeight = 1f, ArchRadius = 0.41f;

    static ModelBuilder DoorFrame()
    {
        var b = new ModelBuilder("DoorFrame")
            .Block(Palette.DoorStoneDark, new Vector3(0, 0.03f, 0), new Vector3(1f, 0.06f, 0.42f));
        foreach (float s in stackalloc[] { -1f, 1f })
            b.Block(Palette.DoorStone, new Vector3(ArchRadius * s, DoorHeight / 2, 0), new Vector3(0.2f, DoorHeight, 0.3f))
             .Block(Palette.DoorStoneDark, new Vector3(ArchRadius * s, 0.1f, 0), new Vector3(0.24f, 0.12f, 0.34f));
        const int stones = 9;
        for (int i = 0; i < stones; i++)
        {
            float a = MathF.PI * i / (stones - 1);
            var pos = new Vector3(MathF.Cos(a) * ArchRadius, DoorHeight + MathF.Sin(a) * ArchRadius, 0);
            var shade = i % 2 == 0 ? Palette.DoorStone : Palette.Shade(Palette.DoorStone, 0.9f);
            b.Block(shade, pos, new Vector3(0.2f, 0.17f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a - MathF.PI / 2));
        }
        return b.Ball(Palette.Gem, new Vector3(0, DoorHeight + ArchRadius + 0.02f, -0.16f), new Vector3(0.1f, 0.1f, 0.05f));
    }

    /// <summary>The shape of the doorway's opening (a rectangle with a round top), <paramref name="depth"/> thick.</summary>
    static ModelBuilder Opening(ModelBuilder b, Color c, float depth)
    {
        float w = ArchRadius * 2 - 0.2f;
        return b.Block(c, new Vector3(0, DoorHeight / 2, 0), new Vector3(w, DoorHeight, depth))
            .Tube(c, new Vector3(0, DoorHeight, 0), new Vector3(w, depth, w), Rot(90, 0, 0));
    }

    static ModelBuilder DoorPanels()
    {
        var b = Opening(new ModelBuilder("Doors"), Palette.DoorWood, 0.08f)
            .Block(Palette.Shade(Palette.DoorWood, 0.7f), new Vector3(0, DoorHeight * 0.6f, -0.045f), new Vector3(0.015f, DoorHeight * 1.2f, 0.02f));
        foreach (float y in stackalloc[] { 0.25f, 0.7f })
            b.Block(Palette.Metal, new Vector3(0, y, -0.045f), new Vector3(0.58f, 0.05f, 0.02f));
        foreach (float s in stackalloc[] { -1f, 1f })
            b.Ball(Palette.Gold, new Vector3(0.07f * s, 0.48f, -0.055f), 0.05f);
        return b;
    }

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
