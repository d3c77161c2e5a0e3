/*
 * Represents a colour as four plain floats and converts it between hex text, bytes, vectors and a
 * packed integer. FromHex relies on TryParseHex, which goes through FromBytes, while ToRgba32
 * packs the channels in the same red-to-alpha order. Arithmetic returns new values and does not
 * limit them to 0..1; only Clamped and ToRgba32 bring channels back into range.
 */
using System.Globalization;
using System.Numerics;

namespace Fusemaze.Engine.Rendering;

/// <summary>
/// A colour with straight (not premultiplied) alpha, each channel 0..1. Shared by the 3D render model
/// and the UI, so a material and a button can be given the same value.
/// </summary>
public readonly struct Color : IEquatable<Color>
{
    public readonly float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>From 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the # is optional).</summary>
    public static Color FromHex(string hex)
    {
        if (!TryParseHex(hex, out var c)) throw new FormatException($"'{hex}' is not a colour (#RRGGBB or #RRGGBBAA)");
        return c;
    }

    public static bool TryParseHex(string hex, out Color color)
    {
        // A failed parse leaves the default colour, transparent black, in the out value. Null text
        // becomes an empty span and fails the length test, so it returns false here and makes
        // FromHex throw FormatException.
        color = default;
        var s = hex.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so they move up one byte and full alpha fills the gap: FF8000
        // becomes FF8000FF, and both forms then unpack alike.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color cyan = new(0, 1, 1);
    public static readonly Color magenta = new(1, 0, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Static fields initialise in textual order, so this must stay below gray or it would copy a
    /// default colour.
    /// </summary>
    public static readonly Color grey = gray;

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Channels clamped to 0..1.</summary>
    public Color Clamped() => new(Math.Clamp(r, 0, 1), Math.Clamp(g, 0, 1), Math.Clamp(b, 0, 1), Math.Clamp(a, 0, 1));

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping t stops extrapolation: -1 gives x and 2 gives y.
        t = Math.Clamp(t, 0, 1);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled too; to dim a colour but keep its opacity, restore it with WithAlpha.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);

    public Vector4 ToVector4() => new(r, g, b, a);

    /// <summary>Packed 0xRRGGBBAA with rounding and clamping.</summary>
    public uint ToRgba32()
    {
        // Clamping comes first so that a channel above 1 cannot spill into its neighbour's bits.
        // Round takes halves to the even number: 0.5 gives 127.5 and so 128.
        static uint B(float v) => (uint)MathF.Round(Math.Clamp(v, 0, 1) * 255f);
        return (B(r) << 24) | (B(g) << 16) | (B(b) << 8) | B(a);
    }

    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
