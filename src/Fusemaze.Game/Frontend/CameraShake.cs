using System.Collections;
using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// Shakes its object in x and y for a while, then puts it back. Each frame's offset is added to where the
/// last frame left the object, so it wanders rather than jitters about one point; z never changes.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>The shake routine; the caller runs it (the game-scene controller starts it on itself).</summary>
    public IEnumerator Shake(float duration, float magnitude)
    {
        var originalPos = transform.position;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            float dx = world.Random.Range(-1f, 1f) * magnitude;
            float dy = world.Random.Range(-1f, 1f) * magnitude;
            var p = transform.position;
            transform.position = new Vector3(p.X + dx, p.Y + dy, originalPos.Z);
            elapsed += Time.deltaTime;
            yield return null;
        }
        transform.position = originalPos;
    }
}
