using System.Globalization;
using System.Text;
using Fusemaze.Desktop.Rendering;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Locale;

namespace Fusemaze.Desktop.Tests;

/// <summary>
/// Every label of every screen measured against its box, in every language, with the fonts the window draws
/// with. Each scene of the game is built headless and every UI element in it shown at once (panels, pages and
/// cards the player opens one at a time), so each label is laid out in its box; then each label's text is put
/// into each language and measured. Every English entry of the string table is measured too, in the boxes its
/// English text was found in, and an entry found on no screen is reported, so a new text cannot slip past.
///   dotnet Fusemaze.Desktop.Tests.dll textfit       prints OVER, UNPLACED and UNLISTED lines, then a count line
/// </summary>
static class TextFit
{
    sealed record Screen(string Name, string Scene, int Level, bool FirstTime = false);

    static readonly Screen[] Screens =
    [
        new("loading", SceneNames.Loading, 2),
        new("menu", SceneNames.Menu, 2),
        new("menu-first", SceneNames.Menu, 1, FirstTime: true),
        new("tutorial", SceneNames.Level, 1),
        new("level", SceneNames.Level, 2),
        new("level13", SceneNames.Level, 13),
        new("skins", SceneNames.SkinScene, 2),
        new("bombs", SceneNames.BombScene, 2),
        new("editor", SceneNames.Editor, 2),
    ];

    /// <summary>One label as laid out: where, its English text, its size and its box (reference units); Halved: shown on two lines once translated.</summary>
    public sealed record Placed(string Screen, string Path, string Text, float Size, bool Bold, float Rim, Rect Box, TextAlignment Alignment, bool Halved = false);

    public static int Run()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(1280, 720, "textfit");
        if (!Raylib_cs.Raylib.IsWindowReady()) return 1;
        var fonts = new Fonts();
        var placed = new List<Placed>();
        foreach (var s in Screens) placed.AddRange(Walk(s));
        if (Environment.GetEnvironmentVariable("TEXTFIT_LIST") == "1")
            foreach (var p in placed) Console.WriteLine($"LABEL {p.Screen} {p.Path} \"{Escape(p.Text)}\"");
        placed.AddRange(Extra(placed));
        int over = 0, unplaced = 0, unlisted = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in placed)
        {
            bool any = false;
            foreach (var e in Strings.EntriesOf(p.Text)) { seen.Add(e); any = true; }
            if (!any && Words.IsMatch(p.Text))
            {
                unlisted++;
                Console.WriteLine($"UNLISTED {p.Screen} {p.Path} \"{Escape(p.Text)}\"");
            }
        }
        foreach (var lang in Strings.All)
        {
            foreach (var p in placed)
            {
                if (p.Text.Length == 0) continue;
                string shown = Strings.In(lang, p.Text);
                if (p.Halved) shown = TextLines.Halves(shown);
                if (Fits(fonts, p, shown, out var need)) continue;
                over++;
                Console.WriteLine($"OVER {lang} {p.Screen} {p.Path} need {need.X:0}x{need.Y:0} box {p.Box.width:0}x{p.Box.height:0} \"{Escape(shown)}\"");
            }
        }
        foreach (var t in WorldLabels) seen.Add(t);
        foreach (var e in EnglishTexts.All)
            if (!seen.Contains(e))
            {
                unplaced++;
                Console.WriteLine($"UNPLACED \"{Escape(e)}\"");
            }
        var missing = new List<string>();
        foreach (var lang in Strings.All)
            foreach (var e in EnglishTexts.All)
                if (Strings.Entry(lang, e) is not { } worded) missing.Add($"MISSING {lang} \"{Escape(e)}\"");
                else if (!Fonts.Covers(worded)) missing.Add($"NOGLYPH {lang} \"{Escape(worded)}\"");
        foreach (var m in missing) Console.WriteLine(m);
        Console.WriteLine($"labels={placed.Count} entries={EnglishTexts.All.Count} over={over} unplaced={unplaced} unlisted={unlisted} missing={missing.Count}");
        fonts.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Whether a text fits the label's box as the renderer lays it out: rim included, the side padding of a text
    /// not centred, at the size the renderer draws it (a label may shrink to <see cref="TextLayout.MinFit"/> of its size, no further).
    /// </summary>
    static bool Fits(Fonts fonts, Placed p, string text, out System.Numerics.Vector2 need)
    {
        float pad = (int)p.Alignment % 3 == 1 ? 0 : 4;
        var room = new System.Numerics.Vector2(p.Box.width - pad, p.Box.height);
        float size = TextLayout.FitSize(fonts, text, p.Size, p.Bold, room, p.Rim);
        float w = 0;
        var lines = text.Split('\n');
        foreach (var line in lines) w = MathF.Max(w, fonts.Measure(line, size, p.Bold).X);
        need = new System.Numerics.Vector2(w + 2 * p.Rim, size * (1 + (lines.Length - 1) * TextLayout.LineGap));
        return need.X <= room.X + 0.5f && need.Y <= room.Y + 0.5f;
    }

    static World NewGame(int level, bool firstTime)
    {
        AppStart.ResetAll();
        var store = new MemoryPreferenceStore();
        Prefs.Store = store;
        store.SetInt("CURREN_LEVEL", level);
        store.SetInt("isFirstTime", firstTime ? 1 : 0);
        store.SetInt("IsControllerRight", 1);
        var world = new World(1);
        GameSetup.Install(world, new StateDump(), new GameSetupOptions { Headless = true });
        return world;
    }

    static List<Placed> Walk(Screen screen)
    {
        var world = NewGame(screen.Level, screen.FirstTime);
        world.Scenes.LoadNow(screen.Scene);
        world.Steps(3);
        return Reveal(world, screen.Name);
    }

    /// <summary>Every UI element of the world shown (its parents too) and laid out; the labels with text.</summary>
    internal static List<Placed> Reveal(World world, string screen)
    {
        foreach (var go in world.Objects.ToArray())
        {
            if (go.GetComponent<UIRect>() == null && go.GetComponent<UICanvas>() == null) continue;
            for (var t = go.transform; t != null; t = t.parent) if (!t.gameObject.activeSelf) t.gameObject.SetActive(true);
        }
        var list = new UIDrawList();
        list.Build(world);
        var fields = new HashSet<Text>();
        for (int i = 0; i < list.Count; i++)
            if (list[i].selectable is InputField { textComponent: { } tc }) fields.Add(tc);
        var result = new List<Placed>();
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            // Empty labels too: the texts they get later are placed in them.
            if (e.text is not { } t || fields.Contains(t)) continue;
            float s = MathF.Min(MathF.Abs(e.scale.X), MathF.Abs(e.scale.Y));
            float rim = t.outline ? MathF.Max(1, t.outlineWidth * s) : 0;
            bool halved = e.gameObject.GetComponent<NoticeLabel>() is { twoLines: true };
            result.Add(new Placed(screen, PathOf(e.gameObject), t.text, t.fontSize * s, t.bold, rim, e.rect, t.alignment, halved));
        }
        return result;
    }

    /// <summary>Texts the game writes into a label only after something happens, placed in the label they go to.</summary>
    static IEnumerable<Placed> Extra(List<Placed> placed)
    {
        foreach (var (label, texts) in Later)
        {
            var at = placed.Where(p => p.Path.EndsWith(label, StringComparison.Ordinal)).ToList();
            if (at.Count == 0)
            {
                Console.WriteLine($"NOLABEL {label}");
                continue;
            }
            foreach (var p in at)
                foreach (var t in texts) yield return p with { Text = t, Path = p.Path + " (later)" };
        }
    }

    /// <summary>The labels that get their text later (a value, a message, a hint typed out), with every text they get.</summary>
    static readonly (string Label, string[] Texts)[] Later =
    [
        ("optShake/value/text", ["FULL", "GENTLE", "OFF", "ON"]),
        ("optWindowMode/value/text", ["WINDOWED", "BORDERLESS", "2560×1440", "DISPLAY", "UNLIMITED", "150%"]),
        ("optLanguage/value/text", ["ENGLISH", "DEUTSCH", "FRANÇAIS", "ESPAÑOL"]),
        ("graphicsUI/card/graphicsStatus", ["Changes apply at once", "Changes apply at once; MSAA on the next start", "Window settings apply to a window only"]),
        ("keysUI/card/status", ["Pick a key to change it", "Keys back to their defaults", "Nothing changed",
            "SPACE cannot be bound: it is kept for the menus", "Move right stays on ENTER", "ESC is already used for Move right", "Move right: ESC",
            "Move up: W", "Move down: S", "Move left: A", "Bomb: X", "Pause: P"]),
        ("captureUI/card/captureText", ["for Move right (key 2)\nclick to cancel"]),
        ("bind.moveUp.1/key", ["SPACE", "ESC", "ENTER"]),
        ("padCaptureUI/card/captureText", ["for Move right (pad)\nclick or Esc to cancel"]),
        ("pad.moveUp/button", ["SELECT", "LB", "START"]),
        ("padHint/text", ["A SELECT   START BACK", "A SELECT"]),
        ("AdsPanel/card/txtTime", ["Sponsored ad skip in 5 sec"]),
        ("houseCard", Fusemaze.Game.Ads.AdCards.HouseCards),
        ("Canvas/notice", [Fusemaze.Game.Services.FaultRecovery.NoticeText]),
        ("Canvas/textLoading", ["Loading", "Loading.", "Loading..", "Loading..."]),
        ("myLevelsUI/card/note", [Fusemaze.Game.Editor.MyLevels.PayNothing, Fusemaze.Game.Editor.MyLevels.NoneYet]),
        ("newCard/card/newFrom", ["empty", "a copy of Level 13"]),
        ("feedbackStatus", [Fusemaze.Game.Rating.RateGame.SendingText, Fusemaze.Game.Rating.RateGame.NotSetUpText,
            "Not sent: the mail server did not answer in time.\nYour text is kept; try again.", "Not sent: something went wrong while sending.\nYour text is kept; try again.",
            Fusemaze.Game.Rating.RateGame.KeptText, Fusemaze.Game.Rating.RateGame.SavedText + "~/.local/share/fusemaze/feedback/20270104-150000-ab12.txt",
            "Not saved: /home/player/.local/share/fusemaze/feedback cannot be written.\nYour text is kept; try again."]),
        ("/notice", ["Your progress could not be saved. The game keeps trying; see fusemaze.log.",
            "Your saved progress could not be read, so a new game starts (the old file is kept).",
            "Your save could not be read; it is left untouched and this run will not be saved.",
            "Some of the game's records cannot be written (is the disk full?); play goes on."]),
        ("optOnScreenPad/value", ["ON-SCREEN PAD\nAUTO", "ON-SCREEN PAD\nALWAYS", "ON-SCREEN PAD\nNEVER"]),
        ("rewardedCard/card/message/text", ["Watch to the end: 2× speed", "Watch to the end: +1 bomb", "Watch to the end: a bigger blast",
            "Watch to the end: +1000 coins", "Watch to the end: +1 key"]),
        ("prompt/text", ["A", "D-PAD ↑", "D-PAD ↓", "D-PAD ←", "D-PAD →", "SPACE / X", "↑ / ENTER", "ESC / X"]),
        ("setBomTxt/text", ["Tap the bomb button\nor press space", "Press A\nto set a bomb", "Press SPACE / ENTER\nto set a bomb"]),
        ("moveTxt/text", ["Walk with the arrow\nbuttons or the arrow keys", "Walk with\nthe d-pad or stick", "Walk with ↑ ← ↓ →\nor W A S D"]),
    ];

    /// <summary>Texts shown only by a label in the 3D world (the tutorial's typed hints), which has no box to overflow.</summary>
    static readonly string[] WorldLabels = ["Press button to move", "Press to set a bomb", "Run away from the bomb!", "Destroy the wall", "Let's find the door"];

    static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>A text that needs the table: two letters in a row (a key's letter, "x3/5" and "5 s" do not).</summary>
    static readonly System.Text.RegularExpressions.Regex Words = new(@"\p{L}{2}");

    static string Escape(string s) => s.Replace("\n", "\\n", StringComparison.Ordinal);
}
