using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Cameras;

/// <summary>
/// Plays a timed list of moves, built in code: tracks of key-framed local positions and rotations for
/// objects (cameras included), activations of objects at given times, and callbacks at given times.
/// <see cref="Play"/> always starts from the beginning, so it can restart a sequence that is running or done;
/// <see cref="Stop"/> halts it where it is. The <see cref="CameraBrain"/> advances it in the late phase, before
/// it picks the live camera, so a sequence that switches cameras takes effect in the same frame.
/// Events at the same time run in the order they were added; each runs once per play.
/// </summary>
public sealed class SequencePlayer : Component
{
    sealed class Track(Transform target)
    {
        public readonly Transform target = target;
        public Curve<Vector3>? position;
        public Curve<Quaternion>? rotation;
    }

    readonly record struct Cue(float time, Action action);

    readonly List<Track> tracks = new();
    readonly List<Cue> cues = new();
    float explicitDuration;
    float lastTime;
    double clock;
    double lastClock;
    bool playing;
    bool fresh;
    int plays;

    /// <summary>Start playing when the object becomes active.</summary>
    public bool playOnAwake;
    /// <summary>Run on real time, so it keeps playing while the time scale is 0.</summary>
    public bool unscaledTime;
    /// <summary>Called when the sequence reaches its end (not when stopped).</summary>
    public Action? finished;

    public bool isPlaying => playing;
    /// <summary>Seconds played since the last <see cref="Play"/>.</summary>
    public float time => (float)clock;

    /// <summary>Length: the one set, or the time of the last key or event.</summary>
    public float duration
    {
        get => explicitDuration > 0 ? explicitDuration : lastTime;
        set => explicitDuration = value < 0 ? 0 : value;
    }

    protected override void OnEnable()
    {
        CameraBrain.Of(world).AddPlayer(this);
        lastClock = Clock();
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => CameraBrain.Of(world).RemovePlayer(this);

    public SequencePlayer AddPositionKey(Transform target, float time, Vector3 localPosition)
    {
        (TrackFor(target).position ??= Curves.Position()).Add(CheckTime(time), localPosition);
        return this;
    }

    public SequencePlayer AddRotationKey(Transform target, float time, Quaternion localRotation)
    {
        (TrackFor(target).rotation ??= Curves.Rotation()).Add(CheckTime(time), Quaternion.Normalize(localRotation));
        return this;
    }

    /// <summary>Set <paramref name="target"/> active or inactive at <paramref name="time"/>.</summary>
    public SequencePlayer AddActivation(GameObject target, float time, bool active) =>
        AddCallback(time, () => { if (target.IsAlive) target.SetActive(active); });

    public SequencePlayer AddCallback(float time, Action callback)
    {
        var cue = new Cue(CheckTime(time), callback);
        int i = cues.Count;
        while (i > 0 && cues[i - 1].time > cue.time) i--;
        cues.Insert(i, cue);
        return this;
    }

    float CheckTime(float t)
    {
        if (t < 0 || float.IsNaN(t)) throw new ArgumentOutOfRangeException(nameof(t), $"{this}: sequence time {t} is negative");
        lastTime = MathF.Max(lastTime, t);
        return t;
    }

    Track TrackFor(Transform target)
    {
        foreach (var t in tracks)
            if (t.target == target) return t;
        var nt = new Track(target);
        tracks.Add(nt);
        return nt;
    }

    /// <summary>Play from the beginning (restarting when it is already playing).</summary>
    public void Play()
    {
        plays++;
        playing = true;
        fresh = true;
        clock = 0;
        lastClock = Clock();
    }

    /// <summary>Halt where it is; objects keep the pose of the last frame played.</summary>
    public void Stop() => playing = false;

    double Clock() => unscaledTime ? Time.unscaledTime : Time.timeAsDouble;

    internal void Advance()
    {
        if (!playing) return;
        double now = Clock();
        double t0 = clock;
        double t1 = Math.Min(duration, t0 + Math.Max(0, now - lastClock));
        lastClock = now;
        bool inclusive = fresh;
        fresh = false;
        clock = t1;

        int run = plays;
        for (int i = 0; i < cues.Count; i++)
        {
            var c = cues[i];
            if (!playing || run != plays) return; // a callback stopped or restarted the sequence
            if ((inclusive ? c.time >= t0 : c.time > t0) && c.time <= t1 + 1e-6)
            {
                try { c.action(); }
                catch (Exception e) { Log.Error($"sequence callback of {this} failed: {e}"); }
            }
        }
        if (!playing || run != plays) return;

        float at = (float)t1;
        foreach (var tr in tracks)
        {
            if (tr.target.gameObject.IsDestroyed) continue;
            if (tr.position != null) tr.target.localPosition = tr.position.Sample(at);
            if (tr.rotation != null) tr.target.localRotation = tr.rotation.Sample(at);
        }

        if (t1 + 1e-6 >= duration)
        {
            playing = false;
            try { finished?.Invoke(); }
            catch (Exception e) { Log.Error($"sequence end of {this} failed: {e}"); }
        }
    }
}
