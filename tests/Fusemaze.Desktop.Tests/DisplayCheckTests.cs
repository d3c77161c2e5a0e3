namespace Fusemaze.Desktop.Tests;

public class DisplayCheckTests
{
    [LinuxTheory("DISPLAY and WAYLAND_DISPLAY are read on Linux; Windows and macOS always have a display")]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_is_named_by_the_environment(string? display, string? wayland, bool expected) =>
        Assert.Equal(expected, DisplayCheck.HasDisplay(v => v switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null }));
}

public class WindowFactTests
{
    /// <summary>Without a display a window test is skipped with its reason, except under CI, where it runs (and fails).</summary>
    [Theory]
    [InlineData(null, null, true, false, VirtualDisplay.NoXvfb)]
    [InlineData(null, null, false, false, VirtualDisplay.NotLinux)]
    [InlineData(null, null, true, true, null)]
    [InlineData(null, ":0", true, false, null)]
    [InlineData("true", null, true, false, null)]
    [InlineData("TRUE", null, false, false, null)]
    [InlineData("false", null, true, false, VirtualDisplay.NoXvfb)]
    public void A_window_test_without_a_display_is_skipped_except_under_ci(string? ci, string? display, bool linux, bool xvfb, string? expected) =>
        Assert.Equal(expected, WindowFactAttribute.SkipReason(v => v switch { "CI" => ci, "DISPLAY" => display, _ => null }, linux, xvfb));
}
