/*
 * Builds simple solids as triangle meshes and keeps them in a process-wide cache. A public method
 * settles its arguments, including automatic segment counts, into a Key; Cached then returns the
 * stored mesh or runs the builder, which reads its numbers from that key alone. Builders fill a
 * MeshBuilder with vertices and outward-wound faces, sharing helpers for latitude bands, end caps,
 * circle points and box faces. Curved surfaces repeat their first column at the end of the circle,
 * so index steps use segments + 1.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Fusemaze.Engine.Rendering;

/// <summary>
/// Procedural primitives, all centred on the origin with +y up. A primitive asked for twice with the same
/// arguments is the same <see cref="Mesh"/> object, so hundreds of debris cubes share one mesh (and one upload).
/// </summary>
public static class MeshFactory
{
    enum Kind { Cube, Box, Sphere, Cylinder, Capsule, Cone, Plane, Torus, RoundedBox }

    /// <summary>
    /// The numbers mean different things per shape, and slots a shape does not use are 0. Kind is
    /// needed to tell shapes apart: a default cylinder and a default cone otherwise have identical
    /// values (0.5, 1 and 24 segments).
    /// </summary>
    readonly record struct Key(Kind Kind, float A, float B, float C, float D, int N, int M);

    static readonly ConcurrentDictionary<Key, Mesh> Cache = new();

    /// <summary>
    /// Two threads that miss together may both run the builder, but GetOrAdd stores one result and
    /// hands it to both. A builder must therefore depend only on its key and have no side effects.
    /// Entries are not removed here, so continually varying sizes make the cache grow.
    /// </summary>
    static Mesh Cached(Key key, Func<Key, Mesh> build) => Cache.GetOrAdd(key, build);

    /// <summary>A cube with edges of <paramref name="size"/> and flat faces.</summary>
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>A box with flat faces.</summary>
    public static Mesh Box(Vector3 size) => Cached(new Key(Kind.Box, size.X, size.Y, size.Z, 0, 0, 0), static k =>
    {
        var b = new MeshBuilder();
        var half = new Vector3(k.A, k.B, k.C) * 0.5f;
        foreach (var n in FaceNormals)
        {
            // Faces do not share vertices, because a corner needs a different normal on each of
            // its three faces. That makes 24 vertices for 12 triangles.
            var (u, v) = FaceAxes(n);
            var c = n * half;
            var hu = u * half;
            var hv = v * half;
            int i0 = b.AddVertex(c - hu - hv, n);
            int i1 = b.AddVertex(c + hu - hv, n);
            int i2 = b.AddVertex(c + hu + hv, n);
            int i3 = b.AddVertex(c - hu + hv, n);
            b.AddQuad(i0, i1, i2, i3);
        }
        return b.ToMesh(k.A == k.B && k.B == k.C ? "Cube" : "Box");
    });

    /// <summary>A UV sphere; rings and segments of 0 choose a count for the radius (small parts stay cheap).</summary>
    public static Mesh Sphere(float radius = 0.5f, int rings = 0, int segments = 0) =>
        Cached(new Key(Kind.Sphere, radius, 0, 0, 0, Math.Max(rings > 0 ? rings : AutoRings(radius), 3), Math.Max(segments > 0 ? segments : AutoSegments(radius), 3)), static k =>
        {
            var b = new MeshBuilder();
            float r = k.A;
            int rings = k.N, segs = k.M;
            for (int i = 0; i <= rings; i++)
            {
                // Theta runs from the top pole (0) to the bottom pole (π). All the vertices of a
                // pole row land on practically one point, so one triangle of each quad touching a
                // pole has practically no area.
                float theta = MathF.PI * i / rings;
                for (int j = 0; j <= segs; j++)
                {
                    float phi = 2 * MathF.PI * j / segs;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    b.AddVertex(n * r, n);
                }
            }
            LatLongQuads(b, 0, rings, segs);
            return b.ToMesh("Sphere");
        });

    /// <summary>An upright cylinder centred on the origin (from −height/2 to +height/2).</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 0) =>
        Cached(new Key(Kind.Cylinder, radius, height, 0, 0, Math.Max(segments > 0 ? segments : AutoSegments(radius), 3), 0), static k =>
        {
            var b = new MeshBuilder();
            float r = k.A, h = k.B * 0.5f;
            int segs = k.N;
            for (int j = 0; j <= segs; j++)
            {
                var n = Around(j, segs);
                b.AddVertex(n * r - Vector3.UnitY * h, n);
                b.AddVertex(n * r + Vector3.UnitY * h, n);
            }
            for (int j = 0; j < segs; j++)
                b.AddQuad(2 * j, 2 * j + 1, 2 * j + 3, 2 * j + 2);
            Cap(b, r, h, segs, top: true);
            Cap(b, r, -h, segs, top: false);
            return b.ToMesh("Cylinder");
        });

    /// <summary>An upright capsule of total <paramref name="height"/> (at least 2 × radius), centred.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int rings = 0, int segments = 0) =>
        Cached(new Key(Kind.Capsule, radius, MathF.Max(height, 2 * radius), 0, 0, Math.Max((rings > 0 ? rings : AutoRings(radius)) / 2 * 2, 4), Math.Max(segments > 0 ? segments : AutoSegments(radius), 3)), static k =>
        {
            var b = new MeshBuilder();
            float r = k.A, straight = k.B * 0.5f - r;
            int rings = k.N, segs = k.M;
            // The top half-sphere down to its equator, then the same equator lowered and the bottom half:
            // the band between the two equator rows is the straight part.
            int rows = 0;
            for (int i = 0; i <= rings / 2; i++, rows++) AddRow(b, r, MathF.PI * i / rings, straight, segs);
            for (int i = rings / 2; i <= rings; i++, rows++) AddRow(b, r, MathF.PI * i / rings, -straight, segs);
            // Both loops include the equator, giving rings + 2 rows and one band fewer: 16 rings
            // make 18 rows and 17 bands. At the minimum height the two equator rows coincide and
            // the shape is a sphere.
            LatLongQuads(b, 0, rows - 1, segs);
            return b.ToMesh("Capsule");

            static void AddRow(MeshBuilder b, float r, float theta, float offset, int segs)
            {
                for (int j = 0; j <= segs; j++)
                {
                    float phi = 2 * MathF.PI * j / segs;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    b.AddVertex(n * r + Vector3.UnitY * offset, n);
                }
            }
        });

    /// <summary>An upright cone: base at −height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 0) =>
        Cached(new Key(Kind.Cone, radius, height, 0, 0, Math.Max(segments > 0 ? segments : AutoSegments(radius), 3), 0), static k =>
        {
            var b = new MeshBuilder();
            float r = k.A, h = k.B;
            int segs = k.N;
            for (int j = 0; j < segs; j++)
            {
                var d0 = Around(j, segs);
                var d1 = Around(j + 1, segs);
                var dm = Around(j + 0.5f, segs);
                // In profile the side runs along (-r, h) from rim to tip, and (h, r) is
                // perpendicular to it; d spreads that normal around the axis.
                static Vector3 Slant(Vector3 d, float r, float h) => Vector3.Normalize(new Vector3(d.X * h, r, d.Z * h));
                int a = b.AddVertex(d0 * r - Vector3.UnitY * (h * 0.5f), Slant(d0, r, h));
                // The tip has no single normal, so each segment gets its own tip vertex with the
                // normal of its middle direction. Rim normals use the exact directions, so
                // neighbouring segments shade smoothly there.
                int tip = b.AddVertex(Vector3.UnitY * (h * 0.5f), Slant(dm, r, h));
                int c = b.AddVertex(d1 * r - Vector3.UnitY * (h * 0.5f), Slant(d1, r, h));
                b.AddTriangle(a, tip, c);
            }
            Cap(b, r, -h * 0.5f, segs, top: false);
            return b.ToMesh("Cone");
        });

    /// <summary>A flat rectangle in the x–z plane facing +y.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int subdivisions = 1) =>
        Cached(new Key(Kind.Plane, width, depth, 0, 0, Math.Max(subdivisions, 1), 0), static k =>
        {
            var b = new MeshBuilder();
            int n = k.N;
            for (int i = 0; i <= n; i++)
                for (int j = 0; j <= n; j++)
                    b.AddVertex(new Vector3((i / (float)n - 0.5f) * k.A, 0, (j / (float)n - 0.5f) * k.B), Vector3.UnitY);
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++)
                {
                    // Vertices are stored with z varying fastest, so + 1 steps along z and + n + 1
                    // along x. Going z first and then x makes the face point to +y; the opposite
                    // order would turn it downwards.
                    int a = i * (n + 1) + j;
                    b.AddQuad(a, a + 1, a + n + 2, a + n + 1);
                }
            return b.ToMesh("Plane");
        });

    /// <summary>A ring lying flat (around the y axis): <paramref name="radius"/> to the tube's centre.</summary>
    public static Mesh Torus(float radius = 0.5f, float tubeRadius = 0.15f, int segments = 32, int sides = 12) =>
        Cached(new Key(Kind.Torus, radius, tubeRadius, 0, 0, Math.Max(segments, 3), Math.Max(sides, 3)), static k =>
        {
            var b = new MeshBuilder();
            float R = k.A, r = k.B;
            int segs = k.N, sides = k.M;
            for (int i = 0; i <= segs; i++)
            {
                float phi = 2 * MathF.PI * i / segs;
                for (int j = 0; j <= sides; j++)
                {
                    float psi = 2 * MathF.PI * j / sides;
                    var n = new Vector3(MathF.Cos(psi) * MathF.Cos(phi), MathF.Sin(psi), MathF.Cos(psi) * MathF.Sin(phi));
                    // This is the tube's centre at distance R from the axis plus r times n, so n
                    // is already the unit normal.
                    var p = new Vector3((R + r * MathF.Cos(psi)) * MathF.Cos(phi), r * MathF.Sin(psi), (R + r * MathF.Cos(psi)) * MathF.Sin(phi));
                    b.AddVertex(p, n);
                }
            }
            for (int i = 0; i < segs; i++)
                for (int j = 0; j < sides; j++)
                {
                    int a = i * (sides + 1) + j;
                    int next = a + sides + 1;
                    b.AddQuad(a, a + 1, next + 1, next);
                }
            return b.ToMesh("Torus");
        });

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/> (smooth normals).</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3) =>
        Cached(new Key(Kind.RoundedBox, size.X, size.Y, size.Z, radius, Math.Max(segments, 1), 0), static k =>
        {
            var half = new Vector3(k.A, k.B, k.C) * 0.5f;
            // The radius cannot exceed the smallest half-size, or the inner box below would turn
            // inside out and the clamp to it would fail.
            float r = Math.Clamp(k.D, 0, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
            var inner = half - new Vector3(r);
            int seg = k.N;
            var b = new MeshBuilder();
            foreach (var n in FaceNormals)
            {
                var (u, v) = FaceAxes(n);
                float hu = Vector3.Dot(Vector3.Abs(u), half), hv = Vector3.Dot(Vector3.Abs(v), half);
                var su = EdgeCoords(hu, r, seg);
                var sv = EdgeCoords(hv, r, seg);
                int start = b.VertexCount;
                float hn = Vector3.Dot(Vector3.Abs(n), half);
                foreach (float s in su)
                    foreach (float t in sv)
                    {
                        var p = n * hn + u * s + v * t;
                        // The flat face point is pulled to the nearest point of the inner box,
                        // then pushed out by r along that direction. In the flat middle this gives
                        // back p and n. On a shared edge both faces start from the same p, so
                        // their positions and normals agree and no crack or shading seam appears.
                        var core = Vector3.Clamp(p, -inner, inner);
                        var d = p - core;
                        float len = d.Length();
                        // With a zero radius the point lies on the inner box and has no direction
                        // to normalise, so the flat face normal is used.
                        if (len < 1e-6f) b.AddVertex(p, n);
                        else b.AddVertex(core + d / len * r, d / len);
                    }
                int cols = sv.Length;
                for (int i = 0; i < su.Length - 1; i++)
                    for (int j = 0; j < cols - 1; j++)
                    {
                        int a = start + i * cols + j;
                        b.AddQuad(a, a + cols, a + cols + 1, a + 1);
                    }
            }
            return b.ToMesh("RoundedBox");
        });

    // ------------------------------------------------------------------ helpers

    /// <summary>Segments around for a radius: 24 at 0.5, fewer for small parts, at most 32.</summary>
    static int AutoSegments(float radius) => Math.Clamp((int)MathF.Round(8 + 32 * radius), 8, 32);

    /// <summary>
    /// Integer division makes the result even: 24 segments give 16 rings and 11 give 6. The range
    /// is 6 to 20.
    /// </summary>
    static int AutoRings(float radius) => Math.Max(6, AutoSegments(radius) * 2 / 3 / 2 * 2);

    static readonly Vector3[] FaceNormals =
    {
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    };

    /// <summary>Two face axes with u × v = n, so quads walked −u−v → +u−v → +u+v → −u+v face outwards.</summary>
    static (Vector3 u, Vector3 v) FaceAxes(Vector3 n)
    {
        // Rotating the components gives an axis perpendicular to n only because n lies along a
        // coordinate axis; this does not work for arbitrary normals.
        var u = new Vector3(n.Y, n.Z, n.X);
        return (u, Vector3.Cross(n, u));
    }

    /// <summary>Coordinates along one face axis: dense across the rounded edges, one jump over the flat middle.</summary>
    static float[] EdgeCoords(float half, float r, int seg)
    {
        var list = new List<float>();
        // Runs from -half to -(half - r); the second loop mirrors it. For half 0.5, r 0.1 and seg
        // 1 the list is -0.5, -0.4, 0.4, 0.5. The symmetry lets neighbouring faces line up even
        // when their axes point opposite ways.
        for (int i = 0; i <= seg; i++) list.Add(-(half - r) - r * MathF.Cos(MathF.PI * 0.5f * i / seg));
        for (int i = 0; i <= seg; i++)
        {
            float x = (half - r) + r * MathF.Sin(MathF.PI * 0.5f * i / seg);
            if (i == 0 && r >= half - 1e-6f) continue; // the two halves meet: no flat middle
            list.Add(x);
        }
        return list.ToArray();
    }

    /// <summary>
    /// A fractional j is allowed; the cone uses j + 0.5 for the middle of a segment.
    /// </summary>
    static Vector3 Around(float j, int segs)
    {
        float phi = 2 * MathF.PI * j / segs;
        return new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
    }

    /// <summary>
    /// Expects rows stored from top to bottom with segs + 1 vertices each. Here rows counts the
    /// bands between them, so rows + 1 vertex rows must exist from start on.
    /// </summary>
    static void LatLongQuads(MeshBuilder b, int start, int rows, int segs)
    {
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < segs; j++)
            {
                int a = start + i * (segs + 1) + j;
                int below = a + segs + 1;
                b.AddQuad(a, a + 1, below + 1, below);
            }
    }

    static void Cap(MeshBuilder b, float r, float y, int segs, bool top)
    {
        var n = top ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.AddVertex(new Vector3(0, y, 0), n);
        int first = b.VertexCount;
        for (int j = 0; j <= segs; j++) b.AddVertex(Around(j, segs) * r + new Vector3(0, y, 0), n);
        for (int j = 0; j < segs; j++)
        {
            // Increasing angle turns from +x towards +z, which makes centre, j, j + 1 face
            // downwards; the top cap swaps the two rim corners to face up.
            if (top) b.AddTriangle(centre, first + j + 1, first + j);
            else b.AddTriangle(centre, first + j, first + j + 1);
        }
    }
}
