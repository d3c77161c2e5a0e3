using System.Globalization;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Hosting;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Locale;

namespace Fusemaze.Game.Options;

/// <summary>
/// The settings panel's language row and its two pages: GRAPHICS (window, vsync, frame cap, multisampling,
/// outlines, UI scale) and ACCESSIBILITY (the colour-blind palette, the game's speed). Each row cycles or toggles
/// one setting and shows its value; every change is stored at once and takes effect at once. Esc backs out of a page.
/// </summary>
public sealed class SettingsPages : Component
{
    public GameObject? graphicsUI;
    public GameObject? accessUI;
    public Text? languageValue;
    public Text? modeValue, sizeValue, vsyncValue, capValue, msaaValue, outlinesValue, uiScaleValue, graphicsStatus;
    public Text? paletteValue, speedValue;

    static int escapeFrame = -1;
    (int version, int width, int height, bool window) shown = (-1, 0, 0, false);

    [ResetOnAppStart]
    internal static void Reset() => escapeFrame = -1;

    bool AnyOpen => (graphicsUI?.activeSelf ?? false) || (accessUI?.activeSelf ?? false);

    /// <summary>A page of these is open, or one took this frame's Esc.</summary>
    public static bool TookEscape(World world)
    {
        if (escapeFrame == world.Time.frameCount) return true;
        foreach (var go in world.Objects)
            if (go.GetComponent<SettingsPages>() is { } pages && pages.AnyOpen) return true;
        return false;
    }

    public void CycleLanguage()
    {
        GameOptions.Language = (Language)(((int)GameOptions.Language + 1) % Strings.All.Count);
        Refresh();
    }

    public void OpenGraphics()
    {
        graphicsUI?.SetActive(true);
        Refresh();
    }

    public void CloseGraphics() => graphicsUI?.SetActive(false);

    public void OpenAccess()
    {
        accessUI?.SetActive(true);
        Refresh();
    }

    public void CloseAccess() => accessUI?.SetActive(false);

    public void CycleWindowMode() => Do(GraphicsOptions.CycleWindowMode);
    public void CycleWindowSize() => Do(GraphicsOptions.CycleWindowSize);
    public void ToggleVSync() => Do(GraphicsOptions.ToggleVSync);
    public void CycleFrameCap() => Do(GraphicsOptions.CycleFrameCap);
    public void ToggleMsaa() => Do(GraphicsOptions.ToggleMsaa);
    public void ToggleOutlines() => Do(GraphicsOptions.ToggleOutlines);
    public void CycleUiScale() => Do(GraphicsOptions.CycleUiScale);

    public void TogglePalette()
    {
        GameOptions.ColourBlindPalette = !GameOptions.ColourBlindPalette;
        Refresh();
    }

    public void CycleSpeed()
    {
        var speeds = GameOptions.GameSpeeds;
        GameOptions.GameSpeed = speeds[(Array.IndexOf(speeds, GameOptions.GameSpeed) + 1) % speeds.Length];
        world.Time.speed = GameOptions.GameSpeed / 100f;
        Refresh();
    }

    void Do(Action<World> change)
    {
        change(world);
        Refresh();
    }

    protected override void Update()
    {
        // The window answers a request in its next frame: show what it has then.
        if (graphicsUI != null && graphicsUI.activeSelf && world.TryResource<DisplaySettings>() is { } d
            && (d.version, d.width, d.height, d.hasWindow) != shown)
            Refresh();
        var raw = world.Input is UIInputGate gate ? gate.inner : world.Input;
        if (!raw.GetKeyDown(Key.Escape) || !AnyOpen) return;
        escapeFrame = world.Time.frameCount;
        CloseGraphics();
        CloseAccess();
    }

    /// <summary>Write every value into its label.</summary>
    public void Refresh()
    {
        Set(languageValue, Strings.NativeName(GameOptions.Language));
        Set(paletteValue, OptionTexts.OnOff(GameOptions.ColourBlindPalette));
        Set(speedValue, GameOptions.GameSpeed.ToString(CultureInfo.InvariantCulture) + "%");
        if (world.TryResource<DisplaySettings>() is not { } d) return;
        shown = (d.version, d.width, d.height, d.hasWindow);
        Set(modeValue, GraphicsOptions.ModeText(d));
        Set(sizeValue, GraphicsOptions.SizeText(d));
        Set(vsyncValue, GraphicsOptions.VSyncText(d));
        Set(capValue, GraphicsOptions.FrameCapText(d));
        Set(msaaValue, GraphicsOptions.MsaaText(d));
        Set(outlinesValue, GraphicsOptions.OutlinesText(d));
        Set(uiScaleValue, GraphicsOptions.UiScaleText());
        Set(graphicsStatus, GraphicsOptions.StatusText(d));
    }

    static void Set(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
