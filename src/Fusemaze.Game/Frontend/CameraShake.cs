using System.Collections;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Frontend;

/// <summary>Shakes its object in x and y for a while, then puts it back.</summary>
public sealed class CameraShake : Component
{
    public IEnumerator Shake(float duration, float magnitude) { yield break; }
}
