using System.Collections;
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Game.Options;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// Shakes its object in x and y for a while, then puts it back. Each frame's offset is added to where the
/// last frame left the object, so it wanders rather than jitters about one point; z never changes. The wander
/// never takes the object further than <see cref="MaxOffset"/> from where it rests, so the maze stays in its frame.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>
    /// Furthest the shake takes the camera from its place along x and along y, in world units: the overview
    /// camera keeps every map above the banner's strip and inside the window at every window shape with this.
    /// </summary>
    public const float MaxOffset = 0.3f;

    /// <summary>Share of the magnitude a full shake steps each frame: the walk crosses its box in a few frames.</summary>
    public const float FullStep = 0.15f;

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
            float strength = mode == ShakeMode.Gentle ? GameOptions.GentleStrength : FullStep;
            float x = Math.Clamp(p.X + dx * strength, rest.X - MaxOffset, rest.X + MaxOffset);
            float y = Math.Clamp(p.Y + dy * strength, rest.Y - MaxOffset, rest.Y + MaxOffset);
            transform.position = new Vector3(x, y, originalPos.Z);
            elapsed += Time.deltaTime;
            yield return null;
        }
        if (--running == 0) transform.position = rest;
    }
}
