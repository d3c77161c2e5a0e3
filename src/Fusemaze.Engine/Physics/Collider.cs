using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Physics;

/// <summary>
/// Base of the box, capsule and sphere colliders. A collider on an object without a rigid body is static.
/// A trigger reports enter/stay/leave and pushes nothing.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center;

    /// <summary>The rigid body on this object or a parent, if any.</summary>
    public virtual Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();
}

/// <summary>The first step of touching another collider.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3 point { get; }
    /// <summary>Points from the other object towards this one.</summary>
    public Vector3 normal { get; }
    public Vector3 relativeVelocity { get; }
}
