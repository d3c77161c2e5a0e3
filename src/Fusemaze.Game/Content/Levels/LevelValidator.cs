namespace Fusemaze.Game.Content.Levels;

/// <summary>
/// Refuses a level that cannot be played as written: a gap in the outer wall, no door or two, a misplaced start,
/// enemies or waypoints inside walls, a snake with more hit points than body parts, a flyer whose targets do not
/// face each other, and anything the player cannot reach from the start through open floor and bricks.
/// </summary>
public static class LevelValidator
{
    /// <summary>Most enemies a level may hold (the shipped levels have up to 7): each is a navigation agent, a body and a model.</summary>
    public const int MaxEnemies = 32;

    /// <summary>Most trigger and hint volumes a level may hold (level 1 has 11).</summary>
    public const int MaxVolumes = 64;

    public static void Validate(LevelDescription level) => new Checker(level).Run();

    sealed class Checker(LevelDescription level)
    {
        LevelFormatException Error((int Line, int Column) at, string problem) =>
            new(level.FileName, at.Line, at.Column, problem);

        LevelFormatException ErrorAt(MapCell cell, string problem) => Error(level.SourceOf(cell), problem);

        static (int, int) At(EnemyDescription enemy, string part) => (enemy.Line, enemy.Columns.GetValueOrDefault(part, 1));

        (int, int) MapStart => level.SourceOf(new MapCell(0, 0));

        public void Run()
        {
            CheckOuterWall();
            CheckSingles();
            CheckStart();
            var fromStart = Reach(level.Start, kind => !kind.IsWall());
            if (level.Enemies.IsEmpty)
                throw Error(MapStart, "no enemies: the door opens when the last enemy dies, so a level needs at least one");
            if (level.Enemies.Length > MaxEnemies)
                throw Error((level.Enemies[MaxEnemies].Line, 1), $"{level.Enemies.Length} enemies; a level holds at most {MaxEnemies}");
            if (level.Volumes.Length > MaxVolumes)
                throw Error((level.Volumes[MaxVolumes].Line, 1), $"{level.Volumes.Length} volumes; a level holds at most {MaxVolumes}");
            foreach (var enemy in level.Enemies) CheckEnemy(enemy, fromStart);
            CheckVolumes(fromStart);
            foreach (var item in new[] { level.Key, level.DoorOrNull })
            {
                if (item is { } placed && !fromStart[placed.Cell.Column, placed.Cell.Row])
                    throw ErrorAt(placed.Cell, $"{level[placed.Cell].Describe()} cannot be reached from the start: walls seal it off");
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
                        throw ErrorAt(new MapCell(column, row), $"missing outer wall: '{kind.Symbol()}' on the edge of the map, where only '#' may stand");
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
                            if (door is { } d) throw ErrorAt(cell, $"a second exit door; the first is at {d}");
                            door = cell;
                            break;
                        case CellKind.Key or CellKind.KeyUnderBrick:
                            if (key is { } k) throw ErrorAt(cell, $"a second key; the first is at {k}");
                            key = cell;
                            break;
                        case CellKind.Start:
                            if (start is { } s) throw ErrorAt(cell, $"a second player start; the first is at {s}");
                            start = cell;
                            break;
                    }
                }
            }
            if (door is null) throw Error(MapStart, "no exit door: put D in the map (or d for a door under a brick)");
        }

        void CheckStart()
        {
            var expected = level.ToMap(LevelDescription.StartWorldCell);
            if (level.StartOrNull is { } start)
            {
                if (start != expected)
                    throw ErrorAt(start, $"the player starts at {expected} (world cell {LevelDescription.StartWorldCell}), " +
                        "where the game scene places the player; move P there");
                return;
            }
            var kind = level[expected];
            throw kind == CellKind.Floor
                ? ErrorAt(expected, $"no player start: put P at {expected}")
                : ErrorAt(expected, $"the start cell {expected} is not open: it holds {kind.Describe()}, and the player starts there");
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

        void CheckInside(MapCell cell, (int, int) at, string what)
        {
            if (!level.Contains(cell))
                throw Error(at, $"{what} {cell} lies outside the map (columns 0 to {level.Columns - 1}, rows 0 to {level.Rows - 1})");
        }

        void CheckReachable(bool[,] fromStart, MapCell cell, (int, int) at, string what)
        {
            if (!fromStart[cell.Column, cell.Row])
                throw Error(at, $"{what} {cell} cannot be reached from the start: walls seal it off");
        }

        void CheckEnemy(EnemyDescription enemy, bool[,] fromStart)
        {
            var at = At(enemy, "cell");
            CheckInside(enemy.Cell, at, "the enemy's cell");
            var kind = level[enemy.Cell];
            if (!kind.IsOpen())
                throw Error(at, $"the enemy stands {(kind.IsWall() ? "in" : "on")} {kind.Describe()}; enemies stand on open floor");
            if (kind == CellKind.Start) throw Error(at, "the enemy stands on the player's start");
            CheckReachable(fromStart, enemy.Cell, at, "the enemy at");

            switch (enemy)
            {
                case WalkingEnemy walker:
                    CheckRoute(walker, fromStart);
                    if (walker is SnakeEnemy snake && snake.HP > snake.Length)
                        throw Error(At(enemy, "HP"), $"HP {snake.HP} is above the snake's length {snake.Length}: each hit before the last takes off one body part");
                    break;
                case FlyingEnemy flyer:
                    CheckFlight(flyer, fromStart);
                    break;
            }
        }

        void CheckRoute(WalkingEnemy walker, bool[,] fromStart)
        {
            // The navigation agent walks open floor only: a brick on the way would leave its path unfinished.
            var walkable = Reach(walker.Cell, kind => kind.IsOpen());
            for (int i = 0; i < walker.Points.Length; i++)
            {
                var point = walker.Points[i];
                var at = At(walker, $"points#{i}");
                CheckInside(point, at, "waypoint");
                var kind = level[point];
                if (kind.IsWall()) throw Error(at, $"waypoint {point} is in a wall");
                if (!kind.IsOpen()) throw Error(at, $"waypoint {point} is on {kind.Describe()}; waypoints lie on open floor");
                if (!walkable[point.Column, point.Row])
                    throw Error(at, $"waypoint {point} cannot be walked to from the enemy's cell over open floor");
                CheckReachable(fromStart, point, at, "waypoint");
            }
        }

        void CheckFlight(FlyingEnemy flyer, bool[,] fromStart)
        {
            var (t1, t2) = (flyer.Target1, flyer.Target2);
            CheckInside(t1, At(flyer, "target1"), "target1");
            CheckInside(t2, At(flyer, "target2"), "target2");
            // At target1 the flyer turns to face up (or right) and flies straight on, so target2 must lie that way.
            bool facing = flyer.IsTurnright
                ? t1.Row == t2.Row && t2.Column > t1.Column
                : t1.Column == t2.Column && t2.Row < t1.Row;
            if (!facing)
                throw Error(At(flyer, "target2"), flyer.IsTurnright
                    ? $"target2 {t2} must lie in the row of target1 {t1}, to its right (isTurnright=true flies right, then left)"
                    : $"target2 {t2} must lie in the column of target1 {t1}, above it (the flyer flies up, then down)");
            var (low, high) = (new MapCell(Math.Min(t1.Column, t2.Column), Math.Min(t1.Row, t2.Row)),
                new MapCell(Math.Max(t1.Column, t2.Column), Math.Max(t1.Row, t2.Row)));
            var cell = flyer.Cell;
            if (cell.Column < low.Column || cell.Column > high.Column || cell.Row < low.Row || cell.Row > high.Row)
                throw Error(At(flyer, "cell"), $"the flyer starts at {cell}, off its line from {t1} to {t2}");
            for (int row = low.Row; row <= high.Row; row++)
            {
                for (int column = low.Column; column <= high.Column; column++)
                {
                    var on = new MapCell(column, row);
                    if (level[on].IsWall()) throw Error(At(flyer, "target2"), $"the flight from {t1} to {t2} crosses a wall at {on}");
                    CheckReachable(fromStart, on, At(flyer, "target2"), "the flight line's cell");
                }
            }
        }

        void CheckVolumes(bool[,] fromStart)
        {
            TriggerVolume? camera = null;
            foreach (var volume in level.Volumes)
            {
                var at = (volume.Line, volume.CellColumn);
                CheckInside(volume.Cell, at, "the volume's cell");
                var kind = level[volume.Cell];
                if (!kind.IsOpen()) throw Error(at, $"the {volume.Kind} volume is on {kind.Describe()}; volumes lie on open floor");
                CheckReachable(fromStart, volume.Cell, at, $"the {volume.Kind} volume at");
                if (volume.Kind == TriggerType.ChangeCamera)
                {
                    if (camera is not null) throw Error(at, $"a second camera volume; the first is on line {camera.Line}");
                    camera = volume;
                }
            }
        }
    }
}
