/*
 * Covers the snake enemy: parts that trail its head, the tail tip lost with each hit, and what
 * touching its body does to the player. Most tests build a snake with the Snake helper in an
 * EnemyFixture and watch the bodyParts list of E4_Move, whose first entry is the head. One drives
 * E4_Move on two bare objects, and one checks its Slerp as plain arithmetic. The last builds a
 * hall from SnakeHall text through LevelFixture, with the template player and flames made by
 * Flame.
 */
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Content.Templates;
using Fusemaze.Game.Enemies;
using Fusemaze.Game.Level;
using Fusemaze.Game.Player;
using Fusemaze.Game.Tests.Content;
using static Fusemaze.Game.Tests.Enemies.EnemyFixture;

namespace Fusemaze.Game.Tests.Enemies;

[Collection(GameStatics.Name)]
public class SnakeTests
{
    /// <summary>
    /// The head starts at the origin facing +x towards (6,0), so the trailing parts lie at smaller
    /// x.
    /// </summary>
    static GameObject Snake(EnemyFixture f, int length, int hp = 1) =>
        f.Enemy(new SnakeEnemy { Length = length, HP = hp }, Cell(0, 0), 90, Cell(0, 0), Cell(6, 0));

    [Fact]
    public void Each_hit_but_the_last_takes_the_tail_tip_off()
    {
        using var f = new EnemyFixture();
        var go = Snake(f, length: 4, hp: 4);
        var body = go.GetComponent<E4_Move>()!;
        var enemy = go.GetComponent<Enemy>()!;
        f.StepSeconds(1f);
        // A copy, because the list itself shrinks with each hit while the removed parts still have
        // to be looked up.
        var parts = body.bodyParts.ToArray();
        Assert.Equal(4, parts.Length);
        for (int hit = 1; hit <= 3; hit++)
        {
            enemy.TakeDamage();
            f.Step();
            Assert.Equal(4 - hit, body.bodyParts.Count);
            // Counts from the end of the original four: hit 1 removes parts[3], hit 3 removes
            // parts[1].
            Assert.True(parts[^hit].gameObject.IsDestroyed, $"hit {hit} left the tail tip in the level");
            Assert.False(enemy.isDead);
        }
        Assert.Same(go.transform, body.bodyParts[0]);
        enemy.TakeDamage();
        Assert.True(enemy.isDead);
        // The killing hit takes no part off; only the head was left to begin with.
        Assert.Single(body.bodyParts);
    }

    [Fact]
    public void The_shortened_snake_keeps_a_tail_and_its_parts_go_with_it()
    {
        using var f = new EnemyFixture();
        var go = Snake(f, length: 3, hp: 3);
        var body = go.GetComponent<E4_Move>()!;
        f.Step();
        go.GetComponent<Enemy>()!.TakeDamage();
        f.Step(2);
        var tail = body.bodyParts[^1].gameObject.GetComponent<DeadShape>()!;
        // With three parts cut to two, the former middle part is now last and must wear the tail's
        // mesh.
        Assert.Same(GameModels.AliveMesh(EnemyLook.SnakeTail), tail.aliveMesh);
        // The parts are siblings of the head, not its children, so destroying the head's object
        // does not take them along by itself.
        var rest = body.bodyParts[1].gameObject;
        f.World.Destroy(go);
        f.Step();
        Assert.True(rest.IsDestroyed);
    }

    [Fact]
    public void Parts_trail_the_head_at_its_height_and_stop_while_the_pause_menu_is_open()
    {
        using var f = new EnemyFixture();
        var go = Snake(f, length: 4);
        var body = go.GetComponent<E4_Move>()!;
        // Lifts one part off the floor to show that height is taken from the head and not from the
        // part in front.
        body.bodyParts[2].position += new Vector3(0, 0.8f, 0);
        for (int frame = 0; frame < 120; frame++)
        {
            f.Step();
            // The part behind the raised one goes for the raised part at the head's height.
            Assert.Equal(0f, body.bodyParts[3].position.Y);
        }
        for (int i = 1; i < 4; i++)
        {
            var part = body.bodyParts[i].position;
            var ahead = body.bodyParts[i - 1].position;
            // After 2 s the lifted part must itself be back near the floor.
            Assert.InRange(part.Y, 0f, 0.05f);
            Assert.True(part.X < ahead.X, $"part {i} is not behind the part in front of it");
            Assert.InRange(ahead.X - part.X, 0.05f, 0.8f);
        }

        Config.isPauseMenuOpen = true;
        // One step lets the pause take hold before the positions to compare are taken.
        f.Step();
        var frozen = body.bodyParts.Select(p => p.position).ToArray();
        f.StepSeconds(1f);
        Assert.Equal(frozen, body.bodyParts.Select(p => p.position).ToArray());
        Config.isPauseMenuOpen = false;
        f.StepSeconds(0.5f);
        Assert.NotEqual(frozen, body.bodyParts.Select(p => p.position).ToArray());
    }

    [Fact]
    public void A_still_head_is_closed_in_on_by_its_parts_never_by_more_than_half_the_way_in_a_frame()
    {
        using var f = new EnemyFixture();
        var world = f.World;
        // Bare objects without Enemy or an agent, so only the trailing logic moves anything and
        // the head stays still.
        var head = world.CreateObject("Head", new Vector3(2, 0, 5), Quaternion.Identity);
        var tail = world.CreateObject("Tail", new Vector3(-2, 0, 5), Heading.ToRotation(90));
        var body = head.AddComponent<E4_Move>();
        body.bodyParts.Add(head.transform);
        body.bodyParts.Add(tail.transform);
        // The starting gap, from x = 2 to x = -2.
        float last = 4f;
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            float gap = Vector3.Distance(head.transform.position, tail.transform.position);
            Assert.True(gap < last, "the part stopped closing in");
            // From a gap of 4, one frame may leave no less than 2; the small margin absorbs
            // rounding.
            Assert.True(gap >= last * 0.5f - 1e-4f, "the part covered more than half its way in one frame");
            last = gap;
        }
        Assert.True(last < 0.25f);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation. The tail starts 90 degrees off, a dot of about 0.707, and 0.999 leaves roughly
        // 5 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, tail.transform.rotation)) > 0.999f, "the part did not turn to match the head");
    }

    [Theory]
    [InlineData(1f, 2f, 3f, 3f, 2f, 1f, 0.5f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 3f, 0.25f)]
    [InlineData(-1f, 0f, 0f, 1f, 0f, 0f, 0.5f)]
    public void Positions_are_interpolated_by_angle_and_length_from_the_origin(float ax, float ay, float az, float bx, float by, float bz, float t)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        var p = E4_Move.Slerp(a, b, t);
        // In the second case lengths 1 and 3 at t = 0.25 give 1.5, and the right angle between
        // them gives 22.5 degrees. In the third case the vectors are opposite, so the plane of the
        // turn is open and only length and angle can be checked.
        Assert.Equal(a.Length() + (b.Length() - a.Length()) * t, p.Length(), 4);
        // Rounding can push the dot product just past 1, where Acos gives no number, hence the
        // clamp.
        float angle(Vector3 u, Vector3 v) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(u), Vector3.Normalize(v)), -1f, 1f));
        Assert.Equal(angle(a, b) * t, angle(a, p), 3);
        Assert.Equal(a, E4_Move.Slerp(a, b, 0));
        Assert.True(Vector3.Distance(b, E4_Move.Slerp(a, b, 1)) < 1e-4f);
    }

    /// <summary>
    /// HITS is replaced with the snake's hit points before the level is built.
    /// </summary>
    const string SnakeHall = """
        map
        #########
        #.......#
        #.......#
        #.......#
        #D..P...#
        #########
        enemy snake 1,1 points=1,1/7,1 isTurn=false length=5 HP=HITS
        """;

    /// <summary>
    /// A bare flame: a trigger box that stands on the floor, 0.9 wide so that it stays inside one
    /// cell.
    /// </summary>
    static void Flame(World world, Vector3 at)
    {
        var go = world.CreateObject("Flame", at, Quaternion.Identity);
        go.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(0.9f, 0.9f, 0.9f), center = new Vector3(0, 0.45f, 0) });
        go.AddComponent<FireBomb>();
    }

    /// <summary>
    /// A snake of the level templates walks the top of a hall and the real player is put on its tail, well
    /// away from its head: the body kills as the head does, unless the snake is dead. Flames take the snake's
    /// hits at its head only, one tail part off for each; a flame on a body part does nothing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Touching_a_body_part_kills_the_player_unless_the_snake_is_dead(bool snakeDead)
    {
        using var f = new LevelFixture();
        GameTemplates.Register(f.World, f.Dump);
        var config = f.StartConfig();
        var root = f.Build(SnakeHall.Replace("HITS", snakeDead ? "1" : "4"));
        var player = f.World.Instantiate(f.World.Templates.Load(GameTemplates.PlayerPath)!, new Vector3(0, 0, -6), Quaternion.Identity)
            .GetComponent<PlayerController>()!;
        player.joystick = f.World.CreateObject("Joystick").AddComponent<Joystick>();
        config.player = player;
        var snake = root.transform.Find("Snake1")!.gameObject;
        var enemy = snake.GetComponent<Enemy>()!;
        var body = snake.GetComponent<E4_Move>()!;
        // 2.5 s of walking draws the parts out behind the head, so that tail and head can be
        // touched separately.
        f.Step(150);
        // The open pause menu holds the snake still, so flames and player can be placed exactly on
        // its parts.
        Config.isPauseMenuOpen = true;
        f.Step();

        if (snakeDead)
        {
            Flame(f.World, snake.transform.position);
            f.Step(2);
            Assert.True(enemy.isDead);
        }
        else
        {
            Flame(f.World, body.bodyParts[^1].position);
            f.Step(2);
            // The flame on the tail changes nothing; the one on the head below costs one hit point
            // and one part.
            Assert.Equal((4, 5), (enemy.HP, body.bodyParts.Count));
            Flame(f.World, snake.transform.position);
            f.Step(2);
            Assert.Equal((3, 4), (enemy.HP, body.bodyParts.Count));
        }

        // The flames go harmless before the player steps in.
        f.Step((int)((FireBomb.HurtSeconds + 0.1f) * 60));
        // Read again here because a live snake has lost its old tail tip by now.
        var tail = body.bodyParts[^1].position;
        Assert.True(Vector3.Distance(tail, snake.transform.position) > 1.1f, "the head is too near the tail to tell them apart");
        player.transform.position = new Vector3(tail.X, 0, tail.Z);
        f.Step(3);
        // The player stands on the tail in both cases, so only the snake's death makes the
        // difference.
        Assert.Equal(!snakeDead, config.isDead);
    }
}
