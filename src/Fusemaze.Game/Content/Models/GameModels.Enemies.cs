using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using static Fusemaze.Game.Content.Models.ModelKit;

namespace Fusemaze.Game.Content.Models;

/// <summary>How an enemy looks; the chaser is the patrolling enemy's angrier cousin, the snake has three kinds of part.</summary>
public enum EnemyLook
{
    Patrol,
    Chaser,
    Flying,
    Flower,
    Penguin,
    Cactus,
    SnakeHead,
    SnakeBody,
    SnakeTail,
}

public static partial class GameModels
{
    /// <summary>Height of the flying enemy's body above the floor.</summary>
    public const float FlyingHeight = 0.62f;

    /// <summary>Placement of the flower's "Flower" child when it is up (its rest placement) and when it hides in the pot.</summary>
    public static readonly Vector3 FlowerUpPosition = Vector3.Zero;
    public static readonly Vector3 FlowerDownPosition = new(0, -0.33f, 0);
    public const float FlowerDownScale = 0.5f;

    /// <summary>
    /// An enemy, named after its look ("Patrol", "Chaser", "Flying", "Flower", "Penguin", "Cactus", "SnakeHead",
    /// "SnakeBody", "SnakeTail"); about 0.7 wide, standing on the floor at y = 0, facing +z — except the penguin,
    /// whose face is on its −z side, because its mover points the forward axis away from the way it dashes.
    /// The first child, "Body", is the first renderer (outlined, casting the shadow): swapping its mesh for
    /// <see cref="DeadMesh"/> shows the dead shape, and the model's <see cref="DeadShape"/> then hides the
    /// parts that only the living enemy has. Moving parts: the flying enemy's "WingL"/"WingR" (pivots at the
    /// wing roots), the flower's "Flower" (head and stem; see <see cref="SetFlowerUp"/>), the penguin's "Body"
    /// (see <see cref="SetPenguinDash"/>).
    /// </summary>
    public static GameObject Enemy(World world, EnemyLook look, Transform? parent = null)
    {
        if (!Enum.IsDefined(look)) throw new ArgumentOutOfRangeException(nameof(look), look, "not an enemy look");
        using var _ = world.Batch();
        var root = world.CreateObject(look.ToString(), parent);
        var t = root.transform;
        var body = Node(world, "Body", t, AliveMesh(look), VertexColored, outline: true);
        Shadow(body, look switch
        {
            EnemyLook.SnakeBody => 0.26f,
            EnemyLook.SnakeTail => 0.2f,
            EnemyLook.Flower => 0.27f,
            _ => 0.34f,
        });
        var extras = new List<GameObject>();
        switch (look)
        {
            case EnemyLook.Flying:
                foreach (float s in stackalloc[] { -1f, 1f })
                {
                    var wing = Node(world, s < 0 ? "WingL" : "WingR", t, WingMesh(s), Surface(Palette.Wing), WingPivot(s));
                    extras.Add(wing.gameObject);
                }
                break;
            case EnemyLook.Flower:
                extras.Add(Node(world, "Flower", t, Merged("Flower/Head", FlowerHead), VertexColored, outline: true).gameObject);
                break;
        }
        var dead = root.AddComponent<DeadShape>();
        dead.body = body;
        dead.aliveMesh = body.mesh;
        dead.deadMesh = DeadMesh(look);
        dead.extras = extras.ToArray();
        return root;
    }

    /// <summary>The living enemy's "Body" mesh.</summary>
    public static Mesh AliveMesh(EnemyLook look) => Merged($"{look}/Body", () => EnemyBody(look));

    /// <summary>The dead shape: the whole enemy squashed flat on the floor and greyed, one mesh per look.</summary>
    public static Mesh DeadMesh(EnemyLook look) => Flattened($"{look}/Dead", () => EnemyWhole(look));

    /// <summary>Show the model dead or alive (the same as putting <see cref="DeadMesh"/> into its "Body").</summary>
    public static void SetDead(GameObject enemyModel, bool dead) => enemyModel.GetComponent<DeadShape>()?.Show(dead);

    /// <summary>Raise the flower's head out of its pot, or tuck it away.</summary>
    public static void SetFlowerUp(GameObject flowerModel, bool up)
    {
        var head = flowerModel.transform.Find("Flower");
        if (head == null) return;
        head.localPosition = up ? FlowerUpPosition : FlowerDownPosition;
        head.localScale = new Vector3(up ? 1f : FlowerDownScale);
    }

    /// <summary>The penguin lying on its belly, head first along −z (its dash), or standing.</summary>
    public static void SetPenguinDash(GameObject penguinModel, bool dashing)
    {
        var body = penguinModel.transform.Find("Body");
        if (body == null) return;
        body.localRotation = dashing ? PenguinDashRotation : Quaternion.Identity;
        body.localPosition = dashing ? PenguinDashOffset : Vector3.Zero;
    }

    /// <summary>The penguin's dash pose: tipped forward onto its belly.</summary>
    public static readonly Quaternion PenguinDashRotation = Rot(-76, 0, 0);

    /// <summary>Where the tipped body sits so its belly rests on the floor, centred over the penguin's cell.</summary>
    public static Vector3 PenguinDashOffset => penguinDashOffset.Value;

    static readonly Lazy<Vector3> penguinDashOffset = new(() =>
    {
        // From the vertices themselves: the box of a turned box would float the penguin above the floor.
        float minY = float.MaxValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in AliveMesh(EnemyLook.Penguin).Positions)
        {
            var q = Vector3.Transform(p, PenguinDashRotation);
            minY = MathF.Min(minY, q.Y);
            minZ = MathF.Min(minZ, q.Z);
            maxZ = MathF.Max(maxZ, q.Z);
        }
        return new Vector3(0, 0.02f - minY, -(minZ + maxZ) / 2);
    });

    static Vector3 WingPivot(float side) => new(0.1f * side, FlyingHeight + 0.17f, -0.02f);

    static Mesh WingMesh(float side) => Merged(side < 0 ? "Flying/WingL" : "Flying/WingR", () => Wing(side));

    static ModelBuilder Wing(float side) => new ModelBuilder("Wing")
        .Ball(Color.white, new Vector3(0.17f * side, 0.03f, -0.04f), new Vector3(0.36f, 0.03f, 0.22f), Rot(0, 22 * side, 18 * side));

    /// <summary>Every part in its rest pose, for the dead shape.</summary>
    static ModelBuilder EnemyWhole(EnemyLook look)
    {
        var b = EnemyBody(look);
        if (look == EnemyLook.Flying)
            foreach (float s in stackalloc[] { -1f, 1f })
                foreach (var p in Wing(s).Parts)
                    b.Add(p.Name, p.Mesh, Palette.Wing with { a = 1 }, p.Position + WingPivot(s), p.Rotation, p.Scale);
        if (look == EnemyLook.Flower)
            foreach (var p in FlowerHead().Parts)
                b.Add(p.Name, p.Mesh, p.Material, p.Position, p.Rotation, p.Scale);
        return b;
    }

    static ModelBuilder EnemyBody(EnemyLook look)
    {
        var b = new ModelBuilder(look.ToString());
        switch (look)
        {
            case EnemyLook.Patrol:
                b.Ball(Palette.Slime, new Vector3(0, 0.22f, 0), new Vector3(0.7f, 0.5f, 0.66f), fine: true)
                 .Ball(Palette.SlimeDark, new Vector3(0, 0.05f, 0), new Vector3(0.74f, 0.12f, 0.7f))
                 .Ball(Palette.Slime, new Vector3(0, 0.47f, -0.03f), 0.15f)
                 .Ball(Color.Lerp(Palette.Slime, Color.white, 0.6f), new Vector3(-0.17f, 0.37f, 0.08f), new Vector3(0.1f, 0.06f, 0.08f), Rot(0, 0, 30))
                 .Eyes(new Vector3(0, 0.34f, 0.24f), 0.24f, 0.17f, tiltUp: 30f)
                 .Ball(Palette.Mouth, new Vector3(0, 0.19f, 0.31f), new Vector3(0.12f, 0.05f, 0.05f));
                break;
            case EnemyLook.Chaser:
                b.Ball(Palette.Chaser, new Vector3(0, 0.25f, 0), new Vector3(0.68f, 0.56f, 0.64f), fine: true)
                 .Ball(Palette.ChaserDark, new Vector3(0, 0.05f, 0), new Vector3(0.72f, 0.12f, 0.68f))
                 .Spike(Palette.ChaserDark, new Vector3(0, 0.56f, -0.05f), new Vector3(0.11f, 0.18f, 0.11f), Rot(-15, 0, 0))
                 .Spike(Palette.ChaserDark, new Vector3(-0.14f, 0.51f, -0.06f), new Vector3(0.1f, 0.16f, 0.1f), Rot(-15, 0, 28))
                 .Spike(Palette.ChaserDark, new Vector3(0.14f, 0.51f, -0.06f), new Vector3(0.1f, 0.16f, 0.1f), Rot(-15, 0, -28))
                 .Eyes(new Vector3(0, 0.36f, 0.23f), 0.24f, 0.15f, tiltUp: 30f);
                foreach (float s in stackalloc[] { -1f, 1f })
                {
                    b.Block(Palette.Pupil, new Vector3(0.11f * s, 0.46f, 0.235f), new Vector3(0.16f, 0.04f, 0.05f), Rot(-30, 0, 22 * s));
                    b.Spike(Palette.EyeWhite, new Vector3(0.06f * s, 0.17f, 0.305f), new Vector3(0.05f, 0.07f, 0.04f), Rot(0, 0, 180));
                }
                b.Ball(Palette.Mouth, new Vector3(0, 0.2f, 0.29f), new Vector3(0.26f, 0.08f, 0.07f));
                break;
            case EnemyLook.Flying:
                {
                    var c = new Vector3(0, FlyingHeight, 0);
                    b.Ball(Palette.Bee, c, new Vector3(0.48f, 0.44f, 0.56f), fine: true)
                     .Ring(Palette.BeeStripe, c + new Vector3(0, 0, -0.06f), 0.222f, 0.03f, Rot(90, 0, 0))
                     .Ring(Palette.BeeStripe, c + new Vector3(0, 0, -0.17f), 0.18f, 0.03f, Rot(90, 0, 0))
                     .Spike(Palette.BeeStripe, c + new Vector3(0, 0, -0.3f), new Vector3(0.07f, 0.12f, 0.07f), Rot(-90, 0, 0))
                     .Eyes(c + new Vector3(0, 0.08f, 0.2f), 0.2f, 0.15f, tiltUp: 25f)
                     .Ball(Palette.Mouth, c + new Vector3(0, -0.06f, 0.26f), new Vector3(0.08f, 0.035f, 0.04f));
                    foreach (float s in stackalloc[] { -1f, 1f })
                    {
                        b.Tube(Palette.BeeStripe, c + new Vector3(0.07f * s, 0.24f, 0.12f), new Vector3(0.02f, 0.14f, 0.02f), Rot(20, 0, -20 * s))
                         .Ball(Palette.BeeStripe, c + new Vector3(0.1f * s, 0.31f, 0.15f), 0.05f);
                    }
                    break;
                }
            case EnemyLook.Flower:
                b.Tube(Palette.Shade(Palette.Pot, 0.8f), new Vector3(0, 0.02f, 0), new Vector3(0.4f, 0.04f, 0.4f))
                 .Tube(Palette.Pot, new Vector3(0, 0.16f, 0), new Vector3(0.46f, 0.28f, 0.46f))
                 .Ring(Palette.PotRim, new Vector3(0, 0.3f, 0), 0.235f, 0.045f)
                 .Tube(Palette.Soil, new Vector3(0, 0.3f, 0), new Vector3(0.42f, 0.02f, 0.42f))
                 .Ball(Palette.Leaf, new Vector3(-0.24f, 0.34f, 0.04f), new Vector3(0.28f, 0.05f, 0.14f), Rot(0, -15, 25))
                 .Ball(Palette.Leaf, new Vector3(0.24f, 0.34f, 0.04f), new Vector3(0.28f, 0.05f, 0.14f), Rot(0, 15, -25));
                break;
            case EnemyLook.Penguin:
                b.Ball(Palette.Penguin, new Vector3(0, 0.34f, 0), new Vector3(0.56f, 0.66f, 0.52f), fine: true)
                 .Ball(Palette.Belly, new Vector3(0, 0.3f, -0.12f), new Vector3(0.42f, 0.5f, 0.32f))
                 .Eyes(new Vector3(0, 0.5f, -0.2f), 0.18f, 0.13f, forward: -1f, tiltUp: 15f)
                 .Spike(Palette.PenguinBeak, new Vector3(0, 0.42f, -0.28f), new Vector3(0.11f, 0.14f, 0.07f), Rot(-90, 0, 0))
                 .Ball(Palette.Penguin, new Vector3(0, 0.68f, 0.02f), new Vector3(0.06f, 0.08f, 0.06f))
                 .Ball(Palette.Cheek, new Vector3(-0.15f, 0.41f, -0.2f), new Vector3(0.07f, 0.04f, 0.03f))
                 .Ball(Palette.Cheek, new Vector3(0.15f, 0.41f, -0.2f), new Vector3(0.07f, 0.04f, 0.03f));
                foreach (float s in stackalloc[] { -1f, 1f })
                {
                    b.Ball(Palette.PenguinBeak, new Vector3(0.12f * s, 0.03f, -0.12f), new Vector3(0.14f, 0.05f, 0.2f))
                     .Ball(Palette.Shade(Palette.Penguin, 0.8f), new Vector3(0.28f * s, 0.32f, 0.01f), new Vector3(0.08f, 0.32f, 0.16f), Rot(0, 0, 16 * s));
                }
                break;
            case EnemyLook.Cactus:
                {
                    var capsule = MeshFactory.Capsule(0.5f, 2f, 12, 14);
                    b.Ball(Palette.Sand, new Vector3(0, 0.035f, 0), new Vector3(0.62f, 0.14f, 0.62f))
                     .Add("Trunk", capsule, Palette.Cactus, new Vector3(0, 0.45f, 0), null, new Vector3(0.38f, 0.42f, 0.38f));
                    for (int i = 0; i < 6; i++)
                    {
                        var d = Heading.ToDirection(i * 60f + 30f);
                        b.Add("Rib", capsule, Palette.CactusDark, new Vector3(0, 0.44f, 0) + d * 0.165f, null, new Vector3(0.05f, 0.37f, 0.05f));
                    }
                    // Arms: a short sideways piece, then one pointing up; the right arm higher than the left.
                    b.Add("ArmL", capsule, Palette.Cactus, new Vector3(-0.23f, 0.4f, 0), Rot(0, 0, 90), new Vector3(0.16f, 0.13f, 0.16f))
                     .Add("ArmL", capsule, Palette.Cactus, new Vector3(-0.32f, 0.52f, 0), null, new Vector3(0.16f, 0.16f, 0.16f))
                     .Add("ArmR", capsule, Palette.Cactus, new Vector3(0.23f, 0.52f, 0), Rot(0, 0, 90), new Vector3(0.16f, 0.13f, 0.16f))
                     .Add("ArmR", capsule, Palette.Cactus, new Vector3(0.32f, 0.63f, 0), null, new Vector3(0.16f, 0.13f, 0.16f))
                     .Ball(Palette.CactusFlower, new Vector3(0, 0.87f, 0), new Vector3(0.18f, 0.08f, 0.18f))
                     .Ball(Palette.SnakeSpot, new Vector3(0, 0.9f, 0), 0.06f)
                     .Eyes(new Vector3(0, 0.62f, 0.17f), 0.14f, 0.11f, tiltUp: 10f)
                     .Ball(Palette.Mouth, new Vector3(0, 0.5f, 0.185f), new Vector3(0.08f, 0.04f, 0.03f));
                    break;
                }
            case EnemyLook.SnakeHead:
                b.Ball(Palette.Snake, new Vector3(0, 0.22f, 0.02f), new Vector3(0.56f, 0.42f, 0.62f), fine: true)
                 .Ball(Palette.SnakeSpot, new Vector3(0, 0.11f, 0.05f), new Vector3(0.46f, 0.16f, 0.52f))
                 .Ball(Palette.SnakeSpot, new Vector3(0, 0.42f, -0.12f), new Vector3(0.13f, 0.04f, 0.11f))
                 .Eyes(new Vector3(0, 0.37f, 0.15f), 0.26f, 0.16f, tiltUp: 45f)
                 .Block(Palette.Tongue, new Vector3(0, 0.14f, 0.38f), new Vector3(0.04f, 0.015f, 0.14f))
                 .Block(Palette.Tongue, new Vector3(-0.02f, 0.14f, 0.46f), new Vector3(0.025f, 0.015f, 0.06f), Rot(0, -28, 0))
                 .Block(Palette.Tongue, new Vector3(0.02f, 0.14f, 0.46f), new Vector3(0.025f, 0.015f, 0.06f), Rot(0, 28, 0));
                break;
            case EnemyLook.SnakeBody:
                b.Ball(Palette.Snake, new Vector3(0, 0.19f, 0), new Vector3(0.48f, 0.36f, 0.5f), fine: true)
                 .Ball(Palette.SnakeSpot, new Vector3(0, 0.09f, 0), new Vector3(0.4f, 0.12f, 0.42f))
                 .Ball(Palette.SnakeSpot, new Vector3(0, 0.36f, 0), new Vector3(0.16f, 0.04f, 0.16f));
                break;
            default: // SnakeTail
                b.Ball(Palette.Snake, new Vector3(0, 0.15f, 0.03f), new Vector3(0.36f, 0.28f, 0.38f), fine: true)
                 .Spike(Palette.Snake, new Vector3(0, 0.12f, -0.2f), new Vector3(0.18f, 0.24f, 0.14f), Rot(-95, 0, 0))
                 .Ball(Palette.SnakeSpot, new Vector3(0, 0.28f, 0.04f), new Vector3(0.12f, 0.03f, 0.12f));
                break;
        }
        return b;
    }

    /// <summary>The flower's head and stem, which rise out of the pot and sink back.</summary>
    static ModelBuilder FlowerHead()
    {
        var face = new Vector3(0, 0.72f, 0.02f);
        var b = new ModelBuilder("FlowerHead")
            .Tube(Palette.Leaf, new Vector3(0, 0.45f, 0), new Vector3(0.05f, 0.36f, 0.05f))
            .Ball(Palette.Leaf, new Vector3(0.09f, 0.46f, 0), new Vector3(0.16f, 0.03f, 0.07f), Rot(0, 0, 25));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            b.Ball(Palette.Petal, face + new Vector3(MathF.Cos(a) * 0.2f, MathF.Sin(a) * 0.2f, -0.03f), new Vector3(0.17f, 0.17f, 0.08f));
        }
        return b.Ball(Palette.FlowerFace, face, new Vector3(0.32f, 0.32f, 0.18f), fine: true)
            .Eyes(face + new Vector3(0, 0.04f, 0.07f), 0.12f, 0.1f, tiltUp: 10f)
            .Ball(Palette.Mouth, face + new Vector3(0, -0.07f, 0.08f), new Vector3(0.1f, 0.05f, 0.03f));
    }
}

/// <summary>
/// Keeps an enemy model's extras in step with its body: once the body shows the dead mesh (the enemy's
/// death swaps it in), the parts only the living enemy has (wings, the flower's head) are hidden and the
/// body stands in its rest pose.
/// </summary>
public sealed class DeadShape : Component
{
    public MeshRenderer? body;
    public Mesh? aliveMesh;
    public Mesh? deadMesh;
    public GameObject[] extras = [];
    bool shownDead;

    public bool isDead => body != null && body.mesh == deadMesh;

    public void Show(bool dead)
    {
        if (body == null) return;
        body.mesh = dead ? deadMesh : aliveMesh;
        Apply();
    }

    protected override void LateUpdate()
    {
        if (isDead != shownDead) Apply();
    }

    void Apply()
    {
        shownDead = isDead;
        foreach (var e in extras) e.SetActive(!shownDead);
        if (shownDead && body != null)
        {
            body.transform.localPosition = Vector3.Zero;
            body.transform.localRotation = Quaternion.Identity;
        }
    }
}
