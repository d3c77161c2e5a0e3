using System.Numerics;
using Fusemaze.Engine.Input;

namespace Fusemaze.Engine.Core;

/// <summary>A contained failure: where it happened, the exception, and whether it escaped a component's own step.</summary>
public readonly record struct WorldFault(string Where, Exception Exception, bool Escaped);

/// <summary>The steps of a frame (and the scene clearing) a world system takes part in.</summary>
[Flags]
public enum FramePhases
{
    None = 0,
    FixedStep = 1 << 0,
    AfterInput = 1 << 1,
    AfterUpdate = 1 << 2,
    LateStep = 1 << 3,
    EndOfFrame = 1 << 4,
    SceneClearing = 1 << 5,
}

/// <summary>
/// Where a system runs: the steps it takes part in, and its rank among the systems of each step (lower
/// first). Two systems of one world may not share a rank in a step they both take, so the order never
/// depends on which was added first.
/// </summary>
public readonly record struct SystemOrder(FramePhases Phases, int Rank);

/// <summary>An engine system that runs at fixed places of the frame (physics, tweens, animation, cameras …).</summary>
public interface IWorldSystem
{
    /// <summary>The steps this system runs in and its rank within them (see <see cref="SystemRanks"/>).</summary>
    SystemOrder Order { get; }

    /// <summary>Physics step: after every component's FixedUpdate.</summary>
    void FixedStep(float dt) { }
    /// <summary>Right after input is read, before Start and Update (the UI turns pointer and keys into events here).</summary>
    void AfterInput(float dt) { }
    /// <summary>After the per-frame steps and the routines (navigation, then tweens).</summary>
    void AfterUpdate(float dt) { }
    /// <summary>Before LateUpdate (animation, cameras).</summary>
    void LateStep(float dt) { }
    /// <summary>End of frame, after removals and before a scene switch.</summary>
    void EndOfFrame() { }
    /// <summary>A scene is about to be cleared (objects are still there).</summary>
    void SceneClearing() { }
}

/// <summary>
/// The world: every object, the frame loop, time, random numbers, input, scenes, templates and routines.
/// One frame runs: time and physics steps, input, Start and Update, routines and tweens,
/// animation/cameras and LateUpdate, (render), then removals and a scene switch.
/// </summary>
public sealed class World
{
    readonly List<GameObject> objects = new();
    readonly HashSet<GameObject> objectSet = new();
    readonly List<GameObject> staged = new();
    readonly List<GameObject> pendingRemoval = new();
    readonly List<Component> pendingComponentRemoval = new();
    readonly List<Component> startQueue = new();
    readonly List<IWorldSystem> systems = new();
    readonly SystemList fixedSystems = new(FramePhases.FixedStep);
    readonly SystemList inputSystems = new(FramePhases.AfterInput);
    readonly SystemList updateSystems = new(FramePhases.AfterUpdate);
    readonly SystemList lateSystems = new(FramePhases.LateStep);
    readonly SystemList endSystems = new(FramePhases.EndOfFrame);
    readonly SystemList clearingSystems = new(FramePhases.SceneClearing);
    readonly FixedStepAccumulator accumulator;
    readonly ComponentList updateList = new(static c => c.updateIndex, static (c, i) => c.updateIndex = i);
    readonly ComponentList fixedList = new(static c => c.fixedIndex, static (c, i) => c.fixedIndex = i);
    readonly ComponentList lateList = new(static c => c.lateIndex, static (c, i) => c.lateIndex = i);
    int batchDepth;
    int nextObjectId;
    bool inEndOfFrame;

    public World(int seed = 0, IInput? input = null)
    {
        Time = new GameTime();
        accumulator = new FixedStepAccumulator(Time.fixedDeltaTime);
        Random = new GameRandom(seed);
        Input = input ?? new NullInput();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry();
    }

    public GameTime Time { get; }
    public GameRandom Random { get; }
    public IInput Input { get; set; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; }
    public int ObjectCount => objects.Count;
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>The game asked to quit; the host ends the loop after this frame.</summary>
    // Set from a signal handler's thread too.
    volatile bool quitRequested;
    public bool QuitRequested => quitRequested;
    public void Quit() => quitRequested = true;

    /// <summary>An object changed its layer (physics re-filters its pairs).</summary>
    public event Action<GameObject>? LayerChanged;

    internal int NextObjectId() => ++nextObjectId;
    internal void RaiseLayerChanged(GameObject go) => LayerChanged?.Invoke(go);

    // ---------------------------------------------------------------- systems

    /// <summary>
    /// Add a system; it runs in the steps its <see cref="IWorldSystem.Order"/> names, by rank. A world has
    /// one system of a type, and its systems are added where it is made (<c>EngineSystems.AddTo</c>).
    /// </summary>
    /// <exception cref="InvalidOperationException">The world has a system of this type, or one of the same rank in a step both take.</exception>
    public T AddSystem<T>(T system) where T : class, IWorldSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        foreach (var s in systems)
            if (s.GetType() == system.GetType())
                throw new InvalidOperationException($"this world already has a {system.GetType().Name}");
        var order = system.Order;
        var lists = PhaseLists();
        foreach (var list in lists) list.CheckFree(system, order);
        foreach (var list in lists) list.Insert(system, order);
        systems.Add(system);
        return system;
    }

    SystemList[] PhaseLists() => [fixedSystems, inputSystems, updateSystems, lateSystems, endSystems, clearingSystems];

    /// <summary>The systems of one step, in the order they run.</summary>
    /// <exception cref="ArgumentException"><paramref name="step"/> is not one step.</exception>
    public IReadOnlyList<IWorldSystem> SystemsIn(FramePhases step)
    {
        foreach (var list in PhaseLists())
            if (list.Phase == step) return list.Items;
        throw new ArgumentException($"not one step of the frame: {step}", nameof(step));
    }

    /// <summary>The system of this type, or null when the world has none.</summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>The system of this type, which the world must have been made with.</summary>
    /// <exception cref="InvalidOperationException">The world has no such system.</exception>
    public T RequireSystem<T>() where T : class, IWorldSystem =>
        GetSystem<T>() ?? throw new InvalidOperationException(
            $"this world has no {typeof(T).Name}: a world's systems are added where it is made (EngineSystems.AddTo, and the game's GameSetup.AddSystems)");

    // ---------------------------------------------------------------- resources

    readonly Dictionary<Type, object> resources = new();

    /// <summary>
    /// Give the world one service of a type (a store, a table, a setting the world's components share). Set
    /// where the world is made, beside its systems; a world holds one of each type.
    /// </summary>
    /// <exception cref="InvalidOperationException">The world has a resource of this type.</exception>
    public T AddResource<T>(T resource) where T : class
    {
        ArgumentNullException.ThrowIfNull(resource);
        if (!resources.TryAdd(typeof(T), resource))
            throw new InvalidOperationException($"this world already has a {typeof(T).Name}");
        return resource;
    }

    /// <summary>The world's resource of this type, which it must have been given where it was made.</summary>
    /// <exception cref="InvalidOperationException">The world has no such resource.</exception>
    public T Resource<T>() where T : class =>
        TryResource<T>() ?? throw new InvalidOperationException(
            $"this world has no {typeof(T).Name}: a world's resources are added where it is made (EngineSystems.AddTo, and the game's GameSetup.AddSystems)");

    /// <summary>The world's resource of this type, or null when it has none.</summary>
    public T? TryResource<T>() where T : class => resources.TryGetValue(typeof(T), out var r) ? (T)r : null;

    /// <summary>The engine's own per-world tables, made on first use (a world with no systems has its UI lists too).</summary>
    internal T Table<T>() where T : class, new()
    {
        if (resources.TryGetValue(typeof(T), out var r)) return (T)r;
        var t = new T();
        resources.Add(typeof(T), t);
        return t;
    }

    /// <summary>The systems of one step, by rank.</summary>
    sealed class SystemList(FramePhases phase)
    {
        readonly List<IWorldSystem> items = new();
        readonly List<int> ranks = new();

        public FramePhases Phase => phase;
        public IReadOnlyList<IWorldSystem> Items => items;

        public int Count => items.Count;
        public IWorldSystem this[int i] => items[i];

        public void CheckFree(IWorldSystem system, SystemOrder order)
        {
            if ((order.Phases & phase) == 0) return;
            int i = ranks.IndexOf(order.Rank);
            if (i >= 0)
                throw new InvalidOperationException(
                    $"{system.GetType().Name} and {items[i].GetType().Name} both take rank {order.Rank} of the {phase} step");
        }

        public void Insert(IWorldSystem system, SystemOrder order)
        {
            if ((order.Phases & phase) == 0) return;
            int at = 0;
            while (at < ranks.Count && ranks[at] < order.Rank) at++;
            items.Insert(at, system);
            ranks.Insert(at, order.Rank);
        }
    }

    // ---------------------------------------------------------------- frame

    /// <summary>One whole frame: simulation, then end of frame (headless runs and tests).</summary>
    public void Step(float frameTime)
    {
        Simulate(frameTime);
        EndFrame();
    }

    /// <summary>Everything of a frame before rendering.</summary>
    public void Simulate(float frameTime)
    {
        Time.BeginFrame(frameTime);

        // 1. Physics steps, as many as are due.
        accumulator.Step = Time.fixedDeltaTime;
        int steps = accumulator.Advance(Time.deltaTime);
        // A component enabled since the last frame starts before its first physics step, so no
        // trigger or contact reaches it before its Start.
        if (steps > 0) RunStarts();
        for (int s = 0; s < steps; s++)
        {
            Time.inFixedStep = true;
            try
            {
                RunList(fixedList, ComponentHooks.FixedUpdate);
                for (int i = 0; i < fixedSystems.Count; i++)
                {
                    try { fixedSystems[i].FixedStep(Time.fixedDeltaTime); }
                    catch (Exception e) { SystemFailed(fixedSystems[i], "physics step", e); }
                }
            }
            finally { Time.inFixedStep = false; }
            Time.fixedTime += Time.fixedDeltaTime;
        }

        // 2. Input.
        Input.BeginFrame(Time.frameCount);
        for (int i = 0; i < inputSystems.Count; i++)
        {
            try { inputSystems[i].AfterInput(Time.deltaTime); }
            catch (Exception e) { SystemFailed(inputSystems[i], "input step", e); }
        }

        // 3. Start (once, before the first Update), then Update.
        RunStarts();
        RunList(updateList, ComponentHooks.Update);

        // 4. Routines and tweens.
        Routines.Advance();
        for (int i = 0; i < updateSystems.Count; i++)
        {
            try { updateSystems[i].AfterUpdate(Time.deltaTime); }
            catch (Exception e) { SystemFailed(updateSystems[i], "after-update step", e); }
        }

        // 5. Animation, cameras, late work.
        for (int i = 0; i < lateSystems.Count; i++)
        {
            try { lateSystems[i].LateStep(Time.deltaTime); }
            catch (Exception e) { SystemFailed(lateSystems[i], "late step", e); }
        }
        RunList(lateList, ComponentHooks.LateUpdate);
    }

    /// <summary>End of frame: removals take effect, then a requested scene switch happens.</summary>
    public void EndFrame()
    {
        inEndOfFrame = true;
        try
        {
            ProcessRemovals();
            for (int i = 0; i < endSystems.Count; i++)
            {
                try { endSystems[i].EndOfFrame(); }
                catch (Exception e) { SystemFailed(endSystems[i], "end of frame", e); }
            }
            Scenes.SwitchPending();
            ProcessRemovals();
        }
        finally { inEndOfFrame = false; }
        updateList.Compact();
        fixedList.Compact();
        lateList.Compact();
    }

    void RunStarts()
    {
        int n = startQueue.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var c = startQueue[i];
            c.startQueued = false;
            if (c.state != ComponentState.Awake || !c.isActiveAndEnabled) continue;
            c.state = ComponentState.Started;
            Invoke(c, static x => x.CallStart());
        }
        startQueue.RemoveRange(0, n);
        foreach (var c in startQueue) c.startQueued = true; // still queued
    }

    void RunList(ComponentList list, ComponentHooks hook)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || c.state != ComponentState.Started) continue;
            var outer = Running;
            Running = c;
            try
            {
                switch (hook)
                {
                    case ComponentHooks.Update: c.CallUpdate(); break;
                    case ComponentHooks.FixedUpdate: c.CallFixedUpdate(); break;
                    case ComponentHooks.LateUpdate: c.CallLateUpdate(); break;
                }
            }
            catch (Exception e) { ComponentFailed($"{hook} of {c}", e); }
            finally { Running = outer; }
        }
    }

    void Invoke(Component c, Action<Component> step)
    {
        var outer = Running;
        Running = c;
        try { step(c); }
        catch (Exception e) { ComponentFailed(c.ToString(), e); }
        finally { Running = outer; }
    }

    // ---------------------------------------------------------------- faults

    /// <summary>The component whose step is running, if any (named in messages about what it wrote).</summary>
    public Component? Running { get; internal set; }

    /// <summary>
    /// Something failed and was contained: a component's step (<see cref="WorldFault.Escaped"/> false: the
    /// frame went on around it), or an engine system or the host's frame itself (true: the state the frame
    /// left may be inconsistent). Raised after the failure was logged with its stack trace.
    /// </summary>
    public event Action<WorldFault>? Faulted;

    /// <summary>A fault of the host's own frame loop (rendering, a scene switch): logged and reported like the rest.</summary>
    public void ReportFault(string where, Exception e) => Fail(where, e, escaped: true);

    internal void ComponentFailed(string where, Exception e) => Fail(where, e, escaped: false);

    void SystemFailed(IWorldSystem system, string phase, Exception e) => Fail($"{phase} of {system.GetType().Name}", e, escaped: true);

    void Fail(string where, Exception e, bool escaped)
    {
        Log.Error($"{where} failed: {e}");
        RaiseFault(new WorldFault(where, e, escaped));
    }

    void RaiseFault(WorldFault fault)
    {
        try { Faulted?.Invoke(fault); }
        catch (Exception e) { Log.Error($"handling a fault failed: {e}"); }
    }

    // ---------------------------------------------------------------- objects

    /// <summary>
    /// Within a batch, creation steps (Awake, OnEnable) wait until the batch ends, so a builder can
    /// set fields and assemble the whole tree first. Templates and scenes build inside a batch.
    /// </summary>
    public BatchScope Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    public readonly struct BatchScope : IDisposable
    {
        readonly World world;
        internal BatchScope(World w) => world = w;
        public void Dispose() => world.EndBatch();
    }

    void EndBatch()
    {
        if (--batchDepth > 0) return;
        if (staged.Count == 0) return;
        var list = staged.ToArray();
        staged.Clear();
        foreach (var go in list)
        {
            if (go.IsDestroyed) continue;
            go.SetActiveInHierarchyFlag(go.ComputeActiveInHierarchy());
        }
        foreach (var go in list)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            for (int i = 0; i < go.components.Count; i++) ActivateComponent(go.components[i]);
        }
    }

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        objects.Add(go);
        objectSet.Add(go);
        if (parent != null) go.transform.SetParent(parent, keepWorld: false);
        if (batchDepth > 0) staged.Add(go);
        else go.SetActiveInHierarchyFlag(go.ComputeActiveInHierarchy());
        return go;
    }

    public GameObject CreateObject(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = CreateObject(name, parent);
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    internal bool HasObject(GameObject go) => objectSet.Contains(go);
    internal bool IsStaged(GameObject go) => batchDepth > 0 && staged.Contains(go);

    /// <summary>Build a fresh copy of a template at a world position and rotation.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        GameObject root;
        using (Batch())
        {
            root = template.Build(this);
            root.SourceTemplate = template;
            if (parent != null) root.transform.SetParent(parent, keepWorld: false);
            root.transform.SetPositionAndRotation(position, rotation);
        }
        return root;
    }

    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        GameObject root;
        using (Batch())
        {
            root = template.Build(this);
            root.SourceTemplate = template;
            if (parent != null) root.transform.SetParent(parent, keepWorld: false);
        }
        return root;
    }

    /// <summary>Copy an existing object: its template is built again and the root's placement copied.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var template = original.SourceTemplate
            ?? throw new InvalidOperationException($"'{original.name}' was not built from a template and cannot be copied");
        var copy = Instantiate(template, position, rotation, parent);
        copy.transform.localScale = original.transform.localScale;
        return copy;
    }

    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var copy = Instantiate(original, original.transform.position, original.transform.rotation, parent);
        return copy;
    }

    /// <summary>Ask for removal; it takes effect at the end of the frame and takes the whole subtree.</summary>
    public void Destroy(GameObject? go)
    {
        if (go == null || go.IsDestroyed || go.IsRemovalPending) return;
        MarkPending(go);
        pendingRemoval.Add(go);
        if (inEndOfFrame) ProcessRemovals();
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsRemoved) return;
        pendingComponentRemoval.Add(c);
    }

    static void MarkPending(GameObject go)
    {
        go.IsRemovalPending = true;
        foreach (var child in go.transform.children) MarkPending(child.gameObject);
    }

    void ProcessRemovals()
    {
        while (pendingRemoval.Count > 0 || pendingComponentRemoval.Count > 0)
        {
            if (pendingComponentRemoval.Count > 0)
            {
                var comps = pendingComponentRemoval.ToArray();
                pendingComponentRemoval.Clear();
                foreach (var c in comps) RemoveComponentNow(c);
            }
            if (pendingRemoval.Count > 0)
            {
                var list = pendingRemoval.ToArray();
                pendingRemoval.Clear();
                foreach (var go in list) RemoveNow(go);
            }
        }
    }

    void RemoveComponentNow(Component c)
    {
        if (c.IsRemoved) return;
        DeactivateComponent(c, stopRoutines: true);
        if (c.state != ComponentState.Created) Invoke(c, static x => x.CallOnDestroy());
        c.state = ComponentState.Removed;
        Routines.StopAll(c);
        c.gameObjectOrNull?.components.Remove(c);
    }

    void RemoveNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Children first go inactive with their parent; OnDisable runs top-down, OnDestroy bottom-up.
        DisableSubtree(go);
        DestroySubtree(go);
        go.transform.SetParentSilently(null);
    }

    void DisableSubtree(GameObject go)
    {
        if (go.activeInHierarchy)
        {
            go.SetActiveInHierarchyFlag(false);
            foreach (var c in go.components) DeactivateComponent(c, stopRoutines: true);
        }
        foreach (var child in go.transform.children) DisableSubtree(child.gameObject);
    }

    void DestroySubtree(GameObject go)
    {
        var children = go.transform.children.ToArray();
        foreach (var child in children) DestroySubtree(child.gameObject);
        foreach (var c in go.components.ToArray())
        {
            if (c.state is ComponentState.Awake or ComponentState.Started) Invoke(c, static x => x.CallOnDestroy());
            c.state = ComponentState.Removed;
        }
        Routines.StopAllOf(go);
        go.IsDestroyed = true;
        go.IsRemovalPending = true;
        objectSet.Remove(go);
        objects.Remove(go);
    }

    /// <summary>Remove every root object not kept on scene loads, at once.</summary>
    internal void ClearScene()
    {
        for (int i = 0; i < clearingSystems.Count; i++)
        {
            try { clearingSystems[i].SceneClearing(); }
            catch (Exception e) { SystemFailed(clearingSystems[i], "scene clearing", e); }
        }
        foreach (var go in objects.ToArray())
            if (go.transform.parent == null && !go.KeepOnSceneLoad && !go.IsDestroyed)
                RemoveNow(go);
        pendingRemoval.RemoveAll(static g => g.IsDestroyed);
    }

    // ---------------------------------------------------------------- activation

    internal void OnComponentAdded(Component c)
    {
        c.hooks = ComponentHookCache.For(c.GetType());
        var go = c.gameObject;
        if (batchDepth > 0 && staged.Contains(go)) return; // the batch activates it
        if (go.activeInHierarchy) ActivateComponent(c);
    }

    internal void RefreshComponent(Component c)
    {
        var go = c.gameObjectOrNull;
        if (go == null || c.state is ComponentState.Created or ComponentState.Removed) return;
        if (c.enabled && go.activeInHierarchy) ActivateComponent(c);
        else DeactivateComponent(c, stopRoutines: false);
    }

    void ActivateComponent(Component c)
    {
        if (c.IsRemoved) return;
        var go = c.gameObject;
        if (!go.activeInHierarchy) return;
        if (c.state == ComponentState.Created)
        {
            c.state = ComponentState.Awake;
            Invoke(c, static x => x.CallAwake());
            if (c.IsRemoved || !go.activeInHierarchy) return;
        }
        if (!c.enabled || c.enabledCalled) return;
        c.enabledCalled = true;
        Invoke(c, static x => x.CallOnEnable());
        if (!c.enabledCalled) return; // disabled from inside OnEnable
        if ((c.hooks & ComponentHooks.Update) != 0) updateList.Add(c);
        if ((c.hooks & ComponentHooks.FixedUpdate) != 0) fixedList.Add(c);
        if ((c.hooks & ComponentHooks.LateUpdate) != 0) lateList.Add(c);
        if (c.state == ComponentState.Awake && !c.startQueued)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
    }

    void DeactivateComponent(Component c, bool stopRoutines)
    {
        if (stopRoutines) Routines.StopAll(c);
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        updateList.Remove(c);
        fixedList.Remove(c);
        lateList.Remove(c);
        Invoke(c, static x => x.CallOnDisable());
    }

    /// <summary>Recompute active-in-hierarchy below <paramref name="go"/> and run enable/disable steps for what changed.</summary>
    internal void RefreshActivation(GameObject go)
    {
        if (IsStaged(go) || !HasObject(go)) return;
        RefreshActivationRec(go);
    }

    void RefreshActivationRec(GameObject go)
    {
        bool now = go.ComputeActiveInHierarchy();
        bool was = go.activeInHierarchy;
        if (now != was)
        {
            go.SetActiveInHierarchyFlag(now);
            if (now)
            {
                for (int i = 0; i < go.components.Count; i++) ActivateComponent(go.components[i]);
            }
            else
            {
                // Deactivating an object stops its routines as well as its per-frame work.
                for (int i = 0; i < go.components.Count; i++) DeactivateComponent(go.components[i], stopRoutines: true);
            }
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) RefreshActivationRec(children[i].gameObject);
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Every active object with the tag, in creation order, into <paramref name="results"/> (cleared first).</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        foreach (var go in objects)
            if (go.activeInHierarchy && !go.IsDestroyed && go.tag == tag) results.Add(go);
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindGameObjectsWithTag(tag, list);
        return list.ToArray();
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects)
            if (go.activeInHierarchy && !go.IsDestroyed && go.tag == tag) return go;
        return null;
    }

    /// <summary>The first live object with this name (active or not).</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.name == name) return go;
        return null;
    }

    /// <summary>The first live component of the type on an active object.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in objects)
        {
            if (!go.activeInHierarchy || go.IsDestroyed) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var go in objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            go.GetComponents(results);
        }
    }
}
