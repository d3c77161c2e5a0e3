using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Bombs;

/// <summary>A cube of a burst: it flies for <see cref="timer"/> seconds of game time, then its world's <see cref="DebrisPool"/> parks it for the next burst.</summary>
public sealed class Debris : Component
{
    public const float Lifetime = 2f;

    public float timer = Lifetime;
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
    }
}
