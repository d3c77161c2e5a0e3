using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;

namespace Fusemaze.Game.Frontend;

/// <summary>A camera volume the player can walk through; it only marks the moment in the log.</summary>
public sealed class MoveCamera : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag == Tags.Player) Log.Info("");
    }
}
