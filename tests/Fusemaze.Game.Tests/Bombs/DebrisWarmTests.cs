using Fusemaze.Engine.Core;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Tests.Content;

namespace Fusemaze.Game.Tests.Bombs;

[Collection(GameStatics.Name)]
public class DebrisWarmTests
{
    /// <summary>
    /// A level's build parks a cube for every brick's burst before its first frame, so the bursts of a chain on a
    /// level just loaded take cubes from the pool instead of making them in their physics events.
    /// </summary>
    [Fact]
    public void A_built_level_has_its_bricks_debris_parked_and_its_bursts_make_no_cube()
    {
        using var f = new LevelFixture();
        var level = f.World.Instantiate(f.World.Templates.Load("Level/Level13")!, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var bricks = new List<Brick>();
        level.GetComponentsInChildren(bricks);
        var pool = DebrisPool.Of(f.World);
        Assert.Equal(bricks.Count * Brick.DefaultCubes, pool.ParkedCount);

        f.Step();
        int objects = f.World.ObjectCount;
        foreach (var brick in bricks) brick.explode();
        f.Step();
        Assert.Equal(objects, f.World.ObjectCount);
        Assert.Equal(0, pool.ParkedCount);

        // A retry builds the level again beside the parked cubes: the pool is topped up, not doubled.
        f.StepSeconds(2.5f);
        f.World.Destroy(level);
        f.Step();
        f.World.Instantiate(f.World.Templates.Load("Level/Level13")!, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        Assert.Equal(bricks.Count * Brick.DefaultCubes, pool.ParkedCount);
    }
}
