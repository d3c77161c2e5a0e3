/*
 * Checks two sides of the window settings: the pure placement of a remembered rectangle on a set
 * of monitors, and the JSON file that Load reads from a folder and Save writes there. Neither test
 * opens a window. The file test is one sequence in a single temporary folder, where each step
 * overwrites the file of the step before.
 */
namespace Fusemaze.Desktop.Tests;

public class WindowSettingsTests
{
    /// <summary>
    /// Side by side: the second starts at x = 1920 and ends at 3200, so a window at x = 3300
    /// touches neither.
    /// </summary>
    static readonly ScreenRect[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 100, 1280, 720, 100, 100, 1280, 720)]        // on the first monitor
    [InlineData(2000, 200, 1000, 700, 2000, 200, 1000, 700)]      // on the second
    [InlineData(1880, 10, 1280, 720, 1880, 10, 1280, 720)]        // across both, enough shows
    [InlineData(3300, 100, 1280, 720, 320, 180, 1280, 720)]       // off the right of every monitor
    [InlineData(-1250, 100, 1280, 720, 320, 180, 1280, 720)]      // only 30 px show: not enough
    [InlineData(100, 1050, 1280, 720, 320, 180, 1280, 720)]       // only its title bar's top shows
    [InlineData(5000, 5000, 2560, 1440, 0, 0, 1920, 1080)]        // larger than the monitor it comes back to
    [InlineData(2147483000, 100, 1280, 720, 320, 180, 1280, 720)]  // near the int maximum: its right edge must not wrap onto the screen
    [InlineData(100, 2147483600, 1280, 720, 320, 180, 1280, 720)]
    [InlineData(int.MaxValue, int.MaxValue, 16384, 16384, 0, 0, 1920, 1080)]
    public void A_window_off_every_monitor_comes_back_centred_on_the_first(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        // A rejected place is centred at its own size: (1920 - 1280) / 2 = 320 and (1080 - 720) /
        // 2 = 180. A side longer than the first monitor is cut to it, which leaves 0 as the
        // offset.
        Assert.Equal(new ScreenRect(ex, ey, ew, eh), WindowSettings.PlaceOnScreen(new ScreenRect(x, y, w, h), TwoMonitors));
    }

    [Fact]
    public void Settings_are_kept_in_the_data_folder_and_a_damaged_file_gives_the_defaults()
    {
        var dir = Directory.CreateTempSubdirectory("fusemaze-window-").FullName;
        try
        {
            // The folder is still empty, so this load gives the defaults; a null X and Y mean no
            // place is remembered.
            var s = WindowSettings.Load(dir);
            Assert.Equal((1280, 720, null, null, false), (s.Width, s.Height, s.X, s.Y, s.Fullscreen));
            s.Width = 1000;
            s.Height = 600;
            s.X = -40;
            s.Y = 30;
            s.Fullscreen = true;
            s.Save();
            var back = WindowSettings.Load(dir);
            Assert.Equal((1000, 600, (int?)-40, (int?)30, true), (back.Width, back.Height, back.X, back.Y, back.Fullscreen));
            // No temporary file may stay behind after a save.
            Assert.False(File.Exists(Path.Combine(dir, WindowSettings.FileName + ".tmp")));

            File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), "{\"width\": 12, \"height\": 99999999999, \"x\": 5}");
            var odd = WindowSettings.Load(dir);   // too large for a side: of the wrong type, with a line
            // Width 12 is raised to the minimum, the height beyond int falls back to 720, and an x
            // without a y is dropped.
            Assert.Equal((WindowSettings.MinWidth, 720, null, null), (odd.Width, odd.Height, odd.X, odd.Y));

            // Capture starts only here, so the line logged for the previous file is not counted by
            // Assert.Single below.
            Fusemaze.Engine.Core.Log.Capture = true;
            File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), "{\"width\": \"wide\", \"height\": 600, \"x\": 1.5, \"y\": 2, \"fullscreen\": 1}");
            var typed = WindowSettings.Load(dir);
            // Each bad value falls back alone: height 600 survives, while y, though valid, goes
            // with the rejected x.
            Assert.Equal((1280, 600, null, null, false), (typed.Width, typed.Height, typed.X, typed.Y, typed.Fullscreen));
            var told = Assert.Single(Fusemaze.Engine.Core.Log.CapturedLines());
            Assert.Contains("\"width\", \"x\", \"fullscreen\" not of the right type", told);
            Fusemaze.Engine.Core.Log.Capture = false;

            // Cut-off JSON gives the default width, not the 9 that could still be read nor the
            // minimum.
            File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), "{\"width\": 9");
            var damaged = WindowSettings.Load(dir);
            Assert.Equal((1280, 720, false), (damaged.Width, damaged.Height, damaged.Fullscreen));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
