using Fusemaze.Engine.Core;

using Fusemaze.Engine.UI;

namespace Fusemaze.Engine.Rendering;

/// <summary>
/// Shows a mesh with a material at its object's transform. Drawn while the component is enabled, its
/// object is active and <see cref="visible"/> is set. Swapping <see cref="mesh"/> changes the shape shown.
/// </summary>
public sealed class MeshRenderer : Component
{
    Material? shared;
    Material? own;
    internal int sceneIndex = -1;

    public Mesh? mesh;
    public bool visible = true;
    /// <summary>A soft round shadow on the ground under the object (characters, bombs).</summary>
    public bool castShadow;
    /// <summary>Radius of that shadow in world units; 0 takes it from the mesh's width.</summary>
    public float shadowRadius;
    /// <summary>A dark outline around the shape so it reads against the floor (characters).</summary>
    public bool outline;
    /// <summary>
    /// Not drawn while it comes close to the camera (small flying pieces): one passing the lens would otherwise
    /// fill the view as a dark slab. The renderer sets the distance.
    /// </summary>
    public bool hideNearCamera;

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? sharedMaterial
    {
        get => own ?? shared;
        set
        {
            shared = value;
            own = null;
        }
    }

    /// <summary>
    /// This renderer's own material: on first read a shared one is copied, so changing it changes this
    /// renderer only. Assigning a material makes that one this renderer's (it is not copied).
    /// </summary>
    public Material material
    {
        get => own ??= shared?.Clone() ?? new Material();
        set
        {
            shared = value;
            own = value;
        }
    }

    /// <summary>The material to draw with (never copies).</summary>
    public Material DrawMaterial => own ?? shared ?? Material.Fallback;

    /// <summary>World-space box around the mesh.</summary>
    public Bounds bounds => mesh == null ? new Bounds(transform.position, transform.position) : mesh.bounds.Transformed(transform.localToWorld);

    protected override void OnEnable() => RenderScene.Of(world).Add(this);
    protected override void OnDisable() => RenderScene.Of(world).Remove(this);
}
