using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using static Fusemaze.Game.Content.Models.ModelKit;

namespace Fusemaze.Game.Content.Models;

/// <summary>
/// The game's procedural models. Each call builds a fresh object subtree with its own renderers; the meshes
/// (and the materials) are made once and shared, so many equal objects draw instanced.
/// Unless a model says otherwise its origin is on the floor (y = 0) at the centre of its cell, and it faces +z.
/// </summary>
public static partial class GameModels
{
    /// <summary>Character skins and bomb skins: the shops sell eight of each.</summary>
    public const int SkinCount = 8;

    /// <summary>The one shape that tells each character skin apart, by skin number.</summary>
    public static readonly IReadOnlyList<string> PlayerSkinNames = ["Cap", "Bow", "Ears", "Antenna", "Crown", "Horns", "Helmet", "TopHat"];

    // Pivots of the character's moving parts, relative to its feet; an animation can turn or move each one.
    static readonly Vector3 NeckPivot = new(0, 0.52f, 0);
    static readonly Vector3 FootPivot = new(0.13f, 0, 0.03f);
    static readonly Vector3 HandPivot = new(0.29f, 0.3f, 0.02f);

    /// <summary>
    /// The player character in skin <paramref name="skin"/> (0 is the default), named "Player{skin}".
    /// About 0.72 wide and 1.05 tall, feet at y = 0, facing +z (eyes and cap brim on the +z side).
    /// Children, each one renderer with an outline: "Body" (casts the shadow), "Head" (pivot at the neck,
    /// y = 0.52), "FootL", "FootR" (pivots on the floor), "HandL", "HandR" (pivots at the hands' centres).
    /// </summary>
    public static GameObject Player(World world, int skin, Transform? parent = null)
    {
        CheckSkin(skin, nameof(skin));
        using var _ = world.Batch();
        var root = world.CreateObject($"Player{skin}", parent);
        var t = root.transform;
        var mat = VertexColored;
        var body = Node(world, "Body", t, Merged($"Player{skin}/Body", () => PlayerBody(skin)), mat, outline: true);
        Shadow(body, 0.34f);
        Node(world, "Head", t, Merged($"Player{skin}/Head", () => PlayerHead(skin)), mat, NeckPivot, outline: true);
        var foot = Merged($"Player{skin}/Foot", () => new ModelBuilder("Foot")
            .Ball(Palette.Shade(Palette.SkinBody[skin], 0.72f), new Vector3(0, 0.055f, 0.04f), new Vector3(0.18f, 0.11f, 0.24f)));
        Node(world, "FootL", t, foot, mat, FootPivot * new Vector3(-1, 1, 1), outline: true);
        Node(world, "FootR", t, foot, mat, FootPivot, outline: true);
        var hand = Merged($"Player{skin}/Hand", () => new ModelBuilder("Hand").Ball(Palette.SkinBody[skin], Vector3.Zero, 0.16f));
        Node(world, "HandL", t, hand, mat, HandPivot * new Vector3(-1, 1, 1), outline: true);
        Node(world, "HandR", t, hand, mat, HandPivot, outline: true);
        return root;
    }

    static ModelBuilder PlayerBody(int skin) => new ModelBuilder($"Player{skin}Body")
        .Ball(Palette.SkinBody[skin], new Vector3(0, 0.3f, 0), new Vector3(0.58f, 0.5f, 0.52f), fine: true)
        .Ball(Palette.Belly, new Vector3(0, 0.27f, 0.13f), new Vector3(0.38f, 0.34f, 0.28f));

    /// <summary>The head, relative to the neck: a big round head, eyes on the front, and the skin's own piece.</summary>
    static ModelBuilder PlayerHead(int skin)
    {
        var c = Palette.SkinBody[skin];
        var a = Palette.SkinAccent[skin];
        var b = new ModelBuilder($"Player{skin}Head")
            .Ball(c, new Vector3(0, 0.22f, 0), new Vector3(0.62f, 0.54f, 0.58f), fine: true)
            .Eyes(new Vector3(0, 0.28f, 0.235f), 0.25f, 0.17f, tiltUp: 22f)
            .Ball(Palette.Cheek, new Vector3(-0.2f, 0.17f, 0.22f), new Vector3(0.09f, 0.06f, 0.05f))
            .Ball(Palette.Cheek, new Vector3(0.2f, 0.17f, 0.22f), new Vector3(0.09f, 0.06f, 0.05f))
            .Ball(Palette.Mouth, new Vector3(0, 0.13f, 0.27f), new Vector3(0.08f, 0.04f, 0.04f));
        switch (skin)
        {
            case 0: // a small cap on the crown, brim forward: the facing reads even from behind, and from the game
                    // camera the blue head shows round it (a cap over the whole head read as a red ball, the chaser's colour)
                b.Ball(a, new Vector3(0, 0.45f, -0.08f), new Vector3(0.42f, 0.18f, 0.4f))
                 .Tube(Palette.Shade(a, 0.85f), new Vector3(0, 0.47f, 0.13f), new Vector3(0.32f, 0.03f, 0.22f), Rot(-22, 0, 0))
                 .Ball(Palette.Ivory, new Vector3(0, 0.54f, -0.08f), 0.06f);
                break;
            case 1: // bow on the side of the head
                b.Ball(a, new Vector3(0.07f, 0.5f, 0.06f), new Vector3(0.17f, 0.12f, 0.08f), Rot(0, 0, -28))
                 .Ball(a, new Vector3(0.24f, 0.43f, 0.06f), new Vector3(0.17f, 0.12f, 0.08f), Rot(0, 0, -28))
                 .Ball(Palette.Shade(a, 0.8f), new Vector3(0.155f, 0.465f, 0.08f), 0.08f);
                break;
            case 2: // pointed ears with pink insides
                foreach (float s in stackalloc[] { -1f, 1f })
                {
                    var rot = Rot(0, 0, -22 * s);
                    b.Spike(c, new Vector3(0.2f * s, 0.47f, -0.02f), new Vector3(0.17f, 0.22f, 0.1f), rot)
                     .Spike(a, new Vector3(0.2f * s, 0.46f, 0.02f), new Vector3(0.09f, 0.14f, 0.04f), rot);
                }
                break;
            case 3: // antenna with a bobble
                b.Tube(Palette.Black, new Vector3(0, 0.58f, 0), new Vector3(0.025f, 0.2f, 0.025f))
                 .Ball(a, new Vector3(0, 0.7f, 0), 0.1f);
                break;
            case 4: // crown
                b.Tube(a, new Vector3(0, 0.5f, 0), new Vector3(0.32f, 0.1f, 0.32f));
                for (int i = 0; i < 5; i++)
                {
                    float ang = i * MathF.Tau / 5 + MathF.PI / 2;
                    b.Spike(a, new Vector3(MathF.Cos(ang) * 0.13f, 0.6f, MathF.Sin(ang) * 0.13f), new Vector3(0.07f, 0.11f, 0.07f));
                }
                b.Ball(Palette.Gem, new Vector3(0, 0.5f, 0.16f), 0.055f);
                break;
            case 5: // horns
                foreach (float s in stackalloc[] { -1f, 1f })
                    b.Spike(a, new Vector3(0.17f * s, 0.48f, 0.02f), new Vector3(0.1f, 0.24f, 0.1f), Rot(-10, 0, -32 * s));
                break;
            case 6: // helmet tipped back over the eyes, with a plume
                b.Ball(a, new Vector3(0, 0.34f, -0.03f), new Vector3(0.68f, 0.46f, 0.64f), Rot(-25, 0, 0))
                 .Ball(Palette.Plume, new Vector3(0, 0.58f, -0.06f), new Vector3(0.08f, 0.16f, 0.32f));
                break;
            default: // top hat
                var tilt = Rot(0, 0, 8);
                b.Tube(a, new Vector3(0.01f, 0.47f, 0), new Vector3(0.46f, 0.03f, 0.46f), tilt)
                 .Tube(a, new Vector3(0.03f, 0.62f, 0), new Vector3(0.3f, 0.28f, 0.3f), tilt)
                 .Tube(Palette.Plume, new Vector3(0.015f, 0.52f, 0), new Vector3(0.31f, 0.06f, 0.31f), tilt);
                break;
        }
        return b;
    }

    /// <summary>
    /// "HeroRing": the ring on the floor round the player in the game, in <see cref="Palette.Hero"/>, a colour no
    /// enemy wears, with a notch pointing the way the player faces. From the game camera the player is mostly
    /// seen from above and behind; the ring tells it from every enemy at a glance, whatever the skin.
    /// </summary>
    public static GameObject HeroRing(World world, Transform parent)
    {
        using var _ = world.Batch();
        var ring = world.CreateObject("HeroRing", parent);
        Node(world, "Ring", ring.transform, MeshFactory.Torus(0.4f, 0.045f, 40, 6), Effect(Palette.Hero), new Vector3(0, 0.03f, 0), null, new Vector3(1, 0.35f, 1));
        Node(world, "Notch", ring.transform, Merged("HeroRing/Notch", () => new ModelBuilder("Notch")
                .Spike(Palette.Hero, Vector3.Zero, new Vector3(0.16f, 0.16f, 0.02f), Rot(90, 0, 0))),
            Effect(Palette.Hero), new Vector3(0, 0.03f, 0.5f));
        return ring;
    }

    static void CheckSkin(int skin, string name)
    {
        if ((uint)skin >= SkinCount)
            throw new ArgumentOutOfRangeException(name, skin, $"skin numbers run from 0 to {SkinCount - 1}");
    }
}
