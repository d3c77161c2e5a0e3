using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Game.Frontend;

namespace Fusemaze.Game.Enemies;

/// <summary>
/// The dashing penguin: slides across the floor in a straight line (down the screen first, then up; right,
/// then left with <see cref="isTurnRight"/>), turns round at 60 degrees per second after it bumps into
/// anything, and dashes again once it faces the way back and <see cref="maxTimer"/> has passed since its last
/// dash began. A bomb it slides into explodes at once and stuns it (<see cref="Dead"/>). Its object's name
/// contains "Penguin": that is how a bomb knows it.
/// </summary>
public sealed class Penguin : Component
{
    /// <summary>Degrees per second of the turn after a contact.</summary>
    public const float TurnSpeed = 60f;

    public Rigidbody? rb;
    public float dashSpeed = 4f;
    public Animator? animator;
    public float currentTimer;
    public float maxTimer = 3f;
    public int count;
    public bool isTurnRight;
    public bool isRotated = true;
    public GameObject? stunStar;
    public ParticleSystem? arrowDown;
    public Enemy? controller;

    bool stoppedDead;

    protected override void Awake() => arrowDown?.Stop();

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        controller = GetComponent<Enemy>();
    }

    protected override void Update()
    {
        currentTimer += Time.deltaTime;
        bool dead = controller != null && controller.isDead;
        if (dead)
        {
            // Its colliders are off now: a body left sliding would glide through the walls until it is removed.
            if (!stoppedDead && rb != null)
            {
                rb.velocity = Vector3.Zero;
                stoppedDead = true;
            }
            return;
        }
        if (isRotated && currentTimer > maxTimer)
        {
            arrowDown?.Play();
            AudioManager.Of(world)?.PlayAt(SoundNames.Dash, transform.position);
            var direction = count % 2 == 0
                ? (isTurnRight ? Vector3.UnitX : -Vector3.UnitZ)
                : (isTurnRight ? -Vector3.UnitX : Vector3.UnitZ);
            Dash(direction);
            currentTimer = 0;
            count++;
        }
        if (!isRotated)
        {
            float wanted = count % 2 == 0 ? (isTurnRight ? -90f : 0f) : (isTurnRight ? 90f : 180f);
            if (Flying.RotateTowards(transform, wanted, TurnSpeed * Time.deltaTime) < 1f) isRotated = true;
        }
    }

    /// <summary>Slide off along <paramref name="direction"/>, facing the way it came from (its face is on its back side: it goes head first).</summary>
    public void Dash(Vector3 direction)
    {
        if (rb != null) rb.velocity = direction * dashSpeed;
        var back = -direction;
        if (back.LengthSquared() > 1e-12f) transform.rotation = Heading.ToRotation(Heading.FromDirection(Vector3.Normalize(back)));
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isRotated) AudioManager.Of(world)?.PlayAt(SoundNames.PenguinHitWall, transform.position);
        isRotated = false;
    }

    /// <summary>Stunned by a bomb it slid into: it stops dead, its animation stops and the stars come out. It is not killed by this.</summary>
    public void Dead()
    {
        if (rb != null) rb.velocity = Vector3.Zero;
        if (animator != null) animator.enabled = false;
        arrowDown?.gameObject.SetActive(false);
        stunStar?.SetActive(true);
    }
}
