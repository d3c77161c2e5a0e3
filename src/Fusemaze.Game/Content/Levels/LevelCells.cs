using System.Collections.Immutable;

namespace Fusemaze.Game.Content.Levels;

/// <summary>
/// A cell of a level's character map. <see cref="Column"/> is the character's index in its map row and
/// <see cref="Row"/> the map row's index from the top, both counting the outer wall as 0, so the playable
/// interior runs from 1 to the level's width and depth. Level files write cells the same way ("3,4").
/// </summary>
public readonly record struct MapCell(int Column, int Row)
{
    /// <summary>The four neighbours a walker or a blast arm can reach: up, left, down, right on screen.</summary>
    public static ImmutableArray<MapCell> Steps { get; } = [new(0, -1), new(-1, 0), new(0, 1), new(1, 0)];

    public MapCell Offset(MapCell step) => new(Column + step.Column, Row + step.Row);

    public override string ToString() => $"{Column},{Row}";
}

/// <summary>What a level's map holds in a cell; one kind per map character.</summary>
public enum CellKind
{
    /// <summary>'.' open floor.</summary>
    Floor,
    /// <summary>'#' on the edge of the map: the wall that rings the level.</summary>
    OuterWall,
    /// <summary>'#' inside the map: an unbreakable wall (tag "Wall").</summary>
    Wall,
    /// <summary>'B' a breakable brick (tag "Brick") on open floor.</summary>
    Brick,
    /// <summary>'K' the level's key lying on open floor.</summary>
    Key,
    /// <summary>'k' the level's key hidden under a brick.</summary>
    KeyUnderBrick,
    /// <summary>'D' the exit door on open floor.</summary>
    Door,
    /// <summary>'d' the exit door hidden under a brick.</summary>
    DoorUnderBrick,
    /// <summary>'P' open floor where the player starts.</summary>
    Start,
}

public static class CellKinds
{
    /// <summary>Every character a map may hold, for messages.</summary>
    public const string Symbols = "# . B K k D d P";

    public static char Symbol(this CellKind kind) => kind switch
    {
        CellKind.Floor => '.',
        CellKind.OuterWall or CellKind.Wall => '#',
        CellKind.Brick => 'B',
        CellKind.Key => 'K',
        CellKind.KeyUnderBrick => 'k',
        CellKind.Door => 'D',
        CellKind.DoorUnderBrick => 'd',
        CellKind.Start => 'P',
        _ => '?',
    };

    /// <summary>The kind a map character stands for inside the map, or null for an unknown character.</summary>
    public static CellKind? FromSymbol(char symbol) => symbol switch
    {
        '.' => CellKind.Floor,
        '#' => CellKind.Wall,
        'B' => CellKind.Brick,
        'K' => CellKind.Key,
        'k' => CellKind.KeyUnderBrick,
        'D' => CellKind.Door,
        'd' => CellKind.DoorUnderBrick,
        'P' => CellKind.Start,
        _ => null,
    };

    public static bool IsWall(this CellKind kind) => kind is CellKind.Wall or CellKind.OuterWall;

    /// <summary>A brick stands in the cell (possibly hiding the key or the door).</summary>
    public static bool HasBrick(this CellKind kind) =>
        kind is CellKind.Brick or CellKind.KeyUnderBrick or CellKind.DoorUnderBrick;

    /// <summary>Nothing blocks walking through the cell from the start of the level.</summary>
    public static bool IsOpen(this CellKind kind) =>
        kind is CellKind.Floor or CellKind.Key or CellKind.Door or CellKind.Start;

    public static string Describe(this CellKind kind) => kind switch
    {
        CellKind.Floor => "open floor",
        CellKind.OuterWall => "the outer wall",
        CellKind.Wall => "a wall",
        CellKind.Brick => "a brick",
        CellKind.Key => "the key",
        CellKind.KeyUnderBrick => "a brick hiding the key",
        CellKind.Door => "the door",
        CellKind.DoorUnderBrick => "a brick hiding the door",
        CellKind.Start => "the player's start",
        _ => kind.ToString(),
    };
}

/// <summary>Where the key or the door lies, and whether a brick covers it until it is burst.</summary>
public readonly record struct ItemPlacement(MapCell Cell, bool UnderBrick);
