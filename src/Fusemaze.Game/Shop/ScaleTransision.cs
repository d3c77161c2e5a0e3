using System.Collections;
using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Shop;

/// <summary>Pops its object up from almost nothing to full size each time it is shown.</summary>
public sealed class ScaleTransision : Component
{
    protected override void OnEnable() => StartRoutine(Grow(1f));

    IEnumerator Grow(float duration)
    {
        float elapsed = 0;
        while (elapsed < duration)
        {
            elapsed += 5f * Time.deltaTime;
            transform.localScale = new Vector3(elapsed);
            yield return null;
        }
        transform.localScale = Vector3.One;
    }
}
