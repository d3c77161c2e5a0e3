using System.Numerics;
using Fusemaze.Engine.UI;
using Fusemaze.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Fusemaze.Engine.UI.Color;
using RColor = Raylib_cs.Color;

namespace Fusemaze.Desktop.Rendering;

/// <summary>
/// The UI's icons, drawn from circles, rings, bars and triangles in a 100×100 box centred on the origin
/// (y down) that is fitted into the image's rectangle and turned by its rotation. Accents are shades of
/// the image's colour, so one tint colours the whole icon.
/// </summary>
static class IconPainter
{
    /// <summary>An icon's shapes in its 100×100 box: the image's colour and a dark and a light shade of it.</summary>
    delegate void Drawing(RColor c, RColor dark, RColor light);

    /// <summary>The drawing of each of the game's icons, by name.</summary>
    static readonly Dictionary<string, Drawing> Drawings = new(StringComparer.Ordinal)
    {
        [IconNames.Play] = static (c, _, _) => Tri(new(-22, -32), new(-22, 32), new(34, 0), c),
        [IconNames.Pause] = static (c, _, _) =>
        {
            Round(-28, -32, 20, 64, 6, c);
            Round(8, -32, 20, 64, 6, c);
        },
        [IconNames.Close] = static (c, _, _) =>
        {
            Bar(new(-28, -28), new(28, 28), 15, c);
            Bar(new(28, -28), new(-28, 28), 15, c);
        },
        [IconNames.Check] = static (c, _, _) =>
        {
            Bar(new(-32, 2), new(-10, 26), 15, c);
            Bar(new(-10, 26), new(34, -26), 15, c);
        },
        [IconNames.Star] = static (c, _, _) => Star(46, 20, c),
        [IconNames.Coin] = static (c, dark, light) =>
        {
            DrawCircleV(Vector2.Zero, 46, dark);
            DrawCircleV(new(0, -3), 44, c);
            DrawRing(new(0, -3), 30, 36, 0, 360, 48, dark);
            Round(-6, -22, 12, 38, 4, light);
        },
        [IconNames.Key] = static (c, _, _) =>
        {
            DrawRing(new(-22, 0), 10, 24, 0, 360, 40, c);
            Round(-2, -7, 50, 14, 4, c);
            Round(30, 4, 10, 18, 3, c);
            Round(14, 4, 10, 12, 3, c);
        },
        [IconNames.Lock] = static (c, dark, _) =>
        {
            DrawRing(new(0, -10), 16, 27, 180, 360, 32, c);
            Bar(new(-21.5f, -10), new(-21.5f, 4), 11, c, caps: false);
            Bar(new(21.5f, -10), new(21.5f, 4), 11, c, caps: false);
            Round(-34, -4, 68, 50, 10, c);
            DrawCircleV(new(0, 14), 8, dark);
            Round(-3.5f, 14, 7, 16, 3, dark);
        },
        [IconNames.Home] = static (c, dark, _) =>
        {
            Tri(new(-46, -2), new(46, -2), new(0, -44), c);
            Round(-32, -6, 64, 48, 4, c);
            Round(-10, 14, 20, 28, 4, dark);
        },
        [IconNames.Gear] = static (c, dark, _) =>
        {
            for (int i = 0; i < 8; i++)
            {
                Rlgl.PushMatrix();
                Rlgl.Rotatef(i * 45, 0, 0, 1);
                Round(-9, -46, 18, 22, 4, c);
                Rlgl.PopMatrix();
            }
            DrawCircleV(Vector2.Zero, 32, c);
            DrawCircleV(Vector2.Zero, 13, dark);
        },
        [IconNames.Retry] = static (c, _, _) =>
        {
            DrawRing(Vector2.Zero, 24, 37, -50, 230, 48, c);
            Tri(new(8, -48), new(8, -10), new(-18, -29), c);
        },
        [IconNames.Arrow] = static (c, _, _) =>
        {
            Tri(new(-34, -2), new(34, -2), new(0, -44), c);
            Round(-12, -6, 24, 48, 5, c);
        },
        [IconNames.Hand] = static (c, _, _) =>
        {
            // An open palm: four fingers with round tips, the thumb reaching out from the lower left.
            Bar(new(-17, -2), new(-19, -30), 12, c);
            Bar(new(-5, -4), new(-5, -40), 12, c);
            Bar(new(7, -4), new(8, -37), 12, c);
            Bar(new(18, 0), new(20, -26), 11, c);
            Bar(new(-20, 22), new(-36, 2), 13, c);
            Round(-24, -10, 49, 48, 15, c);
        },
        [IconNames.Shop] = static (c, dark, light) =>
        {
            DrawRing(new(0, -14), 13, 22, 180, 360, 32, dark);
            Bar(new(-17.5f, -14), new(-17.5f, -6), 9, dark, caps: false);
            Bar(new(17.5f, -14), new(17.5f, -6), 9, dark, caps: false);
            Round(-38, -14, 76, 58, 10, c);
            Round(-38, -14, 76, 12, 6, light);
        },
        [IconNames.Bomb] = static (c, dark, light) =>
        {
            DrawCircleV(new(-6, 8), 36, c);
            DrawCircleV(new(-18, -4), 10, light);
            Rlgl.PushMatrix();
            Rlgl.Translatef(18, -22, 0);
            Rlgl.Rotatef(40, 0, 0, 1);
            Round(-8, -10, 16, 16, 3, dark);
            Rlgl.PopMatrix();
            Bar(new(22, -28), new(32, -38), 5, dark);
            Star(12, 5, light, new Vector2(36, -42));
        },
        [IconNames.Door] = static (c, dark, light) =>
        {
            // An arched doorway: the frame, the glowing way through, a step in front.
            DrawCircleV(new(0, -12), 34, dark);
            Round(-34, -12, 68, 52, 2, dark);
            DrawCircleV(new(0, -10), 24, light);
            Round(-24, -10, 48, 46, 2, light);
            Round(-42, 36, 84, 10, 4, c);
            DrawCircleV(new(0, -10), 12, c);
        },
        [IconNames.Music] = static (c, _, _) =>
        {
            // Two beamed eighth notes.
            DrawEllipse(-22, 28, 15, 11, c);
            DrawEllipse(24, 18, 15, 11, c);
            Bar(new(-9.5f, 28), new(-9.5f, -30), 7, c, caps: false);
            Bar(new(36.5f, 18), new(36.5f, -40), 7, c, caps: false);
            Tri(new(-13, -30), new(40, -40), new(40, -26), c);
            Tri(new(-13, -30), new(-13, -16), new(40, -26), c);
        },
        [IconNames.Joystick] = static (c, dark, light) =>
        {
            // A stick on a round base, seen from the side.
            DrawEllipse(0, 30, 42, 14, dark);
            Round(-42, 18, 84, 12, 6, c);
            Bar(new(0, 20), new(0, -18), 10, dark, caps: false);
            DrawCircleV(new(0, -28), 20, c);
            DrawCircleV(new(-6, -33), 6, light);
        },
        [IconNames.Speaker] = static (c, _, _) => Speaker(muted: false, c),
        [IconNames.SpeakerMuted] = static (c, _, _) => Speaker(muted: true, c),
    };

    /// <summary>Whether <paramref name="name"/> has a drawing of its own (others paint a rounded square).</summary>
    internal static bool Paints(string? name) => name != null && Drawings.ContainsKey(name);

    static void Speaker(bool muted, RColor c)
    {
        Round(-42, -15, 20, 30, 3, c);
        Tri(new(-26, -15), new(-26, 15), new(2, -36), c);
        Tri(new(-26, 15), new(2, 36), new(2, -36), c);
        if (!muted)
        {
            DrawRing(new(2, 0), 14, 21, -50, 50, 20, c);
            DrawRing(new(2, 0), 29, 36, -50, 50, 24, c);
        }
        else
        {
            Bar(new(16, -16), new(42, 14), 10, c);
            Bar(new(42, -16), new(16, 14), 10, c);
        }
    }

    /// <summary>Draw an icon; <paramref name="mirrored"/> flips it left to right (a left hand from the right one).</summary>
    public static void Draw(string? name, Rect r, EColor color, float rotationDegrees, bool mirrored = false)
    {
        float size = MathF.Min(r.width, r.height);
        if (size < 1) return;
        Rlgl.PushMatrix();
        Rlgl.Translatef(r.x + r.width * 0.5f, r.y + r.height * 0.5f, 0);
        if (rotationDegrees != 0) Rlgl.Rotatef(rotationDegrees, 0, 0, 1);
        Rlgl.Scalef(mirrored ? -size / 100f : size / 100f, size / 100f, 1);
        var c = SceneRenderer.ToRaylib(color);
        var dark = SceneRenderer.ToRaylib(new EColor(color.r * 0.62f, color.g * 0.62f, color.b * 0.62f, color.a));
        var light = SceneRenderer.ToRaylib(EColor.Lerp(color, EColor.white, 0.55f));
        if (name != null && Drawings.TryGetValue(name, out var drawing)) drawing(c, dark, light);
        // Unknown names still show something the size of the icon.
        else Round(-40, -40, 80, 80, 18, c);
        Rlgl.PopMatrix();
    }

    static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor color) => DrawTriangle(a, b, c, color);

    static void Round(float x, float y, float w, float h, float radius, RColor c) =>
        UiRenderer.DrawRounded(new Rect(x, y, w, h), radius, c);

    /// <summary>A thick line with round caps.</summary>
    static void Bar(Vector2 a, Vector2 b, float thick, RColor c, bool caps = true)
    {
        DrawLineEx(a, b, thick, c);
        if (!caps) return;
        DrawCircleV(a, thick * 0.5f, c);
        DrawCircleV(b, thick * 0.5f, c);
    }

    static void Star(float outer, float inner, RColor c, Vector2 at = default)
    {
        for (int i = 0; i < 10; i++)
        {
            float a0 = -MathF.PI / 2 + i * MathF.PI / 5, a1 = a0 + MathF.PI / 5;
            float r0 = i % 2 == 0 ? outer : inner, r1 = i % 2 == 0 ? inner : outer;
            var p0 = at + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0;
            var p1 = at + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1;
            DrawTriangle(at, p0, p1, c);
        }
    }
}
