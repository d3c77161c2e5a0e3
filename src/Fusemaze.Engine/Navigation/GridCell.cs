using System.Numerics;

namespace Fusemaze.Engine.Navigation;

/// <summary>
/// A cell of the level grid: one world unit wide, its centre on whole-number x and z.
/// </summary>
public readonly record struct GridCell(int X, int Z)
{
    /// <summary>The cell whose square holds the point (halfway values go to the even whole number).</summary>
    public static GridCell FromPosition(Vector3 position) => new((int)MathF.Round(position.X), (int)MathF.Round(position.Z));

    public Vector3 Center(float y = 0) => new(X, y, Z);

    public override string ToString() => $"({X}, {Z})";
}

public enum NavPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete,
    /// <summary>The destination cannot be reached; the path ends at the reachable cell nearest to it.</summary>
    PathPartial,
    /// <summary>No path: no grid, or the start lies outside it.</summary>
    PathInvalid,
}

/// <summary>
/// A path as a list of corners in the x–z plane, the first being the start. Its buffer is reused by
/// every query written into it, so a warmed path allocates nothing.
/// </summary>
public sealed class NavPath
{
    Vector3[] corners = new Vector3[16];

    public NavPathStatus status { get; internal set; } = NavPathStatus.PathInvalid;
    public int cornerCount { get; private set; }
    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, cornerCount);

    /// <summary>Length of the whole path.</summary>
    public float Length() => LengthFrom(0, Corners.Length > 0 ? Corners[0] : default);

    /// <summary>Length from <paramref name="position"/> through corner <paramref name="next"/> onwards.</summary>
    internal float LengthFrom(int next, Vector3 position)
    {
        if (next >= cornerCount) return 0;
        float len = PlanarDistance(position, corners[next]);
        for (int i = next + 1; i < cornerCount; i++) len += PlanarDistance(corners[i - 1], corners[i]);
        return len;
    }

    internal Vector3 this[int i] => corners[i];

    internal void Clear(NavPathStatus s)
    {
        cornerCount = 0;
        status = s;
    }

    internal void Add(Vector3 corner)
    {
        if (cornerCount == corners.Length) Array.Resize(ref corners, corners.Length * 2);
        corners[cornerCount++] = corner;
    }

    internal void EnsureCapacity(int n)
    {
        if (corners.Length < n) Array.Resize(ref corners, n);
    }

    internal static float PlanarDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
