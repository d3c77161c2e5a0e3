/*
 * Checks ParticleSystem by emitting into a seeded world and counting or measuring the live
 * particles after a known number of steps. Effect builds the usual one-object scene and lets each
 * test adjust the system before it is shown. Particles from a burst at time 0 are born in the
 * first step with age 0, so a test that wants half a second of flight runs 31 steps, not 30.
 */
using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Tests.Motion;

namespace Fusemaze.Engine.Tests.Animation;

public class ParticleSystemTests
{
    /// <summary>
    /// Places the emitter away from the origin, so a particle position that ignored the object's
    /// own would show. The seed goes to the world, from which the particles' randomness follows.
    /// </summary>
    static (World world, ParticleSystem ps) Effect(int seed = 3, Action<ParticleSystem>? setup = null)
    {
        var world = MotionWorld.Create(seed);
        var go = world.CreateObject("Fx");
        go.transform.position = new Vector3(2, 1, 3);
        ParticleSystem ps;
        // The settings are made inside the batch, so they are in place before the first step; a
        // burst at time 0 added after the system had started could come too late.
        using (world.Batch())
        {
            ps = go.AddComponent<ParticleSystem>();
            setup?.Invoke(ps);
        }
        return (world, ps);
    }

    /// <summary>
    /// Lifetime 0.5 s is 30 frames. Born in frame 1, the particles are still there in frame 29 and
    /// gone by frame 31. Emission ends sooner, after 0.2 s, and by the end isPlaying is false as
    /// well.
    /// </summary>
    [Fact]
    public void A_one_shot_burst_lives_out_and_stops()
    {
        var (world, ps) = Effect(setup: p =>
        {
            p.looping = false;
            p.emissionRate = 0;
            p.startLifetime = 0.5f;
            p.duration = 0.2f;
            p.AddBurst(0, 12);
        });
        world.Step(MotionWorld.Dt);
        Assert.Equal(12, ps.particleCount);
        Assert.True(ps.isPlaying);
        world.Steps(28);
        Assert.Equal(12, ps.particleCount);
        Assert.False(ps.isEmitting);
        world.Steps(2);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    /// <summary>
    /// Burst times count from the start of each 0.5 s cycle, so the burst at 0.25 comes at 0.25 s
    /// and 0.75 s. The lifetime of 10 s keeps early particles from dying and lowering the total.
    /// </summary>
    [Fact]
    public void Steady_rate_and_looping_bursts()
    {
        var (world, ps) = Effect(setup: p =>
        {
            p.emissionRate = 30;
            p.startLifetime = 10;
            p.duration = 0.5f;
            p.AddBurst(0.25f, 5);
        });
        world.Steps(60); // one second: 30 from the rate, two bursts of 5
        Assert.Equal(40, ps.particleCount);
    }

    /// <summary>
    /// With no spread the particle goes straight up: from Y = 1 at speed 2 for 0.5 s it reaches 2.
    /// Size and colour are halfway to their end values, so 0.4 towards 0 gives 0.2.
    /// </summary>
    [Fact]
    public void Particles_fly_fall_and_change_size_and_colour_over_life()
    {
        var (world, ps) = Effect(setup: p =>
        {
            p.looping = false;
            p.emissionRate = 0;
            p.AddBurst(0, 1);
            p.spread = 0;
            p.startSpeed = 2;
            p.gravity = 0;
            p.startLifetime = 1;
            p.startSize = 0.4f;
            p.sizeOverLifeEnd = 0;
            p.startColor = new Vector4(1, 0, 0, 1);
            p.endColor = new Vector4(0, 0, 1, 0);
        });
        world.Steps(31); // born in the first frame, then half a second
        var p = ps.particles[0];
        Assert.Equal(new Vector3(2, 2, 3), new Vector3(MathF.Round(p.position.X, 3), MathF.Round(p.position.Y, 3), MathF.Round(p.position.Z, 3)));
        Assert.Equal(0.2f, p.size, 3);
        Assert.Equal(0.5f, p.color.X, 3);
        Assert.Equal(0.5f, p.color.Z, 3);

        // From rest under gravity 10, half a second gives a velocity near -5 and a fall near 1.25.
        // The limits are looser than that, leaving room for the error of stepwise integration.
        var (w2, falling) = Effect(setup: q => { q.looping = false; q.emissionRate = 0; q.AddBurst(0, 1); q.spread = 0; q.startSpeed = 0; q.gravity = 10; });
        w2.Steps(31);
        Assert.True(falling.particles[0].position.Y < 1 - 1f);
        Assert.True(falling.particles[0].velocity.Y < -4.9f);
    }

    /// <summary>
    /// Each run makes a fresh world, and the full spread and the shape radius bring randomness into
    /// direction and start point. Positions are compared exactly, in order.
    /// </summary>
    [Fact]
    public void Same_seed_same_particles()
    {
        Vector3[] Run()
        {
            var (world, ps) = Effect(seed: 9, setup: p => { p.spread = 180; p.emissionRate = 50; p.shapeRadius = 0.5f; });
            world.Steps(40);
            return ps.particles.ToArray().Select(p => p.position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// The angle is measured from straight up, with a hundredth of a degree for rounding.
    /// </summary>
    [Fact]
    public void Spread_keeps_particles_in_their_cone()
    {
        var (world, ps) = Effect(setup: p => { p.spread = 30; p.emissionRate = 200; p.startLifetime = 5; });
        world.Steps(30);
        // About 100 particles are expected after half a second; without this check an empty system
        // would pass the loop below.
        Assert.True(ps.particleCount > 50);
        foreach (var p in ps.particles)
        {
            // Normalizing can give a Y slightly beyond 1, for which Acos returns NaN, hence the
            // clamp.
            float angle = MathF.Acos(Math.Clamp(Vector3.Normalize(p.velocity).Y, -1, 1)) * 180 / MathF.PI;
            Assert.InRange(angle, 0, 30.01f);
        }
    }

    /// <summary>
    /// A Stop made during construction must outlast the end of the batch, when the system would
    /// otherwise start by itself, but must not block a later Play.
    /// </summary>
    [Fact]
    public void Stopped_before_it_is_shown_it_does_not_start_by_itself_but_plays_when_asked()
    {
        var world = MotionWorld.Create();
        ParticleSystem ps;
        using (world.Batch())
        {
            var penguin = world.CreateObject("Penguin");
            var arrow = world.CreateObject("arrowDown", penguin.transform);
            ps = arrow.AddComponent<ParticleSystem>();
            ps.Stop(); // the owner stops it while both are still being made
        }
        world.Steps(10);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        world.Steps(10);
        Assert.True(ps.particleCount > 0);
    }

    /// <summary>
    /// A run lasts about 0.2 s, so 20 steps finish it. Hiding and showing the object starts a
    /// second run with its burst, and the flag set during that run takes effect when it ends.
    /// </summary>
    [Fact]
    public void Shown_again_it_plays_again_and_can_remove_its_object_when_done()
    {
        var (world, ps) = Effect(setup: p => { p.looping = false; p.duration = 0.1f; p.startLifetime = 0.1f; p.AddBurst(0, 3); p.emissionRate = 0; });
        world.Steps(20);
        Assert.False(ps.isPlaying);
        ps.gameObject.SetActive(false);
        ps.gameObject.SetActive(true);
        world.Step(MotionWorld.Dt);
        Assert.Equal(3, ps.particleCount);

        ps.removeObjectWhenDone = true;
        world.Steps(20);
        Assert.True(ps.gameObject.IsDestroyed);
    }
}
