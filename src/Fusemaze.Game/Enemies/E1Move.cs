using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Navigation;
using Fusemaze.Engine.Physics;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Enemies;

/// <summary>
/// The patrolling enemy: walks its route of waypoints on the level's navigation grid, in a loop or back and
/// forth, turns back when its trigger volume meets a bomb, a wall or a brick, runs at the player who comes
/// within <see cref="lookRadius"/> when it is a chaser, and stands still while the pause menu is open.
/// </summary>
public sealed class E1Move : Component
{
    /// <summary>Waypoints in walking order (world points); reversed in place when the enemy turns back.</summary>
    public Vector3[] points = [];
    public int currentIndex;
    public NavMeshAgent? agent;
    public bool isTurn = true;
    public bool onceMoveAfterPause = true;
    public bool isChase;
    public Transform? target;
    public float lookRadius = 2f;

    Enemy? enemy;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        enemy = GetComponent<Enemy>();
        if (Config.Of(world)?.player is { } player) target = player.transform;
    }

    protected override void Update()
    {
        if (enemy != null && enemy.isDead) return;
        if (agent == null) return;
        var config = Config.Of(world);
        // The player may be placed after this enemy started (the scene builds the level first).
        if (target == null && config?.player is { } player) target = player.transform;

        if (Arrived(agent) && !(config?.isDead ?? false))
            MoveToNextPoint();

        // Measured across the floor: the player's and the enemy's origins need not be at one height.
        if (isChase && target != null && PlanarDistance(target.position, transform.position) < lookRadius)
            agent.SetDestination(target.position);

        if (Config.isPauseMenuOpen)
        {
            Log.Info("PauseUI is on");
            StopMove();
            return;
        }
        if (onceMoveAfterPause)
        {
            onceMoveAfterPause = false;
            MoveToNextPoint();
        }
    }

    /// <summary>Walk again and head for the next waypoint; past the end, start over (reversed when <see cref="isTurn"/>).</summary>
    public void MoveToNextPoint()
    {
        if (agent == null || points.Length == 0) return;
        agent.isStopped = false;
        currentIndex++;
        if (currentIndex >= points.Length)
        {
            if (isTurn) Array.Reverse(points);
            currentIndex = 0;
        }
        agent.SetDestination(points[currentIndex]);
    }

    /// <summary>Stand still where it is; the first frame without the pause menu walks on.</summary>
    public void StopMove()
    {
        onceMoveAfterPause = true;
        if (agent != null) agent.isStopped = true;
    }

    /// <summary>Turn back along the route: the list is reversed and the waypoint now at <see cref="currentIndex"/> is the goal.</summary>
    public void MoveToLastPoint()
    {
        if (agent == null || points.Length == 0) return;
        Array.Reverse(points);
        if ((uint)currentIndex >= (uint)points.Length) currentIndex = 0;
        agent.SetDestination(points[currentIndex]);
    }

    /// <summary>Something entered the enemy's trigger volume (reported by its <see cref="TurnSensor"/>).</summary>
    public void SensorEntered(Collider other)
    {
        if (enemy != null && enemy.isDead) return;
        var go = other.gameObject;
        if (go.CompareTag(Tags.Bomb) || go.CompareTag(Tags.Wall) || go.CompareTag(Tags.Brick))
        {
            Log.Info("See the bomb");
            MoveToLastPoint();
        }
    }

    /// <summary>
    /// The agent stands at the end of its path. The end of a partial path counts too: a chaser that ran at a
    /// player it cannot reach (beyond a brick) stops as near as it gets, and must go on to its next waypoint
    /// from there rather than wait for good for the player to come back.
    /// </summary>
    static bool Arrived(NavMeshAgent agent) =>
        agent.pathStatus is (NavPathStatus.PathComplete or NavPathStatus.PathPartial) && agent.remainingDistance == 0;

    static float PlanarDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

/// <summary>
/// The patrolling enemy's trigger volume, on an untagged child of the enemy: flames hurt whatever collider
/// of an "Enemy"-tagged object they meet, so a volume on the enemy itself would take every hit twice.
/// It passes what enters it on to the mover.
/// </summary>
public sealed class TurnSensor : Component
{
    public E1Move? mover;

    protected override void OnTriggerEnter(Collider other) => mover?.SensorEntered(other);
}
