/*
 * Loads each shipped level through the real templates and checks that its enemies match their
 * descriptions and keep to where they may go. One theory case runs per level number: it
 * instantiates the level, compares every enemy with its description through AssertMover, then
 * steps 30 s and checks positions after each frame, using OnSegment for flyers. Log capture and
 * the game's statics are shared by the whole process, so the case resets them first and turns
 * capture off again at the end.
 */
using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Navigation;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Enemies;
using Fusemaze.Game.Tests.Content;

namespace Fusemaze.Game.Tests.Enemies;

[Collection(GameStatics.Name)]
public class ShippedEnemyTests
{
    /// <summary>
    /// One library serves all the cases, so its levels are looked up by number rather than set up
    /// again for each case.
    /// </summary>
    static readonly LevelLibrary Shipped = new();

    /// <summary>
    /// Gives the numbers 1 to 13, both included; a level outside that range is not covered.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= 13; n++) data.Add(n);
        return data;
    }

    /// <summary>
    /// Every enemy of a shipped level gets the mover its line asks for, configured from the line, and half a
    /// minute of the level (no player) keeps every one of them on open floor, each flyer on its line, and the
    /// log free of errors.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_enemy_of_a_shipped_level_moves_as_its_line_says_and_stays_on_open_floor(int number)
    {
        AppStart.ResetAll();
        Log.ClearCaptured();
        // Capture starts before the level is built, so errors logged while its enemies are set up
        // count as well.
        Log.Capture = true;
        try
        {
            var f = new LevelFixture(Shipped);
            var level = Shipped.Get(number);
            var root = f.World.Instantiate(f.World.Templates.Load("Level/Level" + number)!, Vector3.Zero, Quaternion.Identity);
            var grid = root.GetComponent<NavGrid>()!;
            // Only direct children of the root that carry Enemy are taken. Snake parts may also
            // hang under the root, so they must not carry Enemy or the count below would be too
            // high.
            var enemies = root.transform.Children.Select(c => c.gameObject).Where(g => g.GetComponent<Enemy>() != null).ToList();
            Assert.Equal(level.Enemies.Length, enemies.Count);
            // Pairs by index, which relies on the root's children standing in the same order as
            // the level's descriptions.
            for (int i = 0; i < enemies.Count; i++) AssertMover(level.Enemies[i], enemies[i]);

            var walls = level.Walls.Select(level.ToWorld).ToHashSet();
            for (int frame = 0; frame < 60 * 30; frame++)
            {
                f.Step();
                foreach (var go in enemies)
                {
                    var cell = GridCell.FromPosition(go.transform.position);
                    Assert.False(walls.Contains(cell), $"frame {frame}: {go.name} stands in the wall at {cell}");
                    // Walkers are held to the navigation grid as well, which can block more cells
                    // than the walls do; the other enemies are checked against walls only.
                    if (go.GetComponent<E1Move>() != null)
                        Assert.False(grid.IsBlocked(cell), $"frame {frame}: {go.name} stands on the blocked cell {cell}");
                    if (go.GetComponent<Flying>() is { } flyer)
                        Assert.True(OnSegment(go.transform.position, flyer.target1, flyer.target2), $"frame {frame}: {go.name} left its flight line");
                }
            }
            Assert.DoesNotContain(Log.CapturedLines(), l => l.StartsWith("Error", StringComparison.Ordinal));
        }
        finally
        {
            // The finally block runs on a failed assertion too, so captured lines and the capture
            // flag do not leak into the next test.
            Log.Capture = false;
            Log.ClearCaptured();
        }
    }

    static void AssertMover(EnemyDescription e, GameObject go)
    {
        // The animator may be held by EnemyAnimation or sit directly on the enemy; either will do.
        Assert.NotNull(go.GetComponent<EnemyAnimation>()?.animator ?? go.GetComponent<Animator>());
        switch (e)
        {
            // Covers snakes too, since a snake is also a walker; its extra body checks are nested
            // inside.
            case WalkingEnemy w:
                var mover = go.GetComponent<E1Move>()!;
                Assert.Equal((w.Points.Length, w.IsTurn, w.IsChase, w.LookRadius), (mover.points.Length, mover.isTurn, mover.isChase, mover.lookRadius));
                Assert.Same(mover, go.GetComponentInChildren<TurnSensor>()!.mover);
                Assert.Equal(GameObject.Untagged, go.GetComponentInChildren<TurnSensor>()!.tag);
                if (w is SnakeEnemy s)
                {
                    var body = go.GetComponent<E4_Move>()!;
                    Assert.Equal(s.Length, body.bodyParts.Count);
                    Assert.Same(go.transform, body.bodyParts[0]);
                    Assert.Equal((s.MinDistance, s.Speed), (body.minDistance, body.speed));
                }
                break;
            case FlyingEnemy fl:
                var flying = go.GetComponent<Flying>()!;
                Assert.Equal((fl.IsTurnright, fl.Speed), (flying.isTurnright, flying.speed));
                Assert.NotNull(flying.animator);
                break;
            case FlowerEnemy:
                Assert.NotNull(go.GetComponent<Flower>()!.flower);
                break;
            case PenguinEnemy p:
                var penguin = go.GetComponent<Penguin>()!;
                Assert.Equal((p.DashSpeed, p.MaxTimer, p.IsTurnRight), (penguin.dashSpeed, penguin.maxTimer, penguin.isTurnRight));
                Assert.NotNull(penguin.stunStar);
                Assert.NotNull(penguin.arrowDown);
                Assert.Contains("Penguin", go.name, StringComparison.Ordinal);
                break;
            case CactusEnemy c:
                var cactus = go.GetComponent<RotateCactus>()!;
                Assert.Equal((c.TimeRorate, c.Heading), (cactus.timeRorate, cactus.x));
                break;
        }
    }

    /// <summary>
    /// Projects p onto the line from a to b and clamps the result to the segment, so a point past
    /// an end is measured to that end. With a = (0,0,0), b = (4,0,0) and p = (5,0,0), t is 1.25
    /// clamped to 1, the distance is 1 and the answer is false. If a equals b, t is not a number
    /// and the answer is false as well.
    /// </summary>
    static bool OnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t) < 1e-3f;
    }
}
