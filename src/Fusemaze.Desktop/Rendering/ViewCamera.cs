using System.Numerics;

namespace Fusemaze.Desktop.Rendering;

/// <summary>
/// The view and projection of one frame, in System.Numerics' row-vector convention (transpose them for
/// raylib). The world is left-handed as the player sees it (+x right, +y up, +z away) while OpenGL is
/// right-handed, so the view mirrors x: an object at +x lands right of the screen's centre. The mirror
/// turns every triangle's winding round on screen, which the renderer answers by culling the other side.
/// </summary>
public readonly struct ViewCamera
{
    /// <summary>Where the game's cameras sit by default: above and behind the maze, looking towards +z and down.</summary>
    public static readonly Vector3 DefaultPosition = new(0.5f, 12.1f, -9f);
    public static readonly Quaternion DefaultRotation = LookRotation(new Vector3(0, -12.1f, 9f), Vector3.UnitY);
    public const float DefaultFieldOfView = 50f;

    public ViewCamera(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float aspect, float near = 0.1f, float far = 300f,
        float orthographicSize = 0)
    {
        Position = position;
        Forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation));
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // The player's right: up × forward in the left-handed world.
        Right = Vector3.Normalize(Vector3.Cross(up, Forward));
        Up = Vector3.Cross(Forward, Right);
        FieldOfView = fieldOfViewDegrees;
        Aspect = aspect > 0 ? aspect : 16f / 9f;
        Near = near;
        Far = far;
        View = Matrix4x4.CreateLookAt(position, position + Forward, Up) * Matrix4x4.CreateScale(-1, 1, 1);
        OrthographicSize = orthographicSize;
        Projection = orthographicSize > 0
            ? Orthographic(orthographicSize, Aspect, near, far)
            : Perspective(fieldOfViewDegrees * MathF.PI / 180f, Aspect, near, far);
        ViewProjection = View * Projection;
    }

    public Vector3 Position { get; }
    public Vector3 Forward { get; }
    /// <summary>World direction that appears to the right on screen.</summary>
    public Vector3 Right { get; }
    /// <summary>World direction that appears upwards on screen.</summary>
    public Vector3 Up { get; }
    public float FieldOfView { get; }
    public float Aspect { get; }
    public float Near { get; }
    public float Far { get; }
    /// <summary>Half the view's height in world units for an orthographic camera; 0 for perspective.</summary>
    public float OrthographicSize { get; }
    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    public Matrix4x4 ViewProjection { get; }

    /// <summary>OpenGL's perspective (depth −1..1), row-vector form.</summary>
    public static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>OpenGL's orthographic projection (depth −1..1), row-vector form.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far) => new(
        1f / (halfHeight * aspect), 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>A rotation whose forward (+z) is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        // Rows are the images of x, y and z: right, up, forward.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Distance along the view direction (positive in front of the camera).</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Position, Forward);

    /// <summary>Window pixel (y down) of a world point; false when it lies behind the camera.</summary>
    public bool WorldToScreen(Vector3 world, float width, float height, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        if (clip.W <= 1e-5f)
        {
            screen = default;
            return false;
        }
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        screen = new Vector2((x * 0.5f + 0.5f) * width, (0.5f - y * 0.5f) * height);
        return true;
    }

    /// <summary>Pixels per world unit at a depth, for sizing labels that face the camera.</summary>
    public float PixelsPerUnit(float depth, float height) =>
        OrthographicSize > 0 ? height * 0.5f / OrthographicSize
        : depth <= 1e-4f ? 0 : height * 0.5f / (depth * MathF.Tan(FieldOfView * MathF.PI / 360f));
}
