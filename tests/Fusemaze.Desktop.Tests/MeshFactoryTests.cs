/*
 * Checks the geometry that MeshFactory builds: triangle winding, normal length, vertical extent
 * and the sharing of equal meshes. A table of named sample meshes feeds the triangle theory, which
 * walks the raw positions, normals and indices. The other tests request their own meshes and
 * compare bounds, ids and content hashes.
 */
using System.Numerics;
using Fusemaze.Engine.Rendering;

namespace Fusemaze.Desktop.Tests;

public class MeshFactoryTests
{
    public static TheoryData<string, Mesh> Primitives => new()
    {
        { "cube", MeshFactory.Cube() },
        { "box", MeshFactory.Box(new Vector3(2, 1, 0.5f)) },
        { "sphere", MeshFactory.Sphere(0.5f, 12, 16) },
        { "cylinder", MeshFactory.Cylinder(0.5f, 1f, 16) },
        { "capsule", MeshFactory.Capsule(0.3f, 1.6f, 12, 16) },
        { "cone", MeshFactory.Cone(0.5f, 1f, 16) },
        { "plane", MeshFactory.Plane(2, 3, 4) },
        { "torus", MeshFactory.Torus(0.6f, 0.2f, 24, 10) },
        { "rounded box", MeshFactory.RoundedBox(new Vector3(1, 0.6f, 1.4f), 0.15f, 3) },
    };

    // Every triangle must face away from the shape's inside, and its normals must agree with the winding:
    // a flipped triangle is culled by the renderer and shows as a hole.
    [Theory]
    [MemberData(nameof(Primitives))]
    public void Triangles_face_outwards_and_agree_with_their_normals(string what, Mesh mesh)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        Assert.True(mesh.TriangleCount > 0, what);
        int degenerate = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = p[idx[t]];
            var b = p[idx[t + 1]];
            var c = p[idx[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The cross product is twice the triangle's area long, so this catches areas below
            // about 5e-8. Such a sliver has no dependable direction, so it is counted instead of
            // tested.
            if (face.LengthSquared() < 1e-14f) { degenerate++; continue; }
            // The sum is left unnormalised because only the sign of the dot product matters.
            var avgNormal = n[idx[t]] + n[idx[t + 1]] + n[idx[t + 2]];
            Assert.True(Vector3.Dot(face, avgNormal) > 0, $"{what}: triangle {t / 3} winds against its normals");
            // The centroid serves as the outward direction, which works for convex shapes around
            // the origin. A plane has no inside, and the inner wall of a torus rightly faces its
            // own centre.
            if (what != "plane" && what != "torus")
                Assert.True(Vector3.Dot(face, (a + b + c) / 3) > 0, $"{what}: triangle {t / 3} faces inwards");
        }
        // Poles of lat-long shapes collapse a few triangles to lines; anything more is a construction fault.
        Assert.True(degenerate <= mesh.TriangleCount / 8, $"{what}: {degenerate} degenerate triangles");
        foreach (var v in n) Assert.InRange(v.Length(), 0.999f, 1.001f);
    }

    [Theory]
    [InlineData("cylinder", -0.5f, 0.5f)]
    [InlineData("cone", -0.5f, 0.5f)]
    [InlineData("capsule", -0.8f, 0.8f)]
    public void Upright_primitives_are_centred(string what, float minY, float maxY)
    {
        // The capsule's 1.6 is its whole height, caps included, hence ±0.8.
        var mesh = what switch
        {
            "cylinder" => MeshFactory.Cylinder(0.5f, 1f),
            "cone" => MeshFactory.Cone(0.5f, 1f),
            _ => MeshFactory.Capsule(0.3f, 1.6f),
        };
        Assert.Equal(minY, mesh.bounds.min.Y, 4);
        Assert.Equal(maxY, mesh.bounds.max.Y, 4);
    }

    [Fact]
    public void Equal_requests_share_one_mesh_and_equal_geometry_hashes_equal()
    {
        Assert.Same(MeshFactory.Cube(), MeshFactory.Cube(1f));
        var a = new MeshBuilder();
        a.Append(MeshFactory.Cube(), Matrix4x4.Identity);
        // Two meshes from one builder differ only in name, so the hash must come from the geometry
        // while each mesh still gets its own id.
        var m1 = a.ToMesh("one");
        var m2 = a.ToMesh("two");
        Assert.NotEqual(m1.Id, m2.Id);
        Assert.Equal(m1.ContentHash, m2.ContentHash);
        Assert.NotEqual(m1.ContentHash, MeshFactory.Sphere().ContentHash);
    }
}
