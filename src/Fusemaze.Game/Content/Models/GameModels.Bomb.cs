using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using static Fusemaze.Game.Content.Models.ModelKit;

namespace Fusemaze.Game.Content.Models;

public static partial class GameModels
{
    public static readonly IReadOnlyList<string> BombSkinNames = ["Classic", "Candy", "Mine", "Dots", "Star", "Ice", "Grumpy", "Pumpkin"];

    /// <summary>Where the fuse ends, relative to the bomb's origin: the spark sits here.</summary>
    public static readonly Vector3 FuseTip = new(0.09f, 0.75f, 0);

    const float BombRadius = 0.28f;
    static readonly Vector3 BombCenter = new(0, 0.29f, 0);

    /// <summary>
    /// The bomb in skin <paramref name="skin"/>, named "Bomb{skin}": a round body about 0.56 across (0.6 with
    /// its details), resting on the floor at y = 0, with a fuse up to y = 0.75. Children: "Body" (the first
    /// renderer: body, cap and fuse; casts the shadow, so hiding it hides the bomb) and "Spark" (the glowing
    /// fuse tip, flickering, with a few sparks).
    /// </summary>
    public static GameObject Bomb(World world, int skin, Transform? parent = null)
    {
        CheckSkin(skin, nameof(skin));
        using var _ = world.Batch();
        var root = world.CreateObject($"Bomb{skin}", parent);
        var body = Node(world, "Body", root.transform, Merged($"Bomb{skin}/Body", () => BombBody(skin)), VertexColored);
        Shadow(body, 0.3f);
        var spark = Node(world, "Spark", root.transform, SparkMesh, Effect(Palette.Spark), FuseTip);
        spark.gameObject.AddComponent<FlameFlicker>().amount = 0.35f;
        Effects.Particles(world, "Sparks", spark.transform, Vector3.Zero, true, p =>
        {
            p.emissionRate = 14;
            p.startLifetime = 0.35f;
            p.startSpeed = 0.9f;
            p.startSize = 0.1f;
            p.spread = 60;
            p.gravity = 2;
            p.startColor = new Vector4(1f, 0.95f, 0.5f, 1f);
            p.endColor = new Vector4(1f, 0.45f, 0.1f, 0f);
        });
        return root;
    }

    static Mesh SparkMesh => Merged("Bomb/Spark", () => new ModelBuilder("Spark")
        .Ball(Color.white, Vector3.Zero, 0.07f)
        .Add("Star", Star(4, 0.5f, 0.14f, 0.1f), Color.white, Vector3.Zero, null, new Vector3(0.16f)));

    static ModelBuilder BombBody(int skin)
    {
        var body = Palette.BombBody[skin];
        var d = Palette.BombDetail[skin];
        var b = new ModelBuilder($"Bomb{skin}");
        if (skin == 7)
        {
            // Pumpkin: lobes round a core instead of one smooth ball.
            b.Ball(body, BombCenter, new Vector3(0.5f, 0.52f, 0.5f), fine: true);
            for (int i = 0; i < 6; i++)
            {
                float ang = i * 60f;
                var dir = Heading.ToDirection(ang);
                b.Ball(body, BombCenter + dir * 0.1f, new Vector3(0.26f, 0.5f, 0.36f), Heading.ToRotation(ang + 90));
            }
        }
        else b.Ball(body, BombCenter, new Vector3(BombRadius * 2, BombRadius * 1.93f, BombRadius * 2), fine: true);

        // A highlight towards the light and the camera makes it read as a shiny ball.
        b.Ball(Color.Lerp(body, Color.white, 0.65f), BombCenter + new Vector3(-0.11f, 0.14f, -0.17f), new Vector3(0.12f, 0.07f, 0.05f), Rot(-30, 30, 20));

        switch (skin)
        {
            case 1: // candy stripes
                b.Ring(d, BombCenter, BombRadius, 0.032f);
                foreach (float dy in stackalloc[] { -0.15f, 0.15f })
                    b.Ring(d, BombCenter + new Vector3(0, dy, 0), BombRadius * MathF.Sqrt(1 - dy * dy / (0.27f * 0.27f)), 0.03f);
                break;
            case 2: // spiked mine
                foreach (var dir in SpikeDirections)
                    b.Spike(d, BombCenter + dir * (BombRadius + 0.02f), new Vector3(0.08f, 0.1f, 0.08f), Align(dir));
                break;
            case 3: // polka dots
                foreach (var dir in DotDirections)
                    b.Ball(d, BombCenter + dir * (BombRadius - 0.005f), new Vector3(0.1f, 0.03f, 0.1f), Align(dir));
                break;
            case 4: // a star on the front and the back
                var star = Star(5, 0.5f, 0.22f, 0.14f);
                b.Add("Star", star, d, BombCenter + new Vector3(0, 0, -BombRadius + 0.01f), null, new Vector3(0.28f));
                b.Add("Star", star, d, BombCenter + new Vector3(0, 0, BombRadius - 0.01f), null, new Vector3(0.28f));
                break;
            case 5: // ice: a frost band and crystals round the cap
                b.Ring(d, BombCenter, BombRadius, 0.026f);
                for (int i = 0; i < 5; i++)
                {
                    var dir = Vector3.Normalize(Heading.ToDirection(i * 72f + 18f) * 0.6f + Vector3.UnitY);
                    b.Spike(d, BombCenter + dir * (BombRadius + 0.02f), new Vector3(0.06f, 0.14f, 0.06f), Align(dir));
                }
                break;
            case 6: // grumpy face towards the camera
                b.Eyes(BombCenter + new Vector3(0, 0.04f, -0.235f), 0.16f, 0.12f, forward: -1f, tiltUp: 15f);
                foreach (float s in stackalloc[] { -1f, 1f })
                    b.Block(d, BombCenter + new Vector3(0.085f * s, 0.13f, -0.24f), new Vector3(0.12f, 0.03f, 0.04f), Rot(-20, 0, 22 * s));
                b.Ball(d, BombCenter + new Vector3(0, -0.08f, -0.265f), new Vector3(0.1f, 0.035f, 0.04f));
                break;
        }

        if (skin == 7)
        {
            b.Tube(d, new Vector3(0, 0.57f, 0), new Vector3(0.08f, 0.1f, 0.08f), Rot(0, 0, 8))
             .Ball(d, new Vector3(-0.09f, 0.57f, 0.03f), new Vector3(0.14f, 0.025f, 0.08f), Rot(0, 30, 15));
        }
        else b.Tube(skin == 0 ? Palette.Metal : Color.Lerp(Palette.Metal, d, 0.3f), new Vector3(0, 0.57f, 0), new Vector3(0.16f, 0.07f, 0.16f));

        // The fuse: three short pieces bending to one side.
        b.Tube(Palette.Fuse, new Vector3(0, 0.63f, 0), new Vector3(0.045f, 0.08f, 0.045f))
         .Tube(Palette.Fuse, new Vector3(0.025f, 0.69f, 0), new Vector3(0.04f, 0.07f, 0.04f), Rot(0, 0, -35))
         .Tube(Palette.Fuse, new Vector3(0.062f, 0.727f, 0), new Vector3(0.036f, 0.06f, 0.036f), Rot(0, 0, -65));
        return b;
    }

    /// <summary>The rotation that turns +y onto <paramref name="dir"/> (parts standing out of a surface).</summary>
    static Quaternion Align(Vector3 dir)
    {
        dir = Vector3.Normalize(dir);
        float dot = Vector3.Dot(Vector3.UnitY, dir);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    static readonly Vector3[] SpikeDirections = MakeSpikeDirections();
    static readonly Vector3[] DotDirections = MakeDotDirections();

    static Vector3[] MakeSpikeDirections()
    {
        var list = new List<Vector3>();
        for (int i = 0; i < 6; i++) list.Add(Heading.ToDirection(i * 60f));
        for (int i = 0; i < 4; i++) list.Add(Vector3.Normalize(Heading.ToDirection(i * 90f + 30f) + new Vector3(0, 0.9f, 0)));
        for (int i = 0; i < 3; i++) list.Add(Vector3.Normalize(Heading.ToDirection(i * 120f) + new Vector3(0, -0.7f, 0)));
        return list.ToArray();
    }

    static Vector3[] MakeDotDirections()
    {
        // Evenly spread over the sphere (golden-angle spiral), leaving out the top where the cap sits
        // and the bottom that rests on the floor.
        var list = new List<Vector3>();
        const int n = 16;
        for (int i = 0; i < n; i++)
        {
            float y = 1 - 2 * (i + 0.5f) / n;
            float r = MathF.Sqrt(1 - y * y);
            float a = i * 2.39996f;
            if (y > 0.75f || y < -0.6f) continue;
            list.Add(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r));
        }
        return list.ToArray();
    }
}
