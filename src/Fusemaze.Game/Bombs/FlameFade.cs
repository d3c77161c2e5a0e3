using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Bombs;

/// <summary>
/// Lets a flame's fire die down: from <see cref="fadeFrom"/> seconds on its particles stop and the fire
/// shrinks to nothing by <see cref="fadeTo"/>. The object itself stays (its fire sound still plays)
/// until its <see cref="DestroyAfterSecond"/> removes it.
/// </summary>
public sealed class FlameFade : Component
{
    public float fadeFrom = 0.9f;
    public float fadeTo = 1.4f;

    readonly List<ParticleSystem> particles = new();
    float age;
    bool fading;

    protected override void Update()
    {
        age += Time.deltaTime;
        if (age < fadeFrom) return;
        if (!fading)
        {
            fading = true;
            gameObject.GetComponentsInChildren(particles);
            foreach (var p in particles) p.Stop();
        }
        float left = 1f - Math.Clamp((age - fadeFrom) / MathF.Max(fadeTo - fadeFrom, 1e-3f), 0f, 1f);
        transform.localScale = new System.Numerics.Vector3(left);
    }
}
