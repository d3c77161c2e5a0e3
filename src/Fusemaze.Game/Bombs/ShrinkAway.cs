using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;

namespace Fusemaze.Game.Bombs;

/// <summary>
/// Debris shrinks to nothing over its last moments instead of vanishing: once its <see cref="DestroyAfterSecond"/>
/// has less than <see cref="seconds"/> left, the piece stops where it lies (its body held, its collider off, so
/// the shrinking costs the physics nothing) and its scale runs down to 0 as the timer does. The timer still
/// removes it at the same moment.
/// </summary>
public sealed class ShrinkAway : Component
{
    public float seconds = 0.5f;

    DestroyAfterSecond? timer;
    Vector3 fullScale;
    bool shrinking;

    protected override void Start() => timer = GetComponent<DestroyAfterSecond>();

    protected override void LateUpdate()
    {
        if (timer == null || seconds <= 0) return;
        float left = timer.timer;
        if (left >= seconds) return;
        if (!shrinking)
        {
            shrinking = true;
            fullScale = transform.localScale;
            if (GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
            if (GetComponent<Collider>() is { } collider) collider.enabled = false;
        }
        float f = Math.Clamp(left / seconds, 0f, 1f);
        transform.localScale = fullScale * (f * f * (3 - 2 * f));
    }
}
