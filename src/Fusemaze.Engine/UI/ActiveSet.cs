using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.UI;

/// <summary>
/// The enabled components of one kind in each world, kept by their OnEnable/OnDisable, so the UI and
/// the renderer find canvases, panels and labels without walking every object of the scene. Each list
/// is one of its world's tables, so it goes with its world and no two worlds share anything.
/// </summary>
internal static class ActiveSet<T> where T : Component
{
    sealed class Enabled : List<T>;

    static readonly List<T> None = new();

    public static void Add(T c) => c.world.Table<Enabled>().Add(c);

    public static void Remove(T c) => c.world.TryResource<Enabled>()?.Remove(c);

    /// <summary>In the order they were enabled; empty for a world that never had one. Read only: a concrete list so walking it allocates nothing.</summary>
    public static List<T> Of(World world) => world.TryResource<Enabled>() ?? None;
}
