using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Tests.Options;

namespace Fusemaze.Game.Tests.Frontend;

/// <summary>
/// Every screen of the real game (each scene bare, then each of its panels open on its own, with the controls
/// it can show all shown) on every window shape: the controls the player can reach stay on the canvas, apart
/// from each other, clear of the ad banner when under it, and each takes the pointer at its own middle.
/// </summary>
[Collection(GameStatics.Name)]
public class ScreenLayoutTests
{
    /// <summary>The window shapes: 16:9 at two sizes, 4:3 and portrait.</summary>
    static readonly (int W, int H)[] Windows = [(1280, 720), (1920, 1080), (800, 600), (720, 1280)];

    static readonly string[] SceneNames = ["Menu", "Level", "SkinScene", "BombScene"];

    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in SceneNames)
            foreach (var (w, h) in Windows)
                data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_panels_controls_stay_on_the_canvas_apart_clear_of_the_banner_and_reachable(string scene, int width, int height)
    {
        using var game = Open(scene, width, height);
        var problems = new List<string>();
        foreach (var screen in ScreensOf(game))
        {
            using (screen.Show(game))
                problems.AddRange(Problems(game.World, screen.panel).Select(p => $"{scene} {width}x{height} {screen.name}: {p}"));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// At every UI scale the canvas shrinks and the cards shrink to fit it: the banner still covers no control
    /// and no notice (the rest of the rule above is for the usual scale).
    /// </summary>
    [Theory]
    [MemberData(nameof(Scaled))]
    public void The_banner_covers_no_control_at_any_ui_scale(string scene, int width, int height)
    {
        var problems = new List<string>();
        foreach (int scale in Fusemaze.Game.Options.GraphicsOptions.UiScales)
        {
            using var game = Open(scene, width, height, scale / 100f);
            foreach (var screen in ScreensOf(game))
                using (screen.Show(game))
                    problems.AddRange(Problems(game.World, screen.panel).Where(p => p.Contains("banner", StringComparison.Ordinal))
                        .Select(p => $"{scene} {width}x{height} at {scale}% {screen.name}: {p}"));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    public static TheoryData<string, int, int> Scaled()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in SceneNames)
            foreach (var (w, h) in new[] { (1280, 720), (800, 600) })
                data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_reads_against_what_it_is_drawn_on(string scene, int width, int height)
    {
        using var game = Open(scene, width, height);
        var problems = new List<string>();
        foreach (var screen in ScreensOf(game))
        {
            using (screen.Show(game))
                problems.AddRange(ContrastProblems(game.World, screen.panel).Select(p => $"{scene} {width}x{height} {screen.name}: {p}"));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    /// <summary>
    /// WCAG contrast of each text: an outlined text against its outline, any other against the pictures under its
    /// middle, blended from the top-most opaque one up (text over the 3D view alone is left out). Large text (24
    /// units, or 18.7 bold) needs 3:1, the rest 4.5:1.
    /// </summary>
    static IEnumerable<string> ContrastProblems(World world, GameObject? panel)
    {
        var list = new UIDrawList();
        list.Build(world);
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i].text;
            // An empty label too: its colour is what the game writes in it later (a status line, a count).
            if (t == null || !InScreen(list[i].gameObject, panel, world) || t.color.a < 0.05f) continue;
            Color? back = t.outline && t.outlineWidth >= 2 ? t.outlineColor : Behind(list, i);
            if (back is not { } b) continue;
            double ratio = Contrast(Over(t.color, b), b);
            double needed = t.fontSize >= 24 || t.bold && t.fontSize >= 18.66f ? 3 : 4.5;
            if (ratio < needed) yield return $"\"{t.text.Replace("\n", " ")}\" ({list[i].gameObject.name}) {ratio:0.0}:1, needs {needed}:1";
        }
    }

    static Color? Behind(UIDrawList list, int index)
    {
        var at = list[index].rect.center;
        int from = -1;
        for (int j = index; j >= 0; j--)
        {
            var e = list[j];
            if (e.image == null || e.image.shape == ImageShape.Icon || !e.rect.Contains(at)) continue;
            if (e.imageColor.a >= 0.99f) { from = j; break; }
        }
        if (from < 0) return null;
        var c = list[from].imageColor;
        for (int j = from + 1; j <= index; j++)
        {
            var e = list[j];
            if (e.image != null && e.image.shape != ImageShape.Icon && e.rect.Contains(at)) c = Over(e.imageColor, c);
        }
        return c with { a = 1 };
    }

    static Color Over(Color top, Color under) => new(
        top.r * top.a + under.r * (1 - top.a), top.g * top.a + under.g * (1 - top.a), top.b * top.a + under.b * (1 - top.a), 1);

    static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void A_modal_panel_and_its_dim_layer_cover_the_banner_and_the_banner_takes_no_press_meant_for_it()
    {
        using var game = Open("Menu", 1280, 720);
        var list = new UIDrawList();
        list.Build(game.World);
        var banner = game.World.Objects.First(o => o.name == "adBanner");
        Assert.True(banner.activeInHierarchy, "the banner is up");
        Assert.True(list.TryGetRect(banner, out var strip));
        Assert.Equal(list.IndexOf(banner), list.Raycast(strip.center));

        game.Click("OpenSetting");
        game.Click("OpenOptions");
        list.Build(game.World);
        var options = game.World.Objects.First(o => o.name == "optionsUI");
        Assert.True(list.IndexOf(banner) < list.IndexOf(options), "the banner is drawn over the options card");
        Assert.True(Under(list, list.Raycast(strip.center), options), "a press on the banner's strip goes to the banner");
        // Back to the menu: the banner is on top again.
        game.Click("CloseOptions");
        game.Click("CloseSetting");
        list.Build(game.World);
        Assert.Equal(list.IndexOf(banner), list.Raycast(strip.center));
    }

    const string LongNotice = "Your saved progress could not be read, so a new game starts (the old file is kept).";

    static RealGame Open(string scene, int width, int height, float uiScale = 1)
    {
        var game = new RealGame(level: 2, prefs: s =>
        {
            s.SetInt("COIN", 5000);
            s.SetInt("curKey", 5);
        });
        UIScreen.Of(game.World).size = CanvasFit.ExpandedSize(width, height, uiScale);
        // The longest notice a save gives, so its line is placed as it will be when a save fails.
        PlayerNotice.Of(game.World).Show(LongNotice);
        // Through the first scene, as a run starts: it sets up the ads, so the banner is up.
        game.World.Scenes.LoadNow("Loading");
        game.Step(5);
        game.World.Scenes.LoadNow(scene);
        // Past the scene's fade-in.
        game.Step(40);
        return game;
    }

    /// <summary>One screen: a panel open alone (null: the scene with no panel), shown with every control it can show.</summary>
    sealed record Screen(string name, GameObject? panel)
    {
        public IDisposable Show(RealGame game)
        {
            var undo = new Restore();
            foreach (var other in PanelsOf(game.World))
                if (other != panel) undo.Set(other, false);
            for (var t = panel?.transform; t != null; t = t.parent) undo.Set(t.gameObject, true);
            // The controls a panel shows only at times (the win panel's offers, the power-ups): all at once.
            foreach (var go in game.World.Objects)
                if (go.GetComponent<Selectable>() != null && !go.activeSelf && InScreen(go, panel, game.World))
                    undo.Set(go, true);
            // The game scene stands still, so nothing opens a panel of its own; the shops' cards grow in.
            if (game.World.Scenes.ActiveScene == "Level") game.World.Time.timeScale = 0;
            game.Step(20);
            return undo;
        }
    }

    sealed class Restore : IDisposable
    {
        readonly List<(GameObject go, bool was)> changed = new();

        public void Set(GameObject go, bool active)
        {
            if (go.activeSelf == active) return;
            changed.Add((go, go.activeSelf));
            go.SetActive(active);
        }

        public void Dispose()
        {
            for (int i = changed.Count - 1; i >= 0; i--) changed[i].go.SetActive(changed[i].was);
        }
    }

    /// <summary>The panels that open over a scene: every navigation panel not up when the scene starts.</summary>
    static List<GameObject> PanelsOf(World world) =>
        world.Objects.Where(o => o.GetComponent<UIPanel>() != null && o.name is not ("menu" or "shop")).ToList();

    static IEnumerable<Screen> ScreensOf(RealGame game)
    {
        yield return new Screen("no panel", null);
        foreach (var panel in PanelsOf(game.World)) yield return new Screen(panel.name, panel);
    }

    /// <summary>The object belongs to the screen: inside its panel, or with no panel inside no panel and off the ad canvases.</summary>
    static bool InScreen(GameObject go, GameObject? panel, World world)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            if (panel != null && t.gameObject == panel) return true;
            if (panel == null && (t.gameObject.GetComponent<UIPanel>() is { } p && t.gameObject.name is not ("menu" or "shop")
                || t.parent == null && t.gameObject.name is "AdCanvas" or "AdBannerCanvas")) return false;
        }
        return panel == null;
    }

    static bool Under(UIDrawList list, int index, GameObject root)
    {
        for (int i = index; i >= 0; i = list[i].parentIndex)
            if (list[i].gameObject == root) return true;
        return false;
    }

    static IEnumerable<string> Problems(World world, GameObject? panel)
    {
        var list = new UIDrawList();
        list.Build(world);
        var canvas = UIScreen.CanvasRect(world);
        var controls = Enumerable.Range(0, list.Count)
            .Where(i => list[i].selectable is { IsUsable: true } && InScreen(list[i].gameObject, panel, world))
            .ToList();
        var banner = world.Objects.FirstOrDefault(o => o.name == "adBanner" && o.activeInHierarchy);
        int bannerAt = banner == null ? -1 : list.IndexOf(banner);
        const float slack = 0.5f;
        var notice = list.Elements.Select((e, i) => (e, i)).FirstOrDefault(x => x.e.gameObject.name == "notice" && x.e.text != null);
        if (notice.e.text?.text is not { Length: > 0 })
            yield return "no notice tells of a failed save";
        else
        {
            var n = notice.e.rect;
            if (n.x < canvas.x || n.y < canvas.y || n.xMax > canvas.xMax || n.yMax > canvas.yMax) yield return $"the notice {Show(n)} leaves the canvas";
            if (bannerAt >= 0 && Overlap(n, Grown(list[bannerAt].rect, BannerClearance))) yield return $"the notice {Show(n)} is under the banner";
            var card = panel?.transform.Find("card")?.gameObject;
            // Under a card or a control it is hidden, not in the way: only what it is drawn over counts.
            if (card != null && list.IndexOf(card) < notice.i && list.TryGetRect(card, out var cardRect) && Overlap(n, cardRect))
                yield return $"the notice {Show(n)} runs over the card";
            foreach (int i in controls)
                if (i < notice.i && Overlap(n, list[i].rect)) yield return $"the notice {Show(n)} runs over {list[i].gameObject.name}";
        }
        // The words outside the controls (titles, captions) stand clear of the controls over them.
        for (int k = 0; k < list.Count; k++)
        {
            var t = list[k];
            if (t.text is not { } label || label.text.Length == 0 || !InScreen(t.gameObject, panel, world)
                || controls.Any(i => Under(list, k, list[i].gameObject))) continue;
            var words = TextBox(t.gameObject, t.rect);
            foreach (int i in controls)
                if (i > k && Overlap(words, list[i].rect))
                    yield return $"{list[i].gameObject.name} {Show(list[i].rect)} covers the words \"{label.text.Replace("\n", " ")}\" {Show(words)}";
        }
        foreach (int i in controls)
        {
            var e = list[i];
            var r = e.rect;
            string name = e.gameObject.name;
            if (r.x < canvas.x - slack || r.y < canvas.y - slack || r.xMax > canvas.xMax + slack || r.yMax > canvas.yMax + slack)
                yield return $"{name} {Show(r)} leaves the canvas {Show(canvas)}";
            if (bannerAt >= 0 && i < bannerAt && Overlap(r, Grown(list[bannerAt].rect, BannerClearance)))
                yield return $"the banner covers {name} {Show(r)}";
            if (!Under(list, list.Raycast(r.center), e.gameObject))
                yield return $"a press on the middle of {name} goes to {Hit(list, r.center)}";
            // A control's caption keeps clear of its "AD" mark.
            if (Child(e.gameObject, "caption") is { } caption && Child(e.gameObject, "adMark") is { } mark
                && list.TryGetRect(caption, out var c) && list.TryGetRect(mark, out var m) && Overlap(TextBox(caption, c), m))
                yield return $"the caption of {name} runs into its AD mark";
            foreach (int j in controls)
                if (j > i && !Under(list, j, e.gameObject) && !Under(list, i, list[j].gameObject) && Overlap(r, list[j].rect))
                    yield return $"{name} {Show(r)} overlaps {list[j].gameObject.name} {Show(list[j].rect)}";
        }
    }

    /// <summary>How far a control under the banner keeps from it: a button's lip is drawn a little below its box.</summary>
    const float BannerClearance = 8;

    static Rect Grown(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);

    static GameObject? Child(GameObject go, string name) => go.transform.Find(name)?.gameObject is { activeInHierarchy: true } c ? c : null;

    /// <summary>
    /// Where a centred one-line caption's words stand in its box, by a generous width per character (bold
    /// capitals and figures run at about 0.72 of the size).
    /// </summary>
    static Rect TextBox(GameObject go, Rect box)
    {
        var t = go.GetComponent<Text>();
        if (t == null || t.alignment != TextAlignment.MiddleCenter) return box;
        float w = MathF.Min(box.width, t.text.Length * t.fontSize * 0.72f);
        return new Rect(box.center.X - w / 2, box.y, w, box.height);
    }

    static string Hit(UIDrawList list, Vector2 at)
    {
        int i = list.Raycast(at);
        return i < 0 ? "nothing" : list[i].gameObject.name;
    }

    static string Show(Rect r) => $"({r.x:0},{r.y:0} {r.width:0}x{r.height:0})";

    static bool Overlap(Rect a, Rect b) => a.x < b.xMax - 0.5f && b.x < a.xMax - 0.5f && a.y < b.yMax - 0.5f && b.y < a.yMax - 0.5f;
}
