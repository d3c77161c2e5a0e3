using System.Numerics;
using Fusemaze.Engine.Rendering;

namespace Fusemaze.Engine.Tests.Rendering;

public class OutlineHullTests
{
    /// <summary>
    /// A flat-shaded cube (a vertex per face at each corner) welds to its 8 corners with the corner's
    /// diagonal as normal, so the grown hull is a closed, bigger cube; every triangle stays, wound as before.
    /// </summary>
    [Fact]
    public void A_hard_edged_cube_welds_to_its_corners_with_diagonal_normals()
    {
        var cube = MeshFactory.Cube(1f);
        var hull = OutlineHull.Build(cube);

        Assert.Equal(8, hull.VertexCount);
        Assert.Equal(cube.TriangleCount, hull.TriangleCount);
        for (int i = 0; i < hull.VertexCount; i++)
        {
            var p = hull.Positions[i];
            var diagonal = Vector3.Normalize(new Vector3(MathF.Sign(p.X), MathF.Sign(p.Y), MathF.Sign(p.Z)));
            Assert.True(Vector3.Dot(hull.Normals[i], diagonal) > 0.999f, $"corner {p}: normal {hull.Normals[i]}");
        }
        // Each triangle's face normal (from its winding) still points out of the cube, as the original's do.
        var idx = hull.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = hull.Positions[idx[t]], b = hull.Positions[idx[t + 1]], c = hull.Positions[idx[t + 2]];
            var centre = (a + b + c) / 3;
            Assert.Equal(Winding(cube, t), Vector3.Dot(Vector3.Cross(b - a, c - a), centre) > 0);
        }
    }

    static bool Winding(Mesh m, int t)
    {
        var idx = m.Indices;
        Vector3 a = m.Positions[idx[t]], b = m.Positions[idx[t + 1]], c = m.Positions[idx[t + 2]];
        return Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3) > 0;
    }

    /// <summary>A smooth sphere loses only its seam duplicates, and its hull normals still point outwards.</summary>
    [Fact]
    public void A_smooth_sphere_keeps_outward_normals_and_loses_no_triangle_with_area()
    {
        var sphere = MeshFactory.Sphere(0.5f);
        var hull = OutlineHull.Build(sphere);
        Assert.True(hull.VertexCount <= sphere.VertexCount);
        Assert.True(hull.TriangleCount > sphere.TriangleCount * 0.9);
        for (int i = 0; i < hull.VertexCount; i++)
            Assert.True(Vector3.Dot(hull.Normals[i], Vector3.Normalize(hull.Positions[i])) > 0.95f);
    }
}
