using System.Collections;
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Game.Options;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// Shakes its object in x and y for a while, then puts it back. Each frame's offset is added to where the
/// last frame left the object, so it wanders rather than jitters about one point; z never changes.
/// </summary>
public sealed class CameraShake : Component
{
    // Shakes overlap whenever two bombs go off close together. Each one starts from wherever the others
    // have wandered to, so putting back its own start would leave the camera off its place for good:
    // the object goes back to where it stood before the first of them once the last one ends.
    int running;
    Vector3 rest;

    /// <summary>The shake routine; the caller runs it (the game-scene controller starts it on itself).</summary>
    public IEnumerator Shake(float duration, float magnitude)
    {
        var mode = GameOptions.Shake;
        if (mode == ShakeMode.Off) yield break;
        var originalPos = transform.position;
        if (running++ == 0) rest = originalPos;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            float dx = world.Random.Range(-1f, 1f) * magnitude;
            float dy = world.Random.Range(-1f, 1f) * magnitude;
            // Gentle: a small tremble about where the camera stands, nothing that builds up.
            var p = mode == ShakeMode.Gentle ? rest : transform.position;
            if (mode == ShakeMode.Gentle)
            {
                dx *= GameOptions.GentleStrength;
                dy *= GameOptions.GentleStrength;
            }
            transform.position = new Vector3(p.X + dx, p.Y + dy, originalPos.Z);
            elapsed += Time.deltaTime;
            yield return null;
        }
        if (--running == 0) transform.position = rest;
    }
}
