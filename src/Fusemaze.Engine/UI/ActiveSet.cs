using System.Runtime.CompilerServices;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.UI;

/// <summary>
/// The enabled components of one kind in each world, kept by their OnEnable/OnDisable, so the UI and
/// the renderer find canvases, panels and labels without walking every object of the scene.
/// Worlds are held weakly: a finished world takes its entries with it.
/// </summary>
internal static class ActiveSet<T> where T : Component
{
    static readonly ConditionalWeakTable<World, List<T>> Sets = new();
    static readonly List<T> None = new();

    public static void Add(T c) => Sets.GetOrCreateValue(c.world).Add(c);

    public static void Remove(T c)
    {
        if (Sets.TryGetValue(c.world, out var list)) list.Remove(c);
    }

    /// <summary>In the order they were enabled; empty for a world that never had one. Read only: a concrete list so walking it allocates nothing.</summary>
    public static List<T> Of(World world) => Sets.TryGetValue(world, out var list) ? list : None;
}
