using System.Numerics;

namespace Fusemaze.Engine.Rendering;

/// <summary>
/// The geometry an outline is grown from: the mesh's corners welded (corners at the same place become one)
/// with one normal each, the area-weighted average of the faces meeting there. A mesh with hard edges has a
/// vertex per face at every corner, and a hull grown from those normals splits open along the edges; the
/// welded hull stays closed, and it has far fewer vertices, so the outline pass (which runs every outlined
/// mesh through the vertex stage a second time) costs less. Positions within <see cref="WeldDistance"/> weld.
/// </summary>
public static class OutlineHull
{
    public const float WeldDistance = 1e-4f;

    public static Mesh Build(Mesh mesh)
    {
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        var remap = new int[positions.Length];
        var welded = new List<Vector3>(positions.Length / 2 + 1);
        var byCell = new Dictionary<(int, int, int), int>(positions.Length);
        const float inv = 1f / WeldDistance;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var key = ((int)MathF.Round(p.X * inv), (int)MathF.Round(p.Y * inv), (int)MathF.Round(p.Z * inv));
            if (!byCell.TryGetValue(key, out int w))
            {
                w = welded.Count;
                welded.Add(p);
                byCell[key] = w;
            }
            remap[i] = w;
        }

        var normals = new Vector3[welded.Count];
        var tris = new List<int>(indices.Length);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = remap[indices[t]], b = remap[indices[t + 1]], c = remap[indices[t + 2]];
            if (a == b || b == c || a == c) continue;
            // The cross product's length is twice the area: bigger faces weigh more.
            var n = Vector3.Cross(welded[b] - welded[a], welded[c] - welded[a]);
            // Keep the winding the mesh has, and take its own normals' side (a mesh may wind either way).
            var own = mesh.Normals[indices[t]] + mesh.Normals[indices[t + 1]] + mesh.Normals[indices[t + 2]];
            if (Vector3.Dot(n, own) < 0) n = -n;
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
            tris.Add(a);
            tris.Add(b);
            tris.Add(c);
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return new Mesh(mesh.name + " (outline)", welded.ToArray(), normals, tris.ToArray());
    }
}
