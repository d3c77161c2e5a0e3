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
        public float Px;
        public float RimWidth;
        /// <summary>Screen box of the text and its rim (x, y, right, bottom).</summary>
        public Vector4 Box;
    }

    public LabelRenderer(Fonts fonts) => this.fonts = fonts;

    public int Draw(World world, in ViewCamera cam, int width, int height)
    {
        // The world keeps its enabled labels: no walk over every object of the scene.
        WorldText.Collect(world, labels);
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
        int shown = 0;
        for (int i = 0; i < n; i++)
            if (Measure(ref items[i], cam, height)) items[shown++] = items[i];
        // Labels clear of one another can go all rims first, then all letters: two draws for all of them
        // instead of two each. Overlapping ones keep far-before-near, each rim under its own letters only.
        if (Apart(shown))
        {
            for (int i = 0; i < shown; i++) DrawOne(items[i], TextPass.Rim);
            fonts.EndRims();
            for (int i = 0; i < shown; i++) DrawOne(items[i], TextPass.Fill);
        }
        else
            for (int i = 0; i < shown; i++) DrawOne(items[i], TextPass.Both);
        Array.Clear(items, 0, n);
        return n;
    }

    /// <summary>Size, rim and screen box of a label; false when it is too small to show.</summary>
    bool Measure(ref Item item, in ViewCamera cam, int height)
    {
        var t = item.Text;
        float px = t.size * t.transform.lossyScale.Y * cam.PixelsPerUnit(item.Depth, height);
        if (px < 3) return false;
        item.Px = px;
        item.RimWidth = t.outline ? MathF.Max(1.5f, px * 0.08f) : 0;
        var size = TextLayout.BlockSize(fonts, t.text, px, t.bold);
        float pad = item.RimWidth + 2;
        item.Box = new Vector4(item.Screen.X - size.X * 0.5f - pad, item.Screen.Y - size.Y * 0.5f - pad,
            item.Screen.X + size.X * 0.5f + pad, item.Screen.Y + size.Y * 0.5f + pad);
        return true;
    }

    bool Apart(int n)
    {
        for (int i = 0; i < n; i++)
        {
            var a = items[i].Box;
            for (int j = i + 1; j < n; j++)
            {
                var b = items[j].Box;
                if (a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W) return false;
            }
        }
        return true;
    }

    void DrawOne(in Item item, TextPass pass)
    {
        var t = item.Text;
        TextLayout.DrawLines(fonts, t.text, item.Screen, item.Px, t.bold, SceneRenderer.ToRaylib(t.color), SceneRenderer.ToRaylib(t.outlineColor),
            item.RimWidth, centred: true, pass);
    }
}

/// <summary>Which part of rimmed text a call draws.</summary>
enum TextPass { Both, Rim, Fill }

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

    /// <summary>The least share of its size a label is shrunk to so that its text fits its box (a longer translation).</summary>
    public const float MinFit = 0.8f;

    /// <summary>
    /// The size a label's text is drawn at in a box of <paramref name="room"/>: its own, or smaller (down to
    /// <see cref="MinFit"/> of it) where its widest line with the rim, or its lines, would run out of the box.
    /// </summary>
    public static float FitSize(Fonts fonts, ReadOnlySpan<char> text, float size, bool bold, Vector2 room, float rim)
    {
        int lines = LineCount(text);
        float width = 0;
        while (true)
        {
            int nl = text.IndexOf('\n');
            width = MathF.Max(width, fonts.Measure(nl < 0 ? text : text[..nl], size, bold).X);
            if (nl < 0) break;
            text = text[(nl + 1)..];
        }
        float k = 1;
        if (width > 0 && width + 2 * rim > room.X) k = MathF.Max(0, room.X - 2 * rim) / width;
        float height = size * (1 + (lines - 1) * LineGap);
        if (height > room.Y) k = MathF.Min(k, room.Y / height);
        return size * Math.Clamp(k, MinFit, 1);
    }

    /// <summary>Width of the widest line and height of the block as <see cref="DrawLines"/> lays it out.</summary>
    public static Vector2 BlockSize(Fonts fonts, string text, float size, bool bold)
    {
        var span = text.AsSpan();
        int lines = LineCount(span);
        float width = 0;
        while (true)
        {
            int nl = span.IndexOf('\n');
            width = MathF.Max(width, fonts.Measure(nl < 0 ? span : span[..nl], size, bold).X);
            if (nl < 0) break;
            span = span[(nl + 1)..];
        }
        return new Vector2(width, lines * size * LineGap);
    }

    /// <summary>Draw each line centred on <paramref name="center"/> (the block's middle).</summary>
    public static void DrawLines(Fonts fonts, string text, Vector2 center, float size, bool bold, Raylib_cs.Color color, Raylib_cs.Color rim, float rimWidth, bool centred,
        TextPass pass = TextPass.Both)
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
            if (pass != TextPass.Fill) fonts.DrawRim(line, Snap(at), size, bold, rim, rimWidth);
            if (pass != TextPass.Rim) fonts.Draw(line, Snap(at), size, bold, color);
            if (nl < 0) break;
            span = span[(nl + 1)..];
            y += size * LineGap;
        }
    }

    /// <summary>Whole pixels keep glyph edges sharp.</summary>
    public static Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}
