using System.Collections.Concurrent;
using System.Reflection;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and the object's children.
/// The <see cref="AnimationSystem"/> advances it once per frame in the late phase (after Update, the
/// routines and the tweens, before LateUpdate): time advances, the clip's events in the passed span are
/// called, at most one transition is taken, then the pose is written.
///
/// Disabling the animator freezes the pose where it is and stops its clock. Enabling it again starts the
/// default state from the beginning (so an overlay replays its animation each time it is shown), unless
/// <see cref="keepStateOnDisable"/> is set; parameter values are kept either way.
/// </summary>
public sealed class Animator : Component
{

    AnimatorController? controllerRef;
    bool[] bools = Array.Empty<bool>();
    bool[] triggers = Array.Empty<bool>();
    AnimatorState? current;
    double stateTime;
    double lastClock;
    bool entered;
    readonly Dictionary<AnimationClip, Transform?[]> targets = new();
    readonly Dictionary<string, Receiver[]> receivers = new(StringComparer.Ordinal);
    int receiverComponentCount = -1;
    HashSet<string>? warned;

    /// <summary>Playback speed of every state.</summary>
    public float speed = 1f;
    /// <summary>Resume where it was when enabled again, rather than restarting the default state.</summary>
    public bool keepStateOnDisable;
    /// <summary>Run on real time, so it keeps playing while the time scale is 0.</summary>
    public bool unscaledTime;

    public AnimatorController? controller
    {
        get => controllerRef;
        set
        {
            if (ReferenceEquals(controllerRef, value)) return;
            controllerRef = value;
            bools = Array.Empty<bool>();
            triggers = Array.Empty<bool>();
            targets.Clear();
            current = null;
            if (gameObjectOrNull != null && isActiveAndEnabled) EnterDefault();
        }
    }

    /// <summary>The state playing now (null without a controller).</summary>
    public AnimatorState? currentState => current;
    public string currentStateName => current?.name ?? "";
    /// <summary>Seconds the current state has played (speed applied).</summary>
    public float stateTimeSeconds => (float)stateTime;
    /// <summary>Time in the current state in clip lengths (1 = one full play).</summary>
    public float normalizedTime => current?.clip is { length: > 0 } c ? (float)(stateTime / c.length) : 0f;

    public bool IsInState(string stateName) => current != null && current.name == stateName;

    protected override void OnEnable()
    {
        AnimationSystem.Of(world).AddAnimator(this);
        if (keepStateOnDisable && current != null) lastClock = Clock();
        else EnterDefault();
    }

    protected override void OnDisable() => AnimationSystem.Of(world).RemoveAnimator(this);

    // ---------------------------------------------------------------- parameters

    public void SetBool(string parameter, bool value)
    {
        int i = Parameter(parameter, AnimatorParameterType.Bool);
        if (i >= 0) bools[i] = value;
    }

    public bool GetBool(string parameter)
    {
        int i = Parameter(parameter, AnimatorParameterType.Bool);
        return i >= 0 && bools[i];
    }

    /// <summary>Set a trigger: it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string parameter)
    {
        int i = Parameter(parameter, AnimatorParameterType.Trigger);
        if (i >= 0) triggers[i] = true;
    }

    public void ResetTrigger(string parameter)
    {
        int i = Parameter(parameter, AnimatorParameterType.Trigger);
        if (i >= 0) triggers[i] = false;
    }

    public bool GetTrigger(string parameter)
    {
        int i = Parameter(parameter, AnimatorParameterType.Trigger);
        return i >= 0 && triggers[i];
    }

    int Parameter(string parameter, AnimatorParameterType type)
    {
        var c = controllerRef;
        if (c == null)
        {
            WarnOnce(parameter, $"{this}: no controller, parameter '{parameter}' ignored");
            return -1;
        }
        EnsureParameters(c);
        int i = c.ParameterIndex(parameter, type);
        if (i < 0) WarnOnce(parameter, $"{this}: controller '{c.name}' has no {type} parameter '{parameter}'");
        return i;
    }

    void EnsureParameters(AnimatorController c)
    {
        int n = c.ParameterCount;
        if (bools.Length == n) return;
        int old = bools.Length;
        Array.Resize(ref bools, n);
        Array.Resize(ref triggers, n);
        for (int i = old; i < n; i++) bools[i] = c.DefaultValue(i);
    }

    // ---------------------------------------------------------------- playback

    /// <summary>Jump to the state at once, from <paramref name="normalizedTime"/> (0 = its start). An unknown name is logged and ignored.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = controllerRef?.FindState(stateName);
        if (s == null)
        {
            WarnOnce("state:" + stateName, $"{this}: no state '{stateName}' to play");
            return;
        }
        Enter(s, normalizedTime * (s.clip?.length ?? 0));
    }

    void EnterDefault()
    {
        var d = controllerRef?.defaultState;
        if (d != null) Enter(d, 0);
        else current = null;
    }

    void Enter(AnimatorState s, double time)
    {
        current = s;
        stateTime = time;
        lastClock = gameObjectOrNull != null ? Clock() : 0;
        entered = true;
    }

    double Clock() => unscaledTime ? Time.unscaledTime : Time.timeAsDouble;

    /// <summary>One frame: advance, call events, take a transition, write the pose.</summary>
    internal void Evaluate()
    {
        var c = controllerRef;
        if (c == null) return;
        EnsureParameters(c);
        if (current == null)
        {
            EnterDefault();
            if (current == null) return;
        }

        double now = Clock();
        double dt = Math.Max(0, (now - lastClock) * speed * current.speed);
        lastClock = now;
        var state = current;
        double t0 = stateTime;
        stateTime = t0 + dt;
        bool inclusive = entered;
        entered = false;
        if (!FireEvents(state, t0, stateTime, inclusive)) return;
        if (current != state)
        {
            entered = false;
            if (!FireEvents(current, stateTime, stateTime, true)) return;
        }

        var next = FindTransition(c, current);
        if (next != null)
        {
            foreach (int trig in next.triggerConditions) triggers[trig] = false;
            Enter(next.destination, 0);
            entered = false;
            if (!FireEvents(current, 0, 0, true)) return;
        }

        var clip = current.clip;
        if (clip != null && clip.Bindings.Count > 0) clip.Sample(stateTime, Targets(clip));
    }

    AnimatorTransition? FindTransition(AnimatorController c, AnimatorState state)
    {
        foreach (var t in c.anyStateTransitions)
            if ((t.destination != state || t.canTransitionToSelf) && Holds(t, state)) return t;
        foreach (var t in state.transitions)
            if (Holds(t, state)) return t;
        return null;
    }

    bool Holds(AnimatorTransition t, AnimatorState state)
    {
        foreach (var (p, value) in t.boolConditions)
            if (bools[p] != value) return false;
        foreach (int p in t.triggerConditions)
            if (!triggers[p]) return false;
        if (t.hasExitTime)
        {
            float len = state.clip?.length ?? 0;
            if (len > 0 && stateTime < t.exitTime * len - 1e-6) return false;
        }
        return true;
    }

    /// <summary>
    /// Call the events of the state's clip in (t0, t1] ([t0, t1] right after entering). Stops early when an
    /// event plays another state; false when an event disabled or removed this animator.
    /// </summary>
    bool FireEvents(AnimatorState state, double t0, double t1, bool inclusive)
    {
        var clip = state.clip;
        if (clip == null || clip.Events.Count == 0) return true;
        var events = clip.Events;
        double len = clip.length;
        const double eps = 1e-6;
        if (!clip.loop || len <= 0)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double e = events[i].time;
                if ((inclusive ? e >= t0 - eps : e > t0 + eps) && e <= t1 + eps)
                {
                    if (!Fire(events[i], clip)) return false;
                    if (current != state) return true;
                }
            }
            return true;
        }
        long k0 = (long)Math.Floor(t0 / len), k1 = (long)Math.Floor((t1 + eps) / len);
        if (k1 - k0 > 64) k0 = k1 - 64; // a stall of many loops calls each event at most 64 times
        for (long k = k0; k <= k1; k++)
            for (int i = 0; i < events.Count; i++)
            {
                double e = events[i].time + k * len;
                if ((inclusive ? e >= t0 - eps : e > t0 + eps) && e <= t1 + eps)
                {
                    if (!Fire(events[i], clip)) return false;
                    if (current != state) return true;
                }
            }
        return true;
    }

    bool Fire(AnimationEvent e, AnimationClip clip)
    {
        var list = Receivers(e);
        if (list.Length == 0) WarnOnce("event:" + e.function, $"{this}: animation event '{e.function}' of clip '{clip.name}' has no receiver");
        foreach (var r in list)
        {
            if (r.component.IsRemoved) continue;
            try
            {
                switch (r.call)
                {
                    case Action a: a(); break;
                    case Action<string> s: s(e.stringArg ?? ""); break;
                    case Action<float> f: f(e.floatArg); break;
                    case Action<int> n: n(e.intArg); break;
                }
            }
            catch (Exception ex) { Log.Error($"animation event '{e.function}' on {r.component} failed: {ex}"); }
        }
        return isActiveAndEnabled;
    }

    readonly record struct Receiver(Component component, Delegate call);

    Receiver[] Receivers(AnimationEvent e)
    {
        var comps = gameObject.components;
        if (comps.Count != receiverComponentCount)
        {
            receivers.Clear();
            receiverComponentCount = comps.Count;
        }
        if (receivers.TryGetValue(e.function, out var found)) return found;
        var list = new List<Receiver>();
        foreach (var comp in comps)
        {
            if (comp.IsRemoved) continue;
            var m = AnimationEventMethods.Find(comp.GetType(), e.function, e.kind) ?? AnimationEventMethods.Find(comp.GetType(), e.function, EventArgKind.None);
            if (m == null) continue;
            var delegateType = m.GetParameters().Length == 0 ? typeof(Action)
                : e.kind switch { EventArgKind.String => typeof(Action<string>), EventArgKind.Float => typeof(Action<float>), _ => typeof(Action<int>) };
            list.Add(new Receiver(comp, m.CreateDelegate(delegateType, comp)));
        }
        var arr = list.ToArray();
        receivers[e.function] = arr;
        return arr;
    }

    Transform?[] Targets(AnimationClip clip)
    {
        if (targets.TryGetValue(clip, out var arr) && arr.Length == clip.Bindings.Count) return arr;
        arr = new Transform?[clip.Bindings.Count];
        for (int i = 0; i < arr.Length; i++)
        {
            arr[i] = Resolve(transform, clip.Bindings[i].path);
            if (arr[i] == null) WarnOnce("path:" + clip.Bindings[i].path, $"{this}: clip '{clip.name}' animates '{clip.Bindings[i].path}', which is not below the animator");
        }
        targets[clip] = arr;
        return arr;
    }

    /// <summary>The transform at a child path ("" is the root itself; "A/B" is child B of child A).</summary>
    internal static Transform? Resolve(Transform root, string path)
    {
        if (string.IsNullOrEmpty(path)) return root;
        var t = root;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.Children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key)) Log.Warning(message);
    }
}

/// <summary>
/// The public method an animation event calls on a component, by name and argument kind, cached per type.
/// Outside the component class on purpose: an annotated reflection helper inside a component type would be
/// reached by the component annotation itself, which the trimmer refuses.
/// </summary>
static class AnimationEventMethods
{
    static readonly ConcurrentDictionary<(Type, string, EventArgKind), MethodInfo?> MethodCache = new();

    public static MethodInfo? Find([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods)] Type type,
        string name, EventArgKind kind)
    {
        if (MethodCache.TryGetValue((type, name, kind), out var known)) return known;
        var args = kind switch
        {
            EventArgKind.String => new[] { typeof(string) },
            EventArgKind.Float => new[] { typeof(float) },
            EventArgKind.Int => new[] { typeof(int) },
            _ => Type.EmptyTypes,
        };
        var m = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, args);
        var found = m != null && m.ReturnType == typeof(void) ? m : null;
        MethodCache[(type, name, kind)] = found;
        return found;
    }
}
