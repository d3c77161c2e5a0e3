using System.Collections.Concurrent;
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Content.Models;

/// <summary>
/// The small toolkit the model recipes are written with: shorthand parts on a <see cref="ModelBuilder"/>
/// (unit primitives scaled to size, so every part of a kind shares one cached mesh), a cache for merged
/// meshes, shared materials, and the one node helper that puts a mesh on an object.
/// </summary>
static class ModelKit
{
    static readonly ConcurrentDictionary<string, Lazy<Mesh>> Meshes = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<(Color, Color, bool, bool), Material> MaterialCache = new();

    /// <summary>The mesh made once per key; every later call returns the same object, so equal models draw instanced.</summary>
    public static Mesh Cached(string key, Func<Mesh> build) =>
        Meshes.GetOrAdd(Palette.ColourBlind ? "safe:" + key : key, k => new Lazy<Mesh>(build, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>All parts of the recipe merged into one mesh (colours in the vertices), made once per key.</summary>
    public static Mesh Merged(string key, Func<ModelBuilder> recipe) => Cached(key, () => recipe().BuildMesh());

    /// <summary>
    /// The dead shape of a recipe: the same parts squashed flat onto the floor, spread a little, colours
    /// greyed. One mesh, made once per key.
    /// </summary>
    public static Mesh Flattened(string key, Func<ModelBuilder> recipe, float height = 0.28f) => Cached(key, () =>
    {
        var src = recipe();
        var squash = Matrix4x4.CreateScale(1.18f, height, 1.18f);
        // Whatever floated (a flying body) drops to the floor.
        float bottom = float.MaxValue;
        foreach (var p in src.Parts) bottom = MathF.Min(bottom, p.Mesh.bounds.Transformed(p.LocalMatrix * squash).min.Y);
        squash *= Matrix4x4.CreateTranslation(0, 0.01f - bottom, 0);
        var b = new MeshBuilder();
        foreach (var p in src.Parts) b.Append(p.Mesh, p.LocalMatrix * squash, Palette.Dead(p.Material.color));
        return b.ToMesh(src.name + "Dead");
    });

    // ------------------------------------------------------------------ materials

    /// <summary>White, lit: for merged meshes whose colours live in the vertices.</summary>
    public static Material VertexColored => Surface(Color.white);

    /// <summary>A shared lit material of one colour (a renderer that wants its own copies it on first write).</summary>
    public static Material Surface(Color color) => Shared(color, Color.black, unlit: false, transparent: color.a < 0.999f);

    /// <summary>A lit surface that also glows a little (gold, gems, portal rims).</summary>
    public static Material Glowing(Color color, Color emissive) => Shared(color, emissive, unlit: false, transparent: color.a < 0.999f);

    /// <summary>Unlit effect surface; see-through when the colour's alpha is below 1.</summary>
    public static Material Effect(Color color) => Shared(color, Color.black, unlit: true, transparent: color.a < 0.999f);

    static Material Shared(Color color, Color emissive, bool unlit, bool transparent) =>
        MaterialCache.GetOrAdd((color, emissive, unlit, transparent), k => new Material(k.Item1, "Model")
        {
            emissive = k.Item2,
            unlit = k.Item3,
            transparent = k.Item4,
        });

    // ------------------------------------------------------------------ parts

    /// <summary>An ellipsoid with the given diameters.</summary>
    public static ModelBuilder Ball(this ModelBuilder b, Color c, Vector3 pos, Vector3 size, Quaternion? rot = null, bool fine = false) =>
        b.Add("Ball", fine ? MeshFactory.Sphere(0.5f, 16, 24) : MeshFactory.Sphere(0.5f, 10, 14), c, pos, rot, size);

    public static ModelBuilder Ball(this ModelBuilder b, Color c, Vector3 pos, float diameter, bool fine = false) =>
        b.Ball(c, pos, new Vector3(diameter), null, fine);

    /// <summary>A box with flat faces of the given size.</summary>
    public static ModelBuilder Block(this ModelBuilder b, Color c, Vector3 pos, Vector3 size, Quaternion? rot = null) =>
        b.Add("Block", MeshFactory.Cube(1f), c, pos, rot, size);

    /// <summary>An upright cylinder: diameter across x and z, height along y.</summary>
    public static ModelBuilder Tube(this ModelBuilder b, Color c, Vector3 pos, Vector3 size, Quaternion? rot = null) =>
        b.Add("Tube", MeshFactory.Cylinder(0.5f, 1f, 16), c, pos, rot, size);

    /// <summary>An upright cone (tip up): base diameter across x and z, height along y.</summary>
    public static ModelBuilder Spike(this ModelBuilder b, Color c, Vector3 pos, Vector3 size, Quaternion? rot = null) =>
        b.Add("Spike", MeshFactory.Cone(0.5f, 1f, 12), c, pos, rot, size);

    /// <summary>A flat ring around the y axis with the given radius to the tube's middle.</summary>
    public static ModelBuilder Ring(this ModelBuilder b, Color c, Vector3 pos, float radius, float tube, Quaternion? rot = null, Vector3? scale = null) =>
        b.Add("Ring", MeshFactory.Torus(radius, tube, 28, 8), c, pos, rot, scale);

    /// <summary>A pair of eyes (white with dark pupils) looking along <paramref name="forward"/> (+1 for +z, −1 for −z).</summary>
    public static ModelBuilder Eyes(this ModelBuilder b, Vector3 center, float apart, float size, float forward = 1f, float tiltUp = 20f)
    {
        var rot = Rot(-tiltUp, forward < 0 ? 180 : 0, 0);
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            var p = center + new Vector3(side * apart * 0.5f, 0, 0);
            b.Ball(Palette.EyeWhite, p, new Vector3(size * 0.85f, size, size * 0.55f), rot);
            var look = Vector3.Transform(new Vector3(0, size * 0.04f, size * 0.22f), rot);
            b.Ball(Palette.Pupil, p + look, new Vector3(size * 0.48f, size * 0.56f, size * 0.3f), rot);
            var glint = Vector3.Transform(new Vector3(-size * 0.1f, size * 0.2f, size * 0.3f), rot);
            b.Ball(Palette.EyeWhite, p + glint, new Vector3(size * 0.16f), rot);
        }
        return b;
    }

    /// <summary>Rotation from Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public static Quaternion Rot(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg, x * Deg, z * Deg);

    public const float Deg = MathF.PI / 180f;

    // ------------------------------------------------------------------ custom meshes

    /// <summary>A flat star in the x–y plane (facing ±z), <paramref name="points"/> points, thickness along z.</summary>
    public static Mesh Star(int points = 5, float outer = 0.5f, float inner = 0.22f, float thickness = 0.12f) =>
        Cached($"Star/{points}/{outer}/{inner}/{thickness}", () =>
        {
            var b = new MeshBuilder();
            int n = points * 2;
            float hz = thickness * 0.5f;
            var rim = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                float a = MathF.PI * 0.5f + MathF.PI * i / points;
                float r = i % 2 == 0 ? outer : inner;
                rim[i] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
            }
            // Front and back faces: a fan around the centre, domed a little so light shows the shape.
            foreach (float side in stackalloc[] { 1f, -1f })
            {
                var n0 = new Vector3(0, 0, side);
                int c = b.AddVertex(new Vector3(0, 0, hz * side * 1.6f), n0);
                int first = b.VertexCount;
                for (int i = 0; i < n; i++) b.AddVertex(rim[i] + new Vector3(0, 0, hz * side), Vector3.Normalize(n0 + rim[i] * 0.6f));
                for (int i = 0; i < n; i++)
                {
                    int a0 = first + i, a1 = first + (i + 1) % n;
                    // (b − a) × (c − a) points outwards: counter-clockwise seen from the side it faces.
                    if (side > 0) b.AddTriangle(c, a0, a1);
                    else b.AddTriangle(c, a1, a0);
                }
            }
            // The edge band.
            for (int i = 0; i < n; i++)
            {
                var p0 = rim[i];
                var p1 = rim[(i + 1) % n];
                var edge = p1 - p0;
                var nn = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
                int a = b.AddVertex(p0 + new Vector3(0, 0, hz), nn);
                int bb = b.AddVertex(p0 - new Vector3(0, 0, hz), nn);
                int c2 = b.AddVertex(p1 - new Vector3(0, 0, hz), nn);
                int d = b.AddVertex(p1 + new Vector3(0, 0, hz), nn);
                b.AddQuad(a, bb, c2, d);
            }
            return b.ToMesh("Star");
        });

    // ------------------------------------------------------------------ objects

    /// <summary>A child object showing <paramref name="mesh"/>.</summary>
    public static MeshRenderer Node(World world, string name, Transform parent, Mesh mesh, Material material,
        Vector3? position = null, Quaternion? rotation = null, Vector3? scale = null, bool outline = false)
    {
        var go = world.CreateObject(name, parent);
        go.transform.localPosition = position ?? Vector3.Zero;
        go.transform.localRotation = rotation ?? Quaternion.Identity;
        go.transform.localScale = scale ?? Vector3.One;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        r.outline = outline;
        return r;
    }

    /// <summary>An empty child object (a pivot or a group).</summary>
    public static GameObject Group(World world, string name, Transform parent, Vector3? position = null)
    {
        var go = world.CreateObject(name, parent);
        go.transform.localPosition = position ?? Vector3.Zero;
        return go;
    }

    public static void Shadow(MeshRenderer r, float radius)
    {
        r.castShadow = true;
        r.shadowRadius = radius;
    }
}
