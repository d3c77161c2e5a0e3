using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Bombs;

/// <summary>Removes its object once <see cref="timer"/> seconds of game time have run out (debris, effects).</summary>
public sealed class DestroyAfterSecond : Component
{
    public float timer = 2f;

    // Test first, count down after: the object still lives through the frame in which the time is up.
    protected override void Update()
    {
        if (timer <= 0) world.Destroy(gameObject);
        timer -= Time.deltaTime;
    }
}
