using System.Numerics;

namespace Fusemaze.Engine.Core;

/// <summary>
/// An object of the scene: name, tag, layer, own active flag, a transform and components.
/// Active in hierarchy means the object and every parent are active.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = new();
    bool selfActive = true;
    bool hierarchyActive;
    int layerIndex;

    internal GameObject(World world, string name)
    {
        this.world = world;
        this.name = name;
        transform = new Transform(this);
        Id = world.NextObjectId();
    }

    public World world { get; }
    public Transform transform { get; }
    public string name { get; set; }
    public string tag { get; set; } = Untagged;
    /// <summary>Creation order, unique within the world; used for stable ordering.</summary>
    public int Id { get; }

    public int layer
    {
        get => layerIndex;
        set { if (layerIndex == value) return; layerIndex = value; world.RaiseLayerChanged(this); }
    }

    public bool activeSelf => selfActive;
    public bool activeInHierarchy => hierarchyActive;

    /// <summary>Removal was asked for; it takes effect at the end of the frame.</summary>
    public bool IsRemovalPending { get; internal set; }
    /// <summary>The object has been removed from the world (at the end of the frame of the request).</summary>
    public bool IsDestroyed { get; internal set; }
    /// <summary>Live: not removed. An object whose removal is pending still counts until the frame ends.</summary>
    public bool IsAlive => !IsDestroyed;

    /// <summary>Survives scene switches (only meaningful on a root object).</summary>
    public bool KeepOnSceneLoad { get; set; }

    /// <summary>The template this object was built from, so it can be copied by rebuilding it.</summary>
    public Template? SourceTemplate { get; internal set; }

    public bool CompareTag([TypedName] string t) => tag == t;

    public void SetActive(bool value)
    {
        if (selfActive == value || IsDestroyed) return;
        selfActive = value;
        world.RefreshActivation(this);
    }

    internal void SetActiveInHierarchyFlag(bool v) => hierarchyActive = v;

    internal bool ComputeActiveInHierarchy() =>
        selfActive && !IsDestroyed && (transform.parent == null ? world.HasObject(this) : transform.parent.gameObject.activeInHierarchy);

    internal void OnParentChanged() => world.RefreshActivation(this);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.gameObjectOrNull != null) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        components.Add(component);
        world.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsRemoved) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsRemoved) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first component of the type on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy || !world.HasObject(this))
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in transform.children)
        {
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(results);
        foreach (var child in transform.children) child.gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public Vector3 position { get => transform.position; set => transform.position = value; }

    public override string ToString() => $"{name} (GameObject)";
}
