using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Animation;

/// <summary>
/// A procedural clip: key frames of local position, rotation and scale for the animated object ("" as the
/// path) and its descendants ("Body/Arm": child names from the animated object down), plus events that call
/// a named public operation on the animated object's components. Keys are interpolated linearly
/// (rotations spherically); before the first key and after the last a curve holds its end value.
/// </summary>
public sealed class AnimationClip
{
    readonly List<ClipBinding> bindings = new();
    readonly List<AnimationEvent> events = new();
    float explicitLength;
    float lastKeyTime;

    public AnimationClip(string name, float length = 0, bool loop = false)
    {
        this.name = name;
        this.loop = loop;
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length), $"clip '{name}' cannot have a negative length");
        explicitLength = length;
    }

    public string name { get; }
    /// <summary>Loop clips wrap their time; others hold their last pose.</summary>
    public bool loop { get; set; }

    /// <summary>Length in seconds: the one given, or else the time of the last key or event.</summary>
    public float length
    {
        get => explicitLength > 0 ? explicitLength : lastKeyTime;
        set => explicitLength = value < 0 ? 0 : value;
    }

    internal IReadOnlyList<ClipBinding> Bindings => bindings;
    internal IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>A key for any of position, rotation and scale of the object at <paramref name="path"/>.</summary>
    public AnimationClip AddKey(string path, float time, Vector3? position = null, Quaternion? rotation = null, Vector3? scale = null)
    {
        if (time < 0) throw new ArgumentOutOfRangeException(nameof(time), $"clip '{name}': key at negative time {time}");
        var b = Binding(path);
        if (position is { } p) (b.position ??= Curves.Position()).Add(time, p);
        if (rotation is { } r) (b.rotation ??= Curves.Rotation()).Add(time, Quaternion.Normalize(r));
        if (scale is { } s) (b.scale ??= Curves.Position()).Add(time, s);
        lastKeyTime = MathF.Max(lastKeyTime, time);
        return this;
    }

    public AnimationClip AddPosition(string path, float time, Vector3 localPosition) => AddKey(path, time, position: localPosition);
    public AnimationClip AddRotation(string path, float time, Quaternion localRotation) => AddKey(path, time, rotation: localRotation);
    public AnimationClip AddScale(string path, float time, Vector3 localScale) => AddKey(path, time, scale: localScale);

    /// <summary>At <paramref name="time"/>, call the public operation <paramref name="function"/> on the animated object's components.</summary>
    public AnimationClip AddEvent(float time, string function) => AddEvent(new AnimationEvent(time, function, EventArgKind.None, null, 0, 0));
    public AnimationClip AddEvent(float time, string function, string argument) => AddEvent(new AnimationEvent(time, function, EventArgKind.String, argument, 0, 0));
    public AnimationClip AddEvent(float time, string function, float argument) => AddEvent(new AnimationEvent(time, function, EventArgKind.Float, null, argument, 0));
    public AnimationClip AddEvent(float time, string function, int argument) => AddEvent(new AnimationEvent(time, function, EventArgKind.Int, null, 0, argument));

    AnimationClip AddEvent(AnimationEvent e)
    {
        if (e.time < 0) throw new ArgumentOutOfRangeException(nameof(e), $"clip '{name}': event '{e.function}' at negative time");
        if (string.IsNullOrEmpty(e.function)) throw new ArgumentException($"clip '{name}': event without an operation name");
        int i = events.Count;
        while (i > 0 && events[i - 1].time > e.time) i--;
        events.Insert(i, e);
        lastKeyTime = MathF.Max(lastKeyTime, e.time);
        return this;
    }

    ClipBinding Binding(string path)
    {
        path ??= "";
        foreach (var b in bindings)
            if (b.path == path) return b;
        var nb = new ClipBinding(path);
        bindings.Add(nb);
        return nb;
    }

    /// <summary>Clip time for a state time: wrapped for loops, held at the ends otherwise.</summary>
    internal float WrapTime(double stateTime)
    {
        float len = length;
        if (len <= 0) return 0;
        if (loop)
        {
            double t = stateTime % len;
            if (t < 0) t += len;
            return (float)t;
        }
        return (float)Math.Clamp(stateTime, 0, len);
    }

    internal void Sample(double stateTime, Transform?[] targets)
    {
        float t = WrapTime(stateTime);
        for (int i = 0; i < bindings.Count; i++)
        {
            var tr = targets[i];
            if (tr == null || tr.gameObject.IsDestroyed) continue;
            var b = bindings[i];
            if (b.position != null) tr.localPosition = b.position.Sample(t);
            if (b.rotation != null) tr.localRotation = b.rotation.Sample(t);
            if (b.scale != null) tr.localScale = b.scale.Sample(t);
        }
    }

    public override string ToString() => $"AnimationClip {name}";
}

internal enum EventArgKind { None, String, Float, Int }

internal readonly record struct AnimationEvent(float time, string function, EventArgKind kind, string? stringArg, float floatArg, int intArg);

internal sealed class ClipBinding(string path)
{
    public readonly string path = path;
    public Curve<Vector3>? position;
    public Curve<Quaternion>? rotation;
    public Curve<Vector3>? scale;
}

/// <summary>Keys sorted by time, sampled by interpolating between the two around a time.</summary>
internal sealed class Curve<T>(Func<T, T, float, T> interpolate)
{
    readonly List<float> times = new();
    readonly List<T> values = new();

    /// <summary>Add a key; a key at the same time as an existing one replaces it.</summary>
    public void Add(float time, T value)
    {
        int i = times.BinarySearch(time);
        if (i >= 0)
        {
            values[i] = value;
            return;
        }
        times.Insert(~i, time);
        values.Insert(~i, value);
    }

    public T Sample(float t)
    {
        int n = times.Count;
        if (n == 1 || t <= times[0]) return values[0];
        if (t >= times[n - 1]) return values[n - 1];
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        return span > 0 ? interpolate(values[lo], values[hi], (t - times[lo]) / span) : values[lo];
    }
}

internal static class Curves
{
    public static Curve<Vector3> Position() => new(Vector3.Lerp);
    public static Curve<Quaternion> Rotation() => new(Quaternion.Slerp);
}
