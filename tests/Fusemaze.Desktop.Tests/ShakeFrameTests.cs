/*
 * Tries each shipped level with the camera pushed to the four corners of the shake's range, once
 * per window shape. The map is reduced to a box whose eight corners are projected to window
 * pixels; if they all lie inside the frame, so does everything in the box. The closest margin
 * found is printed, which shows how much room is left before a larger shake or a taller banner
 * fails.
 */
using System.Numerics;
using Fusemaze.Desktop.Rendering;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Ads;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Scenes;
using Fusemaze.Game.Content.Templates;
using Fusemaze.Game.Frontend;
using Xunit.Abstractions;

namespace Fusemaze.Desktop.Tests;

/// <summary>
/// A shake moves the camera rig in x and y; however far it goes, every shipped map (its outer wall from the
/// floor's underside to the walls' drawn top) stays inside its frame: the window above the banner's strip, on
/// every window shape the game is played in.
/// </summary>
public class ShakeFrameTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 1920, 1080 }, { 800, 600 }, { 720, 1280 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_shake_at_its_limit_keeps_every_map_inside_its_frame(int width, int height)
    {
        var library = new LevelLibrary();
        float aspect = width / (float)height;
        // The field of view is fitted to the window's shape first, so narrow windows are tested
        // with the angle fitted to them.
        float fov = CameraSource.FitFieldOfView(GameScenes.CameraFieldOfView, aspect);
        // The banner's height is in canvas units; window width over canvas width turns it into
        // pixels.
        float banner = AdCards.BannerSize.Y * width / CanvasFit.ExpandedSize(width, height).X;
        float limit = CameraShake.MaxOffset, worst = float.MaxValue;
        for (int n = 1; n <= LevelLibrary.LevelCount; n++)
        {
            var level = library.Get(n);
            var rest = level.Width >= 7 ? GroupVirtualCam.TRANS_CAM_MAP7x10 : GroupVirtualCam.TRANS_CAM_MAP6x10;
            // Cell positions are centres, hence the half cell outwards. The last row gives the low
            // z and row 0 the high z.
            var low = level.WorldPosition(new MapCell(0, level.Rows - 1)) - new Vector3(0.5f, 0.1f, 0.5f);
            var high = level.WorldPosition(new MapCell(level.Columns - 1, 0)) + new Vector3(0.5f, LevelLook.DrawnHeight, 0.5f);
            foreach (float dx in new[] { -limit, limit })
                foreach (float dy in new[] { -limit, limit })
                {
                    var view = new ViewCamera(rest + new Vector3(dx, dy, 0), GameScenes.LookDown(GameScenes.CameraPitch), fov, aspect);
                    for (int corner = 0; corner < 8; corner++)
                    {
                        // Bits 1, 2 and 4 pick high or low for x, y and z: corner 5 is high x, low
                        // y, high z.
                        var p = new Vector3((corner & 1) == 0 ? low.X : high.X, (corner & 2) == 0 ? low.Y : high.Y, (corner & 4) == 0 ? low.Z : high.Z);
                        Assert.True(view.WorldToScreen(p, width, height, out var s));
                        // Distance to the nearest frame edge, negative once outside; the banner
                        // shortens the frame at the bottom, where y is largest.
                        float margin = MathF.Min(MathF.Min(s.X, width - s.X), MathF.Min(s.Y, height - banner - s.Y));
                        worst = MathF.Min(worst, margin);
                        Assert.True(margin >= 0, $"level {n} at {width}x{height}, shaken by ({dx}, {dy}): a corner at {s} leaves the frame");
                    }
                }
        }
        output.WriteLine($"{width}x{height}: closest corner {worst:F1} px inside the frame");
    }
}
