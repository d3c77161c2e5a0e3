using System.Numerics;
using System.Runtime.InteropServices;

using Fusemaze.Engine.UI;

namespace Fusemaze.Engine.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, optional per-vertex colours and indices, three per triangle.
/// A mesh never changes once built, so a renderer uploads it once and equal meshes built twice
/// (same <see cref="ContentHash"/>) can share one upload.
/// Winding: seen from outside, (b − a) × (c − a) points outwards (the usual right-hand rule on the
/// numbers); the renderer accounts for the world's left-handed view itself.
/// </summary>
public sealed class Mesh
{
    /// <summary>Indices are 16 bits on the GPU side, so one mesh holds at most this many vertices.</summary>
    public const int MaxVertices = 65535;

    static int nextId;

    readonly Vector3[] positions;
    readonly Vector3[] normals;
    readonly Color[]? colors;
    readonly int[] indices;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length)
            throw new ArgumentException($"mesh '{name}': {normals.Length} normals for {positions.Length} positions");
        if (colors != null && colors.Length != positions.Length)
            throw new ArgumentException($"mesh '{name}': {colors.Length} colours for {positions.Length} positions");
        if (positions.Length > MaxVertices)
            throw new ArgumentException($"mesh '{name}': {positions.Length} vertices, at most {MaxVertices} fit one mesh");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"mesh '{name}': {indices.Length} indices is not a whole number of triangles");
        foreach (int i in indices)
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"mesh '{name}': index {i} outside 0..{positions.Length - 1}");

        this.name = name;
        this.positions = (Vector3[])positions.Clone();
        this.normals = (Vector3[])normals.Clone();
        this.indices = (int[])indices.Clone();
        this.colors = colors == null ? null : (Color[])colors.Clone();
        Id = Interlocked.Increment(ref nextId);
        bounds = ComputeBounds(this.positions);
        ContentHash = ComputeHash();
    }

    public string name { get; }
    /// <summary>Unique per mesh object in this process (1, 2, 3 …).</summary>
    public int Id { get; }
    /// <summary>64-bit hash of the geometry; equal for meshes with the same vertices and indices.</summary>
    public ulong ContentHash { get; }
    /// <summary>Local-space box around all positions.</summary>
    public Bounds bounds { get; }

    public int VertexCount => positions.Length;
    public int TriangleCount => indices.Length / 3;
    public bool HasColors => colors != null;

    public ReadOnlySpan<Vector3> Positions => positions;
    public ReadOnlySpan<Vector3> Normals => normals;
    public ReadOnlySpan<int> Indices => indices;
    /// <summary>Empty when the mesh has no vertex colours.</summary>
    public ReadOnlySpan<Color> Colors => colors;

    static Bounds ComputeBounds(Vector3[] p)
    {
        if (p.Length == 0) return default;
        Vector3 lo = p[0], hi = p[0];
        foreach (var v in p)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        return new Bounds(lo, hi);
    }

    ulong ComputeHash()
    {
        // FNV-1a over the raw bytes: stable within a process, cheap for our small procedural meshes.
        ulong h = 14695981039346656037UL;
        void Add(ReadOnlySpan<byte> bytes)
        {
            foreach (byte x in bytes) h = (h ^ x) * 1099511628211UL;
            h = (h ^ (ulong)bytes.Length) * 1099511628211UL;
        }
        Add(MemoryMarshal.AsBytes(positions.AsSpan()));
        Add(MemoryMarshal.AsBytes(normals.AsSpan()));
        Add(MemoryMarshal.AsBytes(indices.AsSpan()));
        if (colors != null) Add(MemoryMarshal.AsBytes(colors.AsSpan()));
        return h;
    }

    public override string ToString() => $"Mesh {name} ({VertexCount} vertices, {TriangleCount} triangles)";
}

/// <summary>Collects vertices and triangles, then makes an immutable <see cref="Mesh"/>.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Color> colors = new();
    readonly List<int> indices = new();
    bool anyColor;

    public int VertexCount => positions.Count;

    /// <summary>Add a vertex and return its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal)
    {
        positions.Add(position);
        normals.Add(normal);
        colors.Add(Color.white);
        return positions.Count - 1;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        int i = AddVertex(position, normal);
        colors[i] = color;
        anyColor = true;
        return i;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Two triangles a-b-c and a-c-d (corners in order around the quad).</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Append a whole mesh placed by <paramref name="transform"/>; a tint colours its vertices.</summary>
    public void Append(Mesh mesh, in Matrix4x4 transform, Color? tint = null)
    {
        int start = positions.Count;
        var p = mesh.Positions;
        var n = mesh.Normals;
        var c = mesh.Colors;
        // Normals go through the inverse transpose so non-uniform scales keep them perpendicular.
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool mirrored = transform.GetDeterminant() < 0;
        for (int i = 0; i < p.Length; i++)
        {
            positions.Add(Vector3.Transform(p[i], transform));
            var nn = Vector3.TransformNormal(n[i], normalMatrix);
            float len = nn.Length();
            normals.Add(len > 1e-12f ? nn / len : n[i]);
            var col = c.IsEmpty ? Color.white : c[i];
            if (tint is Color t) col *= t;
            colors.Add(col);
        }
        if (tint != null || !c.IsEmpty) anyColor = true;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            // A mirroring transform turns the winding round; swap two corners to keep faces outward.
            if (mirrored) AddTriangle(start + idx[i], start + idx[i + 2], start + idx[i + 1]);
            else AddTriangle(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
        }
    }

    public Mesh ToMesh(string name) =>
        new(name, positions.ToArray(), normals.ToArray(), indices.ToArray(), anyColor ? colors.ToArray() : null);
}
