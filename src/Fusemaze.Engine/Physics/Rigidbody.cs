using System.Numerics;
using Fusemaze.Engine.Core;
using Jitter2.Dynamics;

namespace Fusemaze.Engine.Physics;

/// <summary>How a force given to <see cref="Rigidbody.AddForce"/> turns into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over one physics step (depends on mass).</summary>
    Force,
    /// <summary>Units per second squared, applied over one physics step (ignores mass).</summary>
    Acceleration,
    /// <summary>An instant kick in newton-seconds (depends on mass).</summary>
    Impulse,
    /// <summary>An instant change of velocity (ignores mass).</summary>
    VelocityChange,
}

/// <summary>Axes along or about which a body may not move; world axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    /// <summary>The body never turns by physics (a character that must not tip over).</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object a body moved by the physics world: dynamic (pushed by gravity, forces and contacts)
/// or kinematic (moved only by its velocity or by code, pushing dynamic bodies aside). The colliders of
/// its object and children make up its shape. Writing the object's transform teleports the body at the
/// next physics step; after each step the body's pose is written back to the transform.
/// </summary>
public sealed class Rigidbody : Component
{
    float massValue = 1f;
    bool gravity = true;
    bool kinematic;
    float dragValue;
    float angularDragValue = 0.05f;
    RigidbodyConstraints constraintsValue;
    Vector3 velocityValue;
    Vector3 angularVelocityValue;

    // Physics bookkeeping, owned by PhysicsWorld.
    internal PhysicsWorld? physics;
    internal bool queued;
    internal BodyLink? link;
    // Forces and moves waiting for the next step.
    internal bool pendingQueued;
    internal Vector3 pendingForce, pendingAcceleration, pendingImpulse, pendingVelocityChange;
    internal Vector3 pendingTorque, pendingAngularAcceleration, pendingAngularImpulse, pendingAngularVelocityChange;
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation;

    /// <summary>Mass in kilograms; inertia follows the colliders' shapes. Values of zero or less are raised to a tiny positive mass.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            float m = float.IsFinite(value) && value > 0 ? value : PhysicsWorld.MinimumMass;
            if (m != value) Log.Warning($"{this}: mass {value} is not a positive number; using {m}");
            massValue = m;
            link?.ApplyMass();
        }
    }

    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (link != null) link.sim.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body ignores gravity, forces and contacts; it moves by its velocity and by code.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (link != null) link.sim.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            link?.ApplyMass();
        }
    }

    /// <summary>Linear damping per second: 0 keeps the velocity, larger values slow the body faster.</summary>
    public float drag
    {
        get => dragValue;
        set
        {
            dragValue = MathF.Max(0, value);
            link?.ApplyDamping();
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = MathF.Max(0, value);
            link?.ApplyDamping();
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            if (link != null) link.sim.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>World velocity in units per second. Frozen axes read and stay 0.</summary>
    public Vector3 velocity
    {
        get => link != null ? link.sim.Velocity : velocityValue;
        set
        {
            if (!Finite(value, "velocity")) return;
            velocityValue = value;
            if (link != null) link.sim.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => link != null ? link.sim.AngularVelocity : angularVelocityValue;
        set
        {
            if (!Finite(value, "angular velocity")) return;
            angularVelocityValue = value;
            if (link != null) link.sim.AngularVelocity = value;
        }
    }

    /// <summary>The body's position in the simulation (the transform's until the body takes part).</summary>
    public Vector3 position => link != null ? link.sim.Position : transform.position;

    public Quaternion rotation => link != null ? link.sim.Orientation : transform.rotation;

    /// <summary>
    /// Move to a position during the next step: a kinematic body travels there with the velocity that gets it
    /// there in one step (so it pushes what is in the way); a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (!Finite(target, "move target")) return;
        movePosition = target;
        hasMovePosition = true;
        QueuePending();
    }

    /// <summary>Turn to a rotation during the next step (kinematic: by angular velocity; dynamic: placed).</summary>
    public void MoveRotation(Quaternion target)
    {
        var q = Quaternion.Normalize(target);
        if (!Finite(new Vector3(q.X, q.Y, q.Z), "move rotation") || !float.IsFinite(q.W)) return;
        moveRotation = q;
        hasMoveRotation = true;
        QueuePending();
    }

    /// <summary>Push the body's centre at the next physics step. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        Accumulate(force, mode, ref pendingForce, ref pendingAcceleration, ref pendingImpulse, ref pendingVelocityChange);

    /// <summary>Turn the body at the next physics step (world axis, length is the strength).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        Accumulate(torque, mode, ref pendingTorque, ref pendingAngularAcceleration, ref pendingAngularImpulse, ref pendingAngularVelocityChange);

    void Accumulate(Vector3 amount, ForceMode mode, ref Vector3 force, ref Vector3 acceleration, ref Vector3 impulse, ref Vector3 velocityChange)
    {
        if (!Finite(amount, "force")) return;
        switch (mode)
        {
            case ForceMode.Force: force += amount; break;
            case ForceMode.Acceleration: acceleration += amount; break;
            case ForceMode.Impulse: impulse += amount; break;
            default: velocityChange += amount; break;
        }
        QueuePending();
    }

    bool refusedBefore;

    /// <summary>A NaN or infinite value never reaches the simulation: refused, said once per body with its writer.</summary>
    bool Finite(Vector3 v, string what)
    {
        if (Transform.IsFinite(v)) return true;
        if (!refusedBefore)
        {
            refusedBefore = true;
            var writer = world.Running;
            Log.Error($"{name}: refused a non-finite {what} {v} written by {(writer != null ? writer.ToString() : "engine code")}; the body keeps its last good values");
        }
        return false;
    }

    /// <summary>A force at a world point: pushes the centre and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(point - position, force), mode);
    }

    /// <summary>
    /// An explosion at <paramref name="explosionPosition"/>: pushes the body away from a point
    /// <paramref name="upwardsModifier"/> units below the centre (so it is also lifted), with
    /// <paramref name="explosionForce"/> at the centre falling off linearly to nothing at
    /// <paramref name="explosionRadius"/> (distance from the centre to the body's position). A radius of 0
    /// or less pushes at full strength at any distance. As a force it acts over one physics step.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var p = position;
        float distance = Vector3.Distance(p, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0)
        {
            if (distance >= explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var origin = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var away = p - origin;
        float len = away.Length();
        var dir = len > 1e-6f ? away / len : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Put the body to sleep until something touches or moves it.</summary>
    public void Sleep() => link?.sim.SetActivationState(false);

    public void WakeUp() => link?.sim.SetActivationState(true);

    /// <summary>True while the body rests asleep (it costs almost nothing then).</summary>
    public bool IsSleeping() => link != null && !link.sim.IsActive;

    protected override void OnEnable()
    {
        physics = PhysicsWorld.Of(world);
        physics.MarkDirty(this);
    }

    protected override void OnDisable() => physics?.MarkDirty(this);

    void QueuePending()
    {
        if (pendingQueued) return;
        (physics ?? PhysicsWorld.Of(world)).QueuePending(this);
    }

    internal void ClearPending()
    {
        pendingForce = pendingAcceleration = pendingImpulse = pendingVelocityChange = Vector3.Zero;
        pendingTorque = pendingAngularAcceleration = pendingAngularImpulse = pendingAngularVelocityChange = Vector3.Zero;
        hasMovePosition = hasMoveRotation = false;
        pendingQueued = false;
    }

    /// <summary>Remember the simulated velocities when the body leaves the simulation.</summary>
    internal void KeepVelocities(Vector3 v, Vector3 w)
    {
        velocityValue = v;
        angularVelocityValue = w;
    }

    internal Vector3 StoredVelocity => velocityValue;
    internal Vector3 StoredAngularVelocity => angularVelocityValue;

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
