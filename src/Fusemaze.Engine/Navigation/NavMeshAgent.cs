using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Navigation;

/// <summary>
/// Walks its object along grid paths in the x–z plane (its height is kept) and turns it towards its
/// motion. The <see cref="NavigationSystem"/> moves it once per frame, after Update and the routines.
///
/// Arrival: once the rest of the path is within <see cref="stoppingDistance"/> (or the end is reached)
/// the agent stops, <see cref="hasPath"/> turns false and <see cref="remainingDistance"/> is exactly 0.
/// A new agent counts as arrived (complete, 0). Paths are computed at once, so <see cref="pathPending"/>
/// is never true. When a grid cell opens or closes the agent plans again, also when it stands at the end of a
/// partial path (the way may have opened). Agents do not avoid each other; walls are avoided by the path itself.
/// </summary>
public sealed class NavMeshAgent : Component
{
    const float ArriveEpsilon = 1e-4f;

    /// <summary>Top speed, units per second.</summary>
    public float speed = 3.5f;
    /// <summary>Units per second squared; 0 or less means the agent reaches its speed at once.</summary>
    public float acceleration = 8f;
    /// <summary>Turning speed, degrees per second.</summary>
    public float angularSpeed = 120f;
    /// <summary>Stop this far from the end of the path.</summary>
    public float stoppingDistance;
    /// <summary>Slow down ahead of the end of the path so the agent stops on it rather than past it.</summary>
    public bool autoBraking = true;
    /// <summary>Plan again when a grid cell opens or closes.</summary>
    public bool autoRepath = true;
    /// <summary>Turn the object towards its motion.</summary>
    public bool updateRotation = true;

    readonly NavPath path = new();
    NavGrid? grid;
    int nextCorner;
    int pathVersion;
    float currentSpeed;
    bool stopped;
    bool seeking;

    public NavPathStatus pathStatus { get; private set; } = NavPathStatus.PathComplete;
    /// <summary>Distance left along the path; exactly 0 once arrived, infinite when there is no valid path.</summary>
    public float remainingDistance { get; private set; }
    /// <summary>The agent is following a path it has not finished.</summary>
    public bool hasPath { get; private set; }
    public bool pathPending => false;
    public Vector3 velocity { get; private set; }
    /// <summary>The point last asked for with <see cref="SetDestination"/>.</summary>
    public Vector3 destination { get; private set; }
    /// <summary>The corner the agent is heading for (its own position when it has no path).</summary>
    public Vector3 steeringTarget => hasPath && nextCorner < path.cornerCount ? path[nextCorner] : transform.position;
    public NavGrid? navGrid => grid;
    /// <summary>The current path (its first corner is where the agent stood when it was planned).</summary>
    public NavPath currentPath => path;
    public bool isOnNavMesh => ResolveGrid() is { } g && g.Contains(GridCell.FromPosition(transform.position));

    /// <summary>Stop where it is (velocity 0) and keep the path; clearing it walks on.</summary>
    public bool isStopped
    {
        get => stopped;
        set
        {
            stopped = value;
            if (value) Halt();
        }
    }

    protected override void OnEnable() => NavigationSystem.Of(world).AddAgent(this);

    protected override void OnDisable()
    {
        NavigationSystem.Of(world).RemoveAgent(this);
        ResetPath();
    }

    /// <summary>Plan a path to <paramref name="target"/> and walk it. False when the agent is disabled or there is no path at all.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled)
        {
            Log.Warning($"{this}: SetDestination on an agent that is not active and enabled");
            return false;
        }
        destination = target;
        seeking = true;
        return Plan();
    }

    /// <summary>Compute a path from here without walking it.</summary>
    public bool CalculatePath(Vector3 target, NavPath result)
    {
        var g = ResolveGrid();
        if (g == null)
        {
            result.Clear(NavPathStatus.PathInvalid);
            return false;
        }
        return g.CalculatePath(transform.position, target, result) != NavPathStatus.PathInvalid;
    }

    /// <summary>Drop the path: the agent stands and counts as arrived.</summary>
    public void ResetPath()
    {
        seeking = false;
        hasPath = false;
        remainingDistance = 0;
        Halt();
    }

    /// <summary>Move the object to <paramref name="position"/> at once, dropping the path. True when the point is on the grid.</summary>
    public bool Warp(Vector3 position)
    {
        transform.position = position;
        ResetPath();
        return isOnNavMesh;
    }

    void Halt()
    {
        velocity = Vector3.Zero;
        currentSpeed = 0;
    }

    NavGrid? ResolveGrid()
    {
        if (grid != null && grid.isActiveAndEnabled) return grid;
        grid = gameObjectOrNull == null ? null : NavigationSystem.Of(world).FindGrid(gameObject, GridCell.FromPosition(transform.position));
        return grid;
    }

    bool Plan()
    {
        var g = ResolveGrid();
        var pos = transform.position;
        var status = g == null ? NavPathStatus.PathInvalid : g.CalculatePath(pos, destination, path);
        pathStatus = status;
        if (status == NavPathStatus.PathInvalid)
        {
            hasPath = false;
            remainingDistance = float.PositiveInfinity;
            Halt();
            return false;
        }
        pathVersion = g!.Version;
        nextCorner = 1;
        hasPath = true;
        remainingDistance = path.LengthFrom(nextCorner, pos);
        if (remainingDistance <= stoppingDistance + ArriveEpsilon) Arrive(snap: stoppingDistance <= 0);
        return true;
    }

    void Arrive(bool snap)
    {
        if (snap && path.cornerCount > 0)
        {
            var end = path[path.cornerCount - 1];
            var p = transform.position;
            transform.position = new Vector3(end.X, p.Y, end.Z);
        }
        hasPath = false;
        remainingDistance = 0;
        Halt();
    }

    internal void Step(float dt)
    {
        if (stopped || dt <= 0) return;
        // A partial path is re-planned too, after its end was reached: a burst brick may open the way.
        bool pursuing = hasPath || (seeking && pathStatus == NavPathStatus.PathPartial);
        if (pursuing && autoRepath && (grid == null || !grid.isActiveAndEnabled || grid.Version != pathVersion))
        {
            if (!Plan() || !hasPath) return;
        }
        if (!hasPath) return;

        var pos = transform.position;
        float remaining = path.LengthFrom(nextCorner, pos);
        float left = remaining - MathF.Max(0, stoppingDistance);
        if (left <= ArriveEpsilon)
        {
            Arrive(snap: stoppingDistance <= 0);
            return;
        }

        float target = speed;
        if (acceleration > 0)
        {
            if (autoBraking) target = MathF.Min(target, MathF.Sqrt(2 * acceleration * left));
            float maxChange = acceleration * dt;
            currentSpeed = currentSpeed < target ? MathF.Min(target, currentSpeed + maxChange) : MathF.Max(target, currentSpeed - maxChange);
        }
        else currentSpeed = target;
        if (currentSpeed <= 0)
        {
            velocity = Vector3.Zero;
            return;
        }

        float step = currentSpeed * dt;
        bool ends = step >= left - ArriveEpsilon;
        if (ends) step = left;
        var p = pos;
        var dir = Vector3.Zero;
        while (step > 0 && nextCorner < path.cornerCount)
        {
            var c = path[nextCorner];
            c.Y = p.Y;
            float d = NavPath.PlanarDistance(p, c);
            if (d <= step)
            {
                if (d > 1e-6f) dir = (c - p) / d;
                p = c;
                step -= d;
                nextCorner++;
            }
            else
            {
                dir = (c - p) / d;
                p += dir * step;
                step = 0;
            }
        }
        transform.position = p;
        velocity = dir * currentSpeed;
        if (updateRotation && dir != Vector3.Zero) TurnTowards(dir, dt);

        if (ends) Arrive(snap: stoppingDistance <= 0);
        else remainingDistance = path.LengthFrom(nextCorner, p);
    }

    void TurnTowards(Vector3 dir, float dt)
    {
        float current = transform.heading;
        float wanted = Heading.FromDirection(dir);
        float delta = wanted - current;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f); // to [-180, 180)
        float maxTurn = angularSpeed * dt;
        float next = MathF.Abs(delta) <= maxTurn ? wanted : current + MathF.Sign(delta) * maxTurn;
        transform.rotation = Heading.ToRotation(next);
    }
}
