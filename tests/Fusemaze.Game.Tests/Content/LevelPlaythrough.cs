using Fusemaze.Game.Content.Levels;


namespace Fusemaze.Game.Tests.Content;

/// <summary>
/// Plays a level on paper with one bomb of normal size: a bomb reaches its own cell and the four cells next to it
/// (a wall stops an arm, a brick takes the flame and stops it), and a bomb is only set where the player can walk
/// to a cell outside its blast within a few steps. Bricks are burst until no more can be; then the questions are
/// what the player can walk to and where a bomb can be set safely.
/// </summary>
sealed class LevelPlaythrough
{
    /// <summary>Steps the player may need to get out of its own blast; at walking speed the 4 s fuse allows many more.</summary>
    const int EscapeSteps = 5;

    readonly LevelDescription level;
    readonly HashSet<MapCell> open = [];

    public LevelPlaythrough(LevelDescription level)
    {
        this.level = level;
        for (int row = 0; row < level.Rows; row++)
            for (int column = 0; column < level.Columns; column++)
                if (level[column, row].IsOpen()) open.Add(new MapCell(column, row));
        BurstEverythingPossible();
    }

    /// <summary>Bricks that no safely set bomb ever reaches.</summary>
    public IEnumerable<MapCell> UnburstBricks => level.Bricks.Where(b => !open.Contains(b));

    /// <summary>Cells the player can walk to once every burstable brick is gone.</summary>
    public Dictionary<MapCell, int> Walkable => Distances(level.Start, open.Contains);

    public int BombsSet { get; private set; }

    /// <summary>Whether a bomb set safely somewhere reaches <paramref name="target"/> (which the player may not enter).</summary>
    public bool CanBlast(MapCell target) =>
        Walkable.Keys.Any(b => b != target && Blast(b).Contains(target) && CanEscape(b, avoid: target));

    public static Dictionary<MapCell, int> Distances(MapCell from, Func<MapCell, bool> passable)
    {
        var distance = new Dictionary<MapCell, int> { [from] = 0 };
        var queue = new Queue<MapCell>([from]);
        while (queue.TryDequeue(out var cell))
        {
            foreach (var step in MapCell.Steps)
            {
                var next = cell.Offset(step);
                if (distance.ContainsKey(next) || !passable(next)) continue;
                distance[next] = distance[cell] + 1;
                queue.Enqueue(next);
            }
        }
        return distance;
    }

    HashSet<MapCell> Blast(MapCell bomb)
    {
        var cells = new HashSet<MapCell> { bomb };
        foreach (var step in MapCell.Steps)
        {
            var next = bomb.Offset(step);
            if (!level[next].IsWall()) cells.Add(next);
        }
        return cells;
    }

    bool CanEscape(MapCell bomb, MapCell? avoid = null) =>
        Distances(bomb, c => open.Contains(c) && c != avoid)
            .Any(pair => pair.Value <= EscapeSteps && !Blast(bomb).Contains(pair.Key));

    void BurstEverythingPossible()
    {
        bool burst = true;
        while (burst)
        {
            burst = false;
            foreach (var bomb in Walkable.Keys)
            {
                var bricks = Blast(bomb).Where(c => level[c].HasBrick() && !open.Contains(c)).ToList();
                if (bricks.Count == 0 || !CanEscape(bomb)) continue;
                open.UnionWith(bricks);
                BombsSet++;
                burst = true;
                break;
            }
        }
    }
}
