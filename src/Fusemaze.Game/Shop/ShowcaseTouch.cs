using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Shop;

/// <summary>
/// The clear area over a shop's stage: a press there taps the model on show and dragging turns it. It finds
/// the model each time (the stage's selection, or the one the opened box revealed).
/// </summary>
public sealed class ShowcaseTouch : Component, IPointerHandler
{
    /// <summary>"Mouse X" per reference unit of horizontal pointer movement.</summary>
    public const float MouseXPerUnit = 0.1f;

    float lastX;

    RotateObjectWithMouse? Model()
    {
        var shop = Inventory.Of(world);
        if (shop == null) return null;
        var go = shop.skin
 is { activeInHierarchy: true } revealed ? revealed : shop.skinManager?.target;
        return go is { activeInHierarchy: true } ? go.GetComponent<RotateObjectWithMouse>() : null;
    }

    public void OnPointerDown(PointerEvent e)
    {
        lastX = e.position.X;
        Model()?.OnMouseDown();
    }

    public void OnDrag(PointerEvent e)
    {
        float dx = e.position.X - lastX;
        lastX = e.position.X;
        if (dx != 0) Model()?.OnMouseDrag(dx * MouseXPerUnit);
    }
}
