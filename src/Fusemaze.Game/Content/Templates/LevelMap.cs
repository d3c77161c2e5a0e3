using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Navigation;
using Fusemaze.Game.Content.Levels;

namespace Fusemaze.Game.Content.Templates;

/// <summary>
/// On a level's root: the description the level was built from and its navigation grid, so components
/// inside the level can ask what a cell holds without reading the file again.
/// </summary>
public sealed class LevelMap : Component
{
    public LevelDescription? description;
    public NavGrid? grid;

    /// <summary>The map of the level that <paramref name="inside"/> belongs to, or null outside a level.</summary>
    public static LevelMap? Of(GameObject inside) => inside.GetComponentInParent<LevelMap>();

    /// <summary>Open or close the grid cell under <paramref name="position"/> for the enemies' paths. Bricks need
    /// no call: each carries a grid obstacle that frees its cell when the brick is hidden.</summary>
    public bool SetBlocked(Vector3 position, bool blocked) =>
        grid != null && grid.SetBlocked(GridCell.FromPosition(position), blocked);
}

/// <summary>
/// An invisible one-cell volume of the level file: a tutorial trigger, a hint volume or a camera volume.
/// The volume's behaviour belongs to the component added for its kind; this records which kind it is.
/// </summary>
public sealed class LevelVolume : Component
{
    public TriggerType kind;
}
