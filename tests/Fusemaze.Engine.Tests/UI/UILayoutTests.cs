/*
 * Checks UI geometry in its two stages. CanvasFit maps the 1280 by 720 reference canvas to a
 * window, either with bars (For) or by growing the canvas (Expand), and UIDrawList turns anchors,
 * pivots and scales into rectangles in drawing order. The layout tests build a small tree in a
 * UIWorld and call Build themselves, without stepping a frame, then compare the list with figures
 * worked out by hand.
 */
using System.Numerics;
using Fusemaze.Engine.UI;

namespace Fusemaze.Engine.Tests.UI;

public class UILayoutTests
{
    /// <summary>
    /// The scale is the smaller of w/1280 and h/720, and each offset is half of the space left
    /// over. For 1024x768 that is min(0.8, 1.067) = 0.8, so the canvas is 576 high and the bars are
    /// (768 - 576) / 2 = 96.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.0, 0, 0)]
    [InlineData(1920, 1080, 1.5, 0, 0)]
    [InlineData(1024, 768, 0.8, 0, 96)]    // 4:3: bars above and below
    [InlineData(2560, 720, 1.0, 640, 0)]   // very wide: bars left and right
    [InlineData(640, 720, 0.5, 0, 180)]
    public void Canvas_fits_the_window_keeping_its_aspect(float w, float h, float scale, float ox, float oy)
    {
        var fit = CanvasFit.For(w, h);
        Assert.Equal(scale, fit.scale, 4);
        Assert.Equal(new Vector2(ox, oy), fit.offset);
        // The canvas is centred: equal bars on both sides, and it touches the other two edges.
        var vp = fit.viewport;
        Assert.Equal(w - vp.xMax, vp.x, 3);
        Assert.Equal(h - vp.yMax, vp.y, 3);
        Assert.True(MathF.Abs(vp.width - w) < 0.01f || MathF.Abs(vp.height - h) < 0.01f);

        // Drawing and hit testing share the mapping both ways.
        var p = new Vector2(1000, 200);
        var back = fit.ToReference(fit.ToScreen(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void A_point_in_the_letterbox_is_off_the_canvas_and_an_empty_window_hits_nothing()
    {
        var fit = CanvasFit.For(1024, 768);
        // The bar above the canvas is 96 pixels high here, so y = 40 maps to (40 - 96) / 0.8 =
        // -70, above the reference rectangle.
        var inBar = fit.ToReference(new Vector2(512, 40));
        Assert.False(CanvasFit.ReferenceRect.Contains(inBar));
        // A window of no size leaves nothing to scale by, yet the mapping must still return a
        // point that the rectangle rejects.
        Assert.False(CanvasFit.ReferenceRect.Contains(CanvasFit.For(0, 0).ToReference(new Vector2(5, 5))));
    }

    /// <summary>
    /// The scale is again the smaller ratio, but the canvas grows to window size divided by scale,
    /// so no bars remain. For 720x1280 the scale is 0.5625 and the height 1280 / 0.5625 = 2275.56.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(800, 600, 1280, 960)]     // 4:3: full width, taller
    [InlineData(720, 1280, 1280, 2275.56)] // portrait: full width, much taller
    [InlineData(2560, 720, 2560, 720)]
    public void An_expanded_canvas_fills_the_window_and_keeps_edge_anchors_on_the_window_edges(float w, float h, float cw, float ch)
    {
        var size = CanvasFit.ExpandedSize(w, h);
        Assert.Equal(cw, size.X, 1);
        Assert.Equal(ch, size.Y, 1);
        var fit = CanvasFit.Expand(w, h);
        Assert.Equal(Vector2.Zero, fit.offset);
        Assert.Equal(w, size.X * fit.scale, 2);
        Assert.Equal(h, size.Y * fit.scale, 2);

        // A bottom-right button is laid out against the expanded canvas's corner, so it lands on the window's.
        var f = new UIWorld();
        // Has to be set before Build, which lays the canvas out to this size; the anchors would
        // otherwise refer to a different corner.
        UIScreen.Of(f.world).size = size;
        var corner = f.Element("corner", 0, 0, 10, 10);
        // Anchor and pivot are both the bottom-right corner, so the button ends 20 canvas units
        // inside it. At 800x600 the scale is 0.625, which makes 12.5 pixels and a right edge at
        // 787.5.
        corner.GetComponent<UIRect>()!.Place(Vector2.One, new Vector2(-20, -20), new Vector2(100, 100), Vector2.One);
        var list = new UIDrawList();
        list.Build(f.world);
        Assert.True(list.TryGetRect(corner, out var r));
        var screen = fit.ToScreen(r);
        Assert.Equal(w - 20 * fit.scale, screen.xMax, 1);
        Assert.Equal(h - 20 * fit.scale, screen.yMax, 1);
    }

    /// <summary>
    /// Expected rectangles are for a parent at (100, 50) sized 400 by 200. Centred gives x = 100 +
    /// 200 - 50 = 250 and y = 50 + 100 - 25 = 125. Stretch takes left, top, right and bottom
    /// margins, so the width is 400 - 10 - 30 = 360 and the height 200 - 20 - 40 = 140. In the last
    /// case sizeDelta is added to the anchor span: 400 + 0 wide, 0 + 30 high.
    /// </summary>
    public static TheoryData<string, Action<UIRect>, Rect> RectCases => new()
    {
        { "fixed size at the parent's top-left", r => r.Place(Vector2.Zero, new Vector2(10, 20), new Vector2(100, 50)), new Rect(110, 70, 100, 50) },
        { "centred", r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50)), new Rect(250, 125, 100, 50) },
        { "bottom-right corner, pivot at the corner", r => r.Place(Vector2.One, new Vector2(-10, -10), new Vector2(40, 40)), new Rect(450, 200, 40, 40) },
        { "stretched with margins", r => r.Stretch(10, 20, 30, 40), new Rect(110, 70, 360, 140) },
        { "stretched across the top", r => { r.anchorMin = Vector2.Zero; r.anchorMax = new Vector2(1, 0); r.pivot = new Vector2(0.5f, 0); r.anchoredPosition = Vector2.Zero; r.sizeDelta = new Vector2(0, 30); }, new Rect(100, 50, 400, 30) },
    };

    [Theory]
    [MemberData(nameof(RectCases))]
    public void Anchors_pivot_and_offsets_place_an_element_in_its_parent(string what, Action<UIRect> setup, Rect expected)
    {
        var f = new UIWorld();
        var parent = f.Element("parent", 100, 50, 400, 200);
        var child = f.world.CreateObject("child", parent.transform);
        setup(child.AddComponent<UIRect>());
        var list = new UIDrawList();
        list.Build(f.world);
        Assert.True(list.TryGetRect(child, out var got), what);
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot_and_a_moved_child_moves()
    {
        var f = new UIWorld();
        var bar = f.world.CreateObject("bar", f.canvas.transform);
        // The pivot is the middle of the bottom edge, so (100, 300) is the bar's foot. Unscaled it
        // would cover y 100 to 300; at half height it covers 200 to 300.
        bar.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(100, 300), new Vector2(40, 200), pivotPoint: new Vector2(0.5f, 1f));
        var tip = f.world.CreateObject("tip", bar.transform);
        tip.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(20, 20), pivotPoint: new Vector2(0.5f, 0f));
        // A bar grown from its foot: half height keeps the bottom edge where it was.
        bar.transform.localScale = new Vector3(1, 0.5f, 1);
        // This offset is in the bar's scaled space: 10 becomes 5, so the tip starts at 200 + 5 =
        // 205 and is 10 high instead of 20.
        tip.transform.localPosition = new Vector3(0, 10, 0);

        var list = new UIDrawList();
        list.Build(f.world);
        list.TryGetRect(bar, out var b);
        list.TryGetRect(tip, out var t);
        Assert.Equal(new Rect(80, 200, 40, 100), b);
        Assert.Equal(new Rect(90, 205, 20, 10), t);
        Assert.Equal(new Vector2(1, 0.5f), list[list.IndexOf(tip)].scale);
    }

    [Fact]
    public void Draw_order_is_canvas_sort_order_then_parents_before_children_in_child_order()
    {
        var f = new UIWorld();
        var top = f.world.CreateObject("Top");
        top.AddComponent<UICanvas>().sortOrder = 5;
        f.canvas.GetComponent<UICanvas>()!.sortOrder = 0;
        // Created before the other elements but expected last, so the canvas sort order must
        // outrank creation order.
        f.Element("onTop", 0, 0, 10, 10, top.transform);
        var a = f.Element("a", 0, 0, 10, 10);
        f.Element("a1", 0, 0, 10, 10, a.transform);
        f.Element("b", 0, 0, 10, 10);
        var hidden = f.Element("hidden", 0, 0, 10, 10);
        hidden.SetActive(false);

        var list = new UIDrawList();
        list.Build(f.world);
        var names = list.Elements.Select(e => e.gameObject.name).ToArray();
        Assert.Equal(["Canvas", "a", "a1", "b", "Top", "onTop"], names);
        // Entry 2 is a1: two levels below its canvas, with its parent a at index 1. The hidden
        // element takes no place in the list.
        Assert.Equal(2, list[2].depth);
        Assert.Equal(1, list[2].parentIndex);
    }
}
