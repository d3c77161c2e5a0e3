using System.Numerics;
using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content.Models;

namespace Fusemaze.Game.Content.Gallery;

/// <summary>
/// A showroom of every model and effect: one row per group on a checkered floor, each model labelled with
/// its name, a camera above and behind looking down over all of it, the usual light. Used to look the
/// models over in one picture.
/// </summary>
public static class GalleryScene
{
    public const float Spacing = 1.75f;
    public const float RowGap = 2f;
    /// <summary>How steeply the camera looks down, in degrees below the horizon.</summary>
    public const float CameraPitch = 56f;

    public static void Build(World world)
    {
        using var _ = world.Batch();
        var scene = RenderScene.Of(world);
        scene.background = Palette.Background;

        var groups = ModelLibrary.Groups;
        int widest = groups.Max(g => ModelLibrary.All.Count(e => e.Group == g));
        float halfWidth = (widest - 1) * Spacing / 2;
        float halfDepth = (groups.Count - 1) * RowGap / 2;

        BuildFloor(world, halfWidth + 1.5f, halfDepth + 1.5f);

        var shelf = world.CreateObject("Models");
        var labels = world.CreateObject("Labels");
        for (int row = 0; row < groups.Count; row++)
        {
            var items = ModelLibrary.All.Where(e => e.Group == groups[row]).ToArray();
            // The first row is the nearest to the camera.
            float z = -halfDepth + row * RowGap;
            for (int i = 0; i < items.Length; i++)
            {
                var e = items[i];
                float x = (i - (items.Length - 1) / 2f) * Spacing;
                var model = e.Build(world, shelf.transform);
                model.transform.localPosition = new Vector3(x, e.Lift, z);
                model.transform.localRotation = Heading.ToRotation(e.Heading);
                Label(world, labels.transform, e.Name, new Vector3(x, 0.05f, z - 0.75f));
            }
        }

        PlaceCamera(world, halfWidth, halfDepth);
    }

    static void BuildFloor(World world, float halfWidth, float halfDepth)
    {
        var floor = world.CreateObject("Floor");
        int nx = (int)MathF.Ceiling(halfWidth), nz = (int)MathF.Ceiling(halfDepth);
        for (int x = -nx; x <= nx; x++)
            for (int z = -nz; z <= nz; z++)
            {
                // Renamed, so the shelf's own floor tiles are the only "FloorA" and "FloorB" in the scene.
                var tile = GameModels.FloorTile(world, ((x + z) & 1) != 0, floor.transform);
                tile.name = "Tile";
                tile.transform.localPosition = new Vector3(x, 0, z);
            }
    }

    static void Label(World world, Transform parent, string text, Vector3 position)
    {
        var go = world.CreateObject($"{text} label", parent);
        go.transform.localPosition = position;
        var label = go.AddComponent<WorldText>();
        label.text = text;
        label.size = 0.2f;
        label.color = Color.white;
        label.outlineColor = new Color(0.25f, 0.15f, 0.1f);
    }

    /// <summary>The main camera, far enough back and up that the widest row and every row fit the picture.</summary>
    static void PlaceCamera(World world, float halfWidth, float halfDepth)
    {
        var go = world.CreateObject("Main Camera");
        go.tag = Camera.MainCameraTag;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, CameraPitch * MathF.PI / 180f);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        // Wide enough for the rows at a 16:9 picture, with the near row the one that must fit.
        float halfFovX = MathF.Atan(MathF.Tan(cam.fieldOfView * MathF.PI / 360f) * 16f / 9f);
        float distance = MathF.Max((halfWidth + 1.2f) / MathF.Tan(halfFovX) + halfDepth * 0.15f, (halfDepth + 1.5f) * 1.9f);
        var target = new Vector3(0, 0.3f, -0.8f);
        go.transform.SetPositionAndRotation(target - forward * distance, rot);
        cam.backgroundColor = Palette.Background.ToVector4();
    }
}
