using System.Numerics;
using Fusemaze.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fusemaze.Engine.Physics;

/// <summary>A simulation shape that knows the collider it stands for (filters and events map back through it).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A shape placed off its body's origin (a centre offset, a child object, a capsule along x or z).</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// What a collider's simulation shape was built from: kind and scaled dimensions, and for a collider of a
/// rigid body its placement relative to the body. A change of any of these rebuilds the shape.
/// </summary>
internal struct ShapeLayout
{
    public ShapeKind Kind;
    /// <summary>Box: full sizes. Sphere: (radius, 0, 0). Capsule: (radius, length of the straight part, 0).</summary>
    public Vector3 Dims;
    public Vector3 Offset;
    public Quaternion Rotation;

    const float Tolerance = 1e-5f;

    public readonly bool SameAs(in ShapeLayout o) =>
        Kind == o.Kind && Near(Dims, o.Dims) && Near(Offset, o.Offset)
        && MathF.Abs(MathF.Abs(Quaternion.Dot(Rotation, o.Rotation)) - 1f) < Tolerance;

    public readonly bool SameDims(in ShapeLayout o) => Kind == o.Kind && Near(Dims, o.Dims);

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < Tolerance * Tolerance;

    public readonly RigidBodyShape CreateLocal(Collider owner) => Kind switch
    {
        ShapeKind.Box => new ColliderBoxShape(owner, Dims),
        ShapeKind.Sphere => new ColliderSphereShape(owner, Dims.X),
        _ => new ColliderCapsuleShape(owner, Dims.X, Dims.Y),
    };

    /// <summary>The shape for a rigid body: offset and turned when it does not sit at the body's origin.</summary>
    public readonly RigidBodyShape CreateOnBody(Collider owner)
    {
        bool atOrigin = Offset.LengthSquared() < 1e-12f && MathF.Abs(Rotation.W) > 1f - 1e-7f;
        if (atOrigin) return CreateLocal(owner);
        RigidBodyShape inner = Kind switch
        {
            ShapeKind.Box => new BoxShape(Dims),
            ShapeKind.Sphere => new SphereShape(Dims.X),
            _ => new CapsuleShape(Dims.X, Dims.Y),
        };
        return new ColliderOffsetShape(owner, inner, Offset, JMatrix.CreateFromQuaternion(Rotation));
    }

    /// <summary>Resize an unregistered shape of the same kind in place (trigger volumes).</summary>
    public readonly void Resize(RigidBodyShape shape)
    {
        switch (shape)
        {
            case BoxShape b: b.Size = Dims; break;
            case SphereShape s: s.Radius = Dims.X; break;
            case CapsuleShape c: c.Radius = Dims.X; c.Length = Dims.Y; break;
        }
    }
}

/// <summary>One simulation body: a <see cref="Rigidbody"/>'s, or the static body of one collider without one.</summary>
internal sealed class BodyLink
{
    public readonly RigidBody sim;
    /// <summary>Null for the body of a static collider.</summary>
    public readonly Rigidbody? rb;
    public readonly Transform transform;
    public readonly List<Collider> colliders = new(1);
    public readonly PhysicsWorld physics;
    public int index = -1;
    public int syncedVersion;
    public Vector3 lastPosition;
    public Quaternion lastRotation;
    public bool massDirty;
    /// <summary>A static collider that code moves becomes kinematic in the simulation, so sleeping bodies notice it.</summary>
    public bool movedStatic;
    // A short move by code or a kinematic MovePosition/MoveRotation lends the body a velocity for one step.
    public bool lentVelocity;
    public Vector3 keptVelocity, keptAngularVelocity, lentLinear;
    public bool reportedNonFinite;

    public BodyLink(PhysicsWorld physics, RigidBody sim, Rigidbody? rb, Transform transform)
    {
        this.physics = physics;
        this.sim = sim;
        this.rb = rb;
        this.transform = transform;
    }

    public void ApplyMass()
    {
        if (rb == null || sim.MotionType != MotionType.Dynamic) return;
        sim.SetMassInertia(rb.mass);
    }

    public void ApplyDamping()
    {
        if (rb == null) return;
        float dt = physics.StepTime;
        sim.Damping = (Math.Clamp(rb.drag * dt, 0f, 1f), Math.Clamp(rb.angularDrag * dt, 0f, 1f));
    }

    public override string ToString() => rb != null ? $"body of {rb}" : $"static body of {colliders.FirstOrDefault()}";
}

/// <summary>
/// A trigger collider's own volume. Triggers are not simulation bodies: each step their overlaps are
/// queried against the simulation's tree and the other triggers, so they see static, sleeping, kinematic and
/// dynamic colliders alike from their first step.
/// </summary>
internal sealed class TriggerVolume
{
    public RigidBodyShape shape = null!;
    public JVector position;
    public JQuaternion orientation = JQuaternion.Identity;
    public JBoundingBox box;
    public Rigidbody? rb;
    /// <summary>Colliders overlapping at the last pass, sorted by registration number.</summary>
    public List<Member> inside = new(16);
    public List<Member> scratch = new(16);
    public int index = -1;
}

/// <summary>A collider in a trigger's overlap list, with the registration number it had when it was seen.</summary>
internal readonly record struct Member(int Id, Collider C);
