/*
 * Drives a flower enemy frame by frame and checks its timed pop-up cycle and its answer to flames.
 * Each test builds an EnemyFixture, adds flowers through its Enemy method and steps the world,
 * reading Flower's anim, isHide and flower. One test times a single cycle, one compares the start
 * frames of four flowers in one world, and one sets the state by hand and lays a flame on the
 * cell.
 */
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Content.Templates;
using Fusemaze.Game.Enemies;
using static Fusemaze.Game.Tests.Enemies.EnemyFixture;

namespace Fusemaze.Game.Tests.Enemies;

[Collection(GameStatics.Name)]
public class FlowerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_cycle_starts_within_three_seconds_and_hides_and_shows_the_flower_by_its_events(int seed)
    {
        using var f = new EnemyFixture(seed);
        var go = f.Enemy(new FlowerEnemy { UpTime = 1.5f, DownTime = 1f }, Cell(0, 0));
        var flower = go.GetComponent<Flower>()!;
        var head = go.transform.Find("Flower")!.Find("Flower")!;
        f.Step();
        Assert.NotNull(flower.anim);
        int started = flower.anim!.enabled ? 1 : f.StepUntil(() => flower.anim.enabled, 3.1f) + 1;
        // The first step counts as frame 1, so a delay of up to 3 s at 60 frames a second ends by
        // frame 181.
        Assert.InRange(started, 1, 181);
        Assert.False(flower.isHide);

        // Up for 1.5 s, then hidden once the head is in its pot, out of hiding as it starts to rise.
        int hidden = f.StepUntil(() => flower.isHide, 2f);
        Assert.InRange(hidden, 89, 91);
        Assert.Equal(GameModels.FlowerDownPosition, head.localPosition);
        int shown = f.StepUntil(() => !flower.isHide, 2f);
        // 45 frames are 0.75 s, shorter than DownTime, because the count starts when isHide is
        // set.
        Assert.InRange(shown, 44, 46);
        f.StepSeconds(EnemyClips.FlowerMoveTime);
        Assert.True(Vector3.Distance(GameModels.FlowerUpPosition, head.localPosition) < 0.02f);
    }

    [Fact]
    public void Flowers_of_one_level_pop_out_of_step()
    {
        using var f = new EnemyFixture(seed: 7);
        var flowers = Enumerable.Range(0, 4).Select(i => f.Enemy(new FlowerEnemy(), Cell(i * 2 - 3, 0)).GetComponent<Flower>()!).ToArray();
        var started = new int[flowers.Length];
        for (int frame = 1; frame <= 190; frame++)
        {
            f.Step();
            for (int i = 0; i < flowers.Length; i++)
                if (started[i] == 0 && flowers[i].anim!.enabled) started[i] = frame;
        }
        // A flower that never started keeps 0 and fails the range too.
        Assert.All(started, s => Assert.InRange(s, 1, 181));
        Assert.True(started.Distinct().Count() > 1, "every flower started at the same moment");
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_flame_kills_a_flower_only_while_it_is_up(bool hidden, bool dies)
    {
        using var f = new EnemyFixture();
        GameTemplates.Register(f.World, new StateDump());
        var go = f.Enemy(new FlowerEnemy(), Cell(1, 1));
        var enemy = go.GetComponent<Enemy>()!;
        enemy.HP = 3;
        var flower = go.GetComponent<Flower>()!;
        f.Step();
        // With the animator off, no cycle event can overwrite the isHide value set next.
        flower.anim!.enabled = false;
        flower.isHide = hidden;
        f.World.Instantiate(f.World.Templates.Load(GameTemplates.FlamePath)!, Cell(1, 1), Quaternion.Identity);
        f.Step(3);
        Assert.Equal(dies, enemy.isDead);
        // The kill does not go through HP, which stays at 3 in both cases.
        Assert.Equal(3, enemy.HP);
        Assert.Equal(!dies, flower.flower!.activeSelf);
    }
}
