using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Navigation;

/// <summary>
/// Moves every enabled <see cref="NavMeshAgent"/> once per frame in the after-update phase: after all
/// per-frame steps and routines (so a destination set in this frame's Update is followed in this frame),
/// before animation and cameras (so they see where the agents are now). Also the register of grids.
/// </summary>
public sealed class NavigationSystem : IWorldSystem
{
    readonly MemberList<NavMeshAgent> agents = new();
    readonly MemberList<NavGrid> grids = new();

    /// <summary>The world's NavigationSystem; every world made with the engine's systems has one.</summary>
    public static NavigationSystem Of(World world) => world.RequireSystem<NavigationSystem>();

    SystemOrder IWorldSystem.Order => new(FramePhases.AfterUpdate, SystemRanks.Navigation);

    public int AgentCount => agents.Count;

    internal void AddAgent(NavMeshAgent a) => agents.Add(a);
    internal void RemoveAgent(NavMeshAgent a) => agents.Remove(a);
    internal void AddGrid(NavGrid g) => grids.Add(g);
    internal void RemoveGrid(NavGrid g) => grids.Remove(g);

    void IWorldSystem.AfterUpdate(float dt)
    {
        agents.ForEach(dt, static (a, d) => a.Step(d));
    }

    /// <summary>
    /// The grid an object at <paramref name="cell"/> uses: the one on the object or an ancestor, else the first
    /// enabled grid whose bounds hold the cell, else the first enabled grid.
    /// </summary>
    internal NavGrid? FindGrid(GameObject go, GridCell cell)
    {
        var own = go.GetComponentInParent<NavGrid>();
        if (own != null) return own;
        NavGrid? first = null;
        for (int i = 0; i < grids.Count; i++)
        {
            var g = grids[i];
            if (g == null || !g.isActiveAndEnabled) continue;
            first ??= g;
            if (g.Contains(cell)) return g;
        }
        return first;
    }
}
