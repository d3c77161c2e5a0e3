namespace Fusemaze.Game.Content.Levels;

/// <summary>
/// One thing wrong with a level: the problem in plain words, where in the file (line and column), the map cell it
/// is about when there is one (what an editor points at), whether it is a part the player cannot reach (the level
/// reads, but cannot be won), and whether it is only a warning (the level plays, though not as it reads).
/// </summary>
public sealed record LevelProblem(string FileName, int Line, int Column, string Problem, MapCell? Cell = null, bool Unreachable = false, bool Warning = false)
{
    /// <summary>"FILE, line 4, column 7: PROBLEM", as a <see cref="LevelFormatException"/> says it.</summary>
    public string Message => $"{FileName}, line {Line}, column {Column}: {Problem}";

    public LevelFormatException ToException() => new(FileName, Line, Column, Problem) { Cell = Cell, Unreachable = Unreachable };
}

/// <summary>
/// Refuses a level that cannot be played as written: a gap in the outer wall, no door or two, a misplaced start,
/// enemies or waypoints inside walls, a route drawn straight through a wall, a snake with more hit points than
/// body parts, a flyer whose targets do not face each other, and anything the player must reach (the key, the
/// door, every enemy) that stays walled in with every brick burst.
/// </summary>
public static class LevelValidator
{
    /// <summary>Most enemies a level may hold (the shipped levels have up to 7): each is a navigation agent, a body and a model.</summary>
    public const int MaxEnemies = 32;

    /// <summary>Most trigger and hint volumes a level may hold (level 1 has 11).</summary>
    public const int MaxVolumes = 64;

    /// <summary>Throws the first problem <see cref="Problems"/> finds that is no warning.</summary>
    public static void Validate(LevelDescription level)
    {
        foreach (var problem in Problems(level))
            if (!problem.Warning) throw problem.ToException();
    }

    /// <summary>Every problem of the level, warnings included, in the order of the checks (the first that is no warning is the one <see cref="Validate"/> throws).</summary>
    public static IReadOnlyList<LevelProblem> Problems(LevelDescription level)
    {
        var checker = new Checker(level);
        checker.Run();
        return checker.Found;
    }

    sealed class Checker(LevelDescription level)
    {
        public readonly List<LevelProblem> Found = [];

        void Report((int Line, int Column) at, string problem, MapCell? cell = null, bool unreachable = false, bool warning = false) =>
            Found.Add(new LevelProblem(level.FileName, at.Line, at.Column, problem, cell is { } c && level.Contains(c) ? c : null, unreachable, warning));

        void ReportAt(MapCell cell, string problem, bool unreachable = false) => Report(level.SourceOf(cell), problem, cell, unreachable);

        static (int, int) At(EnemyDescription enemy, string part) => (enemy.Line, enemy.Columns.GetValueOrDefault(part, 1));

        (int, int) MapStart => level.SourceOf(new MapCell(0, 0));

        public void Run()
        {
            CheckOuterWall();
            CheckSingles();
            bool started = CheckStart();
            // Without a start there is nothing to reach from: only what holds on its own is checked.
            var fromStart = started ? Reach(level.Start, kind => !kind.IsWall()) : null;
            if (level.Enemies.IsEmpty)
                Report(MapStart, "no enemies: the door opens when the last enemy dies, so a level needs at least one");
            if (level.Enemies.Length > MaxEnemies)
                Report((level.Enemies[MaxEnemies].Line, 1), $"{level.Enemies.Length} enemies; a level holds at most {MaxEnemies}");
            if (level.Volumes.Length > MaxVolumes)
                Report((level.Volumes[MaxVolumes].Line, 1), $"{level.Volumes.Length} volumes; a level holds at most {MaxVolumes}");
            foreach (var enemy in level.Enemies) CheckEnemy(enemy, fromStart);
            CheckVolumes(fromStart);
            foreach (var item in new[] { level.Key, level.DoorOrNull })
            {
                if (fromStart != null && item is { } placed && !fromStart[placed.Cell.Column, placed.Cell.Row])
                    ReportAt(placed.Cell, $"{level[placed.Cell].Describe()} is walled in: no way from the start reaches it, even with every brick burst", unreachable: true);
            }
        }

        void CheckOuterWall()
        {
            for (int row = 0; row < level.Rows; row++)
            {
                for (int column = 0; column < level.Columns; column++)
                {
                    bool edge = row == 0 || column == 0 || row == level.Rows - 1 || column == level.Columns - 1;
                    var kind = level[column, row];
                    if (edge && kind != CellKind.OuterWall)
                        ReportAt(new MapCell(column, row), $"missing outer wall: '{kind.Symbol()}' on the edge of the map, where only '#' may stand");
                }
            }
        }

        void CheckSingles()
        {
            MapCell? door = null, key = null, start = null;
            for (int row = 0; row < level.Rows; row++)
            {
                for (int column = 0; column < level.Columns; column++)
                {
                    var cell = new MapCell(column, row);
                    switch (level[cell])
                    {
                        case CellKind.Door or CellKind.DoorUnderBrick:
                            if (door is { } d) ReportAt(cell, $"a second exit door; the first is at {d}");
                            else door = cell;
                            break;
                        case CellKind.Key or CellKind.KeyUnderBrick:
                            if (key is { } k) ReportAt(cell, $"a second key; the first is at {k}");
                            else key = cell;
                            break;
                        case CellKind.Start:
                            if (start is { } s) ReportAt(cell, $"a second player start; the first is at {s}");
                            else start = cell;
                            break;
                    }
                }
            }
            if (door is null) Report(MapStart, "no exit door: put D in the map (or d for a door under a brick)");
        }

        /// <summary>Whether the level has its start where the game places the player.</summary>
        bool CheckStart()
        {
            var expected = level.ToMap(LevelDescription.StartWorldCell);
            if (level.StartOrNull is { } start)
            {
                if (start == expected) return true;
                ReportAt(start, $"the player starts at {expected} (world cell {LevelDescription.StartWorldCell}), " +
                    "where the game scene places the player; move P there");
                return false;
            }
            if (!level.Contains(expected))
            {
                Report(MapStart, $"no player start: the player starts at {expected} (world cell {LevelDescription.StartWorldCell}), outside this map");
                return false;
            }
            var kind = level[expected];
            if (kind == CellKind.Floor) ReportAt(expected, $"no player start: put P at {expected}");
            else ReportAt(expected, $"the start cell {expected} is not open: it holds {kind.Describe()}, and the player starts there");
            return false;
        }

        bool[,] Reach(MapCell from, Func<CellKind, bool> passable)
        {
            var seen = new bool[level.Columns, level.Rows];
            var queue = new Queue<MapCell>();
            seen[from.Column, from.Row] = true;
            queue.Enqueue(from);
            while (queue.TryDequeue(out var cell))
            {
                foreach (var step in MapCell.Steps)
                {
                    var next = cell.Offset(step);
                    if (!level.Contains(next) || seen[next.Column, next.Row] || !passable(level[next])) continue;
                    seen[next.Column, next.Row] = true;
                    queue.Enqueue(next);
                }
            }
            return seen;
        }

        bool Inside(MapCell cell, (int, int) at, string what)
        {
            if (level.Contains(cell)) return true;
            Report(at, $"{what} {cell} lies outside the map (columns 0 to {level.Columns - 1}, rows 0 to {level.Rows - 1})");
            return false;
        }

        /// <param name="needed">Whether the player must get there to win (an enemy, its ground); a volume only guides.</param>
        bool Reachable(bool[,]? fromStart, MapCell cell, (int, int) at, string what, bool needed = true)
        {
            if (fromStart == null || fromStart[cell.Column, cell.Row]) return true;
            Report(at, $"{what} {cell} cannot be reached from the start: walls seal it off", cell, unreachable: needed);
            return false;
        }

        void CheckEnemy(EnemyDescription enemy, bool[,]? fromStart)
        {
            var at = At(enemy, "cell");
            if (!Inside(enemy.Cell, at, "the enemy's cell")) return;
            var kind = level[enemy.Cell];
            if (!kind.IsOpen())
            {
                Report(at, $"the enemy stands {(kind.IsWall() ? "in" : "on")} {kind.Describe()}; enemies stand on open floor", enemy.Cell);
                return;
            }
            if (kind == CellKind.Start)
            {
                Report(at, "the enemy stands on the player's start", enemy.Cell);
                return;
            }
            if (!Reachable(fromStart, enemy.Cell, at, "the enemy at")) return;

            switch (enemy)
            {
                case WalkingEnemy walker:
                    CheckRoute(walker, fromStart);
                    if (walker is SnakeEnemy snake && snake.HP > snake.Length)
                        Report(At(enemy, "HP"), $"HP {snake.HP} is above the snake's length {snake.Length}: each hit before the last takes off one body part", enemy.Cell);
                    break;
                case FlyingEnemy flyer:
                    CheckFlight(flyer, fromStart);
                    break;
            }
        }

        void CheckRoute(WalkingEnemy walker, bool[,]? fromStart)
        {
            // The navigation agent walks open floor only: a brick on the way would leave its path unfinished.
            var walkable = Reach(walker.Cell, kind => kind.IsOpen());
            bool whole = true;
            for (int i = 0; i < walker.Points.Length; i++)
            {
                var point = walker.Points[i];
                var at = At(walker, $"points#{i}");
                if (!Inside(point, at, "waypoint"))
                {
                    whole = false;
                    continue;
                }
                var kind = level[point];
                bool good = false;
                if (kind.IsWall()) Report(at, $"waypoint {point} is in a wall", point);
                else if (!kind.IsOpen()) Report(at, $"waypoint {point} is on {kind.Describe()}; waypoints lie on open floor", point);
                else if (!walkable[point.Column, point.Row])
                    Report(at, $"waypoint {point} cannot be walked to from the enemy's cell over open floor", point);
                else good = Reachable(fromStart, point, at, "waypoint");
                whole &= good;
            }
            if (whole) CheckLegs(walker);
        }

        /// <summary>
        /// A warning for a leg drawn along a row or a column with a wall on it: the agent walks round the wall, not the
        /// line the file (and an editor) shows; the first level's lower guard does so on purpose. (A leg that turns is
        /// walked however the grid allows; it draws no line to cross.)
        /// </summary>
        void CheckLegs(WalkingEnemy walker)
        {
            var points = walker.Points;
            int legs = walker.IsTurn || points.Length < 3 ? points.Length - 1 : points.Length;
            for (int i = 0; i < legs; i++)
            {
                var (from, to) = (points[i], points[(i + 1) % points.Length]);
                if (from.Column != to.Column && from.Row != to.Row) continue;
                int dc = Math.Sign(to.Column - from.Column), dr = Math.Sign(to.Row - from.Row);
                for (var on = from; on != to; on = new MapCell(on.Column + dc, on.Row + dr))
                {
                    if (!level[on].IsWall()) continue;
                    Report(At(walker, $"points#{(i + 1) % points.Length}"),
                        $"the route from waypoint {from} to {to} crosses a wall at {on}: the enemy walks round it", on, warning: true);
                    break;
                }
            }
        }

        void CheckFlight(FlyingEnemy flyer, bool[,]? fromStart)
        {
            var (t1, t2) = (flyer.Target1, flyer.Target2);
            if (!Inside(t1, At(flyer, "target1"), "target1") | !Inside(t2, At(flyer, "target2"), "target2")) return;
            // At target1 the flyer turns to face up (or right) and flies straight on, so target2 must lie that way.
            bool facing = flyer.IsTurnright
                ? t1.Row == t2.Row && t2.Column > t1.Column
                : t1.Column == t2.Column && t2.Row < t1.Row;
            if (!facing)
            {
                Report(At(flyer, "target2"), flyer.IsTurnright
                    ? $"target2 {t2} must lie in the row of target1 {t1}, to its right (isTurnright=true flies right, then left)"
                    : $"target2 {t2} must lie in the column of target1 {t1}, above it (the flyer flies up, then down)", t2);
                return;
            }
            var (low, high) = (new MapCell(Math.Min(t1.Column, t2.Column), Math.Min(t1.Row, t2.Row)),
                new MapCell(Math.Max(t1.Column, t2.Column), Math.Max(t1.Row, t2.Row)));
            var cell = flyer.Cell;
            if (cell.Column < low.Column || cell.Column > high.Column || cell.Row < low.Row || cell.Row > high.Row)
            {
                Report(At(flyer, "cell"), $"the flyer starts at {cell}, off its line from {t1} to {t2}", cell);
                return;
            }
            for (int row = low.Row; row <= high.Row; row++)
            {
                for (int column = low.Column; column <= high.Column; column++)
                {
                    var on = new MapCell(column, row);
                    if (level[on].IsWall())
                    {
                        Report(At(flyer, "target2"), $"the flight from {t1} to {t2} crosses a wall at {on}", on);
                        return;
                    }
                    if (!Reachable(fromStart, on, At(flyer, "target2"), "the flight line's cell")) return;
                }
            }
        }

        void CheckVolumes(bool[,]? fromStart)
        {
            TriggerVolume? camera = null;
            foreach (var volume in level.Volumes)
            {
                var at = (volume.Line, volume.CellColumn);
                if (!Inside(volume.Cell, at, "the volume's cell")) continue;
                var kind = level[volume.Cell];
                if (!kind.IsOpen())
                {
                    Report(at, $"the {volume.Kind} volume is on {kind.Describe()}; volumes lie on open floor", volume.Cell);
                    continue;
                }
                if (!Reachable(fromStart, volume.Cell, at, $"the {volume.Kind} volume at", needed: false)) continue;
                if (volume.Kind == TriggerType.ChangeCamera)
                {
                    if (camera is not null) Report(at, $"a second camera volume; the first is on line {camera.Line}", volume.Cell);
                    else camera = volume;
                }
            }
        }
    }
}
