using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Game.Content.Levels;

namespace Fusemaze.Game.Enemies;

/// <summary>
/// What the level file says about one enemy, kept on the enemy's object for the components that move it:
/// the description with every value of its kind, and the cells it names already turned into world points.
/// </summary>
public sealed class EnemySpawn : Component
{
    /// <summary>The enemy line of the level file (its kind's record: <see cref="PatrolEnemy"/>, <see cref="FlyingEnemy"/> …).</summary>
    public EnemyDescription? description;

    /// <summary>World points of the cells the description names, at floor height: the waypoints of a walking
    /// enemy in walking order, or <c>target1</c> and <c>target2</c> of a flying one. Empty for the others.</summary>
    public Vector3[] waypoints = [];

    /// <summary>The snake's parts in order, the head (this object) first and the tail tip last; empty for other kinds.
    /// The trailing parts are not children of the head (they would be dragged along), so they go when it goes.</summary>
    public GameObject[] bodyParts = [];

    protected override void OnDestroy()
    {
        foreach (var part in bodyParts)
            if (part != gameObject) world.Destroy(part);
    }
}
