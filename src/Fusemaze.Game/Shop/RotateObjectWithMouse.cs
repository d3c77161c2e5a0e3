using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Tweening;

namespace Fusemaze.Game.Shop;

/// <summary>
/// A showcase model the player can handle: dragging turns it about the vertical axis, a tap gives it a small
/// shake (at most once per half <see cref="duration"/>). The shop's touch area over the stage passes the
/// pointer on (<see cref="ShowcaseTouch"/>), in "Mouse X" units: a tenth of the pointer's horizontal movement.
/// </summary>
public sealed class RotateObjectWithMouse : Component
{
    public float rotSpeed = 5f;
    public bool onTouch;
    public float duration = 0.6f;
    public Vector3 curScale = Vector3.One;
    public float timeBreak;

    bool started;

    protected override void Start()
    {
        curScale = transform.localScale;
        timeBreak = Time.time;
        started = true;
    }

    /// <summary>One frame of dragging with the horizontal pointer movement <paramref name="mouseX"/>.</summary>
    public void OnMouseDrag(float mouseX)
    {
        var t = transform;
        t.rotation = Heading.ToRotation(-mouseX * rotSpeed) * t.rotation;
    }

    public void OnMouseDown()
    {
        if (!onTouch || !started) return;
        transform.localScale = curScale;
        if (Time.time > timeBreak)
        {
            timeBreak = Time.time + duration * 0.5f;
            Tween.ShakeScale(transform, duration * 0.5f, 0.8f, 10, 90f, true).SetLink(gameObject);
        }
    }
}
