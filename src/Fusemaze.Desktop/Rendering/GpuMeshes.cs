using Fusemaze.Engine.Rendering;
using static Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Fusemaze.Desktop.Rendering;

/// <summary>
/// Engine meshes on the GPU. Each mesh is uploaded the first time it is drawn; a second mesh with the
/// same geometry (equal content hash) shares the first one's buffers. Lookups go by mesh id through an
/// array, so a frame costs no hashing and no allocation once everything is uploaded.
/// </summary>
sealed unsafe class GpuMeshes : IDisposable
{
    readonly Dictionary<ulong, int> byHash = new();
    readonly List<RMesh> slots = new();
    readonly List<bool> colored = new();
    readonly List<Mesh> sources = new();
    readonly List<RMesh?> hulls = new();
    int[] slotById = new int[256];   // mesh id → slot + 1 (0: not seen yet)

    /// <summary>The GPU slot of a mesh, uploading it on first use; −1 for an empty mesh.</summary>
    public int SlotOf(Mesh mesh)
    {
        int id = mesh.Id;
        if (id < slotById.Length)
        {
            int s = slotById[id];
            if (s != 0) return s - 1;
        }
        else Array.Resize(ref slotById, Math.Max(slotById.Length * 2, id + 1));

        int slot;
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) slot = -1;
        else if (!byHash.TryGetValue(mesh.ContentHash, out slot))
        {
            slot = slots.Count;
            slots.Add(Upload(mesh));
            colored.Add(mesh.HasColors);
            sources.Add(mesh);
            hulls.Add(null);
            byHash[mesh.ContentHash] = slot;
        }
        slotById[id] = slot + 1;
        return slot;
    }

    public RMesh this[int slot] => slots[slot];

    /// <summary>The welded hull the outline of this slot's mesh is grown from (<see cref="OutlineHull"/>), uploaded on first use.</summary>
    public RMesh Hull(int slot)
    {
        if (hulls[slot] is { } hull) return hull;
        var built = Upload(OutlineHull.Build(sources[slot]));
        hulls[slot] = built;
        return built;
    }

    /// <summary>The mesh in this slot carries vertex colours.</summary>
    public bool HasColors(int slot) => colored[slot];

    static RMesh Upload(Mesh mesh)
    {
        var m = new RMesh { VertexCount = mesh.VertexCount, TriangleCount = mesh.TriangleCount };
        // raylib frees these with its own allocator when the mesh is unloaded, so they come from it too.
        m.Vertices = (float*)MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        m.Normals = (float*)MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        m.Indices = (ushort*)MemAlloc((uint)(mesh.TriangleCount * 3 * sizeof(ushort)));
        var p = mesh.Positions;
        var n = mesh.Normals;
        for (int i = 0; i < p.Length; i++)
        {
            m.Vertices[i * 3] = p[i].X;
            m.Vertices[i * 3 + 1] = p[i].Y;
            m.Vertices[i * 3 + 2] = p[i].Z;
            m.Normals[i * 3] = n[i].X;
            m.Normals[i * 3 + 1] = n[i].Y;
            m.Normals[i * 3 + 2] = n[i].Z;
        }
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i++) m.Indices[i] = (ushort)idx[i];
        if (mesh.HasColors)
        {
            m.Colors = (byte*)MemAlloc((uint)(mesh.VertexCount * 4));
            var c = mesh.Colors;
            for (int i = 0; i < c.Length; i++)
            {
                var (r, g, b, a) = c[i].ToBytes();
                m.Colors[i * 4] = r;
                m.Colors[i * 4 + 1] = g;
                m.Colors[i * 4 + 2] = b;
                m.Colors[i * 4 + 3] = a;
            }
        }
        UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in slots) UnloadMesh(m);
        foreach (var h in hulls)
            if (h is { } hull) UnloadMesh(hull);
        slots.Clear();
        hulls.Clear();
        sources.Clear();
        colored.Clear();
        byHash.Clear();
        Array.Clear(slotById);
    }
}
