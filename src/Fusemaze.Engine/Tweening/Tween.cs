using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops go forth and back.</summary>
    Yoyo,
}

/// <summary>
/// A value animated over time. Create one with the static entry points (<see cref="To(World, float, float, float, Action{float})"/>,
/// <see cref="Text"/>, <see cref="Scale(Transform, Vector3, float)"/>, <see cref="ShakeScale(Transform, float, float, int, float, bool)"/>,
/// <see cref="Sequence"/> …) and shape it with the setters of <see cref="TweenSettings"/>.
///
/// Timing: a tween counts game time (scaled; real time after <c>SetUpdate(true)</c>) from the moment it was
/// created. The <see cref="TweenSystem"/> updates it once per frame after Update and the routines; the first
/// update (in the frame it was made, when made before that point) shows the start value. Start values of
/// getter-based and scale tweens are read at the first update after the delay. The default easing is
/// <see cref="Ease.OutQuad"/>. A tween whose target (or linked) object has been removed ends quietly:
/// no further updates, no completion callback.
/// </summary>
public abstract class Tween
{
    internal TweenSystem? system;
    internal Sequence? parent;
    internal double createdScaled;
    internal double createdUnscaled;
    internal bool started;
    bool killed;
    bool completed;
    int loopsDone;

    protected Tween(float duration) => this.duration = duration < 0 ? 0 : duration;

    /// <summary>Seconds of one loop.</summary>
    public float duration { get; protected set; }
    public float delay { get; internal set; }
    public Ease ease { get; internal set; } = Ease.OutQuad;
    /// <summary>Number of loops; −1 loops without end.</summary>
    public int loops { get; internal set; } = 1;
    public LoopType loopType { get; internal set; }
    public bool unscaledTime { get; internal set; }
    /// <summary>What <see cref="Kill(World, object, bool)"/> finds this tween by (the transform of a scale tween).</summary>
    public object? target { get; internal set; }
    /// <summary>The tween ends quietly once this object is removed.</summary>
    public GameObject? link { get; internal set; }
    internal Action? onUpdate;
    internal Action? onComplete;

    public bool isActive => !killed && !completed;
    public bool isComplete => completed;
    public bool isKilled => killed;
    /// <summary>Length with every loop and the delay; infinite for endless loops.</summary>
    public double totalDuration => loops < 0 ? double.PositiveInfinity : delay + (double)duration * loops;

    /// <summary>Stop the tween; with <paramref name="complete"/> it first jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete && loops >= 0)
        {
            GotoTime(loops * (double)duration);
            completed = true;
            onComplete?.Invoke();
        }
        killed = true;
    }

    internal void KillQuietly() => killed = true;

    /// <summary>The target or linked object is gone: the tween must end without a word.</summary>
    internal virtual bool TargetGone => link != null && link.IsDestroyed || IsGone(target);

    static bool IsGone(object? o) => o switch
    {
        GameObject g => g.IsDestroyed,
        Transform t => t.gameObject.IsDestroyed,
        Component c => c.gameObjectOrNull == null || c.gameObjectOrNull.IsDestroyed || c.IsRemoved,
        _ => false,
    };

    /// <summary>Seconds since creation on this tween's clock.</summary>
    internal double Age(GameTime time) => unscaledTime ? time.unscaledTime - createdUnscaled : time.timeAsDouble - createdScaled;

    /// <summary>Show the tween at <paramref name="elapsed"/> seconds after its delay. True once it has completed.</summary>
    internal bool GotoTime(double elapsed)
    {
        if (!started)
        {
            Begin();
            started = true;
        }
        const double eps = 1e-6;
        double one = duration;
        bool endless = loops < 0;
        if (one <= 0 || (!endless && elapsed + eps >= one * loops))
        {
            int last = one <= 0 ? 0 : Math.Max(0, loops - 1);
            bool backwards = loopType == LoopType.Yoyo && (last & 1) == 1;
            Show(backwards ? 0f : 1f, last);
            return true;
        }
        int loop = (int)Math.Min(int.MaxValue, Math.Floor(elapsed / one));
        double local = elapsed - loop * one;
        float p = (float)(local / one);
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) p = 1 - p;
        Show(p, loop);
        return false;
    }

    void Show(float progress, int loop)
    {
        if (loop != loopsDone)
        {
            OnLoop(loopsDone, loop);
            loopsDone = loop;
        }
        Apply(Easing.Evaluate(ease, progress), progress);
        onUpdate?.Invoke();
    }

    internal void MarkCompleted()
    {
        completed = true;
        onComplete?.Invoke();
    }

    /// <summary>Read start values (first update after the delay).</summary>
    protected virtual void Begin() { }
    /// <summary>Write the value for eased progress <paramref name="eased"/> (raw progress <paramref name="progress"/>).</summary>
    protected abstract void Apply(float eased, float progress);
    /// <summary>A new loop began (sequences restart their children).</summary>
    private protected virtual void OnLoop(int from, int to) { }

    internal void ResetForLoop()
    {
        completed = false;
        loopsDone = 0;
    }

    // ---------------------------------------------------------------- entry points

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, each value passed to <paramref name="onValue"/>.</summary>
    public static FloatTween To(World world, float from, float to, float duration, Action<float> onValue) =>
        TweenSystem.Of(world).Add(new FloatTween(() => from, onValue, to, duration));

    /// <summary>A number from the getter's value (read when the tween starts) to <paramref name="endValue"/>, written through the setter.</summary>
    public static FloatTween To(World world, Func<float> getter, Action<float> setter, float endValue, float duration) =>
        TweenSystem.Of(world).Add(new FloatTween(getter, setter, endValue, duration));

    /// <summary>
    /// Text typed from <paramref name="from"/> to <paramref name="to"/>: with n characters in the target and eased
    /// progress e, the value is the first k = round(n × e) characters of the target followed by the start text
    /// from position k on. From "" that is plain typing; from a prefix ("Loading" → "Loading...") the prefix stays
    /// and the rest appears one character at a time.
    /// </summary>
    public static TextTween Text(World world, string from, string to, float duration, Action<string> onValue) =>
        TweenSystem.Of(world).Add(new TextTween(from, to, duration, onValue));

    /// <summary>The local scale of <paramref name="target"/> to <paramref name="to"/>.</summary>
    public static ScaleTween Scale(Transform target, Vector3 to, float duration) =>
        TweenSystem.Of(target.gameObject.world).Add(new ScaleTween(target, to, ScaleAxes.All, duration));

    public static ScaleTween Scale(Transform target, float to, float duration) => Scale(target, new Vector3(to), duration);

    /// <summary>Only the vertical (y) scale of <paramref name="target"/>.</summary>
    public static ScaleTween ScaleY(Transform target, float to, float duration) =>
        TweenSystem.Of(target.gameObject.world).Add(new ScaleTween(target, new Vector3(0, to, 0), ScaleAxes.Y, duration));

    /// <summary>
    /// Shake the local scale: <paramref name="vibrato"/> shakes per second of up to <paramref name="strength"/> around the
    /// start scale, each new direction within <paramref name="randomness"/> degrees of the reverse of the last, fading out
    /// when <paramref name="fadeOut"/>. It always ends exactly at the start scale. Linear by default.
    /// </summary>
    public static ShakeScaleTween ShakeScale(Transform target, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakeScale(target, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static ShakeScaleTween ShakeScale(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenSystem.Of(target.gameObject.world).Add(new ShakeScaleTween(target, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>An empty sequence; fill it with Append, Join, Insert and callbacks.</summary>
    public static Sequence Sequence(World world) => TweenSystem.Of(world).Add(new Sequence());

    /// <summary>Call <paramref name="callback"/> once after <paramref name="delay"/> seconds.</summary>
    public static Tween DelayedCall(World world, float delay, Action callback)
    {
        var t = TweenSystem.Of(world).Add(new CallbackTween(callback));
        t.delay = MathF.Max(0, delay);
        return t;
    }

    /// <summary>Kill every tween with this target (a transform, object or anything given to SetTarget), also inside sequences. Returns how many.</summary>
    public static int Kill(World world, object target, bool complete = false) => TweenSystem.Of(world).KillTarget(target, complete);

    public static void KillAll(World world) => TweenSystem.Of(world).KillAll();

    internal virtual bool HasTarget(object t) => ReferenceEquals(target, t) || (t is GameObject g && target is Transform tr && tr.gameObject == g);
}

/// <summary>Fluent setters; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.delay = MathF.Max(0, seconds); return t; }

    /// <summary>Loop <paramref name="loops"/> times in all; −1 loops without end.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.loopType = type;
        return t;
    }

    /// <summary>With <paramref name="unscaled"/>, run on real time: the tween keeps going while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween { t.unscaledTime = unscaled; return t; }
    public static T SetTarget<T>(this T t, object target) where T : Tween { t.target = target; return t; }
    /// <summary>End quietly when <paramref name="owner"/> is removed (use it for callbacks that write into an object).</summary>
    public static T SetLink<T>(this T t, GameObject owner) where T : Tween { t.link = owner; return t; }
    public static T OnUpdate<T>(this T t, Action callback) where T : Tween { t.onUpdate += callback; return t; }
    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t.onComplete += callback; return t; }
}
