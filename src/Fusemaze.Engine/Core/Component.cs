using System.Collections;
using Fusemaze.Engine.Physics;

namespace Fusemaze.Engine.Core;

/// <summary>
/// A piece of behaviour attached to an object. The engine calls the lifecycle steps below at fixed
/// moments of the frame (see docs/architecture.md for the exact guarantees):
/// Awake when created, OnEnable/OnDisable when it becomes active and enabled or stops being so,
/// Start once before its first Update, Update every frame, FixedUpdate every physics step,
/// LateUpdate after animation and cameras, OnDestroy when removed.
/// </summary>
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
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool IsRemoved;
    internal ComponentHooks hooks;
    internal int startListIndex = -1;
    internal int updateIndex = -1;
    internal int fixedIndex = -1;
    internal int lateIndex = -1;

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

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Another collider entered this object's trigger, or this trigger entered another's (both sides are told).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>First physics step of touching another collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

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
