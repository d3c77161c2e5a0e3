using Fusemaze.Engine.Rendering;

namespace Fusemaze.Desktop.Rendering;

/// <summary>
/// Which pieces are too close to the camera to draw (<see cref="MeshRenderer.hideNearCamera"/>): a debris cube flung
/// up past the lens would cover much of the view, its unlit side dark, for the frames it takes to pass.
/// </summary>
static class NearCamera
{
    /// <summary>
    /// Distance from the camera, along its view, inside which such a piece is not drawn. The game camera stands
    /// about 15 units from the floor, so this only touches pieces thrown far above the maze.
    /// </summary>
    public const float HideWithin = 3f;

    /// <summary>True when any part of the box's bounding sphere comes nearer than <see cref="HideWithin"/> in front of the camera, or lies behind it.</summary>
    public static bool Hides(in ViewCamera cam, Bounds box) => cam.Depth(box.center) - box.extents.Length() < HideWithin;
}
