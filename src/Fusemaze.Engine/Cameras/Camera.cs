using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Cameras;

/// <summary>
/// A rendering camera. Its view comes from its object's transform: it looks along the transform's forward
/// (+z local) with the transform's up (+y local), in the game's left-handed world (+x right, +y up, +z away).
/// The main camera of a world is the enabled camera tagged "MainCamera" (the earliest made, when several are),
/// else the earliest enabled camera. While a virtual camera is live the <see cref="CameraBrain"/> moves it.
///
/// For the renderer: read <see cref="Main(World)"/>'s transform position and rotation, <see cref="fieldOfView"/>
/// (vertical, degrees), the clip planes and <see cref="backgroundColor"/>; or take <see cref="GetViewMatrix"/> and
/// <see cref="GetProjectionMatrix"/> (left-handed System.Numerics matrices, row vectors, depth 0 at the near plane
/// and 1 at the far plane). A right-handed drawing API shows the same picture when the whole scene, camera
/// included, is mirrored in x (negate every x, which also flips the triangle winding).
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;
    public bool orthographic;
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Clear colour (r, g, b, a), each 0..1.</summary>
    public Vector4 backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);

    protected override void OnEnable() => CameraBrain.Of(world).AddCamera(this);
    protected override void OnDisable() => CameraBrain.Of(world).RemoveCamera(this);

    /// <summary>The main camera of the world, or null when no camera is enabled.</summary>
    public static Camera? Main(World world) => world.GetSystem<CameraBrain>()?.mainCamera;

    /// <summary>World to view: view +x is screen right, +y screen up, +z into the screen.</summary>
    public Matrix4x4 GetViewMatrix()
    {
        var pos = transform.position;
        var rot = transform.rotation;
        return Matrix4x4.CreateLookAtLeftHanded(pos, pos + Vector3.Transform(Vector3.UnitZ, rot), Vector3.Transform(Vector3.UnitY, rot));
    }

    /// <summary>View to clip space for a viewport of width ÷ height = <paramref name="aspect"/>.</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        if (aspect <= 0) aspect = 1;
        float near = MathF.Max(1e-4f, nearClipPlane), far = MathF.Max(near + 1e-3f, farClipPlane);
        if (orthographic)
        {
            float h = 2 * MathF.Max(1e-4f, orthographicSize);
            return Matrix4x4.CreateOrthographicLeftHanded(h * aspect, h, near, far);
        }
        float fov = Math.Clamp(fieldOfView, 1e-2f, 179f) * (MathF.PI / 180f);
        return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, aspect, near, far);
    }

    /// <summary>
    /// Where a world point appears: x and y from 0 (left, bottom) to 1 (right, top), z its distance in front of
    /// the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var view = Vector3.Transform(world, GetViewMatrix());
        var clip = Vector4.Transform(new Vector4(view, 1), GetProjectionMatrix(aspect));
        float w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    /// <summary>The ray from the camera through a viewport point (0..1 each way, y up), for picking objects.</summary>
    public (Vector3 origin, Vector3 direction) ViewportPointToRay(Vector2 viewport, float aspect)
    {
        var rot = transform.rotation;
        var pos = transform.position;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        float sx = viewport.X * 2 - 1, sy = viewport.Y * 2 - 1;
        if (aspect <= 0) aspect = 1;
        if (orthographic)
        {
            float h = MathF.Max(1e-4f, orthographicSize);
            return (pos + right * (sx * h * aspect) + up * (sy * h) + fwd * nearClipPlane, fwd);
        }
        float t = MathF.Tan(Math.Clamp(fieldOfView, 1e-2f, 179f) * (MathF.PI / 360f));
        var dir = Vector3.Normalize(fwd + right * (sx * t * aspect) + up * (sy * t));
        return (pos, dir);
    }
}
