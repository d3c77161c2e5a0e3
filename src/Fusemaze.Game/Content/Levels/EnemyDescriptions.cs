using System.Collections.Immutable;

namespace Fusemaze.Game.Content.Levels;

/// <summary>The enemy kinds a level file names: patrol (walks waypoints, may chase), snake, flying, flower,
/// penguin and cactus.</summary>
public enum EnemyKind
{
    Patrol,
    Snake,
    Flying,
    Flower,
    Penguin,
    Cactus,
}

/// <summary>
/// One enemy of a level, with the values its components get. Every enemy counts towards the level's
/// objective: the exit door opens when all of them are dead.
/// </summary>
public abstract record EnemyDescription
{
    public abstract EnemyKind Kind { get; }

    /// <summary>The cell the enemy stands on when the level starts.</summary>
    public MapCell Cell { get; init; }

    /// <summary>Hit points; a hit at 1 or less kills. A flower ignores it (its one visible hit kills).</summary>
    public int HP { get; init; } = 1;

    /// <summary>Coins paid on death, a positive multiple of 10 so the coin count-up ends exactly.</summary>
    public int Price { get; init; } = 50;

    /// <summary>Seconds the dead enemy stays before it vanishes; longer than the 1 s price label.</summary>
    public float DeadTimer { get; init; } = 2f;

    /// <summary>The health component's kind value: 1 marks the hiding flower, 0 every other enemy.</summary>
    public int EnemyType => Kind == EnemyKind.Flower ? 1 : 0;

    /// <summary>The level file's line that describes this enemy.</summary>
    public int Line { get; init; }

    /// <summary>Source columns of the line's parts ("cell", a field name, "points#2"), for messages.</summary>
    internal ImmutableDictionary<string, int> Columns { get; init; } = ImmutableDictionary<string, int>.Empty;
}

/// <summary>An enemy whose navigation agent walks a route of waypoints (the patrol-and-chase mover).</summary>
public abstract record WalkingEnemy : EnemyDescription
{
    /// <summary>The route in walking order. The mover heads for the second waypoint first, so a route
    /// usually begins at the enemy's own cell.</summary>
    public ImmutableArray<MapCell> Points { get; init; } = [];

    /// <summary>True: walk the route back at its end; false: start it again from the first waypoint.</summary>
    public bool IsTurn { get; init; } = true;

    /// <summary>Run at the player while the player is nearer than <see cref="LookRadius"/>.</summary>
    public bool IsChase { get; init; }

    public float LookRadius { get; init; } = 2f;

    /// <summary>Speed of the navigation agent in units per second.</summary>
    public float AgentSpeed { get; init; } = 1.5f;
}

/// <summary>The patrolling enemy; with <see cref="WalkingEnemy.IsChase"/> it is a chaser.</summary>
public sealed record PatrolEnemy : WalkingEnemy
{
    public override EnemyKind Kind => EnemyKind.Patrol;
}

/// <summary>The snake: its head walks the route like a patrolling enemy, its body trails behind and loses
/// its tail tip at each non-lethal hit.</summary>
public sealed record SnakeEnemy : WalkingEnemy
{
    public override EnemyKind Kind => EnemyKind.Snake;

    /// <summary>Body parts, the head included; <see cref="EnemyDescription.HP"/> is at most this.</summary>
    public int Length { get; init; } = 3;

    /// <summary>Reference spacing of the trailing parts in world units.</summary>
    public float MinDistance { get; init; } = 0.25f;

    /// <summary>Catch-up multiplier of the trailing parts.</summary>
    public float Speed { get; init; } = 1f;
}

/// <summary>The flying enemy: shuttles between two cells, turning on the spot at each end.</summary>
public sealed record FlyingEnemy : EnemyDescription
{
    public override EnemyKind Kind => EnemyKind.Flying;

    public MapCell Target1 { get; init; }

    public MapCell Target2 { get; init; }

    /// <summary>False: the targets lie in one column, <see cref="Target2"/> above (the flyer faces up on the way
    /// there). True: in one row, <see cref="Target2"/> to the right.</summary>
    public bool IsTurnright { get; init; }

    /// <summary>Flight speed in units per second.</summary>
    public float Speed { get; init; } = 5f;
}

/// <summary>The flower: pops up and hides again; it can only be hurt while up.</summary>
public sealed record FlowerEnemy : EnemyDescription
{
    public override EnemyKind Kind => EnemyKind.Flower;

    /// <summary>Seconds the flower stays up in each cycle of its animation.</summary>
    public float UpTime { get; init; } = 2f;

    /// <summary>Seconds it stays hidden in each cycle.</summary>
    public float DownTime { get; init; } = 2f;
}

/// <summary>The penguin: dashes in a straight line, turns round after it hits something and dashes back.</summary>
public sealed record PenguinEnemy : EnemyDescription
{
    public override EnemyKind Kind => EnemyKind.Penguin;

    /// <summary>Dash speed in units per second.</summary>
    public float DashSpeed { get; init; } = 4f;

    /// <summary>Least seconds between the starts of two dashes.</summary>
    public float MaxTimer { get; init; } = 3f;

    /// <summary>False: dashes down, then up the screen; true: right, then left.</summary>
    public bool IsTurnRight { get; init; }
}

/// <summary>The cactus: stands still, turns a quarter turn every few seconds; touching it kills.</summary>
public sealed record CactusEnemy : EnemyDescription
{
    public override EnemyKind Kind => EnemyKind.Cactus;

    /// <summary>Seconds of the countdown to the first quarter turn (later pauses are 3 s).</summary>
    public float TimeRorate { get; init; } = 3f;

    /// <summary>Heading the cactus is placed with: 0, 90, 180 or 270.</summary>
    public int Heading { get; init; }
}

/// <summary>The kinds of invisible volume a level can place on a cell, one enumeration for the level files and the
/// components: the first ten are the first level's trigger kinds (a <c>TriggerMode</c>'s <c>type</c>, the numbers
/// the level files give them); then the arrow guide's target spot, the two hint volumes and the plain camera volume.</summary>
public enum TriggerType
{
    ChangeCamera = 0,
    KeyTutorial = 1,
    DoorTutorial = 2,
    DestroyWallTutorial = 3,
    FindDoorTutorial = 4,
    GoStraight = 5,
    TurnLeft = 6,
    GoDown = 7,
    TurnRight = 8,
    SetBomb = 9,

    /// <summary>A volume tagged "TutorialPos": the spot the first level's arrow guide points at.</summary>
    TutorialPos = 100,

    /// <summary>Hint volume of type Move: shows the move hand and caption while the player stands in it.</summary>
    MoveHint = 101,

    /// <summary>Hint volume of type Setbomb: shows the set-bomb hand and caption.</summary>
    SetBombHint = 102,

    /// <summary>A camera volume that only notes the player's entry in the log.</summary>
    MoveCamera = 103,
}

/// <summary>An invisible trigger volume one cell in size, standing on <see cref="Cell"/>.</summary>
public sealed record TriggerVolume(TriggerType Kind, MapCell Cell)
{
    /// <summary>A volume of the tutorial trigger component (its kind converts to that component's type value).</summary>
    public bool IsTriggerMode => (int)Kind < 100;

    public int Line { get; init; }

    internal int CellColumn { get; init; } = 1;
}
