using System.Numerics;
using Fusemaze.Desktop.Rendering;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Game;
using Fusemaze.Game.Bombs;

namespace Fusemaze.Desktop.Tests;

/// <summary>Debris flung past the game camera is not drawn while it is close to the lens; everything on the maze is.</summary>
public class NearCameraTests
{
    static readonly ViewCamera Game = new(ViewCamera.DefaultPosition, ViewCamera.DefaultRotation, ViewCamera.DefaultFieldOfView, 16f / 9f);

    [Theory]
    [InlineData(0f, "on the floor", false)]
    [InlineData(3f, "3 units up, over the maze", false)]
    [InlineData(0.5f, "half a unit before the lens", true)]
    [InlineData(2.5f, "two and a half units before the lens", true)]
    [InlineData(-1f, "behind the camera", true)]
    public void A_debris_cube_near_the_lens_is_hidden(float where, string what, bool hidden)
    {
        // Along the view from the lens for the near ones, at a height over the maze's middle for the others.
        var centre = where is > 0 and < 3 or < 0 ? Game.Position + Game.Forward * where : new Vector3(0.5f, where, -1.5f);
        var cube = Bounds.FromCenterSize(centre, new Vector3(0.25f));
        Assert.True(NearCamera.Hides(Game, cube) == hidden, what);
    }

    [Fact]
    public void Every_debris_cube_of_a_burst_asks_to_be_hidden_near_the_camera()
    {
        var world = GameSetup.AddSystems(new World(1));
        var piece = CubeBurst.CreatePiece(world, Vector3.Zero, 0.25f, Vector3.Zero, 0, 0, 0, null, -1);
        Assert.True(piece.GetComponent<MeshRenderer>()!.hideNearCamera);
    }
}
