using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Jitter2.Collision.Shapes;

namespace Fusemaze.Engine.Physics;

/// <summary>
/// Base of the box, sphere and capsule colliders. A collider belongs to the nearest enabled
/// <see cref="Rigidbody"/> on its object or a parent; without one it is static. A trigger pushes nothing
/// and reports enter, stay and leave instead. Sizes are in the object's local space and follow its scale.
/// Switching a collider on or off, or changing its shape, takes effect at the next physics step.
/// </summary>
public abstract class Collider : Component
{
    bool trigger;
    Vector3 centerValue;

    // Physics bookkeeping, owned by PhysicsWorld.
    internal PhysicsWorld? physics;
    internal bool queued;
    /// <summary>Registration number while the collider is in the simulation (0 when not); orders events deterministically.</summary>
    internal int simId;
    internal ColliderRole role;
    internal BodyLink? body;
    internal RigidBodyShape? shape;
    internal ShapeLayout layout;
    internal TriggerVolume? volume;
    internal int syncedVersion;
    internal int simLayer;

    /// <summary>A trigger reports overlaps and takes no part in collisions.</summary>
    public bool isTrigger
    {
        get => trigger;
        set => Change(ref trigger, value);
    }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set => Change(ref centerValue, value);
    }

    /// <summary>The rigid body this collider moves with: the nearest enabled one on its object or a parent.</summary>
    public Rigidbody? attachedRigidbody => role switch
    {
        ColliderRole.Solid => body?.rb,
        ColliderRole.Trigger => volume?.rb,
        _ => FindRigidbody(),
    };

    /// <summary>World-space box around the collider as its transform stands now.</summary>
    public Bounds bounds
    {
        get
        {
            var m = transform.localToWorld;
            var local = LocalBounds();
            return local.Transformed(m);
        }
    }

    internal abstract ShapeKind Kind { get; }

    /// <summary>The shape's dimensions after scaling and the rotation of its own axis (capsules lie along x, y or z).</summary>
    internal abstract void ScaledDimensions(Vector3 absScale, out Vector3 dims, out Quaternion axis);

    private protected abstract Bounds LocalBounds();

    /// <summary>Set a field the shape is built from; the shape is rebuilt at the next step.</summary>
    private protected void Change<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        physics?.MarkDirty(this);
    }

    protected override void OnEnable()
    {
        physics = PhysicsWorld.Of(world);
        physics.MarkDirty(this);
    }

    protected override void OnDisable() => physics?.MarkDirty(this);

    internal Rigidbody? FindRigidbody()
    {
        for (var t = gameObjectOrNull?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.isActiveAndEnabled) return rb;
        }
        return null;
    }

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), PhysicsWorld.MinimumSize);
}

internal enum ColliderRole : byte { None, Solid, Trigger }

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>A box; <see cref="size"/> is its full edge lengths.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 sizeValue = Vector3.One;

    public Vector3 size
    {
        get => sizeValue;
        set => Change(ref sizeValue, value);
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override void ScaledDimensions(Vector3 absScale, out Vector3 dims, out Quaternion axis)
    {
        var s = sizeValue * absScale;
        dims = new Vector3(Positive(s.X), Positive(s.Y), Positive(s.Z));
        axis = Quaternion.Identity;
    }

    private protected override Bounds LocalBounds() => Bounds.FromCenterSize(center, Vector3.Abs(sizeValue));
}

/// <summary>A sphere; a non-uniform scale takes the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set => Change(ref radiusValue, value);
    }

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override void ScaledDimensions(Vector3 absScale, out Vector3 dims, out Quaternion axis)
    {
        float s = MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z));
        dims = new Vector3(Positive(radiusValue * s), 0, 0);
        axis = Quaternion.Identity;
    }

    private protected override Bounds LocalBounds() => Bounds.FromCenterSize(center, new Vector3(2 * MathF.Abs(radiusValue)));
}

/// <summary>
/// A capsule: <see cref="height"/> is its whole length including the round ends, along the local axis
/// chosen by <see cref="direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radiusValue = 0.5f;
    float heightValue = 2f;
    int directionValue = 1;

    public float radius
    {
        get => radiusValue;
        set => Change(ref radiusValue, value);
    }

    public float height
    {
        get => heightValue;
        set => Change(ref heightValue, value);
    }

    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "a capsule's direction is 0 (x), 1 (y) or 2 (z)");
            Change(ref directionValue, value);
        }
    }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override void ScaledDimensions(Vector3 absScale, out Vector3 dims, out Quaternion axis)
    {
        float along, across;
        switch (directionValue)
        {
            case 0:
                along = absScale.X; across = MathF.Max(absScale.Y, absScale.Z);
                axis = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2); // local y onto x
                break;
            case 2:
                along = absScale.Z; across = MathF.Max(absScale.X, absScale.Y);
                axis = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); // local y onto z
                break;
            default:
                along = absScale.Y; across = MathF.Max(absScale.X, absScale.Z);
                axis = Quaternion.Identity;
                break;
        }
        float r = Positive(radiusValue * across);
        // The straight middle part; a capsule shorter than its diameter is a sphere.
        float middle = MathF.Max(0, MathF.Abs(heightValue) * along - 2 * r);
        dims = new Vector3(r, middle, 0);
    }

    private protected override Bounds LocalBounds()
    {
        float r = MathF.Abs(radiusValue);
        float h = MathF.Max(MathF.Abs(heightValue), 2 * r);
        var size = directionValue switch
        {
            0 => new Vector3(h, 2 * r, 2 * r),
            2 => new Vector3(2 * r, 2 * r, h),
            _ => new Vector3(2 * r, h, 2 * r),
        };
        return Bounds.FromCenterSize(center, size);
    }
}
