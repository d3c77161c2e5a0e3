using System.Numerics;
using Fusemaze.Desktop.Rendering;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Scenes;
using Fusemaze.Game.Content.Templates;
using Fusemaze.Game.Frontend;
using Xunit.Abstractions;

namespace Fusemaze.Desktop.Tests;

/// <summary>
/// How much of every shipped level the game camera shows: each open cell (anything but a wall) is sampled as
/// a figure's volume (nine points across it, from the floor to a figure's height) and a point counts as seen
/// when it lies in the renderer's view of a 16:9 window and the straight line from the camera to it passes no
/// wall or brick of another cell, at the height they are drawn. A cell is visible when most of its points are.
/// </summary>
public class CellVisibilityTests(ITestOutputHelper output)
{
    static readonly float[] Xs = [-0.2f, 0f, 0.2f];
    static readonly float[] Ys = [0.12f, 0.32f, 0.52f];

    public static (float CellShare, float PointShare) Visibility(LevelDescription level, float blockHeight)
    {
        var position = level.Width >= 7 ? GroupVirtualCam.TRANS_CAM_MAP7x10 : GroupVirtualCam.TRANS_CAM_MAP6x10;
        var view = new ViewCamera(position, GameScenes.LookDown(GameScenes.CameraPitch), GameScenes.CameraFieldOfView, 16f / 9f);
        var blocks = new List<(Vector3 Min, Vector3 Max, int Column, int Row)>();
        for (int row = 0; row < level.Rows; row++)
            for (int column = 0; column < level.Columns; column++)
            {
                var kind = level[column, row];
                if (!kind.IsWall() && !kind.HasBrick()) continue;
                var c = level.WorldPosition(new MapCell(column, row));
                blocks.Add((c + new Vector3(-0.5f, 0, -0.5f), c + new Vector3(0.5f, blockHeight, 0.5f), column, row));
            }

        int cells = 0, seenCells = 0, points = 0, seenPoints = 0;
        for (int row = 1; row <= level.Depth; row++)
            for (int column = 1; column <= level.Width; column++)
            {
                if (level[column, row].IsWall()) continue;
                var centre = level.WorldPosition(new MapCell(column, row));
                int seen = 0;
                foreach (float x in Xs)
                    foreach (float y in Ys)
                    {
                        var p = centre + new Vector3(x, y, 0);
                        if (InView(view, p) && !Blocked(position, p, blocks, column, row)) seen++;
                    }
                cells++;
                points += Xs.Length * Ys.Length;
                seenPoints += seen;
                if (seen * 2 > Xs.Length * Ys.Length) seenCells++;
            }
        return (seenCells / (float)cells, seenPoints / (float)points);
    }

    static bool InView(ViewCamera view, Vector3 p)
    {
        var clip = Vector4.Transform(new Vector4(p, 1), view.ViewProjection);
        if (clip.W <= 0) return false;
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return x is >= -1 and <= 1 && y is >= -1 and <= 1;
    }

    static bool Blocked(Vector3 from, Vector3 to, List<(Vector3 Min, Vector3 Max, int Column, int Row)> blocks, int column, int row)
    {
        var d = to - from;
        foreach (var b in blocks)
        {
            if (b.Column == column && b.Row == row) continue;
            // Slab test on the segment from the camera to the point.
            float t0 = 0, t1 = 1;
            bool miss = false;
            for (int axis = 0; axis < 3 && !miss; axis++)
            {
                float o = axis == 0 ? from.X : axis == 1 ? from.Y : from.Z;
                float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
                float lo = axis == 0 ? b.Min.X : axis == 1 ? b.Min.Y : b.Min.Z;
                float hi = axis == 0 ? b.Max.X : axis == 1 ? b.Max.Y : b.Max.Z;
                if (MathF.Abs(v) < 1e-9f) { miss = o < lo || o > hi; continue; }
                float a = (lo - o) / v, c = (hi - o) / v;
                if (a > c) (a, c) = (c, a);
                t0 = MathF.Max(t0, a);
                t1 = MathF.Min(t1, c);
                miss = t0 > t1;
            }
            if (!miss && t1 > 1e-4f && t0 < 1 - 1e-4f) return true;
        }
        return false;
    }

    [Fact]
    public void Every_shipped_level_shows_nearly_all_its_cells_contents_from_the_game_camera()
    {
        var library = new LevelLibrary();
        output.WriteLine("level  cells seen (walls 1.0 tall → as drawn)  points seen (1.0 → drawn)");
        float worst = 1;
        for (int n = 1; n <= LevelLibrary.LevelCount; n++)
        {
            var level = library.Get(n);
            var full = Visibility(level, LevelLook.BlockHeight);
            var drawn = Visibility(level, LevelLook.DrawnHeight);
            output.WriteLine($"{n,5}  {full.CellShare,6:P0} → {drawn.CellShare,6:P0}      {full.PointShare,6:P0} → {drawn.PointShare,6:P0}");
            worst = MathF.Min(worst, drawn.CellShare);
            Assert.True(drawn.CellShare > full.CellShare || full.CellShare == 1, $"level {n}: drawing the walls lower shows no more");
        }
        Assert.True(worst >= 0.97f, $"a level shows only {worst:P0} of its cells");
    }
}
