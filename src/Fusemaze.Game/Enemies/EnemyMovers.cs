using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Navigation;
using Fusemaze.Engine.Physics;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Models;

namespace Fusemaze.Game.Enemies;

/// <summary>
/// Gives an enemy built by the level templates the components that move and animate it, configured from its
/// line of the level file: the patrol-and-chase mover (with its trigger volume, on a child), the snake's body,
/// the flyer, the flower, the penguin (with its speed puffs and stun stars) or the cactus.
/// </summary>
public static class EnemyMovers
{
    /// <summary>Width of a walker's trigger volume: it meets a bomb in its way, but never the walls beside its path.</summary>
    public const float SensorSize = 0.5f;

    /// <summary>
    /// Add the movers for <paramref name="description"/> to <paramref name="enemy"/>. The enemy carries its
    /// <see cref="Enemy"/>, its model (the child with a <see cref="DeadShape"/>), and an <see cref="EnemySpawn"/>
    /// with the description's cells as world points and, for a snake, its body parts. Call it while the level is
    /// being built (inside the world's batch), so the components wake with their fields set.
    /// </summary>
    public static void Attach(GameObject enemy, EnemyDescription description)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        ArgumentNullException.ThrowIfNull(description);
        var spawn = enemy.GetComponent<EnemySpawn>();
        var model = enemy.GetComponentInChildren<DeadShape>(includeInactive: true)?.transform
            ?? throw new ArgumentException($"enemy '{enemy.name}' has no model (a child with a DeadShape) to animate", nameof(enemy));
        var look = enemy.AddComponent<EnemyAnimation>();
        switch (description)
        {
            case SnakeEnemy snake:
                Walker(enemy, snake, Waypoints(enemy, spawn, snake), model, look);
                Snake(enemy, snake, spawn);
                break;
            case WalkingEnemy walker:
                Walker(enemy, walker, Waypoints(enemy, spawn, walker), model, look);
                break;
            case FlyingEnemy flyer:
                Flyer(enemy, flyer, Waypoints(enemy, spawn, flyer), model, look);
                break;
            case FlowerEnemy flower:
                Flower(enemy, flower, model, look);
                break;
            case PenguinEnemy penguin:
                Penguin(enemy, penguin, model, look);
                break;
            case CactusEnemy cactus:
                Cactus(enemy, cactus, model, look);
                break;
        }
    }

    static Vector3[] Waypoints(GameObject enemy, EnemySpawn? spawn, EnemyDescription description)
    {
        int wanted = description is FlyingEnemy ? 2 : 1;
        var points = spawn?.waypoints ?? [];
        if (points.Length < wanted)
            throw new ArgumentException($"enemy '{enemy.name}' (level file line {description.Line}): its EnemySpawn holds {points.Length} world point(s), the {description.Kind} needs {(wanted == 2 ? "its two targets" : "its waypoints")}", nameof(enemy));
        return points;
    }

    static void Walker(GameObject enemy, WalkingEnemy walker, Vector3[] waypoints, Transform model, EnemyAnimation look)
    {
        var agent = enemy.GetComponent<NavMeshAgent>() ?? enemy.AddComponent(new NavMeshAgent { angularSpeed = 360f });
        agent.speed = walker.AgentSpeed;

        var mover = enemy.AddComponent<E1Move>();
        mover.points = (Vector3[])waypoints.Clone(); // the mover reverses its list in place
        mover.isTurn = walker.IsTurn;
        mover.isChase = walker.IsChase;
        mover.lookRadius = walker.LookRadius;

        var sensor = enemy.world.CreateObject("Sensor", enemy.transform);
        sensor.layer = enemy.layer;
        sensor.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(SensorSize, 0.6f, SensorSize), center = new Vector3(0, 0.4f, 0) });
        sensor.AddComponent<TurnSensor>().mover = mover;

        look.motion = EnemyMotion.Walker;
        bool snake = walker is SnakeEnemy;
        // A chaser's step is quicker and more eager than a patrol's.
        look.animator = Animate(enemy, EnemyClips.Walker(PathTo(enemy, Part(model, "Body")), walker.IsChase ? 0.34f : 0.45f, slither: snake));
    }

    static void Snake(GameObject enemy, SnakeEnemy snake, EnemySpawn? spawn)
    {
        var body = enemy.AddComponent<E4_Move>();
        body.minDistance = snake.MinDistance;
        body.speed = snake.Speed;
        var parts = spawn?.bodyParts ?? [];
        if (parts.Length == 0 || parts[0] != enemy)
            body.bodyParts.Add(enemy.transform); // the head leads even when the level gave no parts
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            body.bodyParts.Add(part.transform);
            if (part == enemy) continue;
            BodyCollider(enemy, part, tail: i == parts.Length - 1);
            var shape = part.GetComponentInChildren<DeadShape>(includeInactive: true);
            if (shape == null) continue;
            var animator = Animate(part, EnemyClips.SnakePart(PathTo(part, Part(shape.transform, "Body"))));
            // Each part a little later in the sway, so the body ripples from head to tail.
            animator.keepStateOnDisable = true;
            animator.Play("Slither", -0.2f * i);
        }
    }

    /// <summary>Half the width of a body part's box and of the tail tip's, as wide as their models.</summary>
    public const float BodyPartHalfWidth = 0.25f, TailHalfWidth = 0.2f;

    /// <summary>
    /// The body is the snake as much as its head: each part gets a solid box with the enemy's tag and layer,
    /// so touching any part kills the player. Hits are the head's business (the enemy lives there, and each
    /// hit takes a part off the tail), so a flame meeting a part finds no enemy on it and does nothing.
    /// </summary>
    static void BodyCollider(GameObject enemy, GameObject part, bool tail)
    {
        part.tag = enemy.tag;
        part.layer = enemy.layer;
        if (part.GetComponent<BoxCollider>() != null) return;
        float width = 2 * (tail ? TailHalfWidth : BodyPartHalfWidth);
        part.AddComponent(new BoxCollider { size = new Vector3(width, 0.6f, width), center = new Vector3(0, 0.3f, 0) });
    }

    static void Flyer(GameObject enemy, FlyingEnemy flyer, Vector3[] targets, Transform model, EnemyAnimation look)
    {
        var mover = enemy.AddComponent<Flying>();
        mover.target1 = targets[0];
        mover.target2 = targets[1];
        mover.isTurnright = flyer.IsTurnright;
        mover.speed = flyer.Speed;
        var wingL = Part(model, "WingL");
        var wingR = Part(model, "WingR");
        mover.animator = Animate(enemy, EnemyClips.Flyer(PathTo(enemy, Part(model, "Body")),
            PathTo(enemy, wingL), wingL.localPosition, PathTo(enemy, wingR), wingR.localPosition));
        look.motion = EnemyMotion.Flyer;
        look.animator = mover.animator;
    }

    static void Flower(GameObject enemy, FlowerEnemy flower, Transform model, EnemyAnimation look)
    {
        var head = Part(model, "Flower");
        var mover = enemy.AddComponent<Flower>();
        mover.flower = head.gameObject;
        // The cycle starts later, at a random moment: the flower finds and holds its animator itself.
        Animate(enemy, EnemyClips.FlowerCycle(PathTo(enemy, head), flower.UpTime, flower.DownTime));
        var puff = Effects.FlowerPuff(enemy.world, enemy.transform);
        puff.SetActive(false);
        look.motion = EnemyMotion.Flower;
        look.puff = puff;
    }

    static void Penguin(GameObject enemy, PenguinEnemy penguin, Transform model, EnemyAnimation look)
    {
        // The bomb recognises a sliding penguin by its name.
        if (!enemy.name.Contains("Penguin", StringComparison.Ordinal)) enemy.name = "Penguin" + enemy.name;
        if (enemy.GetComponent<Rigidbody>() == null)
            enemy.AddComponent(new Rigidbody { useGravity = false, constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY });

        var trail = Effects.PenguinDash(enemy.world, enemy.transform);
        var stars = Effects.StunStars(enemy.world, enemy.transform);
        stars.SetActive(false);

        var mover = enemy.AddComponent<Penguin>();
        mover.dashSpeed = penguin.DashSpeed;
        mover.maxTimer = penguin.MaxTimer;
        mover.isTurnRight = penguin.IsTurnRight;
        mover.stunStar = stars;
        mover.arrowDown = Part(trail.transform, "Puffs").gameObject.GetComponent<ParticleSystem>();
        mover.animator = Animate(enemy, EnemyClips.Penguin(PathTo(enemy, Part(model, "Body"))));

        var lines = Part(trail.transform, "Lines").gameObject;
        lines.SetActive(false);
        look.motion = EnemyMotion.Penguin;
        look.animator = mover.animator;
        look.speedLines = lines;
    }

    static void Cactus(GameObject enemy, CactusEnemy cactus, Transform model, EnemyAnimation look)
    {
        var mover = enemy.AddComponent<RotateCactus>();
        mover.timeRorate = cactus.TimeRorate;
        // It turns on from the heading it was placed with rather than jumping back to 0 at its first turn.
        mover.x = cactus.Heading;
        look.motion = EnemyMotion.Cactus;
        look.animator = Animate(enemy, EnemyClips.Cactus(PathTo(enemy, Part(model, "Body"))));
    }

    static Animator Animate(GameObject go, AnimatorController controller)
    {
        var animator = go.AddComponent<Animator>();
        animator.controller = controller;
        return animator;
    }

    /// <summary>The model's part of that name (the model's own children first: "Flower" is also a model's name).</summary>
    static Transform Part(Transform model, string name)
    {
        for (int i = 0; i < model.childCount; i++)
            if (model.GetChild(i).gameObject.name == name) return model.GetChild(i);
        return model.Find(name) ?? throw new ArgumentException($"model '{model.gameObject.name}' has no part '{name}'", nameof(model));
    }

    /// <summary>Child names from <paramref name="root"/> down to <paramref name="target"/>, as animation clips address parts.</summary>
    internal static string PathTo(GameObject root, Transform target)
    {
        var names = new List<string>();
        for (var t = target; t != root.transform; t = t.parent)
        {
            if (t == null) throw new ArgumentException($"'{target.gameObject.name}' is not below '{root.name}'", nameof(target));
            names.Add(t.gameObject.name);
        }
        names.Reverse();
        return string.Join('/', names);
    }
}
