using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Frontend;

/// <summary>Keeps its object at a fixed offset from a target (a label riding above the player).</summary>
public sealed class FollowObject : Component
{
    public Transform? target;
    public Vector3 offset;

    protected override void LateUpdate()
    {
        if (target != null && !target.gameObject.IsDestroyed) transform.position = target.position + offset;
    }
}
