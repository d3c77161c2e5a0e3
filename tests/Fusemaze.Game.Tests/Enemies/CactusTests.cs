/*
 * Steps a cactus frame by frame in an EnemyFixture and checks the timing and headings of its
 * turns. Turns records them from the isRotate flag, and both tests judge that list.
 */
using Fusemaze.Engine.Core;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Enemies;
using static Fusemaze.Game.Tests.Enemies.EnemyFixture;

namespace Fusemaze.Game.Tests.Enemies;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(GameStatics.Name)]
public class CactusTests
{
    /// <summary>Frames of the cactus's turns: when each began and ended, with its heading at the end.</summary>
    static List<(int Start, int End, int Heading)> Turns(EnemyFixture f, RotateCactus cactus, Transform t, int frames)
    {
        var turns = new List<(int, int, int)>();
        // -1 means that no turn is running. A turn still running after the last frame is not
        // returned.
        int start = -1;
        for (int frame = 1; frame <= frames; frame++)
        {
            f.Step();
            if (cactus.isRotate && start < 0) start = frame;
            if (!cactus.isRotate && start >= 0)
            {
                // Rounding comes before the remainder, so a heading of 359.99 counts as 0 and not
                // as 360.
                turns.Add((start, frame, (int)MathF.Round(t.heading) % 360));
                start = -1;
            }
        }
        return turns;
    }

    [Fact]
    public void A_cactus_turns_a_quarter_turn_one_degree_a_frame_every_three_seconds()
    {
        using var f = new EnemyFixture();
        var go = f.Enemy(new CactusEnemy(), Cell(0, 0));
        var cactus = go.GetComponent<RotateCactus>()!;
        // 20 seconds at 60 frames each. A pause of about 180 frames plus a turn of 89 makes some
        // 270, so four turns fit into the 1200.
        var turns = Turns(f, cactus, go.transform, 60 * 20);
        Assert.True(turns.Count >= 4);
        Assert.Equal([90, 180, 270, 0], turns.Take(4).Select(t => t.Heading));
        // x adds up the degrees without starting over, 90 for each turn; turns beyond the fourth
        // are taken off.
        Assert.Equal(360, cactus.x - (turns.Count - 4) * 90);
        Assert.InRange(turns[0].Start, 180, 183);
        for (int i = 0; i < 4; i++)
        {
            // 89 frames of one degree each (the first degree is counted as the turn starts, not shown).
            Assert.Equal(89, turns[i].End - turns[i].Start);
            // The pause is counted from the end of the last turn, not from its start.
            if (i > 0) Assert.InRange(turns[i].Start - turns[i - 1].End, 179, 182);
        }
    }

    [Fact]
    public void A_cactus_placed_turned_turns_on_from_where_it_stands()
    {
        using var f = new EnemyFixture();
        var go = f.Enemy(new CactusEnemy { Heading = 180, TimeRorate = 1 }, Cell(0, 0), heading: 180);
        var cactus = go.GetComponent<RotateCactus>()!;
        var turns = Turns(f, cactus, go.transform, 60 * 3);
        Assert.Equal(270, turns[0].Heading);
        // TimeRorate = 1 shortens the wait to one second, about 60 frames.
        Assert.InRange(turns[0].Start, 60, 63);
    }
}
