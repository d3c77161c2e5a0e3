/*
 * Stores a box as two corners and works out centre, size and half-size from them on demand. The
 * constructor sorts the corners per axis, and the growing and transforming methods build their
 * results through it, so they return new boxes and leave this one unchanged.
 */
using System.Numerics;

namespace Fusemaze.Engine.Rendering;

/// <summary>An axis-aligned box given by its corners.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    public readonly Vector3 min, max;

    public Bounds(Vector3 min, Vector3 max)
    {
        // Sorting per axis lets callers pass any two opposite corners: (1, 0, 0) and (0, 2, 0)
        // give min (0, 0, 0) and max (1, 2, 0). It also makes a negative size in FromCenterSize
        // harmless.
        this.min = Vector3.Min(min, max);
        this.max = Vector3.Max(min, max);
    }

    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

    public Vector3 center => (min + max) * 0.5f;
    public Vector3 size => max - min;
    public Vector3 extents => (max - min) * 0.5f;

    public bool Contains(Vector3 p) =>
        p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;

    /// <summary>
    /// A default box is the point at the origin, so growing from it keeps the origin inside; start
    /// from the first point instead.
    /// </summary>
    public Bounds Encapsulate(Vector3 p) => new(Vector3.Min(min, p), Vector3.Max(max, p));
    public Bounds Encapsulate(Bounds o) => new(Vector3.Min(min, o.min), Vector3.Max(max, o.max));

    /// <summary>The box around this box after a transform (all eight corners are taken).</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        // Arvo's method: the transformed extents are the absolute rotation-scale part times the extents.
        var c = Vector3.Transform(center, m);
        var e = extents;
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ex, c + ex);
    }

    public bool Equals(Bounds o) => min == o.min && max == o.max;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(min, max);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override string ToString() => $"Bounds(min {min}, max {max})";
}
