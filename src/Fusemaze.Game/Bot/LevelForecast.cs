using System.Numerics;
using Fusemaze.Engine;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Navigation;
using Fusemaze.Engine.Physics;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Sounds;
using Fusemaze.Game.Enemies;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;
using Fusemaze.Game.Player;

namespace Fusemaze.Game.Bot;

/// <summary>A bomb the forecast knows of: where it lies, the frame it appears (0: it is there) and the frame it goes off.</summary>
readonly record struct ForecastBomb(GridCell Cell, int Placed, int Explodes);

/// <summary>Where one enemy will be, frame by frame (index 0 is now).</summary>
sealed class EnemyTrack
{
    public required Enemy Enemy;
    public required EnemyKind Kind;
    public required Vector3[] Positions;
    /// <summary>For a flower: whether it is down (cannot be hurt) in that frame; unknown counts as down.</summary>
    public Func<int, bool>? Hidden;
    /// <summary>A chaser's look radius (it runs at a player nearer than this), 0 for the others.</summary>
    public float ChaseRadius;
    public bool Moves => Kind is not (EnemyKind.Flower or EnemyKind.Cactus);
}

/// <summary>
/// Foresees the level's enemies for the next seconds, given where the player will be and where bombs will lie.
/// The walkers and flyers run as the game's own components in a world of their own (the level's grid, no
/// physics, so nothing of the played world is touched), their trigger volumes tested by hand against the
/// bombs; the penguins slide and turn by the same rules in a few lines here; flowers follow their animation's
/// clock. The copies start from what the played world shows (position, route, destination, speed).
/// </summary>
sealed class LevelForecaster(World played)
{
    public const float Dt = 1f / 60f;
    const float SensorHalf = EnemyMovers.SensorSize / 2;
    const float BombRadius = 0.3f;
    const float PenguinHalf = 0.35f;

    /// <summary>Frames from now until a bomb with this fuse left goes off (the fuse is tested, then counted down, once a frame).</summary>
    public static int FramesToExplode(float timer)
    {
        int k = 1;
        for (float t = timer; !(t <= 0); t -= Dt) k++;
        return k;
    }

    public static readonly int FuseFrames = FramesToExplode(4f);

    /// <summary>
    /// Each live enemy's track for <paramref name="frames"/> frames, the player walking as <paramref name="player"/>
    /// says (frame k from now) and <paramref name="bombs"/> lying where and while they say.
    /// </summary>
    public List<EnemyTrack> Run(Func<int, Vector3> player, IReadOnlyList<ForecastBomb> bombs, int frames)
    {
        var config = Config.Of(played)!;
        var levelRoot = config.level!;
        var liveGrid = levelRoot.GetComponent<NavGrid>()!;
        var tracks = new List<EnemyTrack>();

        var w = EngineSystems.AddTo(new World(0));
        var root = w.CreateObject("Level");
        var grid = root.AddComponent<NavGrid>();
        var blocked = new List<GridCell>();
        for (int x = liveGrid.MinX; x <= liveGrid.MaxX; x++)
            for (int z = liveGrid.MinZ; z <= liveGrid.MaxZ; z++)
                if (liveGrid.IsBlocked(new GridCell(x, z))) blocked.Add(new GridCell(x, z));
        grid.Bake(liveGrid.MinX, liveGrid.MinZ, liveGrid.MaxX, liveGrid.MaxZ, blocked);

        var standIn = w.CreateObject("Player");
        standIn.SetActive(false);
        var standInPlayer = standIn.AddComponent<PlayerController>();
        var configHolder = w.CreateObject("Config");
        configHolder.SetActive(false);
        var standInConfig = configHolder.AddComponent(new Config { player = standInPlayer });

        var walkers = new List<(E1Move Mover, NavMeshAgent Agent, bool[] Inside, int FastFrames)>();
        var flyers = new List<Flying>();
        var penguins = new List<PenguinState>();
        var moving = new List<(EnemyTrack Track, Transform? Clone, PenguinState? Penguin)>();

        var bombObjects = new Collider[bombs.Count];
        for (int i = 0; i < bombs.Count; i++)
        {
            var b = w.CreateObject("Bomb");
            b.SetActive(false); // never in any physics: the sensors are tested by hand
            b.tag = "Bomb";
            bombObjects[i] = b.AddComponent(new SphereCollider { isTrigger = true, radius = BombRadius });
        }

        foreach (var t in levelRoot.transform.Children)
        {
            var go = t.gameObject;
            var enemy = go.GetComponent<Enemy>();
            if (enemy == null || enemy.isDead || go.IsDestroyed || go.IsRemovalPending) continue;
            var description = go.GetComponent<EnemySpawn>()?.description;
            if (description == null) continue;
            var track = new EnemyTrack { Enemy = enemy, Kind = description.Kind, Positions = new Vector3[frames + 1] };
            track.Positions[0] = go.transform.position;
            tracks.Add(track);
            switch (description)
            {
                case WalkingEnemy:
                    {
                        var mover = go.GetComponent<E1Move>()!;
                        var agent = go.GetComponent<NavMeshAgent>()!;
                        if (mover.isChase) track.ChaseRadius = mover.lookRadius;
                        var clone = w.CreateObject(go.name, go.transform.position, go.transform.rotation, root.transform);
                        var copyAgent = clone.AddComponent(new NavMeshAgent
                        {
                            speed = agent.speed,
                            acceleration = agent.acceleration,
                            angularSpeed = agent.angularSpeed,
                            stoppingDistance = agent.stoppingDistance,
                            autoBraking = agent.autoBraking,
                        });
                        var copy = clone.AddComponent(new E1Move
                        {
                            points = (Vector3[])mover.points.Clone(),
                            currentIndex = mover.currentIndex,
                            isTurn = mover.isTurn,
                            isChase = mover.isChase,
                            lookRadius = mover.lookRadius,
                            onceMoveAfterPause = mover.onceMoveAfterPause,
                        });
                        if (agent.hasPath) copyAgent.SetDestination(agent.destination);
                        // The copy cannot take over the walker's speed; one already at full speed starts at full speed.
                        int fast = agent.velocity.Length() > 0.8f * agent.speed ? 10 : 0;
                        if (fast > 0) copyAgent.acceleration = 0;
                        var inside = new bool[bombs.Count];
                        for (int i = 0; i < bombs.Count; i++)
                            inside[i] = bombs[i].Placed == 0 && !JustPlaced(bombs[i]) && SensorMeets(go.transform, bombs[i].Cell);
                        walkers.Add((copy, copyAgent, inside, fast));
                        moving.Add((track, clone.transform, null));
                        break;
                    }
                case FlyingEnemy:
                    {
                        var flying = go.GetComponent<Flying>()!;
                        var clone = w.CreateObject(go.name, go.transform.position, go.transform.rotation, root.transform);
                        flyers.Add(clone.AddComponent(new Flying
                        {
                            isTurnright = flying.isTurnright,
                            target1 = flying.target1,
                            target2 = flying.target2,
                            isFlying = flying.isFlying,
                            count = flying.count,
                            speed = flying.speed,
                        }));
                        moving.Add((track, clone.transform, null));
                        break;
                    }
                case PenguinEnemy:
                    {
                        var penguin = go.GetComponent<Penguin>()!;
                        var state = new PenguinState
                        {
                            Position = go.transform.position,
                            Velocity = go.GetComponent<Rigidbody>()!.velocity,
                            Heading = go.transform.heading,
                            IsRotated = penguin.isRotated,
                            Timer = penguin.currentTimer,
                            Count = penguin.count,
                            MaxTimer = penguin.maxTimer,
                            DashSpeed = penguin.dashSpeed,
                            TurnRight = penguin.isTurnRight,
                        };
                        penguins.Add(state);
                        moving.Add((track, null, state));
                        break;
                    }
                case FlowerEnemy flower:
                    track.Hidden = FlowerClock(go, flower);
                    for (int k = 1; k <= frames; k++) track.Positions[k] = track.Positions[0];
                    break;
                default:
                    for (int k = 1; k <= frames; k++) track.Positions[k] = track.Positions[0];
                    break;
            }
        }

        // The one place outside their types that holds the class-wide slots: the forecast world's enemies find their
        // controller through Config.Of(world), which reads the one slot, so the stand-in takes it for the forecast and
        // the game's own come back after (the forecast runs on the game's thread, between its frames).
#pragma warning disable FMZ002
        var savedConfig = Config.instance;
        var savedAudio = AudioManager.instance;
        Config.instance = standInConfig;
        AudioManager.instance = null;
#pragma warning restore FMZ002
        try
        {
            for (int k = 1; k <= frames; k++)
            {
                standIn.transform.position = player(k);
                // The physics step at the start of frame k: walkers' volumes meet the bombs lying there now.
                foreach (var (mover, _, inside, _) in walkers)
                {
                    for (int i = 0; i < bombs.Count; i++)
                    {
                        bool there = bombs[i].Placed < k && k <= bombs[i].Explodes;
                        bool meets = there && SensorMeets(mover.transform, bombs[i].Cell);
                        if (meets && !inside[i]) mover.SensorEntered(bombObjects[i]);
                        inside[i] = meets;
                    }
                }
                foreach (var p in penguins) p.Slide(grid);
                w.Step(Dt);
                foreach (var (mover, agent, _, fast) in walkers)
                    if (k == fast) agent.acceleration = 8f;
                foreach (var p in penguins) p.Think();
                foreach (var (track, clone, penguin) in moving)
                    track.Positions[k] = clone != null ? clone.position : penguin!.Position;
            }
        }
        finally
        {
#pragma warning disable FMZ002 // the slots given back, as above
            Config.instance = savedConfig;
            AudioManager.instance = savedAudio;
#pragma warning restore FMZ002
        }
        return tracks;
    }

    /// <summary>A bomb made in the frame just played has not yet been through a physics step.</summary>
    static bool JustPlaced(ForecastBomb b) => b.Explodes >= FuseFrames;

    static bool SensorMeets(Transform walker, GridCell bomb)
    {
        var local = Vector3.Transform(bomb.Center(0) - walker.position, Quaternion.Inverse(walker.rotation));
        float dx = MathF.Max(MathF.Abs(local.X) - SensorHalf, 0), dz = MathF.Max(MathF.Abs(local.Z) - SensorHalf, 0);
        return dx * dx + dz * dz <= BombRadius * BombRadius;
    }

    /// <summary>Whether the flower will be down k frames from now, from the clock of its animation (not started yet: unknown).</summary>
    static Func<int, bool> FlowerClock(GameObject go, FlowerEnemy flower)
    {
        var anim = go.GetComponent<Flower>()?.anim ?? go.GetComponent<Animator>();
        if (anim == null || !anim.enabled) return static _ => true;
        double now = anim.stateTimeSeconds;
        float up = flower.UpTime, length = flower.UpTime + flower.DownTime;
        float move = MathF.Min(EnemyClips.FlowerMoveTime, MathF.Min(flower.UpTime, flower.DownTime) * 0.5f);
        return k =>
        {
            double phase = (now + k * Dt) % length;
            // Margins round both edges: the cycle's clock and the flame's first step are a frame or so apart.
            return phase > up - 0.15 && phase < length - move + 0.1;
        };
    }

    /// <summary>A penguin by the rules: it slides until it meets a blocked cell, turns round at 60 degrees a second, dashes when ready.</summary>
    sealed class PenguinState
    {
        public Vector3 Position, Velocity;
        public float Heading, Timer, MaxTimer, DashSpeed;
        public bool IsRotated, TurnRight;
        public int Count;

        public void Slide(NavGrid grid)
        {
            if (Velocity == Vector3.Zero) return;
            var next = Position + Velocity * Dt;
            var cell = GridCell.FromPosition(next);
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    var c = new GridCell(cell.X + dx, cell.Z + dz);
                    if (!grid.IsBlocked(c)) continue;
                    if (MathF.Abs(c.X - next.X) < 0.5f + PenguinHalf - 1e-3f && MathF.Abs(c.Z - next.Z) < 0.5f + PenguinHalf - 1e-3f)
                    {
                        Velocity = Vector3.Zero;
                        IsRotated = false;
                        return;
                    }
                }
            Position = next;
        }

        public void Think()
        {
            Timer += Dt;
            if (IsRotated && Timer > MaxTimer)
            {
                var dir = Count % 2 == 0 ? (TurnRight ? Vector3.UnitX : -Vector3.UnitZ) : (TurnRight ? -Vector3.UnitX : Vector3.UnitZ);
                Velocity = dir * DashSpeed;
                Heading = Engine.Core.Heading.FromDirection(-dir);
                Timer = 0;
                Count++;
            }
            if (!IsRotated)
            {
                float wanted = Count % 2 == 0 ? (TurnRight ? 270f : 0f) : (TurnRight ? 90f : 180f);
                float delta = wanted - Heading;
                delta -= 360f * MathF.Floor((delta + 180f) / 360f);
                float step = Penguin.TurnSpeed * Dt;
                if (MathF.Abs(delta) <= step) Heading = wanted;
                else Heading += MathF.Sign(delta) * step;
                float left = wanted - Heading;
                left -= 360f * MathF.Floor((left + 180f) / 360f);
                if (MathF.Abs(left) < 1f) IsRotated = true;
            }
        }
    }

    /// <summary>The cells a bomb's flames cover: its own and each neighbour that is not a wall (a brick takes the flame).</summary>
    public static List<GridCell> BlastCells(GridCell bomb, ISet<GridCell> walls)
    {
        var cells = new List<GridCell> { bomb };
        foreach (var (dx, dz) in Steps)
        {
            var c = new GridCell(bomb.X + dx, bomb.Z + dz);
            if (!walls.Contains(c)) cells.Add(c);
        }
        return cells;
    }

    public static readonly (int dx, int dz)[] Steps = [(0, 1), (1, 0), (0, -1), (-1, 0)];

    /// <summary>Live bombs, with the frame each goes off.</summary>
    public static List<ForecastBomb> LiveBombs(World world)
    {
        var list = new List<ForecastBomb>();
        var found = new List<BasicBomb>();
        world.FindObjectsOfType(found);
        foreach (var b in found)
        {
            if (b.explosed || b.gameObject.IsRemovalPending) continue;
            list.Add(new ForecastBomb(GridCell.FromPosition(b.transform.position), 0, FramesToExplode(b.timer)));
        }
        return list;
    }
}
