/*
 * Follows a penguin through its cycle of waiting, dashing and turning, and through meetings with a
 * wall, a bomb and its own death. The Penguin helper builds one in an EnemyFixture and hands back
 * the object, its mover and its rigid body. The tests then step until Penguin's count, which goes
 * up with each dash, or its isRotated flag, which is false during a slow turn, changes, and read
 * velocity, heading and sounds at that moment.
 */
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Templates;
using Fusemaze.Game.Enemies;
using static Fusemaze.Game.Tests.Enemies.EnemyFixture;

namespace Fusemaze.Game.Tests.Enemies;

[Collection(GameStatics.Name)]
public class PenguinTests
{
    /// <summary>
    /// The starting heading is opposite to the first dash: 270 for a dash towards +x, 0 for one
    /// towards -z.
    /// </summary>
    static (GameObject Go, Penguin Penguin, Rigidbody Body) Penguin(EnemyFixture f, bool turnRight = false, float dashSpeed = 4f, float maxTimer = 1f, Vector3? at = null)
    {
        var go = f.Enemy(new PenguinEnemy { IsTurnRight = turnRight, DashSpeed = dashSpeed, MaxTimer = maxTimer }, at ?? Cell(0, 0), turnRight ? 270f : 0f);
        return (go, go.GetComponent<Penguin>()!, go.GetComponent<Rigidbody>()!);
    }

    [Theory]
    [InlineData(false, 0f, 0f, -1f, 0f)]
    [InlineData(true, 1f, 0f, 0f, 270f)]
    public void The_first_dash_goes_down_the_screen_or_right_facing_the_other_way(bool turnRight, float x, float y, float z, float facing)
    {
        using var f = new EnemyFixture();
        var audio = f.Audio();
        var (go, penguin, body) = Penguin(f, turnRight, dashSpeed: 2f, maxTimer: 1f);
        f.StepSeconds(0.9f);
        // At 0.9 s the 1 s timer has not run out, so there must be neither movement nor arrow
        // particles yet.
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.False(penguin.arrowDown!.isEmitting);
        f.StepUntil(() => penguin.count == 1, 0.3f);
        Assert.Equal(new Vector3(x, y, z) * 2f, body.velocity);
        Assert.Equal(facing, go.transform.heading, 2);
        Assert.True(penguin.arrowDown.isEmitting);
        Assert.Contains(SoundNames.Dash, audio.played);
        f.StepSeconds(0.5f);
        // Half a second at speed 2 covers one unit, which is the direction vector itself; 0.2
        // allows for a few frames either way.
        Assert.True(Vector3.Distance(new Vector3(x, 0, z), go.transform.position) < 0.2f);
        Assert.True(go.transform.Find("Lines")!.gameObject.activeInHierarchy, "no speed lines while it slides");
    }

    [Fact]
    public void After_a_wall_it_turns_round_at_sixty_degrees_a_second_before_it_dashes_back()
    {
        using var f = new EnemyFixture();
        var audio = f.Audio();
        f.Wall(0, -3);
        var (go, penguin, body) = Penguin(f, dashSpeed: 4f, maxTimer: 1f);
        // The 2 s limit covers 1 s of waiting and roughly half a second of sliding at speed 4.
        f.StepUntil(() => !penguin.isRotated, 2f);
        Assert.Equal(1, audio.played.Count(n => n == SoundNames.PenguinHitWall));
        // The penguin's box reaches 0.35 ahead of its centre, so it has to stop well before the
        // wall's centre at z = -3.
        Assert.True(go.transform.position.Z > -2.2f && go.transform.position.Z < -1.5f);
        f.Step(2);
        Assert.True(body.velocity.LengthSquared() < 0.01f, "the penguin did not stop at the wall");

        // Half a turn at 60 degrees a second: 3 s, and no dash meanwhile although its timer ran out long ago.
        int turning = f.StepUntil(() => penguin.isRotated, 4f);
        // The full turn is 180 frames, but a few have already passed in the two steps above, so
        // the range leans low.
        Assert.InRange(turning, 176, 182);
        Assert.Equal(1, penguin.count);
        Assert.Equal(1, audio.played.Count(n => n == SoundNames.PenguinHitWall));

        f.Step();
        // The timer ran out during the turn, so the second dash comes in the very next frame.
        Assert.Equal(2, penguin.count);
        Assert.Equal(new Vector3(0, 0, 4f), body.velocity);
        Assert.Equal(180f, go.transform.heading, 1);
    }

    [Fact]
    public void A_penguin_that_met_nothing_dashes_back_when_its_timer_runs_out_again()
    {
        using var f = new EnemyFixture();
        var (go, penguin, body) = Penguin(f, dashSpeed: 1f, maxTimer: 1f);
        f.StepUntil(() => penguin.count == 1, 1.2f);
        f.StepUntil(() => penguin.count == 2, 1.2f);
        Assert.Equal(new Vector3(0, 0, 1f), body.velocity);
        // Without a wall there is no slow turn: the heading is already reversed when the second
        // dash starts, and isRotated stays true.
        Assert.Equal(180f, go.transform.heading, 1);
        Assert.True(penguin.isRotated);
    }

    [Fact]
    public void A_dead_penguin_stops_sliding()
    {
        using var f = new EnemyFixture();
        var (go, penguin, body) = Penguin(f, dashSpeed: 3f, maxTimer: 1f);
        f.StepUntil(() => penguin.count == 1, 1.2f);
        f.StepSeconds(0.2f);
        go.GetComponent<Enemy>()!.Killed();
        f.Step(2);
        var at = go.transform.position;
        // 1.5 s is longer than the 1 s timer, so a penguin that still ran its cycle would dash
        // again and raise count.
        f.StepSeconds(1.5f);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.True(Vector3.Distance(at, go.transform.position) < 1e-3f);
        Assert.Equal(1, penguin.count);
    }

    [Fact]
    public void A_sliding_penguin_that_enters_a_bomb_stops_shows_its_stars_and_sets_the_bomb_off()
    {
        using var f = new EnemyFixture();
        GameTemplates.Register(f.World, new StateDump());
        var (go, penguin, body) = Penguin(f, dashSpeed: 4f, maxTimer: 1f);
        var bomb = f.World.Instantiate(f.World.Templates.Load(GameTemplates.BombPathPrefix + "0")!, Cell(0, -3), Quaternion.Identity).GetComponent<BasicBomb>()!;
        Assert.False(penguin.stunStar!.activeSelf);
        // The wait is 1 s and three units at speed 4 take 0.75 s, so the bomb must go off within
        // the 2 s limit.
        f.StepUntil(() => bomb.explosed, 2f);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.True(penguin.stunStar.activeSelf);
        Assert.False(penguin.animator!.enabled);
        Assert.False(penguin.arrowDown!.gameObject.activeSelf);
        Assert.True(go.transform.position.Z > -3f && go.transform.position.Z < -1.8f);
    }

    [Fact]
    public void A_penguin_standing_in_a_bomb_does_not_set_it_off()
    {
        using var f = new EnemyFixture();
        GameTemplates.Register(f.World, new StateDump());
        // With a timer of 100 s the penguin does not dash during the test, which leaves mere
        // overlap as the thing under test.
        Penguin(f, maxTimer: 100f);
        var bomb = f.World.Instantiate(f.World.Templates.Load(GameTemplates.BombPathPrefix + "0")!, Cell(0, 0), Quaternion.Identity).GetComponent<BasicBomb>()!;
        f.StepSeconds(1f);
        Assert.False(bomb.explosed);
    }
}
