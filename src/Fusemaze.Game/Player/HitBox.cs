using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;

namespace Fusemaze.Game.Player;

/// <summary>The player's hit box: flames look for it, and an enemy touching it kills the player.</summary>
public sealed class HitBox : Component
{
    public PlayerController? player;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag(Tags.Enemy)) player?.Dead();
    }
}
