using System.Collections.Immutable;
using System.Numerics;
using Fusemaze.Engine.Navigation;

namespace Fusemaze.Game.Content.Levels;

/// <summary>
/// A level as its file describes it, checked by <see cref="LevelValidator"/>: the map, the key, the door,
/// the start, the enemies and the trigger volumes.
/// <para>
/// World placement: interior column c (1 to <see cref="Width"/>) has its centre at x = c − 1 − (Width − 1) / 2
/// (integer division), so a 6-wide map spans x −2 … 3 (centre 0.5) and a 7-wide map x −3 … 3 (centre 0).
/// Interior row r (1 to <see cref="Depth"/>, counted from the top line of the map) has its centre at
/// z = Depth − 6 − r, so the bottom row always lies at z = −6 and a 10-deep map spans z −6 … 3. The outer wall
/// is one cell further out on every side. Screen up is +z, screen right is +x; the level's root stands at the
/// world origin with no rotation.
/// </para>
/// </summary>
public sealed class LevelDescription
{
    /// <summary>The world cell where every level starts the player: the game scene's controller stands there.</summary>
    public static readonly GridCell StartWorldCell = new(0, BottomZ);

    /// <summary>World z of every map's bottom interior row.</summary>
    public const int BottomZ = -6;

    readonly CellKind[,] cells;
    readonly ItemPlacement? door;
    readonly MapCell? start;

    internal LevelDescription(string fileName, CellKind[,] cells, ImmutableArray<EnemyDescription> enemies,
        ImmutableArray<TriggerVolume> volumes, ImmutableArray<int> rowLines, ThemeName theme = ThemeName.Sand)
    {
        Theme = theme;
        FileName = fileName;
        Name = Path.GetFileName(fileName);
        Number = Name.StartsWith("Level", StringComparison.Ordinal) &&
                 int.TryParse(Name.AsSpan(5), System.Globalization.NumberStyles.None,
                     System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : null;
        this.cells = cells;
        Width = cells.GetLength(0) - 2;
        Depth = cells.GetLength(1) - 2;
        Enemies = enemies;
        Volumes = volumes;
        RowLines = rowLines;

        var walls = ImmutableArray.CreateBuilder<MapCell>();
        var bricks = ImmutableArray.CreateBuilder<MapCell>();
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
            {
                var cell = new MapCell(column, row);
                var kind = cells[column, row];
                if (kind.IsWall()) walls.Add(cell);
                if (kind.HasBrick()) bricks.Add(cell);
                if (kind is CellKind.Key or CellKind.KeyUnderBrick) Key ??= new ItemPlacement(cell, kind.HasBrick());
                if (kind is CellKind.Door or CellKind.DoorUnderBrick) door ??= new ItemPlacement(cell, kind.HasBrick());
                if (kind == CellKind.Start) start ??= cell;
            }
        }
        Walls = walls.ToImmutable();
        Bricks = bricks.ToImmutable();
        CameraVolume = volumes.FirstOrDefault(v => v.Kind == TriggerType.ChangeCamera)?.Cell;
    }

    /// <summary>The name the level was read under (a path for files from <see cref="LevelLibrary"/>).</summary>
    public string FileName { get; }

    /// <summary>The file's own name, e.g. "Level4".</summary>
    public string Name { get; }

    /// <summary>N for a file named "LevelN", otherwise null.</summary>
    public int? Number { get; }

    /// <summary>Playable columns, without the outer wall (6 or 7 for the shipped levels).</summary>
    public int Width { get; }

    /// <summary>Playable rows, without the outer wall (10 for the shipped levels).</summary>
    public int Depth { get; }

    /// <summary>Map columns including the outer wall: <see cref="Width"/> + 2.</summary>
    public int Columns => Width + 2;

    /// <summary>Map rows including the outer wall: <see cref="Depth"/> + 2.</summary>
    public int Rows => Depth + 2;

    public CellKind this[MapCell cell] => this[cell.Column, cell.Row];

    public CellKind this[int column, int row] =>
        Contains(new MapCell(column, row))
            ? cells[column, row]
            : throw new ArgumentOutOfRangeException(nameof(column), $"cell {column},{row} lies outside the {Columns}×{Rows} map of {Name}");

    /// <summary>The kind of the map cell at a world cell; the outer wall for any cell beyond the map.</summary>
    public CellKind KindAt(GridCell world)
    {
        var cell = ToMap(world);
        return Contains(cell) ? cells[cell.Column, cell.Row] : CellKind.OuterWall;
    }

    public bool Contains(MapCell cell) =>
        cell.Column >= 0 && cell.Row >= 0 && cell.Column < Columns && cell.Row < Rows;

    /// <summary>Every wall cell, the outer wall included, row by row from the top.</summary>
    public ImmutableArray<MapCell> Walls { get; }

    /// <summary>Every brick, those hiding the key or the door included, row by row from the top.</summary>
    public ImmutableArray<MapCell> Bricks { get; }

    /// <summary>The level's key, or null for a level without one.</summary>
    public ItemPlacement? Key { get; }

    /// <summary>The exit door; every valid level has exactly one.</summary>
    public ItemPlacement Door => door ?? throw new InvalidOperationException($"{Name} has no exit door");

    /// <summary>The player's start cell ('P'); it always maps to <see cref="StartWorldCell"/>.</summary>
    public MapCell Start => start ?? throw new InvalidOperationException($"{Name} has no player start");

    internal ItemPlacement? DoorOrNull => door;

    internal MapCell? StartOrNull => start;

    public ImmutableArray<EnemyDescription> Enemies { get; }

    /// <summary>The number of enemies that must die before the door opens.</summary>
    public int EnemyCount => Enemies.Length;

    /// <summary>Every trigger volume in file order, the camera volume included.</summary>
    public ImmutableArray<TriggerVolume> Volumes { get; }

    /// <summary>The look the level is drawn in.</summary>
    public ThemeName Theme { get; }

    /// <summary>The cell of the volume that switches to the second main camera, if the level has one.</summary>
    public MapCell? CameraVolume { get; }

    /// <summary>World x of the map's centre: 0.5 for a 6-wide map, 0 for a 7-wide one.</summary>
    public float CentreX => (ToWorld(new MapCell(1, 1)).X + ToWorld(new MapCell(Width, 1)).X) / 2f;

    public GridCell ToWorld(MapCell cell) => new(cell.Column - 1 - (Width - 1) / 2, Depth + BottomZ - cell.Row);

    public MapCell ToMap(GridCell world) => new(world.X + 1 + (Width - 1) / 2, Depth + BottomZ - world.Z);

    /// <summary>The world position of a cell's centre at height <paramref name="y"/>.</summary>
    public Vector3 WorldPosition(MapCell cell, float y = 0f) => ToWorld(cell).Center(y);

    /// <summary>The level file line of each map row.</summary>
    internal ImmutableArray<int> RowLines { get; }

    internal (int Line, int Column) SourceOf(MapCell cell) =>
        (cell.Row >= 0 && cell.Row < RowLines.Length ? RowLines[cell.Row] : 1, cell.Column + 1);
}
