using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle, in reference units (the canvas is 1280×720,
/// x to the right, y downwards). Anchors are fractions of the parent ((0,0) its top-left corner,
/// (1,1) its bottom-right): equal anchors pin the element to a point with a fixed size, different anchors
/// stretch it with the parent. <see cref="anchoredPosition"/> moves the pivot from the anchor point,
/// <see cref="sizeDelta"/> is the size beyond the anchors' span. The object's transform adds its local
/// x/y position (reference units, y down) and scales the element and its children about the pivot;
/// rotation is not used by the UI. An element under a canvas without a UIRect fills its parent.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Shrunk about its pivot, as far as needed, to fit inside the canvas (a card on a canvas made small by a large UI scale).</summary>
    public bool fitCanvas;
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Top-left corner relative to the top-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = offsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Bottom-right corner relative to the bottom-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = offsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>Pin to a point of the parent with a fixed size; the pivot defaults to the anchor itself.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fill the parent less the given margins.</summary>
    public UIRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        offsetMin = new Vector2(left, top);
        offsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>The unscaled rectangle inside a parent rectangle (both in the parent's own units).</summary>
    public Rect Resolve(Rect parent)
    {
        var a0 = parent.PointAt(anchorMin);
        var a1 = parent.PointAt(anchorMax);
        var size = a1 - a0 + sizeDelta;
        var pivotAt = Vector2.Lerp(a0, a1, pivot) + anchoredPosition;
        var topLeft = pivotAt - size * pivot;
        return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
    }
}
