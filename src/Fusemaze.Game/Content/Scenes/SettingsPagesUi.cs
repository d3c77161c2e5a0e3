/*
 * Builds the settings card's extra rows and the two pages they open, and ties them to one
 * SettingsPages object. Its methods are the buttons' actions, and the rows hand their value texts
 * back into its fields. Build therefore creates it first, passes it to both page methods, attaches
 * it to an object of its own and refreshes it last. MasterRow stands apart: its slider reports to
 * a MasterVolume component instead.
 */
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Options;
using static Fusemaze.Game.Content.Scenes.UiKit;

namespace Fusemaze.Game.Content.Scenes;

/// <summary>
/// The settings panel's own rows beside the volumes (the master volume, the language) and its GRAPHICS and
/// ACCESSIBILITY pages, in the options pages' look: each row a button named after what it changes
/// ("optWindowMode", "optGameSpeed"), reached by the pointer, the arrow keys and a pad.
/// </summary>
internal static class SettingsPagesUi
{
    /// <summary>
    /// The top of a page's first row and the distance between rows: on the graphics page row i sits
    /// at 100 + 66 * i, so row 6 is at 496.
    /// </summary>
    const float PageRow = 100, PageStep = 66;

    /// <summary>The master slider, the language row and the two page buttons on the settings card; the pages hidden.</summary>
    public static SettingsPages Build(World world, GameObject canvas, GameObject card)
    {
        var pages = new SettingsPages();
        MasterRow(world, card, 316, 40);
        OptionsUi.Row(world, card, "optLanguage", "LANGUAGE", 0, pages.CycleLanguage, out pages.languageValue, firstRow: 364, width: 560);
        var at = new Vector2(0.5f, 0);
        // Two buttons 276 wide, centred at -142 and 142, leave a gap of 8 in the middle.
        Button(world, card, "OpenGraphics", at, new Vector2(-142, 438), new Vector2(276, 64), Purple, "GRAPHICS", null, pages.OpenGraphics, at, 28f);
        Button(world, card, "OpenAccessibility", at, new Vector2(142, 438), new Vector2(276, 64), Purple, "ACCESSIBILITY", null, pages.OpenAccess, at, 26f);

        GraphicsPage(world, canvas, pages);
        AccessPage(world, canvas, pages);
        // The component lives outside both modals, so hiding a page doesn't switch it off.
        world.CreateObject("SettingsPages").AddComponent(pages);
        // Must follow the rows and both pages, since only then are the value texts assigned.
        pages.Refresh();
        return pages;
    }

    /// <summary>The master volume's slider row at <paramref name="y"/>, storing and applying its level.</summary>
    internal static void MasterRow(World world, GameObject card, float y, float x = 0)
    {
        var master = FrontendScenes.VolumeRow(world, card, "masterSlider", IconNames.Speaker, Gold, y, () => { }, "Master", x);
        var volume = master.AddComponent<MasterVolume>();
        // The slider's new value is ignored here; the listener only tells MasterVolume that
        // something changed. The row's own callback above is empty, so this listener is what links
        // the slider to it.
        master.GetComponent<Slider>()!.onValueChanged.AddListener(_ => volume.Changed());
    }

    static void GraphicsPage(World world, GameObject canvas, SettingsPages pages)
    {
        var card = Modal(world, canvas, "graphicsUI", new Vector2(760, 710), "GRAPHICS", out var panel);
        pages.graphicsUI = panel;
        // Fixes the world, card and spacing for this page, so a row states only its name, caption,
        // index, action and the field for its value text.
        Button Row(string name, string caption, int i, Action press, out Text value) =>
            OptionsUi.Row(world, card, name, caption, i, press, out value, PageRow, PageStep);
        var first = Row("optWindowMode", "WINDOW MODE", 0, pages.CycleWindowMode, out pages.modeValue);
        Row("optWindowSize", "WINDOW SIZE", 1, pages.CycleWindowSize, out pages.sizeValue);
        Row("optVSync", "VSYNC", 2, pages.ToggleVSync, out pages.vsyncValue);
        Row("optFrameCap", "FRAME CAP", 3, pages.CycleFrameCap, out pages.capValue);
        Row("optMsaa", "MSAA", 4, pages.ToggleMsaa, out pages.msaaValue);
        Row("optOutlines", "OUTLINES", 5, pages.ToggleOutlines, out pages.outlinesValue);
        Row("optUiScale", "UI SCALE", 6, pages.CycleUiScale, out pages.uiScaleValue);
        // Takes the slot after the last row: 100 + 66 * 7 = 562. It ends at 602 and the back
        // button starts at 710 - 22 - 80 = 608, so an eighth row needs a taller card and a lower
        // status line.
        var status = Element(world, card, "graphicsStatus", new Vector2(0.5f, 0), new Vector2(0, 562), new Vector2(700, 40), new Vector2(0.5f, 0));
        pages.graphicsStatus = Label(status, "", 26f, Ink);
        BackButton(world, card, "CloseGraphics", new Vector2(0, -22), new Vector2(260, 80), pages.CloseGraphics);
        // Modal gives back the panel as a GameObject, so its UIPanel has to be fetched to set the
        // first focus.
        panel.GetComponent<UIPanel>()!.firstSelected = first;
        panel.SetActive(false);
    }

    static void AccessPage(World world, GameObject canvas, SettingsPages pages)
    {
        var card = Modal(world, canvas, "accessUI", new Vector2(760, 470), "ACCESSIBILITY", out var panel);
        pages.accessUI = panel;
        // These two rows start at 112 and pass no step, so their spacing is OptionsUi.Row's
        // default, not PageStep.
        var first = OptionsUi.Row(world, card, "optColourBlind", "COLOUR-BLIND PALETTE", 0, pages.TogglePalette, out pages.paletteValue, PageRow + 12);
        OptionsUi.Row(world, card, "optGameSpeed", "GAME SPEED", 1, pages.CycleSpeed, out pages.speedValue, PageRow + 12);
        var note = Element(world, card, "speedNote", new Vector2(0.5f, 0), new Vector2(0, 256), new Vector2(700, 76), new Vector2(0.5f, 0));
        Label(note, "Slower play gives more time to react;\nrecordings keep their own speed", 26f, Ink);
        BackButton(world, card, "CloseAccessibility", new Vector2(0, -22), new Vector2(260, 80), pages.CloseAccess);
        panel.GetComponent<UIPanel>()!.firstSelected = first;
        panel.SetActive(false);
    }
}
