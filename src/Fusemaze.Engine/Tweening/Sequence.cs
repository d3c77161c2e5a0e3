using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Tweening;

/// <summary>
/// Tweens placed on one timeline: <see cref="Append"/> after everything so far, <see cref="Join"/> alongside the
/// last appended one, <see cref="Insert"/> at a time, plus intervals and callbacks. The sequence drives its
/// tweens itself. Looping restarts the timeline (each loop first brings every tween of the last loop to its end,
/// so a scale shake is back at its start scale when the next loop begins); start values are read once.
/// A sequence eases linearly by default. A tween must join a sequence before its first update.
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Entry(double start, Tween tween)
    {
        public readonly double start = start;
        public readonly Tween tween = tween;
        public bool done;
    }

    readonly List<Entry> entries = new();
    double cursor;
    double lastStart;

    internal Sequence() : base(0) => ease = Ease.Linear;

    public Sequence Append(Tween t)
    {
        Place(cursor, t);
        lastStart = cursor;
        cursor += Slot(t);
        return this;
    }

    public Sequence Join(Tween t)
    {
        Place(lastStart, t);
        cursor = Math.Max(cursor, lastStart + Slot(t));
        return this;
    }

    public Sequence Insert(float atTime, Tween t)
    {
        Place(Math.Max(0, atTime), t);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        cursor += Math.Max(0, seconds);
        duration = (float)Math.Max(duration, cursor);
        return this;
    }

    public Sequence AppendCallback(Action callback) => Append(Own(new CallbackTween(callback)));
    public Sequence InsertCallback(float atTime, Action callback) => Insert(atTime, Own(new CallbackTween(callback)));

    Tween Own(Tween t)
    {
        t.system = system;
        return t;
    }

    static double Slot(Tween t) => t.delay + (double)t.duration * Math.Max(1, t.loops);

    void Place(double at, Tween t)
    {
        if (t == this || t.parent != null) throw new InvalidOperationException("a tween can be in one sequence only");
        if (t.started || !t.isActive) throw new InvalidOperationException("a tween must join a sequence before it has started");
        if (started) throw new InvalidOperationException("a sequence cannot change once it has started");
        if (t.loops < 0)
        {
            Log.Warning("an endless tween inside a sequence plays once; loop the sequence instead");
            t.loops = 1;
        }
        t.parent = this;
        entries.Add(new Entry(at, t));
        duration = (float)Math.Max(duration, at + Slot(t));
    }

    internal override bool TargetGone
    {
        get
        {
            if (base.TargetGone) return true;
            foreach (var e in entries)
                if (e.tween.TargetGone) return true;
            return false;
        }
    }

    internal override bool HasTarget(object t)
    {
        if (base.HasTarget(t)) return true;
        foreach (var e in entries)
            if (e.tween.HasTarget(t)) return true;
        return false;
    }

    internal IEnumerable<Tween> Children => entries.Select(static e => e.tween);

    protected override void Apply(float eased, float progress) => Drive(eased * (double)duration);

    private protected override void OnLoop(int from, int to)
    {
        Drive(duration);
        foreach (var e in entries)
        {
            e.done = false;
            e.tween.ResetForLoop();
        }
    }

    void Drive(double local)
    {
        foreach (var e in entries)
        {
            if (e.done || e.tween.isKilled) continue;
            double t = local - e.start - e.tween.delay;
            if (t < 0) continue;
            if (e.tween.GotoTime(t))
            {
                e.done = true;
                e.tween.MarkCompleted();
            }
        }
    }
}
