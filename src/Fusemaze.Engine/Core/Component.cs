using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Fusemaze.Engine.Physics;

namespace Fusemaze.Engine.Core;

/// <summary>Where a component is in its life; it only moves forward.</summary>
internal enum ComponentState : byte
{
    /// <summary>Attached; Awake has not run yet (its object has not been active in the hierarchy).</summary>
    Created,
    /// <summary>Awake has run; Start has not.</summary>
    Awake,
    /// <summary>Start has run: it gets its per-frame steps while enabled.</summary>
    Started,
    /// <summary>Removed from its object (OnDestroy ran if Awake had): it is never called again.</summary>
    Removed,
}

/// <summary>
/// A piece of behaviour attached to an object. The engine calls the lifecycle steps below at fixed
/// moments of the frame (see docs/architecture.md for the exact guarantees):
/// Awake when created, OnEnable/OnDisable when it becomes active and enabled or stops being so,
/// Start once before its first Update, Update every frame, FixedUpdate every physics step,
/// LateUpdate after animation and cameras, OnDestroy when removed.
/// Which steps, physics callbacks and animation events a type has is read from its methods; the annotation
/// keeps every component type's methods through trimming (native AOT), so that reading stays true there.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    GameObject? owner;
    bool enabledFlag = true;

    internal GameObject? gameObjectOrNull => owner;
    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform transform => gameObject.transform;
    public World world => gameObject.world;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    // Engine bookkeeping.
    internal ComponentState state;
    /// <summary>OnEnable ran and OnDisable has not since: the component sits in its per-frame lists.</summary>
    internal bool enabledCalled;
    /// <summary>Waiting in the world's queue for its Start.</summary>
    internal bool startQueued;
    internal ComponentHooks hooks;
    // Places in the world's per-frame lists (ComponentList.NotListed when not in one).
    internal int updateIndex = ComponentList.NotListed;
    internal int fixedIndex = ComponentList.NotListed;
    internal int lateIndex = ComponentList.NotListed;

    internal bool IsRemoved => state == ComponentState.Removed;

    /// <summary>A disabled component gets no Update/FixedUpdate/LateUpdate and no Start until enabled.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            owner?.world.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledFlag && owner != null && owner.activeInHierarchy && !IsRemoved;

    internal void Attach(GameObject go) => owner = go;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }

    /// <summary>Another collider entered this object's trigger, or this trigger entered another's (both sides are told).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    /// <summary>First physics step of touching another collider.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    // The engine calls the steps through these, so components override them as plain protected methods.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    // Conveniences so components read like the rest of the game.
    protected GameTime Time => world.Time;
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Start a timed routine that lives as long as this component and stops when its object is deactivated.</summary>
    public Routine StartRoutine(IEnumerator steps) => world.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => world.Routines.StopAll(this);

    public override string ToString() => owner == null ? GetType().Name : $"{owner.name} ({GetType().Name})";
}
