using System.Globalization;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Hosting;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Game.Options;

/// <summary>
/// The graphics page's settings, kept in the preferences store with the other options and handed to the window
/// through <see cref="DisplaySettings"/>. An absent key asks nothing: the window keeps what it starts with (its
/// remembered size and mode, graphics.json's multisampling and outlines, vsync with the monitor's frame rate),
/// which is the game's behaviour without the page.
/// </summary>
public static class GraphicsOptions
{
    public static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (1024, 768), (800, 600)];
    /// <summary>Frame caps on offer: −1 the monitor's rate, 0 none.</summary>
    public static readonly int[] FrameCaps = [-1, 30, 60, 120, 144, 0];
    public static readonly int[] UiScales = [80, 90, 100, 110, 120, 130, 140, 150];

    static int? Stored(string key) => Prefs.HasKey(key) ? Prefs.GetInt(key) : null;

    /// <summary>The stored settings into the world's display requests.</summary>
    public static void Apply(World world)
    {
        if (world.TryResource<DisplaySettings>() is not { } d) return;
        d.windowMode = Stored(PrefKeys.WindowMode) switch { 0 => WindowMode.Windowed, 1 => WindowMode.Borderless, _ => null };
        d.windowSize = Stored(PrefKeys.WindowSize) is int i && i >= 0 && i < Sizes.Length ? Sizes[i] : null;
        d.vsync = Flag(PrefKeys.VSync);
        d.frameCap = Stored(PrefKeys.FrameCap) is int cap && Array.IndexOf(FrameCaps, cap) >= 0 ? cap : null;
        d.msaa = Flag(PrefKeys.Msaa);
        d.outlines = Flag(PrefKeys.Outlines);
        d.uiScale = UiScale / 100f;
        d.Changed();
    }

    static bool? Flag(string key) => Stored(key) switch { 0 => false, 1 => true, _ => null };

    /// <summary>The UI scale in percent (100 when absent or not one on offer).</summary>
    public static int UiScale => Stored(PrefKeys.UiScale) is int s && Array.IndexOf(UiScales, s) >= 0 ? s : 100;

    static void Set(World world, string key, int value)
    {
        Prefs.SetInt(key, value);
        Apply(world);
    }

    public static void CycleWindowMode(World world)
    {
        var d = DisplaySettings.Of(world);
        var now = d.windowMode ?? d.currentMode;
        Set(world, PrefKeys.WindowMode, now == WindowMode.Windowed ? 1 : 0);
    }

    /// <summary>The next size on offer after the window's own (the first when it has none of them).</summary>
    public static void CycleWindowSize(World world)
    {
        var (w, h) = CurrentSize(DisplaySettings.Of(world));
        int at = Array.IndexOf(Sizes, (w, h));
        Set(world, PrefKeys.WindowSize, (at + 1) % Sizes.Length);
    }

    public static void ToggleVSync(World world) => Set(world, PrefKeys.VSync, VSync(DisplaySettings.Of(world)) ? 0 : 1);

    public static void CycleFrameCap(World world)
    {
        int at = Array.IndexOf(FrameCaps, DisplaySettings.Of(world).frameCap ?? -1);
        Set(world, PrefKeys.FrameCap, FrameCaps[(at + 1) % FrameCaps.Length]);
    }

    public static void ToggleMsaa(World world) => Set(world, PrefKeys.Msaa, Msaa(DisplaySettings.Of(world)) ? 0 : 1);

    public static void ToggleOutlines(World world) => Set(world, PrefKeys.Outlines, Outlines(DisplaySettings.Of(world)) ? 0 : 1);

    public static void CycleUiScale(World world) =>
        Set(world, PrefKeys.UiScale, UiScales[(Array.IndexOf(UiScales, UiScale) + 1) % UiScales.Length]);

    // What each row shows: the request, else what the window has, else the window's defaults.
    public static (int Width, int Height) CurrentSize(DisplaySettings d) =>
        d.windowSize ?? (d.hasWindow ? (d.width, d.height) : Sizes[0]);
    static bool VSync(DisplaySettings d) => d.vsync ?? (!d.hasWindow || d.vsyncOn);
    static bool Msaa(DisplaySettings d) => d.msaa ?? (!d.hasWindow || d.msaaOn);
    static bool Outlines(DisplaySettings d) => d.outlines ?? (!d.hasWindow || d.outlinesOn);

    public static string ModeText(DisplaySettings d) => (d.windowMode ?? d.currentMode) == WindowMode.Borderless ? "BORDERLESS" : "WINDOWED";
    public static string SizeText(DisplaySettings d)
    {
        var (w, h) = CurrentSize(d);
        return w.ToString(CultureInfo.InvariantCulture) + "×" + h.ToString(CultureInfo.InvariantCulture);
    }
    public static string VSyncText(DisplaySettings d) => OptionTexts.OnOff(VSync(d));
    public static string FrameCapText(DisplaySettings d) => (d.frameCap ?? -1) switch
    {
        -1 => "DISPLAY",
        0 => "UNLIMITED",
        int cap => cap.ToString(CultureInfo.InvariantCulture),
    };
    public static string MsaaText(DisplaySettings d) => OptionTexts.OnOff(Msaa(d));
    public static string OutlinesText(DisplaySettings d) => OptionTexts.OnOff(Outlines(d));
    public static string UiScaleText() => UiScale.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The page's line on when its changes take effect.</summary>
    public static string StatusText(DisplaySettings d) =>
        !d.hasWindow ? "Window settings apply to a window only"
        : d.msaaAtNextStart ? "Changes apply at once; MSAA on the next start"
        : "Changes apply at once";
}

/// <summary>Value words the options pages share.</summary>
public static class OptionTexts
{
    public static string OnOff(bool on) => on ? "ON" : "OFF";
}
