using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Fusemaze.Engine.UI.Color;
using RColor = Raylib_cs.Color;

namespace Fusemaze.Desktop.Rendering;

/// <summary>
/// Draws the UI in tree order over the 3D picture, on the 1280×720 reference canvas fitted into the
/// window: each element's image (rectangle, rounded rectangle, circle, icon or sprite, partly filled
/// where asked), then its text, then the focus ring of the control the keyboard is on and the caret
/// of a text field being edited. Buttons get a darker lip under their face so they read as pressable.
/// </summary>
sealed class UiRenderer
{
    // A white rim in a dark outline: one of the two stands out on any colour, light or dark.
    static readonly RColor FocusColor = new(255, 255, 255, 255);
    static readonly RColor FocusEdge = new(26, 18, 40, 255);

    readonly Fonts fonts;
    readonly UIDrawList list = new();

    public UiRenderer(Fonts fonts) => this.fonts = fonts;

    /// <summary>The player's UI scale: the canvas is laid out this much smaller and drawn this much larger.</summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>The model portraits images ask for; made between frames (<see cref="Portraits.MakeWanted"/>).</summary>
    public Portraits Portraits { get; } = new();

    public int Draw(World world, int width, int height)
    {
        list.Build(world);
        if (list.Count == 0) return 0;
        var fit = CanvasFit.Expand(width, height, UiScale);
        Rlgl.DrawRenderBatchActive();
        // Icons and rotated shapes come in either winding; the 2D pass has no back faces to skip.
        Rlgl.DisableBackfaceCulling();
        InputField? editing = null;
        fields.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            var r = fit.ToScreen(e.rect);
            float s = fit.scale * MathF.Min(MathF.Abs(e.scale.X), MathF.Abs(e.scale.Y));
            if (e.selectable is InputField f)
            {
                if (f.isEditing) editing = f;
                fields.Add(f);
            }
            if (e.image != null) DrawImage(e, r, s);
            if (e.text != null) DrawText(e.text, r, s, editing, FieldOf(e.text));
            if (e.selectable != null && e.selectable.isFocused) DrawFocus(e, r, s);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        return list.Count;
    }

    /// <summary>
    /// Holds the input fields met so far in the current walk; cleared at the start of each one and
    /// kept between frames to reuse its storage.
    /// </summary>
    readonly List<InputField> fields = new();

    /// <summary>The text field whose text this label shows (fields come before their children in the list).</summary>
    InputField? FieldOf(Text t)
    {
        foreach (var f in fields) if (f.textComponent == t) return f;
        return null;
    }

    static Rectangle Rl(Rect r) => new(r.x, r.y, r.width, r.height);

    void DrawImage(in UIElement e, Rect r, float s)
    {
        var img = e.image!;
        var color = e.imageColor;
        if (color.a <= 0.002f || r.width < 0.5f || r.height < 0.5f) return;
        var c = SceneRenderer.ToRaylib(color);
        var shape = img.shape;
        string? icon = img.icon;
        if (img.sprite?.portrait is { } portrait)
        {
            // Until the portrait is made the image draws its own shape and colour.
            if (Portraits.TryGet(portrait, out var texture))
            {
                float side = MathF.Min(r.width, r.height);
                var to = new Rectangle(r.x + (r.width - side) / 2, r.y + (r.height - side) / 2, side, side);
                // A render texture is stored bottom row first.
                DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), to, Vector2.Zero, 0, new RColor(255, 255, 255, (int)(color.a * 255)));
                return;
            }
        }
        else if (img.sprite != null)
        {
            c = SceneRenderer.ToRaylib(color * img.sprite.color);
            icon = img.sprite.icon ?? icon;
            shape = icon != null ? ImageShape.Icon : ImageShape.RoundedRectangle;
        }

        bool partial = img.fillAmount < 0.999f;
        if (partial && img.fillMethod == FillMethod.Radial && shape != ImageShape.Icon)
        {
            DrawRadial(r, img.fillAmount, c, shape == ImageShape.Circle);
            return;
        }
        if (partial) BeginClip(r, img.fillAmount, img.fillMethod);

        float radius = MathF.Min(img.cornerRadius * s, MathF.Min(r.width, r.height) * 0.5f);
        bool lip = e.selectable is Button && shape is ImageShape.RoundedRectangle or ImageShape.Circle && r.height > 20;
        switch (shape)
        {
            case ImageShape.Rectangle:
                DrawRectangleRec(Rl(r), c);
                break;
            case ImageShape.RoundedRectangle:
                if (lip) DrawRounded(r with { y = r.y + 5 * s }, radius, Shade(color, 0.62f));
                DrawRounded(r, radius, c);
                if (lip) DrawRounded(new Rect(r.x + radius * 0.5f, r.y + 3 * s, r.width - radius, MathF.Max(2, r.height * 0.16f)), radius * 0.5f, Highlight(color));
                break;
            case ImageShape.Circle:
                if (lip) DrawEllipse(new Rect(r.x, r.y + 5 * s, r.width, r.height), Shade(color, 0.62f), 0, 360);
                DrawEllipse(r, c, 0, 360);
                break;
            case ImageShape.Icon:
                // A negative x scale on the element (or a parent) mirrors the icon.
                IconPainter.Draw(icon, r, color, img.rotation, e.scale.X < 0);
                break;
        }
        if (partial) EndClip();
    }

    /// <summary>
    /// Alpha is kept as it is, so the lip fades together with its button.
    /// </summary>
    static RColor Shade(EColor c, float k) => SceneRenderer.ToRaylib(new EColor(c.r * k, c.g * k, c.b * k, c.a));
    static RColor Highlight(EColor c) => SceneRenderer.ToRaylib(new EColor(1, 1, 1, 0.18f * c.a));

    internal static void DrawRounded(Rect r, float radius, RColor c)
    {
        float min = MathF.Min(r.width, r.height);
        if (radius <= 0.5f || min <= 1) { DrawRectangleRec(Rl(r), c); return; }
        // raylib wants roundness as a fraction of half the shorter side: radius 12 on a 100 by 40
        // box gives 24 / 40 = 0.6, with 6 segments per corner.
        float roundness = Math.Clamp(radius * 2 / min, 0, 1);
        int segments = Math.Clamp((int)(radius / 2), 4, 16);
        DrawRectangleRounded(Rl(r), roundness, segments, c);
    }

    /// <summary>An ellipse filling the rectangle, as a sector from <paramref name="from"/> to <paramref name="to"/> degrees (0 = right, clockwise).</summary>
    internal static void DrawEllipse(Rect r, RColor c, float from, float to)
    {
        var center = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        float rx = r.width * 0.5f, ry = r.height * 0.5f;
        float rad = MathF.Max(rx, ry);
        int segments = Math.Clamp((int)(rad * 0.6f), 24, 96);
        // A circle of the larger radius is squashed on the shorter axis: a 200 by 100 box draws
        // radius 100 scaled by (1, 0.5). The pop must match the push, or later drawing inherits
        // the transform.
        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0);
        Rlgl.Scalef(rx / rad, ry / rad, 1);
        DrawCircleSector(Vector2.Zero, rad, from, to, segments, c);
        Rlgl.PopMatrix();
    }

    static void DrawRadial(Rect r, float amount, RColor c, bool circle)
    {
        // Clockwise from twelve o'clock; a square image is cut by the sector's circle through its corners.
        float end = -90 + 360 * amount;
        // An amount of 0.25 ends at 0 degrees, which is three o'clock.
        if (circle) { DrawEllipse(r, c, -90, end); return; }
        BeginScissorMode((int)r.x, (int)r.y, (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
        var center = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        DrawCircleSector(center, MathF.Sqrt(r.width * r.width + r.height * r.height) * 0.5f + 1, -90, end, 64, c);
        EndScissorMode();
    }

    static void BeginClip(Rect r, float amount, FillMethod method)
    {
        // Vertical fills rise from the bottom: 0.3 of a 100 pixel box keeps the lowest 30. Any
        // other method that gets here grows from the left edge.
        Rect clip = method == FillMethod.Vertical
            ? new Rect(r.x, r.y + r.height * (1 - amount), r.width, r.height * amount)
            : new Rect(r.x, r.y, r.width * amount, r.height);
        BeginScissorMode((int)MathF.Floor(clip.x), (int)MathF.Floor(clip.y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
    }

    static void EndClip() => EndScissorMode();

    void DrawText(Text t, Rect r, float s, InputField? editing, InputField? field)
    {
        string text = field != null || t.shownAsIs ? t.text : ShownText.Of(t.text);
        bool caret = editing != null && editing.textComponent == t && editing.caretVisible;
        if (text.Length == 0 && !caret) return;
        float size = t.fontSize * s;
        if (size < 2) return;
        var color = SceneRenderer.ToRaylib(t.color);
        var rim = SceneRenderer.ToRaylib(t.outlineColor);
        float rimWidth = t.outline ? MathF.Max(1, t.outlineWidth * s) : 0;

        var span = text.AsSpan();
        int lines = TextLayout.LineCount(span);
        int a = (int)t.alignment;
        int col = a % 3, row = a / 3;
        float pad = 4 * s;
        // A text longer than its box (a translation) is drawn a little smaller to stay inside it; a field's text scrolls instead.
        if (field == null) size = TextLayout.FitSize(fonts, span, size, t.bold, new Vector2(r.width - (col == 1 ? 0 : pad), r.height), rimWidth);
        float blockHeight = size * (1 + (lines - 1) * TextLayout.LineGap);
        float y = row switch
        {
            0 => r.y + pad,
            1 => r.y + (r.height - blockHeight) * 0.5f,
            _ => r.yMax - blockHeight - pad,
        };
        float lastRight = r.x;
        float lastY = y;
        // A field's text longer than its box slides left so the caret stays in view, and is cut at the box.
        float shift = 0;
        bool clip = field != null && lines == 1 && col == 0;
        if (clip)
        {
            float room = r.width - 2 * pad - 4 * s;
            int at = caret ? Math.Clamp(editing!.caretPosition, 0, text.Length) : 0;
            float caretX = fonts.Measure(span[..at], size, t.bold).X;
            if (caretX > room) shift = caretX - room;
            BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
        }
        while (true)
        {
            int nl = span.IndexOf('\n');
            var line = nl < 0 ? span : span[..nl];
            float w = fonts.Measure(line, size, t.bold).X;
            float x = col switch
            {
                0 => r.x + pad - shift,
                1 => r.x + (r.width - w) * 0.5f,
                _ => r.xMax - w - pad,
            };
            if (line.Length > 0) fonts.DrawOutlined(line, TextLayout.Snap(new Vector2(x, y)), size, t.bold, color, rim, rimWidth);
            lastRight = x + w;
            lastY = y;
            if (nl < 0) break;
            span = span[(nl + 1)..];
            y += size * TextLayout.LineGap;
        }
        if (caret)
        {
            // One line fields: the caret sits after the characters before it.
            int at = Math.Clamp(editing!.caretPosition, 0, text.Length);
            float cx = at >= text.Length ? lastRight : lastRight - fonts.Measure(text.AsSpan(at), size, t.bold).X;
            if (text.Length == 0) cx = col == 1 ? r.x + r.width * 0.5f : col == 0 ? r.x + pad : r.xMax - pad;
            DrawRectangleRec(new Rectangle(cx + 1, lastY, MathF.Max(2, size * 0.08f), size), color);
        }
        if (clip) EndScissorMode();
    }

    static void DrawFocus(in UIElement e, Rect r, float s)
    {
        float grow = 5 * s, thick = MathF.Max(2, 4 * s), edge = MathF.Max(1, 2 * s);
        // The dark outline first, a little wider on both sides, then the white rim on it.
        Ring(e, r, s, grow - edge, thick + 2 * edge, FocusEdge);
        Ring(e, r, s, grow, thick, FocusColor);
    }

    /// <summary>A ring <paramref name="thick"/> wide whose inner edge stands <paramref name="gap"/> outside the control.</summary>
    static void Ring(in UIElement e, Rect r, float s, float gap, float thick, RColor color)
    {
        var inner = new Rect(r.x - gap, r.y - gap, r.width + gap * 2, r.height + gap * 2);
        if (e.image?.shape == ImageShape.Circle)
        {
            var center = new Vector2(inner.x + inner.width * 0.5f, inner.y + inner.height * 0.5f);
            float rad = MathF.Max(inner.width, inner.height) * 0.5f;
            DrawRing(center, rad, rad + thick, 0, 360, 64, color);
            return;
        }
        float radius = (e.image?.shape == ImageShape.RoundedRectangle ? e.image.cornerRadius * s : 4 * s) + gap;
        float min = MathF.Min(inner.width, inner.height);
        // Raylib draws the lines outwards from the rectangle's edge.
        DrawRectangleRoundedLinesEx(Rl(inner), Math.Clamp(radius * 2 / min, 0, 1), 12, thick, color);
    }
}
