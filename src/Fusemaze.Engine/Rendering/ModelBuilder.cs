using System.Numerics;
using Fusemaze.Engine.Core;

using Fusemaze.Engine.UI;

namespace Fusemaze.Engine.Rendering;

/// <summary>
/// Puts a model together from parts, each a mesh with a material and its own local placement, built as
/// one merged mesh whose vertex colours carry the part colours (one draw for the whole model).
/// </summary>
public sealed class ModelBuilder
{
    public readonly record struct Part(string Name, Mesh Mesh, Material Material, Vector3 Position, Quaternion Rotation, Vector3 Scale)
    {
        public Matrix4x4 LocalMatrix =>
            Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
    }

    readonly List<Part> parts = new();

    public ModelBuilder(string name) => this.name = name;

    public string name { get; }
    public IReadOnlyList<Part> Parts => parts;

    public ModelBuilder Add(string partName, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        parts.Add(new Part(partName, mesh, material, position, rotation ?? Quaternion.Identity, scale ?? Vector3.One));
        return this;
    }

    public ModelBuilder Add(string partName, Mesh mesh, Color color, Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Add(partName, mesh, new Material(color, partName), position, rotation, scale);

    /// <summary>
    /// All parts in one mesh, their material colours baked into the vertex colours (draw it with a white
    /// material). Emissive, unlit and transparent settings of the parts do not survive the merge.
    /// </summary>
    public Mesh BuildMesh()
    {
        var b = new MeshBuilder();
        foreach (var p in parts) b.Append(p.Mesh, p.LocalMatrix, p.Material.color);
        return b.ToMesh(name);
    }

    /// <summary>One object showing the merged mesh (see <see cref="BuildMesh"/>).</summary>
    public GameObject BuildMerged(World world, Transform? parent = null, bool castShadow = false, bool outline = false)
    {
        using var _ = world.Batch();
        var go = world.CreateObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = BuildMesh();
        r.sharedMaterial = new Material(Color.white, name);
        r.castShadow = castShadow;
        r.outline = outline;
        return go;
    }
}
