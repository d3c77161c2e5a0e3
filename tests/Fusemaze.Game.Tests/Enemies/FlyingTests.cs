/*
 * Checks how a flying enemy shuttles between its two targets, how its wings beat and how death
 * stops it. The tests build the flyer with EnemyFixture, passing the two targets as its points,
 * and then count frames between changes of Flying's isFlying flag. That flag is true on a leg and
 * false while the flyer turns at an end, so each wait starts where the previous one stopped.
 */
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Enemies;
using static Fusemaze.Game.Tests.Enemies.EnemyFixture;

namespace Fusemaze.Game.Tests.Enemies;

[Collection(GameStatics.Name)]
public class FlyingTests
{
    /// <summary>
    /// Starting on <c>target1</c>: each leg of 10 units takes 2 s at speed 5, the first turn (already facing) is
    /// instant and the turn at the far end, half a turn at 180 degrees per second, 1 s; the flyer faces the
    /// other target on every leg.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 180f)]
    [InlineData(true, 90f, 270f)]
    public void Legs_take_two_seconds_and_face_the_other_end(bool turnRight, float outbound, float inbound)
    {
        using var f = new EnemyFixture();
        var t1 = turnRight ? Cell(-5, 0) : Cell(0, -5);
        var t2 = turnRight ? Cell(5, 0) : Cell(0, 5);
        var go = f.Enemy(new FlyingEnemy { IsTurnright = turnRight, Speed = 5 }, t1, outbound, t1, t2);
        var flying = go.GetComponent<Flying>()!;
        // Skips the instant first turn, so the count below starts with the leg itself.
        f.StepUntil(() => flying.count == 1 && flying.isFlying, 1f);

        int there = f.StepUntil(() => !flying.isFlying);
        Assert.InRange(there, 119, 121);
        Assert.Equal(t2, go.transform.position);
        Assert.Equal(outbound, go.transform.heading, 2);

        int turned = f.StepUntil(() => flying.isFlying);
        // Half a turn at 180 degrees per second is 60 frames, with one frame of slack either way.
        Assert.InRange(turned, 59, 61);
        Assert.Equal(inbound, go.transform.heading, 2);

        f.Step();
        Assert.Equal(inbound, go.transform.heading, 2);
        // The added 1 is the single step taken above to check the heading early in the leg.
        int back = f.StepUntil(() => !flying.isFlying) + 1;
        Assert.InRange(back, 119, 121);
        Assert.Equal(t1, go.transform.position);
    }

    [Fact]
    public void A_dead_flyer_stops_and_its_animation_freezes()
    {
        using var f = new EnemyFixture();
        var go = f.Enemy(new FlyingEnemy(), Cell(0, -3), 0, Cell(0, -3), Cell(0, 3));
        var flying = go.GetComponent<Flying>()!;
        f.StepSeconds(0.5f);
        var wing = go.transform.Find("WingL")!;
        Assert.True(flying.animator!.enabled);
        go.GetComponent<Enemy>()!.Killed();
        // One frame lets the flyer react to its death before position and wing pose are sampled.
        f.Step();
        var at = go.transform.position;
        var pose = wing.localRotation;
        f.StepSeconds(0.5f);
        Assert.Equal(at, go.transform.position);
        Assert.False(flying.animator.enabled);
        Assert.Equal(pose, wing.localRotation);
    }

    [Fact]
    public void Its_wings_beat_while_it_flies()
    {
        using var f = new EnemyFixture();
        var go = f.Enemy(new FlyingEnemy(), Cell(0, -3), 0, Cell(0, -3), Cell(0, 3));
        var wing = go.transform.Find("WingR")!;
        var seen = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            f.Step();
            // Rounding to two decimals keeps tiny changes from counting as separate poses.
            seen.Add(MathF.Round(wing.localRotation.Z, 2));
        }
        Assert.True(seen.Count > 5, "the wings did not move");
    }
}
