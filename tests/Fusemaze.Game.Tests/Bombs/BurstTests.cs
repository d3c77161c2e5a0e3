using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Rendering;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Content.Templates;
using Fusemaze.Game.Player;

namespace Fusemaze.Game.Tests.Bombs;

[Collection("GameStatics")]
public class BurstTests
{
    /// <summary>
    /// A bomb beside a brick: at the flame's first physics step the brick hides and 27 cubes of 0.2 take
    /// its place on a 3 × 3 × 3 grid reaching from 0.3 below its centre to 0.1 above, each with a rigid
    /// body of mass 0.2 on the debris layer in the brick's colour; 2 s later every one is parked, hidden and
    /// asleep far below, and the next burst flies the same cubes again.
    /// </summary>
    [Fact]
    public void A_brick_beside_a_bomb_bursts_into_27_cubes_that_are_gone_two_seconds_later()
    {
        using var f = new BombFixture();
        f.BarePlayer();
        var brick = f.Brick(1, 0);
        var bomb = f.Bomb(Vector3.Zero);
        bomb.timer = 0.1f;
        int frames = 0;
        while (brick.gameObject.activeSelf && frames++ < 60) f.Step();
        float burstTime = f.World.Time.time;

        var cubes = f.Named("Cube").ToList();
        Assert.Equal(27, cubes.Count);
        var centre = brick.transform.position;
        float[] offsets = [-0.3f, -0.1f, 0.1f];
        var expected = (from x in offsets from y in offsets from z in offsets select centre + new Vector3(x, y, z)).ToList();
        foreach (var cube in cubes)
        {
            Assert.Contains(expected, e => Vector3.Distance(e, cube.transform.position) < 1e-4f);
            Assert.Equal(new Vector3(0.2f), cube.transform.localScale);
            Assert.Equal(0.2f, cube.GetComponent<Rigidbody>()!.mass, 1e-6f);
            Assert.Equal(GameLayers.Brick, cube.layer);
            Assert.Equal(BombFixture.BrickMaterial.color, cube.GetComponent<MeshRenderer>()!.DrawMaterial.color);
        }
        Assert.Equal(27, cubes.Select(c => c.transform.position).Distinct().Count());

        f.Step();
        Assert.All(cubes, c => Assert.True(c.GetComponent<Rigidbody>()!.velocity.Length() > 1f, "flung by the burst"));
        // Whole until the last half second, then shrinking (held where it lies, its collider off) to nearly nothing.
        while (f.World.Time.time < burstTime + 1.4f) f.Step();
        Assert.All(cubes, c => Assert.Equal(new Vector3(0.2f), c.transform.localScale));
        while (f.World.Time.time < burstTime + 1.75f) f.Step();
        Assert.All(cubes, c => Assert.InRange(c.transform.localScale.X, 0.02f, 0.19f));
        Assert.All(cubes, c => Assert.True(c.GetComponent<Rigidbody>()!.isKinematic && !c.GetComponent<Collider>()!.enabled));
        while (f.World.Time.time < burstTime + 2f - 0.5f * BombFixture.Dt) f.Step();
        Assert.All(cubes, c => Assert.False(DebrisPool.IsParked(c)));
        Assert.All(cubes, c => Assert.True(c.transform.localScale.X < 0.01f));
        f.Step();
        Assert.All(cubes, c => Assert.True(DebrisPool.IsParked(c)));
        Assert.All(cubes, c => Assert.False(c.GetComponent<MeshRenderer>()!.enabled));
        Assert.All(cubes, c => Assert.True(c.transform.position.Y < DebrisPool.ParkingDepth + 1));
        f.Step(40);
        Assert.All(cubes, c => Assert.True(c.GetComponent<Rigidbody>()!.IsSleeping(), "parked cubes sleep"));
        // Whole and solid again while they wait, so the next burst only moves them.
        Assert.All(cubes, c => Assert.True(c.GetComponent<Collider>()!.enabled && c.transform.localScale == new Vector3(0.2f)));
        Assert.All(cubes, c => Assert.True(c.transform.position.Y < DebrisPool.ParkingDepth + 1));

        // The next burst: the same 27 objects, back on the grid at rest, drawn, flung again.
        brick.gameObject.SetActive(true);
        brick.explode();
        Assert.Equal(27, f.Named("Cube").Count());
        Assert.All(cubes, c => Assert.False(DebrisPool.IsParked(c)));
        foreach (var cube in cubes)
        {
            Assert.Contains(expected, e => Vector3.Distance(e, cube.transform.position) < 1e-4f);
            Assert.Equal(Quaternion.Identity, cube.transform.rotation);
            Assert.True(cube.GetComponent<MeshRenderer>()!.enabled);
        }
        f.Step();
        Assert.All(cubes, c => Assert.True(c.GetComponent<Rigidbody>()!.velocity.Length() > 1f, "flung again"));
    }

    /// <summary>The burst pushes every nearby body: a player two cells away is shoved off, one beyond the reach stays put.</summary>
    [Fact]
    public void A_burst_pushes_a_nearby_player_away_but_not_one_out_of_reach()
    {
        using var f = new BombFixture();
        var near = f.Player(new Vector3(3, 0, 0));
        var far = f.World.Instantiate(f.World.Templates.Load(GameTemplates.PlayerPath)!, new Vector3(-5, 0, 4), Quaternion.Identity).GetComponent<PlayerController>()!;
        var brick = f.Brick(1, 0);
        f.Step(2);
        brick.explode();
        f.Step();
        Assert.True(near.rigidBody!.velocity.X > 0.1f, $"pushed away: {near.rigidBody.velocity}");
        Assert.Equal(Vector3.Zero, far.rigidBody!.velocity);
    }

    /// <summary>Flames spare the player on the tutorial level only.</summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_flame_on_the_players_cell_kills_except_on_level_one(int level, bool dies)
    {
        using var f = new BombFixture(level);
        var player = f.Player(new Vector3(2, 0, 1));
        player.direction = 3;
        f.Step(2);
        f.World.Instantiate(f.World.Templates.Load(GameTemplates.FlamePath)!, new Vector3(2, 0, 1), Quaternion.Identity);
        f.Step(3);

        Assert.Equal(dies, !player.anim!.enabled);
        Assert.Equal(dies, player.direction == 0);
        Assert.Equal(dies, f.Config.isDead);
    }

    /// <summary>A flame stops hurting after half a second, then sounds its fire, and is gone with its sound.</summary>
    [Fact]
    public void A_flame_hurts_for_half_a_second_then_burns_out()
    {
        using var f = new BombFixture();
        var flame = f.World.Instantiate(f.World.Templates.Load(GameTemplates.FlamePath)!, Vector3.Zero, Quaternion.Identity);
        var volume = flame.GetComponent<BoxCollider>()!;
        var sound = flame.GetComponent<Fusemaze.Engine.Audio.AudioSource>()!;
        f.StepSeconds(0.45f);
        Assert.True(volume.enabled);
        Assert.False(sound.isPlaying);
        f.StepSeconds(0.1f);
        Assert.False(volume.enabled);
        Assert.True(sound.isPlaying);
        Assert.Equal("FireBurn", sound.clip!.name);
        f.StepSeconds(1.5f);
        Assert.True(flame.IsDestroyed);
    }
}
