/*
 * Measures how large the key appears on screen without opening a window. The model is built in a
 * bare world and seen through a camera placed as for the 6x10 map; Fill then projects each
 * triangle to pixels and marks the covered ones in a mask shared by the matching renderers. The
 * test counts the marked pixels, finds the box around them and compares both with the row's
 * minimums. There is no depth test, so a pixel covered by several triangles still counts once.
 */
using System.Numerics;
using Fusemaze.Desktop.Rendering;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Game;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Content.Scenes;
using Fusemaze.Game.Frontend;
using Xunit.Abstractions;

namespace Fusemaze.Desktop.Tests;

/// <summary>
/// The key as the game camera sees it in a 1280×720 window, standing in the middle of a map: the pixels its shape
/// covers (the model's triangles filled into a mask), and the size of that patch. A small key seen nearly edge-on
/// (it stood upright under a camera that looks down steeply) covered too little for its bow and bit to be told.
/// </summary>
public class PickupLookTests(ITestOutputHelper output)
{
    const int Width = 1280, Height = 720;

    [Theory]
    [InlineData("KeyModel", 600, 26, 40)]
    public void The_key_covers_enough_of_the_picture_to_be_told(string what, int minPixels, int minWidth, int minHeight)
    {
        var world = GameSetup.AddSystems(new World(1));
        var model = GameModels.Key(world);
        model.transform.position = new Vector3(0, 0, -1.5f);
        var view = new ViewCamera(GroupVirtualCam.TRANS_CAM_MAP6x10, GameScenes.LookDown(GameScenes.CameraPitch), GameScenes.CameraFieldOfView, Width / (float)Height);
        var mask = new bool[Width * Height];
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers, true);
        foreach (var r in renderers)
        {
            // Only what would be drawn solid may count: inactive, meshless or transparent parts
            // would inflate the patch.
            if (!r.gameObject.activeInHierarchy || r.mesh == null || r.DrawMaterial.IsTransparent) continue;
            // Parts are matched by object name, so renaming the model's object leaves the mask
            // empty and fails the test.
            if (r.name != what) continue;
            Fill(r.mesh, r.transform.localToWorld, view, mask);
        }
        // The bounds start inverted so the first marked pixel sets all four. With an empty mask
        // the width comes out as 0 - 1280 + 1 = -1279, which fails the minimum.
        int pixels = 0, left = Width, right = 0, top = Height, bottom = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (mask[y * Width + x])
                {
                    pixels++;
                    (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
                }
        int w = right - left + 1, h = bottom - top + 1;
        output.WriteLine($"{what}: {pixels} px covered, {w} × {h} px");
        Assert.True(pixels >= minPixels && w >= minWidth && h >= minHeight, $"{what}: {pixels} px covered, {w} × {h} px");
    }

    static void Fill(Mesh mesh, Matrix4x4 toWorld, in ViewCamera view, bool[] mask)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        // Three indices make one triangle; an incomplete group at the end is ignored.
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            // A triangle with any corner the camera cannot project is dropped whole, not clipped.
            if (!view.WorldToScreen(Vector3.Transform(p[idx[t]], toWorld), Width, Height, out var a)) continue;
            if (!view.WorldToScreen(Vector3.Transform(p[idx[t + 1]], toWorld), Width, Height, out var b)) continue;
            if (!view.WorldToScreen(Vector3.Transform(p[idx[t + 2]], toWorld), Width, Height, out var c)) continue;
            // Clamping the box to the window keeps the mask index in range for triangles that
            // reach past its edge.
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            float area = Edge(a, b, c);
            // An edge-on triangle covers nothing, and its area is the divisor below.
            if (MathF.Abs(area) < 1e-6f) continue;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var q = new Vector2(x + 0.5f, y + 0.5f);
                    // Dividing by the signed area makes the weights positive inside for either
                    // winding, so back faces are filled too. For corners (0,0), (4,0), (0,4) the
                    // area term is 16, and pixel centre (1.5,1.5) gets 0.25, 0.375 and 0.375.
                    float w0 = Edge(b, c, q) / area, w1 = Edge(c, a, q) / area, w2 = Edge(a, b, q) / area;
                    if (w0 >= 0 && w1 >= 0 && w2 >= 0) mask[y * Width + x] = true;
                }
        }
    }

    /// <summary>
    /// Twice the signed area of the triangle a, b, c; the sign tells on which side of the line a to
    /// b the point c lies.
    /// </summary>
    static float Edge(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
