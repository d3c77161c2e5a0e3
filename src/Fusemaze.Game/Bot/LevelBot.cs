using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Navigation;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Content.Sounds;
using Fusemaze.Game.Content.Templates;
using Fusemaze.Game.Enemies;
using Fusemaze.Game.Level;
using Fusemaze.Game.Player;

namespace Fusemaze.Game.Bot;

/// <summary>
/// Plays a level with the arrow keys and space, as a player would, knowing the level and foreseeing its
/// enemies (<see cref="LevelForecaster"/>): it bombs every enemy (bursting bricks in its way), takes the key and
/// walks out by the door. Each bomb is set only when the forecast says it will hit and the way out of the
/// blast stays clear of enemies; when an enemy comes too near the bot steps aside. Call
/// <see cref="Decide"/> before every frame; the keys go to its <see cref="BotInput"/>.
/// </summary>
public sealed class LevelBot
{
    const float Dt = LevelForecaster.Dt;
    /// <summary>The player's speed with an arrow key held (twice its controller's speed).</summary>
    const float WalkSpeed = 3f;
    /// <summary>Nearest the bot lets a moving enemy come, centre to centre (they touch at about 0.65 to 0.8).</summary>
    const float SafeDistance = 1.0f;
    const float StillSafeDistance = 0.85f;
    /// <summary>More room for a chaser: whether it turns to follow the player is the forecast's least sure part.</summary>
    const float ChaserRoom = 0.3f;
    /// <summary>A flame hurts a hit box within 0.55 of its centre along both axes.</summary>
    const float FlameReach = 0.72f;
    /// <summary>An enemy's box meets a flame's within 0.75 along both axes.</summary>
    const float FlameHits = 0.68f;
    const int HurtFrames = 31;

    readonly World world;
    readonly BotInput input;
    readonly LevelForecaster forecaster;
    readonly List<string> journal = new();
    HashSet<GridCell> walls = new();
    GameObject? levelRoot;

    Job? job;
    Enemy? Hunting => job is BombFrom b ? b.Target : null;
    /// <summary>Whether the hunted chaser is to be kept unaware (one way of bombing it; the other lets it come).</summary>
    bool HuntWary => job is BombFrom { Wary: true };
    /// <summary>Attempts on each enemy that ended without a bomb set, and stands where that happened lately.</summary>
    readonly Dictionary<Enemy, int> failures = new();
    readonly Dictionary<GridCell, int> failedAt = new();
    int quietUntil = 3;
    static readonly Key[] Arrows = [Key.Up, Key.Down, Key.Left, Key.Right];
    List<GridCell> route = new();
    int routeAt;
    int nextCheck;

    public LevelBot(World world, BotInput input)
    {
        this.world = world;
        this.input = input;
        forecaster = new LevelForecaster(world);
    }

    public IReadOnlyList<string> Journal => journal;

    /// <summary>What is left to do, for a report.</summary>
    public string Summary()
    {
        if (Config.Of(world) is not { level: not null }) return "no level";
        var door = Config.level!.GetComponent<LevelController>()?.door;
        return $"player at {Position}, enemies left: {string.Join(", ", Enemies().Select(e => $"{e.name} at {e.transform.position}"))}; " +
            $"key {(KeyCell() is { } k ? k.ToString() : "taken")}; door {(door is { activeInHierarchy: true } ? "open" : "hidden")}; job {job?.GetType().Name ?? "none"}; " +
            $"bombs {LevelForecaster.LiveBombs(world).Count}";
    }

    /// <summary>The top-most panel over the game that takes the arrow keys, if one is open.</summary>
    Engine.UI.UIPanel? OpenPanel()
    {
        var panels = new List<Engine.UI.UIPanel>();
        world.FindObjectsOfType(panels);
        return panels.LastOrDefault(p => p.isActiveAndEnabled && p.captureNavigation);
    }

    public bool Won => Config.Of(world) is { winPanel: { activeSelf: true } };
    public bool Lost => Config.Of(world) is { isDead: true };

    /// <summary>Whether the level's key still lies in the map.</summary>
    public bool KeyLeft => Config.Of(world) is { level: not null } && KeyCell() != null;

    int Frame => world.Time.frameCount;
    Config Config => Config.Of(world)!;
    PlayerController Player => Config.player!;
    Vector3 Position => Player.transform.position;
    GridCell Here => GridCell.FromPosition(Position);
    NavGrid Grid => levelRoot!.GetComponent<NavGrid>()!;

    void Note(string s) => journal.Add($"{Frame}: {s}");

    /// <summary>Choose the keys for the next frame.</summary>
    public void Decide()
    {
        Plan();
        FollowLocks();
    }

    /// <summary>
    /// The first level's tutorial locks arrows as it locks the pad's buttons: an arrow pressed while locked does
    /// nothing (one already held keeps working). So the bot does what a player following the hand does: it walks
    /// the way that is left free, and where every arrow is locked it sets the bomb the tutorial asks for.
    /// </summary>
    void FollowLocks()
    {
        var ui = Engine.UI.UISystem.Of(world);
        if (!input.Wanted.Any(k => !input.GetKey(k) && ui.IsKeyLocked(k))) return;
        // A key held on into a lock walks on to the next wall, as a thumb kept on the pad does; the turn comes there.
        var held = Arrows.Where(input.GetKey).ToArray();
        if (held.Length > 0 && Player.rigidBody is { } body && body.velocity.Length() > 0.3f)
        {
            input.Hold(held);
            return;
        }
        var free = Arrows.Where(k => !ui.IsKeyLocked(k)).ToArray();
        if (free.Length > 0)
        {
            var keep = input.Wanted.Where(free.Contains).ToArray();
            input.Hold(keep.Length > 0 ? keep : [free[0]]);
            return;
        }
        input.Hold();
        if (!ui.IsKeyLocked(Key.Space) && Player.bombCount > 0 && LevelForecaster.LiveBombs(world).Count == 0)
        {
            input.PressSpace();
            Note("set the bomb the tutorial asks for");
        }
    }

    void Plan()
    {
        if (Config.Of(world) is null || Config.player == null || Config.level == null || Won || Lost)
        {
            input.Hold();
            return;
        }
        if (levelRoot != Config.level)
        {
            levelRoot = Config.level;
            var level = levelRoot.GetComponent<LevelMap>()!.description!;
            walls = level.Walls.Select(level.ToWorld).ToHashSet();
            job = null;
        }
        // A panel over the game (the first level's hand chooser and tutorial panels) is closed with its own button.
        if (OpenPanel() is { } panel)
        {
            input.Hold();
            var button = panel.firstSelected?.gameObject.GetComponent<Engine.UI.Button>() ?? panel.gameObject.GetComponentInChildren<Engine.UI.Button>();
            if (button != null)
            {
                input.Click(button.name);
                Note($"close {panel.name} with {button.name}");
            }
            quietUntil = Frame + 3;
            return;
        }
        // A key the user interface took (pressed while a panel was open) stays its own until it is let go.
        var ui = Engine.UI.UISystem.Of(world);
        if (Frame < quietUntil || Arrows.Any(k => input.GetKey(k) && ui.IsKeyCaptured(k)))
        {
            if (Frame >= quietUntil) quietUntil = Frame + 2;
            input.Hold();
            return;
        }
        job ??= NextJob();
        if (job == null)
        {
            input.Hold();
            return;
        }
        var current = job;
        if (!current.Step(this) && job == current)
        {
            if (current is BombFrom { Dropped: false } failed)
            {
                failedAt[failed.Stand] = Frame;
                if (failed.Target != null) failures[failed.Target] = failures.GetValueOrDefault(failed.Target) + 1;
            }
            job = null;
            input.Hold();
        }
    }

    // ------------------------------------------------------------------ jobs

    abstract class Job
    {
        /// <summary>One frame of the job; false when it is over (done or given up).</summary>
        public abstract bool Step(LevelBot bot);
    }

    /// <summary>Walk to a cell (the key, the door).</summary>
    sealed class WalkTo(GridCell goal, int giveUpFrame) : Job
    {
        bool started;
        public bool Evading;

        public override bool Step(LevelBot bot)
        {
            if (bot.Frame > giveUpFrame) return false;
            if (!started)
            {
                var path = bot.PathTo(goal);
                if (path == null) return false;
                bot.SetRoute(path);
                started = true;
            }
            if (!bot.KeepSafe()) return false;
            return !bot.Steer() || bot.Here != goal;
        }
    }

    /// <summary>Stand where it is safe until no bomb is left ticking and no flame burns.</summary>
    sealed class Hide : Job
    {
        int quiet;

        public override bool Step(LevelBot bot)
        {
            bot.input.Hold();
            if (!bot.KeepSafe()) return false;
            bool busy = LevelForecaster.LiveBombs(bot.world).Count > 0 || bot.Burning().Count > 0;
            quiet = busy ? 0 : quiet + 1;
            return quiet < 10;
        }
    }

    /// <summary>
    /// Set a bomb at <see cref="Stand"/> once the forecast says it hits <see cref="Target"/> (an enemy) or reaches
    /// <see cref="Brick"/>, run out of the blast and wait for the flames to go.
    /// </summary>
    sealed class BombFrom : Job
    {
        public GridCell Stand;
        public Enemy? Target;
        public GridCell? Brick;
        public int GiveUpFrame;
        public bool Wary;
        int phase; // 0 walk there, 1 wait for the moment, 2 run out, 3 wait for the flames to go
        public bool Dropped => phase >= 2;
        int explodesAt;
        int nextTry;
        int runAt;
        List<GridCell>? escape;

        public override bool Step(LevelBot bot)
        {
            switch (phase)
            {
                case 0:
                    if (bot.Frame > GiveUpFrame) return false;
                    if (bot.route.Count == 0 || bot.route[^1] != Stand)
                    {
                        var path = bot.PathTo(Stand);
                        if (path == null) return false;
                        bot.SetRoute(path);
                    }
                    if (!bot.KeepSafe(wayOnly: true)) return false;
                    if (bot.Steer() && bot.Here == Stand && bot.Centred())
                    {
                        phase = 1;
                        bot.Note($"at {Stand}");
                    }
                    return true;
                case 1:
                    if (bot.Frame > GiveUpFrame || (Target != null && Target.isDead)) return false;
                    if (Brick is { } b && !bot.BrickAt(b)) return false;
                    if (bot.Player.bombCount < 1) return true;
                    if (!bot.Centred() || bot.BombLandsAt() != Stand)
                    {
                        if (!bot.KeepSafe()) return false;
                        bot.Nudge(Stand);
                        return true;
                    }
                    bot.input.Hold();
                    // Setting the bomb and running may be the best way out of what is coming, so that is weighed first.
                    var way = bot.Frame >= nextTry ? bot.EscapeFor(Stand, Target, Brick) : null;
                    if (bot.Frame >= nextTry) nextTry = bot.Frame + 3;
                    if (way == null && bot.ChaserComing(Target))
                    {
                        // A chaser coming at the stand: the forecast of its chase is the least sure part, so the
                        // bomb is set on the way out anyway, as long as the way out is safe.
                        way = bot.EscapeFor(Stand, Target, Brick, requireHit: false);
                        if (way != null) bot.Note($"{Target!.name} is coming");
                    }
                    // Waiting for a chaser to come means letting it come near: only what is close at hand is dodged.
                    if (way == null) return bot.KeepSafe(shortSight: IsChaser(Target));
                    escape = way.Value.Path;
                    runAt = bot.Frame + 1 + way.Value.Wait;
                    bot.input.PressSpace();
                    explodesAt = bot.Frame + 1 + LevelForecaster.FuseFrames;
                    bot.Note($"bomb at {Stand} for {(Target != null ? Target.name : $"brick {Brick}")}, out to {escape[^1]}{(way.Value.Wait > 0 ? $" after {way.Value.Wait} frames" : "")}");
                    phase = 2;
                    return true;
                case 2:
                    if (bot.Frame < runAt)
                    {
                        bot.input.Hold();
                        return true;
                    }
                    if (bot.route.Count == 0 || bot.route[^1] != escape![^1]) bot.SetRoute(escape!);
                    if (bot.Steer()) phase = 3;
                    return true;
                default:
                    bot.input.Hold();
                    if (!bot.KeepSafe()) return false;
                    return bot.Frame <= explodesAt + HurtFrames + 2;
            }
        }
    }

    Job? NextJob()
    {
        var alive = Enemies().ToList();
        var reach = Distances(Here);
        int giveUp = Frame + 60 * 15;
        var live = LevelForecaster.LiveBombs(world);
        if (live.Count > 0 || Burning().Count > 0) return new Hide();
        if (alive.Count > 0)
        {
            var tracks = Forecast(Stay(), live, 60 * 8);
            var options = new List<(int Cost, GridCell Stand, Enemy Target)>();
            foreach (var t in tracks)
            {
                var seen = new HashSet<GridCell>();
                int step = t.Moves ? 6 : int.MaxValue;
                for (int k = 0; k < t.Positions.Length; k += Math.Min(step, t.Positions.Length))
                {
                    var at = GridCell.FromPosition(t.Positions[k]);
                    foreach (var stand in Around(at))
                    {
                        if (!reach.TryGetValue(stand, out int d) || !seen.Add(stand)) continue;
                        // A stand on the enemy's own way is worse than one beside it; one that failed lately, worse still.
                        bool onTheWay = t.Moves && t.Positions.Any(q => GridCell.FromPosition(q) == stand);
                        options.Add((d + (t.Moves ? 3 : 0) + (onTheWay ? 6 : 0) + Penalty(stand), stand, t.Enemy));
                    }
                }
            }
            // The cheapest stand whose way there the forecast keeps clear.
            var choices = options.OrderBy(o => o.Cost).DistinctBy(o => o.Stand)
                .GroupBy(o => o.Target).SelectMany(g => g.Take(3)).OrderBy(o => o.Cost).Take(18);
            foreach (var (_, stand, target) in choices)
            {
                var path = PathTo(stand);
                if (path == null) continue;
                var plan = Plan(path);
                // Only the way there: what comes at the stand is the waiting's business.
                int frames = path.Count * 22 + (IsChaser(target) ? 5 : 30);
                if (Danger(plan, Forecast(plan, live, frames), live, frames, target) >= 0) continue;
                Note($"go for {target.name} from {stand}");
                // A moving target that gave no moment to set the bomb in a few rounds is tried from elsewhere.
                int wait = EnemyMotionOf(target) ? 60 * 8 : 60 * 15;
                // Chasers are tried both ways in turn: let come and led into the blast, or kept unaware and bombed on their round.
                bool wary = IsChaser(target) && failures.GetValueOrDefault(target) % 2 == 1;
                return new BombFrom { Stand = stand, Target = target, GiveUpFrame = Frame + path.Count * 25 + wait, Wary = wary };
            }
            // Nothing can be reached safely now: open a way to the others, or keep out of harm and look again.
            return BrickToward(alive.Where(e => options.All(o => o.Target != e)).Select(e => GridCell.FromPosition(e.transform.position)), giveUp)
                ?? (Job?)Evade(live) ?? new Hide();
        }
        if (KeyCell() is { } key)
        {
            if (reach.ContainsKey(key))
            {
                Note($"take the key at {key}");
                return new WalkTo(key, giveUp);
            }
            return BrickToward([key], giveUp);
        }
        var door = Config.level!.GetComponent<LevelController>()?.door;
        if (door != null && door.activeInHierarchy)
        {
            var cell = GridCell.FromPosition(door.transform.position);
            if (reach.ContainsKey(cell))
            {
                Note($"out by the door at {cell}");
                return new WalkTo(cell, giveUp);
            }
            return BrickToward([cell], giveUp);
        }
        return null; // the door opens two seconds after the last enemy
    }

    int Penalty(GridCell stand) => failedAt.TryGetValue(stand, out int f) && Frame - f < 60 * 30 ? 20 : 0;

    static bool EnemyMotionOf(Enemy e) => e.GetComponent<E1Move>() != null || e.GetComponent<Flying>() != null || e.GetComponent<Penguin>() != null;

    /// <summary>The cells next to <paramref name="c"/> that a bomb reaching <paramref name="c"/> could be set on (no wall between).</summary>
    IEnumerable<GridCell> Around(GridCell c)
    {
        foreach (var (dx, dz) in LevelForecaster.Steps)
        {
            var n = new GridCell(c.X + dx, c.Z + dz);
            if (!Grid.IsBlocked(n)) yield return n;
        }
    }

    /// <summary>Burst the first brick on the cheapest way (bricks cost more than floor) to any of the goals.</summary>
    BombFrom? BrickToward(IEnumerable<GridCell> goals, int giveUp)
    {
        var goalSet = goals.ToHashSet();
        var cost = new Dictionary<GridCell, int> { [Here] = 0 };
        var from = new Dictionary<GridCell, GridCell>();
        var queue = new PriorityQueue<GridCell, int>();
        queue.Enqueue(Here, 0);
        GridCell? reached = null;
        while (queue.TryDequeue(out var c, out int d))
        {
            if (d > cost[c]) continue;
            if (goalSet.Contains(c))
            {
                reached = c;
                break;
            }
            foreach (var (dx, dz) in LevelForecaster.Steps)
            {
                var n = new GridCell(c.X + dx, c.Z + dz);
                if (walls.Contains(n) || !Grid.Contains(n)) continue;
                int step = BrickAt(n) ? 6 : 1;
                if (cost.TryGetValue(n, out int old) && old <= d + step) continue;
                cost[n] = d + step;
                from[n] = c;
                queue.Enqueue(n, d + step);
            }
        }
        if (reached is not { } end) return null;
        var path = new List<GridCell> { end };
        while (path[^1] != Here) path.Add(from[path[^1]]);
        path.Reverse();
        for (int i = 1; i < path.Count; i++)
        {
            if (!BrickAt(path[i])) continue;
            var stand = path[i - 1];
            var walk = PathTo(stand);
            if (walk == null) return null;
            var plan = Plan(walk);
            var live = LevelForecaster.LiveBombs(world);
            int frames = walk.Count * 22 + 30;
            if (Danger(plan, Forecast(plan, live, frames), live, frames) >= 0) return null;
            Note($"burst the brick at {path[i]} from {stand}");
            return new BombFrom { Stand = stand, Brick = path[i], GiveUpFrame = giveUp };
        }
        return null;
    }

    // ------------------------------------------------------------------ the world as the bot sees it

    IEnumerable<Enemy> Enemies()
    {
        foreach (var t in Config.level!.transform.Children)
        {
            var e = t.gameObject.GetComponent<Enemy>();
            if (e != null && !e.isDead && !t.gameObject.IsRemovalPending) yield return e;
        }
    }

    bool BrickAt(GridCell c)
    {
        var bricks = Config.level!.transform.Find("Bricks");
        if (bricks == null) return false;
        foreach (var b in bricks.Children)
            if (b.gameObject.activeSelf && GridCell.FromPosition(b.position) == c) return true;
        return false;
    }

    GridCell? KeyCell()
    {
        var key = Config.level!.transform.Find("Key");
        if (key == null || key.gameObject.IsRemovalPending || key.gameObject.layer == Game.GameLayers.Dead) return null;
        return GridCell.FromPosition(key.position);
    }

    /// <summary>Cells where live flames still hurt, for routes.</summary>
    HashSet<GridCell> Burning()
    {
        var set = new HashSet<GridCell>();
        var flames = new List<FireBomb>();
        world.FindObjectsOfType(flames);
        foreach (var f in flames)
            if (f.GetComponent<Engine.Physics.BoxCollider>() is { enabled: true }) set.Add(GridCell.FromPosition(f.transform.position));
        return set;
    }

    Dictionary<GridCell, int> Distances(GridCell start)
    {
        var burning = Burning();
        var dist = new Dictionary<GridCell, int> { [start] = 0 };
        var queue = new Queue<GridCell>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            foreach (var (dx, dz) in LevelForecaster.Steps)
            {
                var n = new GridCell(c.X + dx, c.Z + dz);
                if (Grid.IsBlocked(n) || burning.Contains(n) || dist.ContainsKey(n)) continue;
                dist[n] = dist[c] + 1;
                queue.Enqueue(n);
            }
        }
        return dist;
    }

    List<GridCell>? PathTo(GridCell goal) => PathBetween(Here, goal);

    List<GridCell>? PathBetween(GridCell start, GridCell goal)
    {
        var burning = Burning();
        var from = new Dictionary<GridCell, GridCell>();
        var queue = new Queue<GridCell>();
        queue.Enqueue(start);
        from[start] = start;
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            if (c == goal) break;
            foreach (var (dx, dz) in LevelForecaster.Steps)
            {
                var n = new GridCell(c.X + dx, c.Z + dz);
                if (Grid.IsBlocked(n) || burning.Contains(n) || from.ContainsKey(n)) continue;
                from[n] = c;
                queue.Enqueue(n);
            }
        }
        if (!from.ContainsKey(goal)) return null;
        var path = new List<GridCell> { goal };
        while (path[^1] != start) path.Add(from[path[^1]]);
        path.Reverse();
        return path;
    }

    // ------------------------------------------------------------------ plans and forecasts

    /// <summary>Where the player will be frame by frame: from here along <paramref name="walk"/> (after <paramref name="waitFirst"/> frames), then standing.</summary>
    Func<int, Vector3> Plan(List<GridCell> walk, int waitFirst = 0)
    {
        var points = new List<Vector3> { Position };
        var p = Position;
        for (int i = 0; i < waitFirst; i++) points.Add(p);
        for (int i = 0; i < walk.Count; i++)
        {
            var goal = walk[i].Center(p.Y);
            if (i > 0 && i < walk.Count - 1 && Turns(walk, i)) { points.Add(p); points.Add(p); }
            while (Vector3.Distance(p, goal) > 1e-4f)
            {
                var d = goal - p;
                float len = d.Length();
                p = len <= WalkSpeed * Dt ? goal : p + d / len * (WalkSpeed * Dt);
                points.Add(p);
            }
        }
        return k => points[Math.Min(k, points.Count - 1)];
    }

    static bool Turns(List<GridCell> walk, int i) =>
        (walk[i].X - walk[i - 1].X != walk[i + 1].X - walk[i].X) || (walk[i].Z - walk[i - 1].Z != walk[i + 1].Z - walk[i].Z);

    Func<int, Vector3> Stay() => Plan([]);

    List<EnemyTrack> Forecast(Func<int, Vector3> plan, IReadOnlyList<ForecastBomb> bombs, int frames) => forecaster.Run(plan, bombs, frames);

    /// <summary>The first frame the plan comes too near an enemy or into a flame, or -1.</summary>
    int Danger(Func<int, Vector3> plan, List<EnemyTrack> tracks, IReadOnlyList<ForecastBomb> bombs, int frames, Enemy? hunting = null, bool wary = true)
    {
        hunting ??= Hunting;
        bool flamesHurt = Config.currentLevel != 1;
        for (int k = 1; k <= frames; k++)
        {
            var p = plan(k);
            foreach (var t in tracks)
            {
                var e = t.Positions[Math.Min(k, t.Positions.Length - 1)];
                float limit = t.ChaseRadius > 0 ? SafeDistance + ChaserRoom : t.Moves ? SafeDistance : StillSafeDistance;
                // Kept unaware, the hunted chaser stays out of its look radius.
                if (wary && t.ChaseRadius > 0 && t.Enemy == hunting && HuntWary) limit = MathF.Max(limit, t.ChaseRadius + 0.25f);
                if (Planar(p, e) < limit) return k;
            }
            if (!flamesHurt) continue;
            foreach (var b in bombs)
            {
                if (k < b.Explodes || k > b.Explodes + HurtFrames + 2) continue;
                foreach (var c in LevelForecaster.BlastCells(b.Cell, walls))
                    if (MathF.Abs(c.X - p.X) < FlameReach && MathF.Abs(c.Z - p.Z) < FlameReach) return k;
            }
        }
        return -1;
    }

    static float Planar(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>
    /// Keep the current route (then standing at its end) clear of enemies and flames for the next second and a
    /// half (only the way itself with <paramref name="wayOnly"/>, half a second with <paramref name="shortSight"/>;
    /// always up to the flames of the bombs ticking); otherwise step aside to the safest cell near by. False when
    /// the job should be planned again.
    /// </summary>
    bool KeepSafe(bool wayOnly = false, bool shortSight = false)
    {
        if (Frame < nextCheck) return true;
        nextCheck = Frame + 4;
        var bombs = LevelForecaster.LiveBombs(world);
        var rest = route.Skip(routeAt).ToList();
        var plan = Plan(rest);
        // On the way to a stand only the way itself counts: what comes at the stand is the waiting's business.
        int least = wayOnly ? rest.Count * 22 + 15 : shortSight ? 30 : 90;
        int horizon = Math.Max(least, bombs.Count == 0 ? 0 : Math.Min(300, bombs.Max(b => b.Explodes) + HurtFrames + 3));
        var tracks = Forecast(plan, bombs, horizon);
        int danger = Danger(plan, tracks, bombs, horizon);
        if (danger < 0) return true;
        // Already stepping aside: keep to it unless another way is clearly better.
        var keep = job is WalkTo { Evading: true } w && route.Count > 0 ? route[^1] : (GridCell?)null;
        var evade = Evade(bombs, keep, danger);
        if (evade != null) job = evade;
        else if (keep == null) job = new Hide(); // standing still is the best there is
        return evade == null && keep != null;
    }

    /// <summary>
    /// A walk to the reachable cell near by where the forecast keeps the player out of harm longest (and, among
    /// safe ones, the nearest); null when standing still is best.
    /// </summary>
    WalkTo? Evade(List<ForecastBomb> bombs, GridCell? keep = null, int keepDanger = 0)
    {
        var reach = Distances(Here);
        (List<GridCell> Path, float Score)? best = null;
        float keepScore = keepDanger * 10 + 300;
        bool chasers = Enemies().Any(e => IsChaser(e));
        int horizon = Math.Max(120, bombs.Count == 0 ? 0 : Math.Min(300, bombs.Max(b => b.Explodes) + HurtFrames + 3));
        foreach (var (cell, d) in reach)
        {
            if (d > 8) continue;
            var path = PathTo(cell);
            if (path == null) continue;
            var plan = Plan(path);
            var tracks = Forecast(plan, bombs, horizon);
            // Running from what is already after the player: only touching counts.
            int hit = Danger(plan, tracks, bombs, horizon, wary: false);
            float score = (hit < 0 ? 10000 - d : hit * 10 - d) - (chasers && Pocket(cell) ? 5000 : 0);
            if (best == null || score > best.Value.Score) best = (path, score);
        }
        if (best is not { } b || b.Path.Count < 2) return null;
        if (keep != null && b.Score < keepScore) return null;
        Note($"step aside to {b.Path[^1]}");
        return new WalkTo(b.Path[^1], Frame + 90) { Evading = true };
    }

    /// <summary>A way out of the blast of a bomb set now at <paramref name="stand"/> that the forecast keeps safe, and with which the bomb hits; or null.</summary>
    (List<GridCell> Path, int Wait)? EscapeFor(GridCell stand, Enemy? target, GridCell? brick, bool requireHit = true)
    {
        var bombs = LevelForecaster.LiveBombs(world);
        var mine = new ForecastBomb(stand, 1, 1 + LevelForecaster.FuseFrames);
        bombs.Add(mine);
        var blast = LevelForecaster.BlastCells(stand, walls).ToHashSet();
        var reach = Distances(stand);
        int frames = mine.Explodes + HurtFrames + 60;
        int tried = 0;
        bool chaser = IsChaser(target);
        bool chasers = Enemies().Any(e => IsChaser(e) && e != target);
        // A chaser comes at the player: staying by the bomb a while, then running, can draw it into the blast.
        int[] waits = chaser ? [0, 30] : [0];
        // From a chaser the player must get well away (it follows), so farther cells are tried first.
        var order = chaser
            ? reach.OrderBy(kv => Math.Abs(kv.Value - 5) + (chasers && DeadEnd(kv.Key) ? 3 : 0))
            : reach.OrderBy(kv => kv.Value + (chasers && DeadEnd(kv.Key) ? 3 : 0));
        foreach (var (cell, d) in order)
        {
            if (blast.Contains(cell) || d > 8) continue;
            if (bombs.Any(b => b != mine && LevelForecaster.BlastCells(b.Cell, walls).Contains(cell))) continue;
            var path = PathBetween(stand, cell);
            if (path == null) continue;
            bool safeOnce = false;
            foreach (int wait in waits)
            {
                var plan = Plan(path, waitFirst: 1 + wait);
                if (Reaches(plan, blast) > mine.Explodes - 20) break;
                var tracks = Forecast(plan, bombs, frames);
                int danger = Danger(plan, tracks, bombs, frames, target);
                if (danger >= 0) continue;
                safeOnce = true;
                if (brick != null || !requireHit) return (path, wait);
                var track = tracks.FirstOrDefault(t => t.Enemy == target);
                if (track != null && Hits(track, blast, mine.Explodes)) return (path, wait);
            }
            // Another way out may lead a chaser through the blast; a walker on its round does not care.
            if (safeOnce && ++tried >= (chaser ? 6 : 1)) return null;
        }
        return null;
    }

    /// <summary>A cell with one way out: a chaser coming along it corners the player.</summary>
    bool DeadEnd(GridCell c) => Around(c).Count() <= 1;

    /// <summary>
    /// Whether the chasers, standing where they are, shut <paramref name="c"/> into a few cells: running there
    /// from one of them is running into a corner.
    /// </summary>
    bool Pocket(GridCell c)
    {
        var shut = new HashSet<GridCell>();
        foreach (var e in Enemies())
        {
            if (!IsChaser(e)) continue;
            var at = GridCell.FromPosition(e.transform.position);
            shut.Add(at);
            foreach (var n in Around(at)) shut.Add(n);
        }
        if (shut.Contains(c)) return true;
        var seen = new HashSet<GridCell> { c };
        var queue = new Queue<GridCell>();
        queue.Enqueue(c);
        while (queue.Count > 0 && seen.Count < 10)
        {
            foreach (var n in Around(queue.Dequeue()))
                if (!shut.Contains(n) && seen.Add(n)) queue.Enqueue(n);
        }
        return seen.Count < 10;
    }

    /// <summary>The hunted chaser is after the player now (within its look radius).</summary>
    bool ChaserComing(Enemy? target) =>
        target != null && target.GetComponent<E1Move>() is { isChase: true } m && Planar(target.transform.position, Position) < m.lookRadius;

    static bool IsChaser(Enemy? e) => e != null && e.GetComponent<E1Move>() is { isChase: true };

    /// <summary>The first frame from which the plan stays out of <paramref name="blast"/>.</summary>
    static int Reaches(Func<int, Vector3> plan, HashSet<GridCell> blast)
    {
        int last = 0;
        for (int k = 0; k < 400; k++)
        {
            var p = plan(k);
            foreach (var c in blast)
                if (MathF.Abs(c.X - p.X) < FlameReach && MathF.Abs(c.Z - p.Z) < FlameReach) last = k + 1;
        }
        return last;
    }

    static bool Hits(EnemyTrack track, HashSet<GridCell> blast, int explodes)
    {
        for (int k = explodes; k <= explodes + HurtFrames - 1 && k < track.Positions.Length; k++)
        {
            var e = track.Positions[k];
            bool inFlame = blast.Any(c => MathF.Abs(c.X - e.X) < FlameHits && MathF.Abs(c.Z - e.Z) < FlameHits);
            if (track.Hidden != null) return inFlame && !track.Hidden(explodes);
            if (inFlame) return true;
        }
        return false;
    }

    // ------------------------------------------------------------------ steering

    void SetRoute(List<GridCell> path)
    {
        route = path;
        routeAt = 0;
    }

    bool Centred()
    {
        var p = Position;
        var c = Here;
        return MathF.Abs(p.X - c.X) < 0.1f && MathF.Abs(p.Z - c.Z) < 0.1f;
    }

    GridCell BombLandsAt() =>
        GridCell.FromPosition(PlayerController.BombCell(Player.spawnPos?.position ?? Position, Player.playerDirection, Player.hitTheWall));

    /// <summary>Tap towards the centre of <paramref name="cell"/> so the bomb lands on it.</summary>
    void Nudge(GridCell cell)
    {
        var p = Position;
        float dx = cell.X - p.X, dz = cell.Z - p.Z;
        if (MathF.Abs(dx) < 0.04f && MathF.Abs(dz) < 0.04f)
        {
            // Centred, yet the bomb would be pushed ahead into the next cell: face the other way.
            var facing = Player.playerDirection;
            input.Hold(facing is PlayerController.PlayerDirection.UP or PlayerController.PlayerDirection.DOWN
                ? (facing == PlayerController.PlayerDirection.UP ? Key.Down : Key.Up)
                : (facing == PlayerController.PlayerDirection.LEFT ? Key.Right : Key.Left));
            return;
        }
        if (MathF.Abs(dx) >= MathF.Abs(dz)) input.Hold(dx > 0 ? Key.Right : Key.Left);
        else input.Hold(dz > 0 ? Key.Up : Key.Down);
    }

    /// <summary>Hold the key that walks the route on; true once its last cell is reached.</summary>
    bool Steer()
    {
        if (route.Count == 0)
        {
            input.Hold();
            return true;
        }
        var p = Position;
        while (routeAt < route.Count - 1 && Close(p, route[routeAt], 0.12f)) routeAt++;
        var goal = route[routeAt];
        bool last = routeAt == route.Count - 1;
        float dx = goal.X - p.X, dz = goal.Z - p.Z;
        if (last && MathF.Abs(dx) < 0.08f && MathF.Abs(dz) < 0.08f)
        {
            input.Hold();
            return true;
        }
        // Line up across the way first (a bump may have pushed the player aside), then walk along it.
        bool alongX = routeAt > 0 ? route[routeAt].X != route[routeAt - 1].X : MathF.Abs(dx) > MathF.Abs(dz);
        float along = alongX ? dx : dz, across = alongX ? dz : dx;
        bool turnNext = last || routeAt == 0 || Turns(route, routeAt);
        if (MathF.Abs(across) > 0.14f)
        {
            input.Hold(alongX ? (across > 0 ? Key.Up : Key.Down) : (across > 0 ? Key.Right : Key.Left));
            return false;
        }
        // Before a turn or the end, let go early: the player glides a little once the key is up.
        float stopAt = turnNext ? 0.06f : -1f;
        if (MathF.Abs(along) <= stopAt)
        {
            input.Hold();
            if (MathF.Abs(along) < 0.12f && routeAt < route.Count - 1) routeAt++;
            return false;
        }
        input.Hold(alongX ? (along > 0 ? Key.Right : Key.Left) : (along > 0 ? Key.Up : Key.Down));
        return false;
    }

    static bool Close(Vector3 p, GridCell c, float tolerance) => MathF.Abs(p.X - c.X) < tolerance && MathF.Abs(p.Z - c.Z) < tolerance;
}
