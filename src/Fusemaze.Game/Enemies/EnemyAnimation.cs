using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Navigation;
using Fusemaze.Engine.Physics;
using Fusemaze.Game.Content.Models;

namespace Fusemaze.Game.Enemies;

/// <summary>What an <see cref="EnemyAnimation"/> reads its mover's state from.</summary>
public enum EnemyMotion
{
    /// <summary>A walker (patrol, chaser, snake): "isMove" while its agent moves.</summary>
    Walker,
    /// <summary>"isFlying" from <see cref="Flying.isFlying"/>.</summary>
    Flyer,
    /// <summary>Driven by its own cycle; only the soil puffs come through here.</summary>
    Flower,
    /// <summary>"isDash" while sliding, "isTurn" while turning round; speed lines while sliding.</summary>
    Penguin,
    /// <summary>"isTurn" while <see cref="RotateCactus.isRotate"/>.</summary>
    Cactus,
}

/// <summary>
/// Keeps an enemy's animation in step with its mover: sets the animator's parameters from what the mover is
/// doing, shows the penguin's speed lines while it slides, throws the flower's soil, gives a shortened snake its
/// tail back, and freezes everything in place (body parts showing their dead shape) once the enemy is dead.
/// The movers themselves know nothing of how they look.
/// </summary>
public sealed class EnemyAnimation : Component
{
    /// <summary>Squared speed above which a walker or a penguin counts as moving.</summary>
    const float MovingSpeedSquared = 0.04f;

    public EnemyMotion motion;
    public Animator? animator;
    /// <summary>The penguin's speed lines, shown while it slides.</summary>
    public GameObject? speedLines;
    /// <summary>The flower's soil puff, shown again at each <see cref="Puff"/>.</summary>
    public GameObject? puff;

    Enemy? enemy;
    NavMeshAgent? agent;
    Flying? flying;
    Penguin? penguin;
    Rigidbody? body;
    RotateCactus? cactus;
    E4_Move? snake;
    int snakeParts;

    protected override void Start()
    {
        enemy = GetComponent<Enemy>();
        agent = GetComponent<NavMeshAgent>();
        flying = GetComponent<Flying>();
        penguin = GetComponent<Penguin>();
        body = GetComponent<Rigidbody>();
        cactus = GetComponent<RotateCactus>();
        snake = GetComponent<E4_Move>();
        snakeParts = snake?.bodyParts.Count ?? 0;
    }

    protected override void Update()
    {
        if (enemy != null && enemy.isDead)
        {
            Freeze();
            return;
        }
        if (snake != null && snake.bodyParts.Count != snakeParts) NewTail();
        if (animator == null) return;
        switch (motion)
        {
            case EnemyMotion.Walker:
                animator.SetBool(EnemyClips.IsMove, agent != null && agent.velocity.LengthSquared() > MovingSpeedSquared);
                break;
            case EnemyMotion.Flyer:
                if (flying != null) animator.SetBool(EnemyClips.IsFlying, flying.isFlying);
                break;
            case EnemyMotion.Penguin:
                bool sliding = body != null && body.velocity.LengthSquared() > MovingSpeedSquared;
                animator.SetBool(EnemyClips.IsDash, sliding);
                animator.SetBool(EnemyClips.IsTurn, penguin != null && !penguin.isRotated);
                if (speedLines != null && speedLines.activeSelf != sliding) speedLines.SetActive(sliding);
                if (!sliding && penguin?.arrowDown is { isEmitting: true } trail) trail.Stop();
                break;
            case EnemyMotion.Cactus:
                if (cactus != null) animator.SetBool(EnemyClips.IsTurn, cactus.isRotate);
                break;
        }
    }

    /// <summary>Animation event of the flower's cycle: soil flies out of the pot.</summary>
    public void Puff()
    {
        if (puff == null) return;
        puff.SetActive(false);
        puff.SetActive(true);
    }

    /// <summary>The tail tip was taken off: the part now at the end takes the tail's shape.</summary>
    void NewTail()
    {
        snakeParts = snake!.bodyParts.Count;
        if (snakeParts < 2) return;
        var tail = snake.bodyParts[snakeParts - 1];
        if (tail == null || tail.gameObject.GetComponent<DeadShape>() is not { } shape) return;
        shape.aliveMesh = GameModels.AliveMesh(EnemyLook.SnakeTail);
        shape.deadMesh = GameModels.DeadMesh(EnemyLook.SnakeTail);
        shape.Show(false);
    }

    void Freeze()
    {
        if (animator != null) animator.enabled = false;
        speedLines?.SetActive(false);
        if (snake != null)
        {
            for (int i = 1; i < snake.bodyParts.Count; i++)
            {
                var part = snake.bodyParts[i];
                if (part == null) continue;
                var partAnimator = part.gameObject.GetComponent<Animator>();
                if (partAnimator != null) partAnimator.enabled = false;
                GameModels.SetDead(part.gameObject, true);
            }
        }
        enabled = false;
    }
}
