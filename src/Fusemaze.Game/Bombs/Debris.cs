using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Rendering;

namespace Fusemaze.Game.Bombs;

/// <summary>A cube of a burst: it flies for <see cref="timer"/> seconds of game time, then its world's <see cref="DebrisPool"/> parks it for the next burst.</summary>
public sealed class Debris : Component
{
    public const float Lifetime = 2f;
    /// <summary>Over its last this many seconds a cube shrinks to nothing instead of vanishing at once.</summary>
    public const float ShrinkSeconds = 0.5f;

    public float timer = Lifetime;
    /// <summary>The cube's own parts, looked up once when it is made: every burst reuses them.</summary>
    internal Rigidbody body = null!;
    internal MeshRenderer look = null!;
    internal Collider? solid;
    Vector3 fullScale;
    bool shrinking;
    /// <summary>Its place in the pool's parking grid, given at the first parking and kept.</summary>
    internal int parkingSpot = -1;

    // Test first, count down after: the cube still flies through the frame in which the time is up.
    protected override void Update()
    {
        if (timer <= 0)
        {
            DebrisPool.Of(world).Park(gameObject);
            return;
        }
        timer -= Time.deltaTime;
        if (timer < ShrinkSeconds) Shrink();
    }

    /// <summary>The cube stops where it lies (body held, collider off, so shrinking costs the physics nothing) and runs down to 0.</summary>
    void Shrink()
    {
        if (!shrinking)
        {
            shrinking = true;
            fullScale = transform.localScale;
            body.isKinematic = true;
            if (solid != null) solid.enabled = false;
        }
        float f = Math.Clamp(timer / ShrinkSeconds, 0f, 1f);
        transform.localScale = fullScale * (f * f * (3 - 2 * f));
    }

    /// <summary>
    /// Whole and solid again, for parking: its shape goes back into the simulation with the parking, not with
    /// the next burst, whose frame already carries every cube's move and push.
    /// </summary>
    internal void Restore()
    {
        if (shrinking) transform.localScale = fullScale;
        shrinking = false;
        if (solid != null) solid.enabled = true;
    }

    /// <summary>Ready to fly again: whole, solid, its full time ahead.</summary>
    internal void Renew()
    {
        timer = Lifetime;
        Restore();
    }
}
