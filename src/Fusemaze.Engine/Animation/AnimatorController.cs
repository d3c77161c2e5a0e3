namespace Fusemaze.Engine.Animation;

public enum AnimatorParameterType { Bool, Trigger }

/// <summary>
/// The shared description of an animation controller, built in code: bool and trigger parameters,
/// named states (each playing a clip) and the transitions between them. The first state added is the
/// default state. One controller can serve many <see cref="Animator"/>s; each keeps its own values.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorState> states = new();
    readonly Dictionary<string, AnimatorState> stateByName = new(StringComparer.Ordinal);
    readonly List<(string name, AnimatorParameterType type, bool defaultValue)> parameters = new();
    readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> anyStateTransitions = new();

    public AnimatorController(string name = "") => this.name = name;

    public string name { get; }
    public IReadOnlyList<AnimatorState> States => states;
    public AnimatorState? defaultState { get; set; }
    internal int ParameterCount => parameters.Count;

    /// <summary>A controller with one state playing <paramref name="clip"/>.</summary>
    public static AnimatorController Single(AnimationClip clip)
    {
        var c = new AnimatorController(clip.name);
        c.AddState(clip.name, clip);
        return c;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        AddParameter(name, AnimatorParameterType.Bool, defaultValue);
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        AddParameter(name, AnimatorParameterType.Trigger, false);
        return this;
    }

    int AddParameter(string name, AnimatorParameterType type, bool defaultValue)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"controller '{this.name}': parameter without a name");
        if (parameterIndex.TryGetValue(name, out int existing))
        {
            if (parameters[existing].type != type)
                throw new ArgumentException($"controller '{this.name}': parameter '{name}' is a {parameters[existing].type}, not a {type}");
            return existing;
        }
        parameterIndex[name] = parameters.Count;
        parameters.Add((name, type, defaultValue));
        return parameters.Count - 1;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"controller '{this.name}': state without a name");
        if (stateByName.ContainsKey(name)) throw new ArgumentException($"controller '{this.name}' already has a state '{name}'");
        var s = new AnimatorState(this, name, clip);
        states.Add(s);
        stateByName[name] = s;
        defaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name) => stateByName.GetValueOrDefault(name);

    /// <summary>A transition from state <paramref name="from"/> to state <paramref name="to"/>; add its conditions on the result.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var t = new AnimatorTransition(this, RequireState(to));
        RequireState(from).transitions.Add(t);
        return t;
    }

    /// <summary>A transition taken from whatever state plays (checked before the state's own transitions).</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(this, RequireState(to));
        anyStateTransitions.Add(t);
        return t;
    }

    AnimatorState RequireState(string name) =>
        stateByName.GetValueOrDefault(name) ?? throw new ArgumentException($"controller '{this.name}' has no state '{name}'");

    internal int ParameterIndex(string name, AnimatorParameterType type)
    {
        if (!parameterIndex.TryGetValue(name, out int i) || parameters[i].type != type) return -1;
        return i;
    }

    internal int Declare(string name, AnimatorParameterType type) => AddParameter(name, type, false);
    internal bool DefaultValue(int i) => parameters[i].defaultValue;
    internal AnimatorParameterType ParameterType(int i) => parameters[i].type;
}

public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(AnimatorController owner, string name, AnimationClip? clip)
    {
        controller = owner;
        this.name = name;
        this.clip = clip;
    }

    public AnimatorController controller { get; }
    public string name { get; }
    public AnimationClip? clip { get; set; }
    /// <summary>Playback speed of this state (multiplied with the animator's speed).</summary>
    public float speed { get; set; } = 1f;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public override string ToString() => $"state {name}";
}

/// <summary>
/// A transition, taken at once (no cross-fade) on the first frame that all of its conditions hold:
/// every bool equals its value, every trigger is set, and, with an exit time, the state has played that
/// far (normalised: 1 = one clip length). Triggers it tested are consumed when it is taken.
/// </summary>
public sealed class AnimatorTransition
{
    readonly AnimatorController owner;
    internal readonly List<(int parameter, bool value)> boolConditions = new();
    internal readonly List<int> triggerConditions = new();

    internal AnimatorTransition(AnimatorController owner, AnimatorState to)
    {
        this.owner = owner;
        destination = to;
    }

    public AnimatorState destination { get; }
    public bool hasExitTime { get; private set; }
    public float exitTime { get; private set; }
    /// <summary>For any-state transitions: whether it may restart the state it leads to. Off by default.</summary>
    public bool canTransitionToSelf { get; set; }

    public AnimatorTransition WhenBool(string parameter, bool value)
    {
        boolConditions.Add((owner.Declare(parameter, AnimatorParameterType.Bool), value));
        return this;
    }

    public AnimatorTransition WhenTrigger(string parameter)
    {
        triggerConditions.Add(owner.Declare(parameter, AnimatorParameterType.Trigger));
        return this;
    }

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }
}
