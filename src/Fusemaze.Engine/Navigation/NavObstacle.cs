using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Navigation;

/// <summary>
/// Blocks the grid cell it stands on while it is enabled and its object active. Put it on walls and
/// bricks: a brick that bursts hides its object, which opens its cell, and agents re-plan at once.
/// The cell is taken when the obstacle is enabled; an obstacle that moves must be disabled and enabled.
/// </summary>
public sealed class NavObstacle : Component
{
    NavGrid? grid;
    GridCell cell;

    public GridCell Cell => cell;

    protected override void OnEnable()
    {
        cell = GridCell.FromPosition(transform.position);
        grid = NavigationSystem.Of(world).FindGrid(gameObject, cell);
        if (grid == null)
        {
            Log.Warning($"{this}: no nav grid to block cell {cell} in");
            return;
        }
        grid.AddObstacle(cell);
    }

    protected override void OnDisable()
    {
        grid?.RemoveObstacle(cell);
        grid = null;
    }
}
