using System.Collections.Immutable;
using Fusemaze.Game.Content.Levels;

namespace Fusemaze.Game.Editor;

/// <summary>
/// One field of an enemy as the side panel edits it: a number stepped within the range the validator takes,
/// or a flag (0 or 1).
/// </summary>
public sealed record EnemyField(string Name, float Min, float Max, float Step,
    Func<EnemyDescription, float> Get, Func<EnemyDescription, float, EnemyDescription> Set)
{
    public bool IsFlag => Min == 0 && Max == 1 && Step == 1;

    /// <summary>The enemy with this field one step up (+1) or down (−1), kept in range; a flag flips.</summary>
    public EnemyDescription Stepped(EnemyDescription enemy, int direction)
    {
        float now = Get(enemy);
        if (IsFlag) return Set(enemy, now > 0.5f ? 0 : 1);
        // In decimal, so ten steps of 0.1 make exactly 1.
        decimal next = Math.Round((decimal)now + direction * (decimal)Step, 3);
        return Set(enemy, (float)Math.Clamp(next, (decimal)Min, (decimal)Max));
    }

    public string Show(EnemyDescription enemy) =>
        IsFlag ? (Get(enemy) > 0.5f ? "yes" : "no") : LevelWriter.Number(Get(enemy));
}

public static class EnemyFields
{
    static float B(bool b) => b ? 1 : 0;

    // Exclusive lower bounds of the format (a speed above 0, a dead timer above 1) become the first step up.
    static readonly ImmutableArray<EnemyField> Common =
    [
        new("price", 10, 100000, 10, e => e.Price, (e, v) => e with { Price = (int)v }),
        new("deadTimer", 1.5f, LevelParser.MaxSeconds, 0.5f, e => e.DeadTimer, (e, v) => e with { DeadTimer = v }),
    ];

    static readonly EnemyField Hp = new("HP", 1, 1000, 1, e => e.HP, (e, v) => e with { HP = (int)v });

    static readonly ImmutableArray<EnemyField> Walking =
    [
        new("isTurn", 0, 1, 1, e => B(((WalkingEnemy)e).IsTurn), (e, v) => (WalkingEnemy)e with { IsTurn = v > 0.5f }),
        new("isChase", 0, 1, 1, e => B(((WalkingEnemy)e).IsChase), (e, v) => (WalkingEnemy)e with { IsChase = v > 0.5f }),
        new("lookRadius", 0, LevelParser.MaxInteriorSize, 0.5f, e => ((WalkingEnemy)e).LookRadius, (e, v) => (WalkingEnemy)e with { LookRadius = v }),
        new("agentSpeed", 0.1f, LevelParser.MaxSpeed, 0.1f, e => ((WalkingEnemy)e).AgentSpeed, (e, v) => (WalkingEnemy)e with { AgentSpeed = v }),
    ];

    static readonly ImmutableArray<EnemyField> Snake =
    [
        new("length", 1, 32, 1, e => ((SnakeEnemy)e).Length, (e, v) => (SnakeEnemy)e with { Length = (int)v }),
        new("minDistance", 0.05f, 2, 0.05f, e => ((SnakeEnemy)e).MinDistance, (e, v) => (SnakeEnemy)e with { MinDistance = v }),
        new("speed", 0.1f, LevelParser.MaxSpeed, 0.1f, e => ((SnakeEnemy)e).Speed, (e, v) => (SnakeEnemy)e with { Speed = v }),
    ];

    static readonly ImmutableArray<EnemyField> Flying =
    [
        new("isTurnright", 0, 1, 1, e => B(((FlyingEnemy)e).IsTurnright), (e, v) => (FlyingEnemy)e with { IsTurnright = v > 0.5f }),
        new("speed", 0.1f, LevelParser.MaxSpeed, 0.1f, e => ((FlyingEnemy)e).Speed, (e, v) => (FlyingEnemy)e with { Speed = v }),
    ];

    static readonly ImmutableArray<EnemyField> Flower =
    [
        new("upTime", 0.1f, LevelParser.MaxSeconds, 0.1f, e => ((FlowerEnemy)e).UpTime, (e, v) => (FlowerEnemy)e with { UpTime = v }),
        new("downTime", 0.1f, LevelParser.MaxSeconds, 0.1f, e => ((FlowerEnemy)e).DownTime, (e, v) => (FlowerEnemy)e with { DownTime = v }),
    ];

    static readonly ImmutableArray<EnemyField> Penguin =
    [
        new("isTurnRight", 0, 1, 1, e => B(((PenguinEnemy)e).IsTurnRight), (e, v) => (PenguinEnemy)e with { IsTurnRight = v > 0.5f }),
        new("dashSpeed", 0.1f, LevelParser.MaxSpeed, 0.1f, e => ((PenguinEnemy)e).DashSpeed, (e, v) => (PenguinEnemy)e with { DashSpeed = v }),
        new("maxTimer", 0, LevelParser.MaxSeconds, 0.5f, e => ((PenguinEnemy)e).MaxTimer, (e, v) => (PenguinEnemy)e with { MaxTimer = v }),
    ];

    static readonly ImmutableArray<EnemyField> Cactus =
    [
        new("heading", 0, 270, 90, e => ((CactusEnemy)e).Heading, (e, v) => (CactusEnemy)e with { Heading = (int)v }),
        new("timeRorate", 0, LevelParser.MaxSeconds, 0.5f, e => ((CactusEnemy)e).TimeRorate, (e, v) => (CactusEnemy)e with { TimeRorate = v }),
    ];

    static readonly ImmutableArray<EnemyField>[] ByKind =
    [
        [.. Walking, Hp, .. Common],
        [.. Walking, .. Snake, Hp, .. Common],
        [.. Flying, Hp, .. Common],
        [.. Flower, .. Common],
        [.. Penguin, Hp, .. Common],
        [.. Cactus, Hp, .. Common],
    ];

    /// <summary>The fields of <paramref name="kind"/> in the panel's order; the flower has no HP (its first hit while up kills).</summary>
    public static ImmutableArray<EnemyField> For(EnemyKind kind) => ByKind[(int)kind];
}
