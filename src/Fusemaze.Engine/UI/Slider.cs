using System.Numerics;

namespace Fusemaze.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by code, by pressing and
/// dragging the pointer along the slider's rectangle, or by left/right while focused. Every value
/// given is limited to the range (and rounded with <see cref="wholeNumbers"/>); a change runs
/// <see cref="onValueChanged"/>. The fill and handle children are placed from the value: the fill's
/// anchors span the filled part, the handle's anchors sit at the value.
/// </summary>
public sealed class Slider : Selectable
{
    float min;
    float max = 1f;
    float current;
    bool whole;

    public UIRect? fillRect;
    public UIRect? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public readonly UIEvent<float> onValueChanged = new();

    public float minValue { get => min; set { min = value; Set(current, true); } }
    public float maxValue { get => max; set { max = value; Set(current, true); } }
    public bool wholeNumbers { get => whole; set { whole = value; Set(current, true); } }

    public float value { get => current; set => Set(value, true); }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => max == min ? 0f : (current - min) / (max - min);
        set => this.value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (whole) v = MathF.Round(v);
        if (v == current) return;
        current = v;
        ApplyVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
    bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    /// <summary>Place the fill and handle children for the current value (the layout also calls it each frame).</summary>
    public void ApplyVisuals()
    {
        float n = Math.Clamp(normalizedValue, 0f, 1f);
        // Anchors run top-left to bottom-right; a reversed slider fills from the far end.
        float from = Reversed ? 1f - n : 0f, to = Reversed ? 1f : n, at = Reversed ? 1f - n : n;
        if (fillRect != null)
        {
            fillRect.anchorMin = Vertical ? new Vector2(0, from) : new Vector2(from, 0);
            fillRect.anchorMax = Vertical ? new Vector2(1, to) : new Vector2(to, 1);
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = Vertical ? new Vector2(0, at) : new Vector2(at, 0);
            handleRect.anchorMax = Vertical ? new Vector2(1, at) : new Vector2(at, 1);
        }
    }

    private protected override void PointerDown(PointerEvent e) => FollowPointer(e);
    private protected override void Dragged(PointerEvent e) => FollowPointer(e);

    void FollowPointer(PointerEvent e)
    {
        var r = e.targetRect;
        float t = Vertical
            ? (r.height > 0 ? (e.position.Y - r.y) / r.height : 0f)
            : (r.width > 0 ? (e.position.X - r.x) / r.width : 0f);
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }

    internal override bool Step(int direction)
    {
        // Right steps towards the maximum, left towards the minimum; a right-to-left slider swaps them,
        // so the key always moves the handle towards the side pressed.
        bool increase = direction > 0;
        if (this.direction == SliderDirection.RightToLeft) increase = !increase;
        float step = whole ? MathF.Sign(max - min) : (max - min) / 10f;
        value = current + (increase ? step : -step);
        return true;
    }
}
