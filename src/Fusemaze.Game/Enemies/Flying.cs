using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Enemies;

/// <summary>
/// The flying enemy: flies straight to one end of its path, turns on the spot to face the other end, flies
/// there, turns back, and so on. Headings 0 and 180 (up and down the screen), or 90 and −90 with
/// <see cref="isTurnright"/>.
/// </summary>
public sealed class Flying : Component
{
    /// <summary>Degrees per second of the turn at each end.</summary>
    public const float TurnSpeed = 180f;

    public bool isTurnright;
    public Vector3 target1;
    public Vector3 target2;
    public bool isFlying = true;
    public int count;
    public Animator? animator;
    public Enemy? controller;
    public float speed = 5f;

    protected override void Start() => controller = GetComponent<Enemy>();

    protected override void Update()
    {
        bool dead = controller != null && controller.isDead;
        if (!dead)
        {
            if (isFlying) Fly();
            else if (isTurnright) TurnRight();
            else Turn();
        }
        if (dead) Dead();
    }

    void Fly()
    {
        var goal = count % 2 == 0 ? target1 : target2;
        var position = transform.position;
        if (position != goal) transform.position = position = MoveTowards(position, goal, speed * Time.deltaTime);
        if (position == goal) isFlying = false;
    }

    void Turn() => TurnTo(count % 2 == 0 ? 0f : 180f);

    void TurnRight() => TurnTo(count % 2 == 0 ? 90f : -90f);

    void TurnTo(float heading)
    {
        float left = RotateTowards(transform, heading, TurnSpeed * Time.deltaTime);
        if (left < 1f)
        {
            isFlying = true;
            count++;
        }
    }

    /// <summary>The enemy freezes in its pose once it is dead.</summary>
    public void Dead()
    {
        if (animator != null) animator.enabled = false;
    }

    internal static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float length = d.Length();
        return length <= maxStep || length < 1e-6f ? to : from + d * (maxStep / length);
    }

    /// <summary>Turn the object towards a heading about the vertical axis by at most <paramref name="maxDegrees"/>; returns the degrees left.</summary>
    internal static float RotateTowards(Transform t, float heading, float maxDegrees)
    {
        var wanted = Heading.ToRotation(heading);
        var current = t.rotation;
        float angle = AngleBetween(current, wanted);
        if (angle <= maxDegrees)
        {
            t.rotation = wanted;
            return 0;
        }
        t.rotation = Quaternion.Slerp(current, wanted, maxDegrees / angle);
        return AngleBetween(t.rotation, wanted);
    }

    internal static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }
}
