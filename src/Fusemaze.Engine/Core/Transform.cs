using System.Numerics;

namespace Fusemaze.Engine.Core;

/// <summary>
/// Placement of an object: local position, rotation and scale relative to the parent, children in order.
/// World values are computed from the chain of parents. The world is left-handed as seen by the player:
/// +x is screen right, +z screen up (away), +y up; a heading of 0 faces +z and 90 faces +x.
/// </summary>
public sealed class Transform
{
    Vector3 pos;
    Quaternion rot = Quaternion.Identity;
    Vector3 scale = Vector3.One;
    Transform? parentTransform;
    internal readonly List<Transform> children = new();
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    bool dirty = true;
    int version;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent => parentTransform;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Changes whenever this transform or one of its parents moves (cheap change test for systems).</summary>
    public int Version { get { Refresh(); return version; } }

    public Vector3 localPosition
    {
        get => pos;
        set
        {
            if (!IsFinite(value)) { Refuse("position", value); return; }
            pos = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => rot;
        set
        {
            var q = Quaternion.Normalize(value);
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
            {
                Refuse("rotation", value);
                return;
            }
            rot = q;
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => scale;
        set
        {
            if (!IsFinite(value)) { Refuse("scale", value); return; }
            scale = value;
            MarkDirty();
        }
    }

    bool refusedBefore;

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // A NaN or infinite placement would spread to every child, the physics and the renderer: it is refused and
    // the last good value kept. Said once per object, naming what wrote it, so a bad formula is easy to find.
    void Refuse<T>(string what, T value)
    {
        if (refusedBefore) return;
        refusedBefore = true;
        var writer = gameObject.world.Running;
        Log.Error($"{gameObject.name}: refused a non-finite {what} {value} written by {(writer != null ? writer.ToString() : "engine code")}; it keeps its last good {what}");
    }

    public Matrix4x4 localToWorld { get { Refresh(); return worldMatrix; } }

    public Vector3 position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set
        {
            if (parentTransform == null) { localPosition = value; return; }
            Matrix4x4.Invert(parentTransform.localToWorld, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        get => parentTransform == null ? rot : Quaternion.Normalize(parentTransform.rotation * rot);
        set => localRotation = parentTransform == null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    /// <summary>Product of the scales up the chain (rotation-free approximation, enough for our uniform scales).</summary>
    public Vector3 lossyScale => parentTransform == null ? scale : parentTransform.lossyScale * scale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>World heading about the vertical axis in degrees, 0..360 (0 faces +z, 90 faces +x).</summary>
    public float heading
    {
        get => Heading.FromDirection(forward);
        set => rotation = Heading.ToRotation(value);
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Re-parent. With <paramref name="keepWorld"/> the world placement stays as it was.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parentTransform) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{gameObject.name}' cannot become a child of its own descendant");
        var worldPos = position;
        var worldRot = rotation;
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        MarkDirtyForce();
        if (keepWorld) { position = worldPos; rotation = worldRot; }
        MarkDirty();
        gameObject.OnParentChanged();
    }

    /// <summary>Detach without activation bookkeeping (the object is being removed).</summary>
    internal void SetParentSilently(Transform? newParent)
    {
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        MarkDirtyForce();
    }

    /// <summary>The first descendant (depth first) with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == name) return c;
            var deeper = c.Find(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    void MarkDirtyForce()
    {
        dirty = false;
        MarkDirty();
    }

    void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        worldMatrix = parentTransform == null ? local : local * parentTransform.localToWorld;
        dirty = false;
        version++;
    }

    public override string ToString() => $"{gameObject.name} (Transform)";
}

/// <summary>Headings about the vertical axis, in degrees: 0 faces +z, 90 faces +x, 180 faces −z, 270 faces −x.</summary>
public static class Heading
{
    public static Quaternion ToRotation(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));

    public static Vector3 ToDirection(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
    }

    /// <summary>Heading of a direction in the x–z plane, normalised to [0, 360).</summary>
    public static float FromDirection(Vector3 dir)
    {
        if (dir.X * dir.X + dir.Z * dir.Z < 1e-12f) return 0;
        float deg = MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);
        if (deg < 0) deg += 360f;
        if (deg >= 360f) deg -= 360f;
        return deg;
    }
}
