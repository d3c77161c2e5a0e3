using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Physics;

/// <summary>
/// The first physics step of two colliders touching, as seen from one of them. A value, so reporting
/// contacts allocates nothing; keep what you need from it rather than the whole value.
/// </summary>
public readonly struct Collision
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
    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>A point of the contact in world space.</summary>
    public Vector3 point { get; }
    /// <summary>Unit vector from the other object towards this one.</summary>
    public Vector3 normal { get; }
    /// <summary>The other body's velocity minus this one's, at the moment the contact began.</summary>
    public Vector3 relativeVelocity { get; }

    public override string ToString() => $"Collision with {collider} at {point}";
}
