using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Shop;

/// <summary>Turns its object about its own vertical axis at a constant speed.</summary>
public sealed class RotationObject : Component
{
    public float speed = 10f;

    protected override void Update()
    {
        var t = transform;
        t.localRotation = t.localRotation * Heading.ToRotation(speed * Time.deltaTime);
    }
}
