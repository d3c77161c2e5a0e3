using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Physics;

/// <summary>A dynamic or kinematic body moved by the physics world. Filled in by the physics bridge.</summary>
public class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    public Vector3 velocity;
}
