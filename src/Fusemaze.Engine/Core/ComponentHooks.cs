using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Fusemaze.Engine.Core;

/// <summary>Which per-frame steps a component type overrides; only those lists get it, so empty steps cost nothing.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

internal static class ComponentHookCache
{
    static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public static ComponentHooks For([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        if (Cache.TryGetValue(type, out var known)) return known;
        var hooks = ComponentHooks.None;
        if (Overrides(type, "Update")) hooks |= ComponentHooks.Update;
        if (Overrides(type, "FixedUpdate")) hooks |= ComponentHooks.FixedUpdate;
        if (Overrides(type, "LateUpdate")) hooks |= ComponentHooks.LateUpdate;
        Cache[type] = hooks;
        return hooks;
    }

    static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// An ordered list of components that tolerates adds and removes while it is being walked:
/// removal leaves a hole that is closed at the end of the frame, additions go to the end.
/// </summary>
internal sealed class ComponentList
{
    /// <summary>The place a component not in the list holds.</summary>
    public const int NotListed = -1;

    Component?[] items = new Component?[64];
    int count;
    int holes;
    readonly Func<Component, int> getIndex;
    readonly Action<Component, int> setIndex;

    public ComponentList(Func<Component, int> getIndex, Action<Component, int> setIndex)
    {
        this.getIndex = getIndex;
        this.setIndex = setIndex;
    }

    public int Count => count;
    public Component? this[int i] => items[i];

    public void Add(Component c)
    {
        if (getIndex(c) != NotListed) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = c;
        setIndex(c, count);
        count++;
    }

    public void Remove(Component c)
    {
        int i = getIndex(c);
        if (i == NotListed) return;
        items[i] = null;
        setIndex(c, NotListed);
        holes++;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            items[w] = c;
            setIndex(c, w);
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
