using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.UI;

public enum AxisOptions { Both, Horizontal, Vertical }

/// <summary>
/// An on-screen analog stick. Pressing inside its rectangle and dragging pushes it: the offset from
/// the centre, in units of half the rectangle's size, with +y up on screen. The raw push is cut to
/// zero inside <see cref="deadZone"/> and to length 1 outside the rim; <see cref="snapX"/> /
/// <see cref="snapY"/> then turn an axis into −1, 0 or 1 by the push's angle (eight directions).
/// While it is not dragged an analog stick of the input (gamepad, script) drives it the same way;
/// with neither it reads 0. The <see cref="handle"/> child follows the push, up to
/// <see cref="handleRange"/> of the half-size from the centre. A hidden joystick reads 0.
/// </summary>
public sealed class Joystick : Component, IPointerHandler
{
    const float SnapCone = 22.5f;

    Vector2 push;
    bool dragging;

    public float handleRange = 1f;
    public float deadZone;
    public AxisOptions axisOptions = AxisOptions.Both;
    public bool snapX;
    public bool snapY;
    public UIRect? handle;

    public float Horizontal => snapX ? Snap(push.X, AxisOptions.Horizontal) : push.X;
    public float Vertical => snapY ? Snap(push.Y, AxisOptions.Vertical) : push.Y;
    public Vector2 Direction => new(Horizontal, Vertical);
    public bool isDragged => dragging;

    protected override void OnEnable() => ActiveSet<Joystick>.Add(this);

    protected override void OnDisable()
    {
        ActiveSet<Joystick>.Remove(this);
        dragging = false;
        Apply(Vector2.Zero);
    }

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        dragging = true;
        Follow(e);
    }

    void IPointerHandler.OnDrag(PointerEvent e)
    {
        if (dragging) Follow(e);
    }

    void IPointerHandler.OnPointerUp(PointerEvent e)
    {
        dragging = false;
        Apply(Vector2.Zero);
    }

    void Follow(PointerEvent e)
    {
        var half = e.targetRect.size * 0.5f;
        var d = e.position - e.targetRect.center;
        var raw = new Vector2(half.X > 0 ? d.X / half.X : 0f, half.Y > 0 ? -d.Y / half.Y : 0f);
        Apply(raw);
    }

    /// <summary>The input's stick for this frame (null: none in use); ignored while the pointer drags the joystick.</summary>
    internal void FeedStick(Vector2? stick)
    {
        if (dragging) return;
        Apply(stick ?? Vector2.Zero);
    }

    /// <summary>Push the stick by a raw offset (each axis −1..1 at the rim, +y up), as a drag or a stick does.</summary>
    public void Apply(Vector2 raw)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y)) raw = Vector2.Zero;
        if (axisOptions == AxisOptions.Horizontal) raw.Y = 0;
        if (axisOptions == AxisOptions.Vertical) raw.X = 0;
        float mag = raw.Length();
        if (mag <= deadZone || mag == 0) raw = Vector2.Zero;
        else if (mag > 1f) raw /= mag;
        push = raw;
        if (handle != null)
        {
            // Anchored in the joystick's own rectangle, so the handle follows whatever size it is drawn at.
            var at = new Vector2(0.5f + push.X * handleRange * 0.5f, 0.5f - push.Y * handleRange * 0.5f);
            handle.anchorMin = handle.anchorMax = at;
            handle.anchoredPosition = Vector2.Zero;
        }
    }

    float Snap(float value, AxisOptions axis)
    {
        if (value == 0) return 0;
        if (axisOptions != AxisOptions.Both) return MathF.Sign(value);
        // Angle of the push from straight up, 0..180.
        float angle = MathF.Acos(Math.Clamp(push.Y / push.Length(), -1f, 1f)) * (180f / MathF.PI);
        bool zero = axis == AxisOptions.Horizontal
            ? angle < SnapCone || angle > 180f - SnapCone
            : angle > 90f - SnapCone && angle < 90f + SnapCone;
        return zero ? 0 : MathF.Sign(value);
    }

    internal static List<Joystick> ActiveIn(World world) => ActiveSet<Joystick>.Of(world);
}
