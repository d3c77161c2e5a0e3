/*
 * Follows enemies from the first hit to their removal in a small level built from a text map.
 * Start builds the level and returns its two enemies and its door; the tests then place trigger
 * boxes or call TakeDamage directly, step frames and read counts and coins from Config. Frame
 * numbers rest on 60 frames a second. xUnit creates a new object for each case, so each has its
 * own LevelFixture, disposed afterwards.
 */
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Game.Enemies;
using Fusemaze.Game.Level;
using Fusemaze.Game.Tests.Content;

namespace Fusemaze.Game.Tests.Enemies;

[Collection(GameStatics.Name)]
public sealed class EnemyTests : IDisposable
{
    readonly LevelFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// HITS is filled in by Start. The patrol line names no price and is expected to pay 50; the
    /// cactus pays the 120 given.
    /// </summary>
    const string TwoEnemies = """
        map
        #######
        #D....#
        #.....#
        #.....#
        #.....#
        #..P..#
        #######
        enemy patrol 1,2 points=1,2/2,2 HP=HITS
        enemy cactus 5,2 price=120
        """;

    /// <summary>What a flame does to an enemy it meets: one hit on entering.</summary>
    sealed class TestFlame : Component
    {
        /// <summary>
        /// Entering is reported once for each meeting of two colliders, so a flame that stays in
        /// place costs one hit.
        /// </summary>
        protected override void OnTriggerEnter(Collider other)
        {
            if (other.tag == "Enemy") other.gameObject.GetComponent<Enemy>()?.TakeDamage();
        }
    }

    static void Flame(World world, Vector3 at)
    {
        var go = world.CreateObject("Flame", at, Quaternion.Identity);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Slightly smaller than a cell, so it does not reach into the neighbouring ones; the
        // raised centre puts its underside at the given height.
        box.size = new Vector3(0.9f, 0.9f, 0.9f);
        box.center = new Vector3(0, 0.45f, 0);
        go.AddComponent<TestFlame>();
    }

    (Config, Enemy Patrol, Enemy Cactus, GameObject Door) Start(int hp = 1)
    {
        var config = f.StartConfig();
        var root = f.Build(TwoEnemies.Replace("HITS", hp.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // One frame is stepped before the count is checked, so each test starts from two living
        // enemies.
        f.Step();
        Assert.Equal(2, config.enemyCount);
        return (config, root.transform.Find("Patrol1")!.gameObject.GetComponent<Enemy>()!,
            root.transform.Find("Cactus2")!.gameObject.GetComponent<Enemy>()!, root.GetComponent<LevelController>()!.door!);
    }

    /// <summary>Steps <paramref name="frames"/> frames and returns each frame's change of the coins.</summary>
    List<int> CoinSteps(Config config, int frames)
    {
        var steps = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            // Recording the change per frame shows when and in what portions coins arrive, which a
            // final total would hide.
            int before = config.coin;
            f.Step();
            steps.Add(config.coin - before);
        }
        return steps;
    }

    [Fact]
    public void Two_flames_at_once_kill_once_and_the_price_is_credited_after_the_label_in_ten_frames()
    {
        var (config, patrol, _, _) = Start();
        var at = patrol.transform.position;
        // Both flames meet the patrol in the same frame. The second hit finds it dead and must
        // neither lower enemyCount again nor pay a second time.
        Flame(f.World, at);
        Flame(f.World, at);
        f.Step();

        Assert.True(patrol.isDead);
        Assert.Equal(1, config.enemyCount);
        Assert.Same(patrol.deadMesh, patrol.meshft!.mesh);
        Assert.False(patrol.GetComponent<BoxCollider>()!.enabled);
        Assert.True(patrol.txtPrb!.gameObject.activeInHierarchy);
        Assert.Equal("50", patrol.txtPrb.text);
        float labelStart = patrol.txtPrb.transform.position.Y;

        var steps = CoinSteps(config, 100);

        // Nothing while the label rises for a second, then ten steps of a tenth, once.
        int first = steps.FindIndex(s => s != 0);
        Assert.InRange(first, 58, 61);
        Assert.Equal(Enumerable.Repeat(5, 10), steps.Skip(first).Take(10));
        Assert.All(steps.Skip(first + 10), s => Assert.Equal(0, s));
        Assert.Equal((50, 50), (config.coin, config.score));
        Assert.False(patrol.txtPrb.gameObject.activeInHierarchy);
        Assert.InRange(patrol.txtPrb.transform.position.Y - labelStart, 0.95f, 1.05f);
        Assert.False(patrol.agent!.enabled);
        Assert.Equal(1, config.enemyCount);

        // The dead enemy stays its dead timer (2 s) and then goes.
        Assert.False(patrol.gameObject.IsDestroyed);
        // By now 1 + 100 frames have passed since the kill; 25 more make 126, just beyond the 120
        // of the dead timer.
        f.Step(25);
        Assert.True(patrol.gameObject.IsDestroyed);
    }

    [Fact]
    public void The_door_appears_with_its_sound_two_seconds_after_the_last_kill()
    {
        var (config, patrol, cactus, door) = Start();
        Flame(f.World, patrol.transform.position);
        f.Step(30);
        Assert.False(config.isFinish);

        Flame(f.World, cactus.transform.position);
        f.Step();
        Assert.True(cactus.isDead);
        Assert.True(config.isFinish);

        // With the frame of the kill this makes 119, one short of two seconds; the next two steps
        // carry it past 120.
        f.Step(118);
        Assert.False(door.activeSelf);
        f.Step(2);
        Assert.True(door.activeSelf);
        Assert.True(door.GetComponent<Door>()!.audioSrc!.isPlaying);
        Assert.Equal(50 + 120, config.coin);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void An_enemy_survives_every_hit_but_the_one_at_one_hit_point(int hp)
    {
        var (config, patrol, _, _) = Start(hp);
        // With 3 hit points, two hits leave 2 and then 1; with 1 hit point the loop does not run.
        for (int hit = 1; hit < hp; hit++)
        {
            patrol.TakeDamage();
            Assert.False(patrol.isDead, $"hit {hit} of {hp} killed");
            Assert.Equal(hp - hit, patrol.HP);
        }
        Assert.Equal(2, config.enemyCount);

        patrol.TakeDamage();
        Assert.True(patrol.isDead);
        // The killing hit sets isDead and leaves HP at 1, so HP cannot be used to tell whether an
        // enemy is dead.
        Assert.Equal(1, patrol.HP);
        Assert.Equal(1, config.enemyCount);

        // A hit on a dead enemy must not lower the count again, or the door could appear while
        // another enemy lives.
        patrol.TakeDamage();
        Assert.Equal(1, config.enemyCount);
    }
}
