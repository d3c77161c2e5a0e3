/*
 * Concrete tweens that turn eased progress into a written value: a float, typed text, a local
 * scale, a scale shake or a single callback. Those that start from a live value read it in Begin,
 * and Apply works from that stored start, so Begin has to run before Apply. Apply computes from
 * the progress it is given rather than adding to the previous result. The float and scale tweens
 * write their exact end once eased reaches 1, while the shake writes its start.
 */
using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Tweening;

/// <summary>A number tween: start value from a getter (read at start), each value to a setter.</summary>
public sealed class FloatTween : Tween
{
    readonly Func<float> getter;
    readonly Action<float> setter;
    readonly float end;
    float start;

    internal FloatTween(Func<float> getter, Action<float> setter, float end, float duration) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
    }

    public float startValue => start;
    public float endValue => end;
    /// <summary>The value last written.</summary>
    public float value { get; private set; }

    protected override void Begin() => start = getter();

    protected override void Apply(float eased, float progress)
    {
        // Writing end itself avoids rounding error and also flattens an ease that overshoots 1.
        // Below that, start 2 and end 10 at eased 0.25 give 4.
        value = eased >= 1 ? end : start + (end - start) * eased;
        setter(value);
    }
}

/// <summary>Typed text; see <see cref="Tween.Text"/> for the rule.</summary>
public sealed class TextTween : Tween
{
    readonly string from;
    readonly string to;
    readonly Action<string> onValue;
    /// <summary>
    /// No character count is -1, so the first Apply builds the text even when the count is 0.
    /// </summary>
    int shownK = -1;
    string current;

    internal TextTween(string from, string to, float duration, Action<string> onValue) : base(duration)
    {
        this.from = from ?? "";
        this.to = to ?? "";
        this.onValue = onValue;
        current = this.from;
    }

    /// <summary>The text last passed on.</summary>
    public string value => current;

    /// <summary>The text at eased progress <paramref name="eased"/>.</summary>
    public static string TextAt(string from, string to, float eased)
    {
        int k = Characters(to.Length, eased);
        // The first k characters come from the new text and the rest from the old: "abcd" to "XY"
        // at 0.5 has k = 1 and gives "Xbcd".
        return k < from.Length ? string.Concat(to.AsSpan(0, k), from.AsSpan(k)) : to[..k];
    }

    /// <summary>
    /// Clamping keeps an overshooting ease inside the string, so the slices cannot throw. Halves
    /// round to even: 5 characters at 0.5 give 2.
    /// </summary>
    static int Characters(int n, float eased) => Math.Clamp((int)Math.Round(n * (double)eased), 0, n);

    protected override void Apply(float eased, float progress)
    {
        int k = Characters(to.Length, eased);
        // A new string is built only when the count changes, but the callback still runs on every
        // Apply.
        if (k != shownK)
        {
            shownK = k;
            current = TextAt(from, to, eased);
        }
        onValue(current);
    }
}

[Flags]
public enum ScaleAxes { X = 1, Y = 2, Z = 4, All = X | Y | Z }

/// <summary>A local-scale tween (all axes or some).</summary>
public sealed class ScaleTween : Tween
{
    readonly Transform transform;
    readonly Vector3 end;
    readonly ScaleAxes axes;
    Vector3 start;

    internal ScaleTween(Transform t, Vector3 end, ScaleAxes axes, float duration) : base(duration)
    {
        transform = t;
        this.end = end;
        this.axes = axes;
        target = t;
    }

    protected override void Begin() => start = transform.localScale;

    protected override void Apply(float eased, float progress)
    {
        var v = eased >= 1 ? end : Vector3.Lerp(start, end, eased);
        // The scale is read afresh so that axes left out of the mask keep whatever other code has
        // written to them meanwhile.
        var s = transform.localScale;
        if ((axes & ScaleAxes.X) != 0) s.X = v.X;
        if ((axes & ScaleAxes.Y) != 0) s.Y = v.Y;
        if ((axes & ScaleAxes.Z) != 0) s.Z = v.Z;
        transform.localScale = s;
    }
}

/// <summary>A scale shake that always ends exactly at the scale it started from.</summary>
public sealed class ShakeScaleTween : Tween
{
    readonly Transform transform;
    readonly Vector3 strength;
    readonly int vibrato;
    readonly float randomness;
    readonly bool fadeOut;
    Vector3 start;
    Vector3[] offsets = Array.Empty<Vector3>();

    internal ShakeScaleTween(Transform t, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut) : base(duration)
    {
        transform = t;
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
        target = t;
        ease = Ease.Linear;
    }

    public Vector3 startScale => start;

    protected override void Begin()
    {
        start = transform.localScale;
        var rng = transform.gameObject.world.Random;
        // At least two points, so the fade's division by n - 1 is never by zero. Vibrato 10 over
        // 0.5 gives 5 points, fading 1, 0.75, 0.5, 0.25, then the zero offset.
        int n = Math.Max(2, (int)(vibrato * duration));
        offsets = new Vector3[n];
        var dir = RandomDirection(rng);
        for (int i = 0; i < n - 1; i++)
        {
            // Reversing before deviating throws each point to roughly the opposite side;
            // randomness 0 shakes along a single line.
            if (i > 0) dir = Deviate(-dir, randomness, rng);
            float f = fadeOut ? 1f - i / (float)(n - 1) : 1f;
            offsets[i] = dir * strength * f;
        }
        offsets[n - 1] = Vector3.Zero; // the last point is the start scale itself
    }

    protected override void Apply(float eased, float progress)
    {
        int n = offsets.Length;
        if (eased >= 1 || n == 0)
        {
            transform.localScale = start;
            return;
        }
        float x = Math.Max(0, eased) * n;
        // With 5 points, eased 0.5 gives x = 2.5: segment 2, halfway from offsets[1] to
        // offsets[2]. The Min guards against x rounding up to n.
        int seg = Math.Min(n - 1, (int)x);
        float u = x - seg;
        var from = seg == 0 ? Vector3.Zero : offsets[seg - 1];
        transform.localScale = start + Vector3.Lerp(from, offsets[seg], u);
    }

    internal static Vector3 RandomDirection(GameRandom rng)
    {
        float z = rng.Range(-1f, 1f);
        float phi = rng.Value01() * 2f * MathF.PI;
        // This radius puts the point on the unit sphere; the Max stops rounding from giving a
        // negative root.
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    /// <summary><paramref name="dir"/> turned by a random angle of at most <paramref name="degrees"/> about a random perpendicular axis.</summary>
    static Vector3 Deviate(Vector3 dir, float degrees, GameRandom rng)
    {
        var axis = Vector3.Cross(dir, RandomDirection(rng));
        // A random direction nearly parallel to dir leaves almost no cross product, and
        // normalizing that would be unstable or NaN. The fallback crosses with a fixed axis that
        // dir is not close to.
        if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(dir, MathF.Abs(dir.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        axis = Vector3.Normalize(axis);
        float angle = rng.Range(-degrees, degrees) * (MathF.PI / 180f);
        return Vector3.Normalize(Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(axis, angle)));
    }
}

/// <summary>A zero-length tween that calls back once (sequence callbacks, delayed calls).</summary>
public sealed class CallbackTween : Tween
{
    readonly Action callback;

    internal CallbackTween(Action callback) : base(0)
    {
        this.callback = callback;
        ease = Ease.Linear;
    }

    /// <summary>
    /// There is no guard here, so the callback runs as often as Apply is called.
    /// </summary>
    protected override void Apply(float eased, float progress) => callback();
}
