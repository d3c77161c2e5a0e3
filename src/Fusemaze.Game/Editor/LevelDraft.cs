using System.Collections.Immutable;
using Fusemaze.Game.Content.Levels;

namespace Fusemaze.Game.Editor;

/// <summary>What a paint stroke puts in a cell.</summary>
public enum PaintTool
{
    Wall,
    Floor,
    Brick,
    Key,
    Door,
}

/// <summary>
/// A level being edited: the map, the theme, the enemies and (kept as read, never placed by the editor) the
/// trigger and hint volumes. Immutable: every edit returns a new draft, so the undo history is a list of
/// drafts and a play-test or a save reads a draft that cannot change under it. The text it stands for is
/// <see cref="LevelWriter.Write"/>'s, and the parser is the one judge of whether it is a level.
/// </summary>
public sealed class LevelDraft
{
    /// <summary>Smallest and largest inner width and depth a new level may have.</summary>
    public const int MinSize = 3, MaxSize = 14;

    readonly ImmutableArray<CellKind> cells;

    LevelDraft(int width, int depth, ImmutableArray<CellKind> cells, ImmutableArray<EnemyDescription> enemies,
        ImmutableArray<TriggerVolume> volumes, ThemeName theme)
    {
        Width = width;
        Depth = depth;
        this.cells = cells;
        Enemies = enemies;
        Volumes = volumes;
        Theme = theme;
    }

    public int Width { get; }
    public int Depth { get; }
    public int Columns => Width + 2;
    public int Rows => Depth + 2;
    public ThemeName Theme { get; }
    public ImmutableArray<EnemyDescription> Enemies { get; }
    public ImmutableArray<TriggerVolume> Volumes { get; }

    /// <summary>
    /// The player's start. The game scene stands its controller, cameras and tutorial marks on one world
    /// cell for every level, so the start is not painted: it is that cell, the bottom row's middle.
    /// </summary>
    public MapCell Start => new(1 + (Width - 1) / 2, Depth);

    public CellKind this[MapCell cell] => cells[cell.Row * Columns + cell.Column];

    public bool Contains(MapCell cell) =>
        cell.Column >= 0 && cell.Row >= 0 && cell.Column < Columns && cell.Row < Rows;

    public bool IsInterior(MapCell cell) =>
        cell.Column >= 1 && cell.Row >= 1 && cell.Column <= Width && cell.Row <= Depth;

    /// <summary>An empty level: the outer wall round open floor, the start, no enemies.</summary>
    public static LevelDraft New(int width, int depth, ThemeName theme = ThemeName.Sand)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, MinSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, MaxSize);
        ArgumentOutOfRangeException.ThrowIfLessThan(depth, MinSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(depth, MaxSize);
        int columns = width + 2, rows = depth + 2;
        var b = ImmutableArray.CreateBuilder<CellKind>(columns * rows);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                b.Add(r == 0 || c == 0 || r == rows - 1 || c == columns - 1 ? CellKind.OuterWall : CellKind.Floor);
        var cells = b.MoveToImmutable();
        var draft = new LevelDraft(width, depth, cells, [], [], theme);
        return draft.WithCell(draft.Start, CellKind.Start);
    }

    /// <summary>A draft of a level read from a file (any size the format allows).</summary>
    public static LevelDraft From(LevelDescription level)
    {
        var b = ImmutableArray.CreateBuilder<CellKind>(level.Columns * level.Rows);
        for (int r = 0; r < level.Rows; r++)
            for (int c = 0; c < level.Columns; c++)
                b.Add(level[c, r]);
        return new LevelDraft(level.Width, level.Depth, b.MoveToImmutable(), [.. level.Enemies.Select(Clean)], level.Volumes, level.Theme);
    }

    public LevelDraft WithTheme(ThemeName theme) =>
        theme == Theme ? this : new(Width, Depth, cells, Enemies, Volumes, theme);

    LevelDraft WithCell(MapCell cell, CellKind kind) =>
        this[cell] == kind ? this : new(Width, Depth, cells.SetItem(cell.Row * Columns + cell.Column, kind), Enemies, Volumes, Theme);

    LevelDraft WithEnemies(ImmutableArray<EnemyDescription> enemies) => new(Width, Depth, cells, enemies, Volumes, Theme);

    /// <summary>
    /// Paint one cell. The outer ring and the start stay as they are. A brick painted over the key or the door
    /// covers it; the key or the door painted on a brick goes under it; a second key or door moves the first
    /// (leaving what stood over it, a brick or floor).
    /// </summary>
    public LevelDraft Paint(MapCell cell, PaintTool tool)
    {
        if (!IsInterior(cell) || cell == Start) return this;
        var old = this[cell];
        return tool switch
        {
            PaintTool.Wall => WithCell(cell, CellKind.Wall),
            PaintTool.Floor => WithCell(cell, CellKind.Floor),
            PaintTool.Brick => WithCell(cell, old switch
            {
                CellKind.Key or CellKind.KeyUnderBrick => CellKind.KeyUnderBrick,
                CellKind.Door or CellKind.DoorUnderBrick => CellKind.DoorUnderBrick,
                _ => CellKind.Brick,
            }),
            PaintTool.Key => Lift(CellKind.Key, CellKind.KeyUnderBrick).WithCell(cell, old.HasBrick() ? CellKind.KeyUnderBrick : CellKind.Key),
            PaintTool.Door => Lift(CellKind.Door, CellKind.DoorUnderBrick).WithCell(cell, old.HasBrick() ? CellKind.DoorUnderBrick : CellKind.Door),
            _ => this,
        };
    }

    /// <summary>The draft without the item (on floor or under a brick): the cell keeps its floor or its brick.</summary>
    LevelDraft Lift(CellKind onFloor, CellKind underBrick)
    {
        var draft = this;
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = new MapCell(i % Columns, i / Columns);
            if (cells[i] == onFloor) draft = draft.WithCell(cell, CellKind.Floor);
            else if (cells[i] == underBrick) draft = draft.WithCell(cell, CellKind.Brick);
        }
        return draft;
    }

    /// <summary>Where the key or the door lies, if the draft has one.</summary>
    public MapCell? Find(CellKind onFloor, CellKind underBrick)
    {
        for (int i = 0; i < cells.Length; i++)
            if (cells[i] == onFloor || cells[i] == underBrick) return new MapCell(i % Columns, i / Columns);
        return null;
    }

    // ------------------------------------------------------------------ enemies

    /// <summary>A new enemy of <paramref name="kind"/> on <paramref name="cell"/> with the defaults; a walker's
    /// route starts on its cell, a flyer's ends are its cell and the one above.</summary>
    public static EnemyDescription NewEnemy(EnemyKind kind, MapCell cell) => kind switch
    {
        EnemyKind.Patrol => new PatrolEnemy { Cell = cell, Points = [cell] },
        EnemyKind.Snake => new SnakeEnemy { Cell = cell, Points = [cell] },
        EnemyKind.Flying => new FlyingEnemy { Cell = cell, Target1 = cell, Target2 = new MapCell(cell.Column, cell.Row - 1) },
        EnemyKind.Flower => new FlowerEnemy { Cell = cell },
        EnemyKind.Penguin => new PenguinEnemy { Cell = cell },
        _ => new CactusEnemy { Cell = cell },
    };

    public LevelDraft AddEnemy(EnemyDescription enemy) => WithEnemies(Enemies.Add(Clean(enemy)));

    public LevelDraft ReplaceEnemy(int index, EnemyDescription enemy) =>
        Enemies[index] == enemy ? this : WithEnemies(Enemies.SetItem(index, Clean(enemy)));

    public LevelDraft RemoveEnemy(int index) => WithEnemies(Enemies.RemoveAt(index));

    /// <summary>The enemy standing on <paramref name="cell"/> (the last placed, as it is drawn on top), or −1.</summary>
    public int EnemyAt(MapCell cell)
    {
        for (int i = Enemies.Length - 1; i >= 0; i--)
            if (Enemies[i].Cell == cell) return i;
        return -1;
    }

    /// <summary>Move an enemy; a route that began on its cell, or a flyer's line, moves with it.</summary>
    public LevelDraft MoveEnemy(int index, MapCell to)
    {
        var e = Enemies[index];
        var step = new MapCell(to.Column - e.Cell.Column, to.Row - e.Cell.Row);
        EnemyDescription moved = e switch
        {
            WalkingEnemy w when w.Points.Length > 0 && w.Points[0] == w.Cell => w with { Cell = to, Points = w.Points.SetItem(0, to) },
            FlyingEnemy f => f with { Cell = to, Target1 = f.Target1.Offset(step), Target2 = f.Target2.Offset(step) },
            _ => e with { Cell = to },
        };
        return ReplaceEnemy(index, moved);
    }

    public LevelDraft AddWaypoint(int index, MapCell cell) => Enemies[index] is WalkingEnemy w && w.Points.Length < LevelParser.MaxWaypoints
        ? ReplaceEnemy(index, w with { Points = w.Points.Add(cell) })
        : this;

    public LevelDraft MoveWaypoint(int index, int point, MapCell cell) => Enemies[index] is WalkingEnemy w
        ? ReplaceEnemy(index, w with { Points = w.Points.SetItem(point, cell) })
        : this;

    /// <summary>Remove a waypoint; a route keeps at least one.</summary>
    public LevelDraft RemoveWaypoint(int index, int point) => Enemies[index] is WalkingEnemy { Points.Length: > 1 } w
        ? ReplaceEnemy(index, w with { Points = w.Points.RemoveAt(point) })
        : this;

    /// <summary>Set a flyer's first (1) or second (2) end.</summary>
    public LevelDraft SetFlightEnd(int index, int end, MapCell cell) => Enemies[index] is FlyingEnemy f
        ? ReplaceEnemy(index, end == 1 ? f with { Target1 = cell } : f with { Target2 = cell })
        : this;

    // The parser's bookkeeping (line, source columns) belongs to the file it read, not to the draft.
    static EnemyDescription Clean(EnemyDescription e) => e with { Line = 0, Columns = ImmutableDictionary<string, int>.Empty };
}
