using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Options;
using static Fusemaze.Game.Content.Scenes.UiKit;

namespace Fusemaze.Game.Content.Scenes;

/// <summary>
/// The options pages of the settings panel and the level select, in the game's card look. Rows are buttons
/// named after what they change ("optShake", "bind.moveUp.1", "level.3"), so scripts and tests click them by
/// name; the arrow keys and a pad move between them and Enter or the pad's south button presses one.
/// </summary>
internal static class OptionsUi
{
    /// <summary>
    /// Vertical positions count down from the card's top. Row 5 starts at 112 + 5 * 72 = 472 and
    /// ends at 534, while the BACK button begins at 668 - 28 - 84 = 556, so a seventh row needs a
    /// taller card.
    /// </summary>
    const float RowWidth = 620, RowHeight = 62, RowStep = 72, FirstRow = 112;

    /// <summary>The options list, the key page and the capture card, each hidden; returns their controller.</summary>
    public static OptionsMenu Build(World world, GameObject canvas)
    {
        var menu = new OptionsMenu();
        var card = Modal(world, canvas, "optionsUI", new Vector2(760, 668), "OPTIONS", out var optionsUI);
        menu.optionsUI = optionsUI;
        var first = Row(world, card, "optShake", "SCREEN SHAKE", 0, menu.CycleShake, out menu.shakeValue);
        Row(world, card, "optFlash", "FLASH REDUCTION", 1, menu.ToggleFlashReduction, out menu.flashValue);
        Row(world, card, "optCornering", "CORNERING ASSIST", 2, menu.ToggleCorneringAssist, out menu.corneringValue);
        Row(world, card, "optDanger", "DANGER OVERLAY", 3, menu.ToggleDangerOverlay, out menu.dangerValue);
        Row(world, card, "optFocusPause", "PAUSE ON FOCUS LOSS", 4, menu.TogglePauseOnFocusLoss, out menu.focusPauseValue);
        Row(world, card, "OpenKeys", "KEYS", 5, menu.OpenKeys, out var keysValue);
        keysValue.text = "→";
        var bottom = new Vector2(0.5f, 1);
        BackButton(world, card, "CloseOptions", new Vector2(0, -28), new Vector2(260, 84), menu.Close);
        // Where the saves and the log are, for a player sending a report or keeping a backup.
        Button(world, card, "OpenDataFolder", bottom, new Vector2(-255, -28), new Vector2(220, 84), Purple, "DATA FOLDER", null,
            () => Platform.GamePlatform.OpenDataFolder(), bottom, 26f);
        Button(world, card, "OpenLog", bottom, new Vector2(255, -28), new Vector2(200, 84), Purple, "LOG", null,
            () => Platform.GamePlatform.OpenLog(), bottom, 26f);
        optionsUI.GetComponent<UIPanel>()!.firstSelected = first;
        optionsUI.SetActive(false);

        KeysPage(world, canvas, menu);
        CaptureCard(world, canvas, menu);

        var host = world.CreateObject("OptionsMenu");
        host.AddComponent(menu);
        menu.Refresh();
        return menu;
    }

    /// <summary>One option: its name on the left, its value on the right; pressing it moves to the next value.</summary>
    internal static Button Row(World world, GameObject card, string name, string caption, int index, Action press, out Text value,
        float firstRow = FirstRow, float rowStep = RowStep, float width = RowWidth)
    {
        var go = Element(world, card, name, new Vector2(0.5f, 0), new Vector2(0, firstRow + index * rowStep), new Vector2(width, RowHeight), new Vector2(0.5f, 0));
        Rounded(go, Blue, 22f);
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(press);
        Caption(world, go, "caption", caption, 30f, Color.white, TextAlignment.MiddleLeft, outline: true, margin: 0)
            .gameObject.GetComponent<UIRect>()!.offsetMin = new Vector2(24, 0);
        var valueBox = Element(world, go, "value", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(170, RowHeight - 14), new Vector2(1, 0.5f));
        Rounded(valueBox, Ink.WithAlpha(0.35f), 18f).raycastTarget = false;
        value = Label(Fill(world, valueBox, "text"), "", 30f, Gold, outline: true);
        return button;
    }

    static void KeysPage(World world, GameObject canvas, OptionsMenu menu)
    {
        var card = Modal(world, canvas, "keysUI", new Vector2(1000, 680), "KEYS", out var keysUI);
        menu.keysUI = keysUI;
        Header(world, card, "KEY 1", 320);
        Header(world, card, "KEY 2", 535);
        Header(world, card, "PAD", 750);
        Button? first = null;
        for (int a = 0; a < KeyBindings.ActionCount; a++)
        {
            var action = (GameAction)a;
            float y = 140 + a * 64;
            var label = Element(world, card, "action" + a, new Vector2(0, 0), new Vector2(50, y), new Vector2(260, 56));
            Label(label, KeyBindings.Title(action).ToUpperInvariant(), 30f, Ink, TextAlignment.MiddleLeft);
            for (int s = 0; s < KeyBindings.Slots; s++)
            {
                int slot = s;
                var name = "bind." + KeyBindings.PrefKey(action, slot)[PrefKeys.KeyBindingPrefix.Length..];
                var go = Element(world, card, name, new Vector2(0, 0), new Vector2(s == 0 ? 320 : 535, y), new Vector2(200, 54));
                Rounded(go, Orange, 20f);
                var button = go.AddComponent<Button>();
                button.onClick.AddListener(() => menu.BeginCapture(action, slot));
                menu.keyLabels[a * KeyBindings.Slots + s] = Label(Fill(world, go, "key"), "", 32f, Color.white, outline: true);
                first ??= button;
            }
            // The pad's own button for the action ("pad.bomb"), apart from the keys.
            var padGo = Element(world, card, "pad." + KeyBindings.ActionName(action), new Vector2(0, 0), new Vector2(750, y), new Vector2(200, 54));
            Rounded(padGo, Green, 20f);
            padGo.AddComponent<Button>().onClick.AddListener(() => menu.BeginPadCapture(action));
            menu.padLabels[a] = Label(Fill(world, padGo, "button"), "", 32f, Color.white, outline: true);
        }
        var statusBox = Element(world, card, "status", new Vector2(0.5f, 0), new Vector2(0, 530), new Vector2(800, 44), new Vector2(0.5f, 0));
        // Dark enough on the card to read (the bright pink read at 2.4:1).
        menu.status = Label(statusBox, "", 28f, DeepPink);
        menu.status.outline = false;
        var bottom = new Vector2(0.5f, 1);
        Button(world, card, "ResetKeys", bottom, new Vector2(-290, -26), new Vector2(260, 80), Purple, "DEFAULTS", IconNames.Retry, menu.ResetKeys, bottom, 30f);
        // The on-screen pad: Auto (shown while the mouse or a touch drives), Always, Never.
        var pad = Element(world, card, "optOnScreenPad", bottom, new Vector2(0, -26), new Vector2(280, 80), bottom);
        Rounded(pad, Blue, 22f);
        pad.AddComponent<Button>().onClick.AddListener(menu.CycleOnScreenPad);
        menu.padValue = Label(Fill(world, pad, "value", 6), "", 26f, Color.white, outline: true);
        BackButton(world, card, "CloseKeys", new Vector2(290, -26), new Vector2(240, 80), menu.CloseKeys);
        keysUI.GetComponent<UIPanel>()!.firstSelected = first;
        keysUI.SetActive(false);
    }

    static void Header(World world, GameObject card, string text, float x)
    {
        var go = Element(world, card, "header", new Vector2(0, 0), new Vector2(x, 96), new Vector2(220, 40));
        Label(go, text, 26f, DeepGold);
    }

    /// <summary>"PRESS A KEY" and "PRESS A BUTTON": cards with nothing to focus, so every key or button goes to the capture.</summary>
    static void CaptureCard(World world, GameObject canvas, OptionsMenu menu)
    {
        menu.captureUI = CaptureCard(world, canvas, "captureUI", "PRESS A KEY", out menu.captureText);
        menu.padCaptureUI = CaptureCard(world, canvas, "padCaptureUI", "PRESS A BUTTON", out menu.padCaptureText);
    }

    static GameObject CaptureCard(World world, GameObject canvas, string name, string title, out Text label)
    {
        var card = Modal(world, canvas, name, new Vector2(620, 300), title, out var panel);
        var text = Element(world, card, "captureText", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(560, 120), new Vector2(0.5f, 0));
        label = Label(text, "", 34f, Ink);
        panel.SetActive(false);
        return panel;
    }

    // ------------------------------------------------------------------ level select

    public const int TileColumns = 5;

    /// <summary>A grid of level tiles: reached levels show their number and start the level, later ones a lock.</summary>
    public static LevelSelectPanel BuildLevelSelect(World world, GameObject canvas, int levels)
    {
        int rows = (levels + TileColumns - 1) / TileColumns;
        var card = Modal(world, canvas, "levelSelectUI", new Vector2(760, 210 + rows * 130), "LEVELS", out var panel);
        var select = new LevelSelectPanel { panel = panel, maxLevel = levels };
        for (int n = 1; n <= levels; n++)
        {
            int level = n;
            int column = (n - 1) % TileColumns, row = (n - 1) / TileColumns;
            var go = Element(world, card, "level." + n, new Vector2(0, 0), new Vector2(80 + column * 124, 108 + row * 130), new Vector2(108, 108));
            var image = Rounded(go, Green, 26f);
            var button = go.AddComponent<Button>();
            button.onClick.AddListener(() => select.Pick(level));
            var number = Label(Fill(world, go, "number"), n.ToString(System.Globalization.CultureInfo.InvariantCulture), 52f, Color.white, outline: true);
            var padlock = Icon(world, go, "lock", IconNames.Lock, new Vector2(0.5f, 0.5f), Vector2.Zero, 60, Color.white);
            select.tiles.Add(new LevelSelectPanel.Tile(button, image, number.gameObject, padlock.gameObject));
        }
        var bottom = new Vector2(0.5f, 1);
        BackButton(world, card, "CloseLevelSelect", new Vector2(0, -26), new Vector2(260, 80), select.Close);
        panel.SetActive(false);
        world.CreateObject("LevelSelect").AddComponent(select);
        return select;
    }
}
