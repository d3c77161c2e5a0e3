using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Animation;

/// <summary>One live billboard particle, in world space. Colours are (r, g, b, a), each 0..1.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float size;
    public Vector4 color;
    public float age;
    public float lifetime;
}

/// <summary>A burst: <see cref="count"/> particles at once, <see cref="time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>
/// Simple billboard particles for effects (sparkles, dashes, smoke). Particles leave the object's world
/// position in a cone around its up axis and then live in world space: they fly, fall with
/// <see cref="gravity"/>, and change size and colour linearly over their life. Emission runs in cycles of
/// <see cref="duration"/> seconds (a steady rate plus bursts), once or looping. Random numbers come from the
/// world's generator, so a seeded run repeats exactly. Stepped by the <see cref="AnimationSystem"/> after the
/// animators; the particle buffer is allocated once, so a running effect allocates nothing per frame.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;
    public bool looping = true;
    /// <summary>Start playing whenever the object becomes active (each time it is shown).</summary>
    public bool playOnAwake = true;
    public float startLifetime = 1f;
    public float startSpeed = 2f;
    public float startSize = 0.2f;
    /// <summary>Half-angle in degrees of the cone the particles leave in (0 straight up the object's up axis, 180 every way).</summary>
    public float spread = 25f;
    /// <summary>Particles start within this radius of the object's position.</summary>
    public float shapeRadius;
    /// <summary>Downward acceleration, units per second squared.</summary>
    public float gravity;
    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;
    public int maxParticles = 200;
    public Vector4 startColor = Vector4.One;
    public Vector4 endColor = Vector4.One;
    /// <summary>Size multiplier at birth and at death (linear in between).</summary>
    public float sizeOverLifeStart = 1f;
    public float sizeOverLifeEnd = 1f;
    /// <summary>Remove the object once the effect has stopped and its last particle has died.</summary>
    public bool removeObjectWhenDone;

    readonly List<ParticleBurst> bursts = new();
    Particle[] buffer = Array.Empty<Particle>();
    int count;
    double cycleTime;
    double emitCarry;
    bool playing;
    bool emitting;
    bool freshCycle;
    bool skipAutoPlay;
    bool removalAsked;

    public bool isPlaying => playing;
    public bool isEmitting => emitting;
    public int particleCount => count;
    /// <summary>The live particles, for the renderer (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> particles => buffer.AsSpan(0, count);
    public IReadOnlyList<ParticleBurst> Bursts => bursts;

    public ParticleSystem AddBurst(float time, int count)
    {
        bursts.Add(new ParticleBurst(MathF.Max(0, time), Math.Max(0, count)));
        return this;
    }

    protected override void OnEnable()
    {
        AnimationSystem.Of(world).AddParticles(this);
        if (playOnAwake && !skipAutoPlay)
        {
            Clear();
            Restart();
        }
        skipAutoPlay = false;
    }

    protected override void OnDisable() => AnimationSystem.Of(world).RemoveParticles(this);

    /// <summary>Start emitting from the beginning of a cycle; nothing changes while it is already emitting.</summary>
    public void Play()
    {
        if (emitting) return;
        Restart();
    }

    void Restart()
    {
        playing = emitting = true;
        cycleTime = 0;
        emitCarry = 0;
        freshCycle = true;
        removalAsked = false;
    }

    /// <summary>Stop emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        if (state == ComponentState.Created) skipAutoPlay = true; // stopped before it was ever shown: do not start by itself
        emitting = false;
        playing = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emit <paramref name="n"/> particles at once.</summary>
    public void Emit(int n)
    {
        EnsureBuffer();
        var origin = transform.position;
        var axis = Vector3.Normalize(transform.up);
        for (int i = 0; i < n; i++) Spawn(origin, axis);
    }

    internal void Simulate(float dt)
    {
        if (dt > 0) Age(dt);
        if (emitting) EmitFor(dt);
        if (!emitting && count == 0)
        {
            playing = false;
            if (removeObjectWhenDone && !removalAsked && !emitting)
            {
                removalAsked = true;
                world.Destroy(gameObject);
            }
        }
    }

    void Age(float dt)
    {
        var g = new Vector3(0, -gravity * dt, 0);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref buffer[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                buffer[i] = buffer[--count];
                i--;
                continue;
            }
            p.velocity += g;
            p.position += p.velocity * dt;
            float t = p.age / p.lifetime;
            p.size = startSize * (sizeOverLifeStart + (sizeOverLifeEnd - sizeOverLifeStart) * t);
            p.color = Vector4.Lerp(startColor, endColor, t);
        }
    }

    void EmitFor(float dt)
    {
        EnsureBuffer();
        var origin = transform.position;
        var axis = transform.up;
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        float cycle = MathF.Max(duration, 1e-3f);
        double t0 = cycleTime, t1 = cycleTime + Math.Max(0, dt);
        bool inclusive = freshCycle;
        freshCycle = false;

        EmitBursts(t0, Math.Min(t1, cycle), inclusive, origin, axis);
        emitCarry += emissionRate * Math.Max(0, dt);
        int n = (int)emitCarry;
        emitCarry -= n;
        for (int i = 0; i < n; i++) Spawn(origin, axis);

        if (t1 + 1e-9 >= cycle)
        {
            if (looping)
            {
                cycleTime = (t1 - cycle) % cycle;
                EmitBursts(0, cycleTime, true, origin, axis);
            }
            else
            {
                cycleTime = cycle;
                emitting = false;
            }
        }
        else cycleTime = t1;
    }

    void EmitBursts(double t0, double t1, bool inclusive, Vector3 origin, Vector3 axis)
    {
        foreach (var b in bursts)
            if ((inclusive ? b.time >= t0 : b.time > t0) && b.time <= t1 + 1e-9)
                for (int i = 0; i < b.count; i++) Spawn(origin, axis);
    }

    void EnsureBuffer()
    {
        int cap = Math.Max(1, maxParticles);
        if (buffer.Length == cap) return;
        Array.Resize(ref buffer, cap);
        if (count > cap) count = cap;
    }

    void Spawn(Vector3 origin, Vector3 axis)
    {
        if (count >= buffer.Length) return;
        var rng = world.Random;
        var dir = ConeDirection(rng, axis, spread);
        var pos = origin;
        if (shapeRadius > 0) pos += ConeDirection(rng, Vector3.UnitY, 180f) * (shapeRadius * MathF.Cbrt(rng.Value01()));
        buffer[count++] = new Particle
        {
            position = pos,
            velocity = dir * startSpeed,
            size = startSize * sizeOverLifeStart,
            color = startColor,
            age = 0,
            lifetime = MathF.Max(1e-3f, startLifetime),
        };
    }

    /// <summary>A direction spread evenly over the cap of half-angle <paramref name="degrees"/> around <paramref name="axis"/>.</summary>
    static Vector3 ConeDirection(GameRandom rng, Vector3 axis, float degrees)
    {
        float cosMax = MathF.Cos(Math.Clamp(degrees, 0f, 180f) * (MathF.PI / 180f));
        float cos = 1f - rng.Value01() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0, 1f - cos * cos));
        float phi = rng.Value01() * 2f * MathF.PI;
        var helper = MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
        var t1 = Vector3.Normalize(Vector3.Cross(axis, helper));
        var t2 = Vector3.Cross(axis, t1);
        return t1 * (sin * MathF.Cos(phi)) + axis * cos + t2 * (sin * MathF.Sin(phi));
    }
}
