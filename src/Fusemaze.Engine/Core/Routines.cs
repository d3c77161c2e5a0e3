using System.Collections;

namespace Fusemaze.Engine.Core;

/// <summary>Something a routine can yield to wait on; it resumes once <see cref="KeepWaiting"/> turns false.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}

/// <summary>Wait this many seconds of game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>
/// A timed routine: a C# iterator started on a component. Yield null to wait for the next frame,
/// a <see cref="WaitForSeconds"/> for game time, an <see cref="IWaitCondition"/>, another routine,
/// or a nested iterator (run to its end first).
/// </summary>
public sealed class Routine : IWaitCondition
{
    readonly Stack<IEnumerator> stack = new();
    internal double resumeAt;
    internal object? waitingOn;
    internal int lastStepFrame;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        stack.Push(steps);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }
    bool IWaitCondition.KeepWaiting => !IsDone;

    public void Stop()
    {
        IsDone = true;
        stack.Clear();
        waitingOn = null;
    }

    /// <summary>Run steps until the routine waits or ends.</summary>
    internal void Step(GameTime time)
    {
        while (!IsDone && stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Stop();
                Owner.world.ComponentFailed($"routine of {Owner}", e);
                return;
            }
            if (IsDone) return; // stopped from inside
            if (!more) { stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    waitingOn = null;
                    resumeAt = double.NegativeInfinity;
                    return;
                case WaitForSeconds w:
                    waitingOn = w;
                    resumeAt = time.timeAsDouble + w.Seconds;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case IWaitCondition c:
                    waitingOn = c;
                    return;
                default:
                    waitingOn = null; // anything else waits one frame
                    resumeAt = double.NegativeInfinity;
                    return;
            }
        }
        IsDone = true;
    }

    internal bool Ready(GameTime time)
    {
        if (lastStepFrame == time.frameCount) return false; // a routine steps at most once per frame
        return waitingOn switch
        {
            null => true,
            WaitForSeconds => time.timeAsDouble + 1e-6 >= resumeAt,
            IWaitCondition c => !c.KeepWaiting,
            _ => true,
        };
    }
}

/// <summary>Advances all routines once per frame, after the per-frame steps.</summary>
public sealed class RoutineScheduler
{
    readonly World world;
    readonly List<Routine> routines = new();

    internal RoutineScheduler(World world) => this.world = world;

    public int Count => routines.Count;

    internal Routine Start(Component owner, IEnumerator steps)
    {
        var r = new Routine(owner, steps);
        if (!owner.gameObject.activeInHierarchy || owner.IsRemoved)
        {
            Log.Warning($"routine not started: {owner.gameObject.name} is inactive");
            r.Stop();
            return r;
        }
        r.lastStepFrame = world.Time.frameCount;
        routines.Add(r);
        r.Step(world.Time); // the first steps run at once, up to the first wait
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var r in routines)
            if (r.Owner.gameObjectOrNull == go) r.Stop();
    }

    internal void Advance()
    {
        var time = world.Time;
        int n = routines.Count; // routines started while advancing wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsDone || !r.Ready(time)) continue;
            r.lastStepFrame = time.frameCount;
            r.Step(time);
        }
        routines.RemoveAll(static r => r.IsDone);
    }

    internal void Clear()
    {
        foreach (var r in routines) r.Stop();
        routines.Clear();
    }
}
