/*
 * Covers two decisions: whether a window can be opened on this machine, and whether a window test
 * is skipped. The environment goes in as a lookup delegate, so the results come from each row's
 * values and not from the variables of the machine running the tests. The display cases run on
 * Linux only, while the skip cases take the platform as a flag and run anywhere.
 */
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

    /// <summary>raylib's window crashes the process when no X server answers: the probe says so in one line first.</summary>
    [LinuxTheory("the display is probed on Linux only")]
    [InlineData(null, null, true, "none was found")]
    [InlineData(null, "wayland-0", true, "only a Wayland display")]
    [InlineData(":5", "wayland-0", false, "the display :5 cannot be opened")]
    [InlineData(":5", null, false, "the display :5 cannot be opened")]
    [InlineData(":5", null, true, null)]
    public void The_display_is_probed_before_the_window(string? display, string? wayland, bool answers, string? expected)
    {
        // The stub probe ignores which display it is asked about. The first row has it answer yes
        // and still expects "none was found", so without DISPLAY the probe's answer must not
        // count. The third row sets both variables and expects the X display to be named.
        var problem = DisplayCheck.Problem(v => v switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null }, _ => answers);
        // Null means there is no problem and the window may open.
        if (expected == null) Assert.Null(problem);
        else
        {
            Assert.Contains(expected, problem);
            Assert.DoesNotContain('\n', problem!);
            Assert.Contains("--headless", problem);
        }
    }

    [LinuxTheory("the display is probed on Linux only")]
    [InlineData(":4711")]
    [InlineData("unix:4711.0")]
    [InlineData("127.0.0.1:4711")]
    public void A_display_nobody_serves_is_found_out(string display)
    {
        // With no probe passed, the default one runs, so these rows need display 4711 to be
        // unserved on the test machine.
        Assert.Equal(DisplayCheck.CannotOpenMessage(display), DisplayCheck.Problem(v => v == "DISPLAY" ? display : null));
    }
}

/// <summary>
/// A null reason means the test runs. CI counts in any letter case, but "false" is the same as
/// unset: "TRUE" off Linux gives null, "false" on Linux without Xvfb gives the NoXvfb reason.
/// </summary>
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
