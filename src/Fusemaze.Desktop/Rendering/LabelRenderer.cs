using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;
using Raylib_cs;

namespace Fusemaze.Desktop.Rendering;

/// <summary>
/// World labels (bomb countdowns, prices) drawn over the 3D picture at their projected position, sized
/// by their distance, so they always face the camera and stay crisp. Far labels go first.
/// </summary>
sealed class LabelRenderer
{
    readonly Fonts fonts;
    readonly List<WorldText> labels = new();
    Item[] items = new Item[32];
    float[] keys = new float[32];

    struct Item
    {
        public WorldText Text;
        public Vector2 Screen;
        public float Depth;
    }

    public LabelRenderer(Fonts fonts) => this.fonts = fonts;

    public int Draw(World world, in ViewCamera cam, int width, int height)
    {
        // Walked by index rather than through WorldText.Collect, whose interface enumerator allocates.
        labels.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.activeInHierarchy) continue;
            var wt = go.GetComponent<WorldText>();
            if (wt != null && wt.enabled && wt.text.Length > 0) labels.Add(wt);
        }
        int n = 0;
        foreach (var t in labels)
        {
            var pos = t.transform.position;
            float depth = cam.Depth(pos);
            if (depth <= cam.Near || !cam.WorldToScreen(pos, width, height, out var screen)) continue;
            if (n == items.Length) Array.Resize(ref items, n * 2);
            items[n++] = new Item { Text = t, Screen = screen, Depth = depth };
        }
        if (keys.Length < n) keys = new float[items.Length];
        for (int i = 0; i < n; i++) keys[i] = -items[i].Depth;
        Array.Sort(keys, items, 0, n);
        for (int i = 0; i < n; i++) DrawOne(items[i], cam, height);
        Array.Clear(items, 0, n);
        return n;
    }

    void DrawOne(in Item item, in ViewCamera cam, int height)
    {
        var t = item.Text;
        float px = t.size * t.transform.lossyScale.Y * cam.PixelsPerUnit(item.Depth, height);
        if (px < 3) return;
        var color = SceneRenderer.ToRaylib(t.color);
        var rim = SceneRenderer.ToRaylib(t.outlineColor);
        float rimWidth = t.outline ? MathF.Max(1.5f, px * 0.08f) : 0;
        TextLayout.DrawLines(fonts, t.text, item.Screen, px, t.bold, color, rim, rimWidth, centred: true);
    }
}

/// <summary>Multi-line text placement shared by world labels and the UI.</summary>
static class TextLayout
{
    public const float LineGap = 1.15f;

    public static int LineCount(ReadOnlySpan<char> text)
    {
        int n = 1;
        foreach (char c in text) if (c == '\n') n++;
        return n;
    }

    /// <summary>Draw each line centred on <paramref name="center"/> (the block's middle).</summary>
    public static void DrawLines(Fonts fonts, string text, Vector2 center, float size, bool bold, Raylib_cs.Color color, Raylib_cs.Color rim, float rimWidth, bool centred)
    {
        var span = text.AsSpan();
        int lines = LineCount(span);
        float y = center.Y - lines * size * LineGap * 0.5f + size * (LineGap - 1) * 0.5f;
        while (true)
        {
            int nl = span.IndexOf('\n');
            var line = nl < 0 ? span : span[..nl];
            var m = fonts.Measure(line, size, bold);
            var at = new Vector2(centred ? center.X - m.X * 0.5f : center.X, y);
            fonts.DrawOutlined(line, Snap(at), size, bold, color, rim, rimWidth);
            if (nl < 0) break;
            span = span[(nl + 1)..];
            y += size * LineGap;
        }
    }

    /// <summary>Whole pixels keep glyph edges sharp.</summary>
    public static Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}
