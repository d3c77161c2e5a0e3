using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;

namespace Fusemaze.Game.Content.Models;

/// <summary>Turns its object steadily about a local axis (sparkles, the portal's swirl, stun stars).</summary>
public sealed class ModelSpin : Component
{
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 120f;

    protected override void Update()
    {
        float a = degreesPerSecond * (MathF.PI / 180f) * Time.deltaTime;
        if (a == 0 || axis.LengthSquared() < 1e-12f) return;
        transform.localRotation = transform.localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), a);
    }
}

/// <summary>Floats its object gently up and down about where it was placed (the key).</summary>
public sealed class ModelBob : Component
{
    public float amplitude = 0.05f;
    public float period = 1.6f;
    Vector3 rest;
    float t;

    protected override void OnEnable() => rest = transform.localPosition;

    protected override void OnDisable() => transform.localPosition = rest;

    protected override void Update()
    {
        t += Time.deltaTime;
        transform.localPosition = rest + new Vector3(0, amplitude * MathF.Sin(t * MathF.Tau / MathF.Max(period, 1e-3f)), 0);
    }
}

/// <summary>
/// Makes its object flicker like fire: the scale wobbles round its rest scale, taller than wide, each object
/// out of step with the others (flame layers, the fuse spark).
/// </summary>
public sealed class FlameFlicker : Component
{
    /// <summary>How far the scale strays, as a fraction of the rest scale.</summary>
    public float amount = 0.15f;
    public float speed = 1f;
    Vector3 rest;
    float t;
    float phase;

    protected override void OnEnable()
    {
        rest = transform.localScale;
        phase = gameObject.Id * 1.618f;
    }

    protected override void OnDisable() => transform.localScale = rest;

    protected override void Update()
    {
        t += Time.deltaTime * speed;
        float x = t * 13f + phase;
        // A sum of unrelated sines: never quite repeats, cheap, and the same every run.
        float n = 0.5f * MathF.Sin(x) + 0.3f * MathF.Sin(x * 2.3f + 1.7f) + 0.2f * MathF.Sin(x * 4.1f + 0.3f);
        float up = 1 + amount * n;
        float side = 1 - amount * 0.4f * n;
        transform.localScale = rest * new Vector3(side, up, side);
    }
}

/// <summary>
/// One pulse of a flash or a ring: after <see cref="delay"/> seconds the object grows from
/// <see cref="startScale"/> to <see cref="endScale"/> over <see cref="duration"/> seconds, easing out, while
/// its surface fades to nothing; then it hides. It starts over each time the object is shown, and
/// repeats by itself when <see cref="loop"/> is set (the gallery shows effects this way).
/// </summary>
public sealed class EffectPulse : Component
{
    public float startScale = 0.3f;
    public float endScale = 1.5f;
    public float duration = 0.4f;
    public float delay;
    public bool fade = true;
    public bool loop;
    /// <summary>Seconds between the end of one pulse and the next when looping.</summary>
    public float pause = 0.8f;

    MeshRenderer? target;
    float baseAlpha = 1f;
    float t;

    protected override void OnEnable()
    {
        // The alpha to fade from is read once: a later showing must not start from a half-faded copy.
        if (target == null)
        {
            target = GetComponent<MeshRenderer>();
            if (target != null) baseAlpha = target.DrawMaterial.color.a;
        }
        t = 0;
        Apply();
    }

    protected override void Update()
    {
        t += Time.deltaTime;
        if (loop && t > delay + duration + pause) t = 0;
        Apply();
    }

    void Apply()
    {
        float k = duration > 0 ? Math.Clamp((t - delay) / duration, 0f, 1f) : 1f;
        float eased = 1 - (1 - k) * (1 - k);
        transform.localScale = new Vector3(startScale + (endScale - startScale) * eased);
        if (target == null) return;
        target.visible = t >= delay && t <= delay + duration;
        // Fading needs this renderer's own material; the shared one stays as it was for the other effects.
        if (fade && target.visible) target.material.color = target.DrawMaterial.color with { a = baseAlpha * (1 - k * k) };
    }
}

/// <summary>
/// Springs its object into view each time it is shown: it grows from nothing to a little past its size and
/// settles back, so something that appears (the exit door, a price label) catches the eye.
/// </summary>
public sealed class ModelPop : Component
{
    public float duration = 0.35f;
    /// <summary>How hard it swings past its size; 1.7 overshoots by about a tenth.</summary>
    public float overshoot = 2.2f;

    Vector3 rest;
    bool resting;
    float t;

    protected override void OnEnable()
    {
        // The size to grow to is read once: a later showing must not start from a half-grown copy.
        if (!resting)
        {
            rest = transform.localScale;
            resting = true;
        }
        t = 0;
        Apply();
    }

    protected override void OnDisable() => transform.localScale = rest;

    protected override void Update()
    {
        if (t >= duration) return;
        t += Time.deltaTime;
        Apply();
    }

    void Apply()
    {
        float k = duration > 0 ? Math.Clamp(t / duration, 0f, 1f) - 1f : 0f;
        // Out-back easing: 0 at the start, past 1 on the way, exactly 1 at the end.
        float s = 1f + (overshoot + 1f) * k * k * k + overshoot * k * k;
        transform.localScale = rest * s;
    }
}
