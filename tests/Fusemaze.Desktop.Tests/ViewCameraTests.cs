/*
 * Checks view maths with plain numbers. The first class projects world points through a default
 * 16:9 camera and an orthographic one and looks at where they land in a 1280×720 picture. The
 * second checks how a first window is shrunk to its monitor and how the field of view adapts to
 * the window's shape.
 */
using System.Numerics;
using Fusemaze.Desktop.Rendering;

namespace Fusemaze.Desktop.Tests;

public class ViewCameraTests
{
    static readonly ViewCamera Default = new(ViewCamera.DefaultPosition, ViewCamera.DefaultRotation, ViewCamera.DefaultFieldOfView, 16f / 9f);

    // The world is left-handed as the player sees it: +x to the right, +z up the screen (away), +y up.
    [Theory]
    [InlineData(3f, 0f, 0f, "right")]
    [InlineData(-3f, 0f, 0f, "left")]
    [InlineData(0.5f, 0f, 4f, "up")]
    [InlineData(0.5f, 0f, -4f, "down")]
    [InlineData(0.5f, 2f, 0f, "up")]
    public void Directions_of_the_world_land_where_the_player_expects(float x, float y, float z, string where)
    {
        Assert.True(Default.WorldToScreen(new Vector3(0.5f, 0, 0), 1280, 720, out var centre));
        Assert.True(Default.WorldToScreen(new Vector3(x, y, z), 1280, 720, out var p));
        // Screen y grows downwards, so "up" means a negative d.Y. The up and down rows keep x at
        // 0.5 like the reference point, so any sideways shift would mean the camera is turned or
        // tilted.
        var d = p - centre;
        switch (where)
        {
            case "right": Assert.True(d.X > 50, $"{d}"); break;
            case "left": Assert.True(d.X < -50, $"{d}"); break;
            case "up": Assert.True(d.Y < -20 && MathF.Abs(d.X) < 1, $"{d}"); break;
            case "down": Assert.True(d.Y > 20 && MathF.Abs(d.X) < 1, $"{d}"); break;
        }
    }

    [Fact]
    public void The_view_mirrors_so_triangle_winding_turns_round()
    {
        // Culling relies on this: a mirrored view has a negative determinant.
        Assert.True(Default.View.GetDeterminant() < 0);
        Assert.True(Vector3.Dot(Default.Right, Vector3.UnitX) > 0.99f);
        Assert.True(Default.Up.Y > 0 && Default.Up.Z > 0);
    }

    [Fact]
    public void Points_behind_the_camera_are_not_projected_and_sizes_follow_distance()
    {
        Assert.False(Default.WorldToScreen(ViewCamera.DefaultPosition - Default.Forward, 1280, 720, out _));
        float near = Default.PixelsPerUnit(5, 720), far = Default.PixelsPerUnit(10, 720);
        // Perspective size falls as one over distance: twice as far, half the pixels.
        Assert.Equal(near / 2, far, 3);
        // Looking straight down rules out y as the up direction, so +z is used.
        var ortho = new ViewCamera(Vector3.UnitY * 10, ViewCamera.LookRotation(-Vector3.UnitY, Vector3.UnitZ), 60, 16f / 9f, orthographicSize: 5);
        // Orthographic size is half the view's height: 720 pixels over 10 units gives 72 per unit,
        // whatever the distance.
        Assert.Equal(72f, ortho.PixelsPerUnit(3, 720), 3);
        Assert.Equal(ortho.PixelsPerUnit(3, 720), ortho.PixelsPerUnit(30, 720), 3);
        Assert.True(ortho.WorldToScreen(new Vector3(5, 0, 0), 1280, 720, out var right));
        Assert.True(right.X > 640);
    }
}

public class ScreenShapeTests
{
    /// <summary>
    /// The 90 % limit applies only to a window that is too big, and the tighter side sets the
    /// scale. On 800×600 the limits are 720×540, so the scale is 720/1280 and the height 405. The
    /// portrait case scales by 972/1280, and its width of 546.75 is cut to 546.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2560, 1440, 1280, 720)]   // fits: as asked
    [InlineData(1280, 720, 1280, 720, 1280, 720)]    // exactly the monitor: as asked
    [InlineData(1280, 720, 800, 600, 720, 405)]      // too big: 90 % of the width, same shape
    [InlineData(720, 1280, 1920, 1080, 546, 972)]    // a portrait window on a landscape monitor: by the height
    [InlineData(1280, 720, 0, 0, 1280, 720)]         // monitor unknown: as asked
    public void The_first_window_is_fitted_to_a_smaller_monitor_keeping_its_shape(int w, int h, int mw, int mh, int fw, int fh)
    {
        Assert.Equal((fw, fh), WindowFit.For(w, h, mw, mh));
    }

    [Theory]
    [InlineData(16f / 9f, 56f)]
    [InlineData(21f / 9f, 56f)]
    public void Windows_at_least_as_wide_as_16_9_keep_the_field_of_view(float aspect, float fov) =>
        Assert.Equal(fov, CameraSource.FitFieldOfView(fov, aspect), 3);

    [Fact]
    public void A_4_3_window_keeps_the_16_9_width_and_a_portrait_one_only_the_maze_s_share_of_it()
    {
        // Half the width seen at distance 1: π/360 turns the full vertical angle in degrees into
        // half of it in radians, and the aspect turns height into width.
        static float HalfWidth(float fov, float aspect) => MathF.Tan(CameraSource.FitFieldOfView(fov, aspect) * MathF.PI / 360f) * aspect;
        float wide = HalfWidth(56, 16f / 9f);
        Assert.Equal(wide, HalfWidth(56, 4f / 3f), 3);
        // For 9:16 this means a vertical angle of about 80°, where keeping the full width would
        // need far more.
        Assert.Equal(wide * 0.5f, HalfWidth(56, 9f / 16f), 3);
        // Never narrower than asked.
        Assert.True(CameraSource.FitFieldOfView(56, 1.2f) >= 56);
    }
}
