using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Fusemaze.Desktop.Rendering;

/// <summary>
/// The model portraits the UI shows (<see cref="ModelPortrait"/>), each drawn once into a texture and kept until
/// the renderer closes. A portrait first asked for while a frame is drawn is made before the next frame begins
/// (a texture cannot be drawn into while the frame's own target is bound), so it shows from the frame after.
/// </summary>
sealed class Portraits : IDisposable
{
    /// <summary>Texture side in pixels: several times a tile's picture, drawn down through mipmaps.</summary>
    const int Size = 256;
    const float FieldOfView = 28f, Pitch = 14f;

    readonly Dictionary<string, RenderTexture2D> made = new(StringComparer.Ordinal);
    readonly Dictionary<string, ModelPortrait> wanted = new(StringComparer.Ordinal);
    readonly HashSet<string> failed = new(StringComparer.Ordinal);

    public int Count => made.Count;

    /// <summary>The portrait's texture when it is made; otherwise it is asked for and false is returned.</summary>
    public bool TryGet(ModelPortrait portrait, out Texture2D texture)
    {
        if (made.TryGetValue(portrait.key, out var rt))
        {
            texture = rt.Texture;
            return true;
        }
        if (!failed.Contains(portrait.key)) wanted.TryAdd(portrait.key, portrait);
        texture = default;
        return false;
    }

    /// <summary>Make the portraits asked for: call outside any frame's drawing.</summary>
    public void MakeWanted(SceneRenderer scene)
    {
        if (wanted.Count == 0) return;
        foreach (var p in wanted.Values)
        {
            try { made[p.key] = Make(scene, p); }
            catch (Exception e)
            {
                // The image keeps its plain shape; one line, and the portrait is not asked for again.
                failed.Add(p.key);
                Log.Warning($"portrait {p.key}: {e.Message}");
            }
        }
        wanted.Clear();
    }

    static RenderTexture2D Make(SceneRenderer scene, ModelPortrait p)
    {
        var world = p.build();
        try
        {
            var rs = RenderScene.Of(world);
            var cam = Framing(rs.Renderers);
            var rt = LoadRenderTexture(Size, Size);
            BeginTextureMode(rt);
            ClearBackground(new RColor(0, 0, 0, 0));
            scene.Render(rs, cam);
            EndTextureMode();
            GenTextureMipmaps(ref rt.Texture);
            SetTextureFilter(rt.Texture, TextureFilter.Trilinear);
            return rt;
        }
        finally
        {
            world.GetSystem<PhysicsWorld>()?.Dispose();
        }
    }

    /// <summary>A camera a little above the model, in front of it, far enough back that its whole box fits.</summary>
    internal static ViewCamera Framing(IReadOnlyList<MeshRenderer> renderers)
    {
        Bounds? box = null;
        foreach (var r in renderers)
        {
            if (r.mesh == null || !r.visible || r.DrawMaterial.IsTransparent) continue;
            var b = r.bounds;
            box = box is { } x ? x.Encapsulate(b) : b;
        }
        var bounds = box ?? new Bounds(Vector3.Zero, Vector3.One);
        var centre = bounds.center;
        var ext = bounds.extents;
        // Seen from the front: the larger of the half width and half height, a margin for the depth and the tilt.
        float radius = MathF.Max(0.05f, MathF.Max(ext.X, ext.Y) * 1.08f + ext.Z * 0.2f);
        float distance = radius / MathF.Tan(FieldOfView * MathF.PI / 360f) + ext.Z;
        float pitch = Pitch * MathF.PI / 180f;
        var from = centre + new Vector3(0, MathF.Sin(pitch), -MathF.Cos(pitch)) * distance;
        return new ViewCamera(from, ViewCamera.LookRotation(centre - from, Vector3.UnitY), FieldOfView, 1f, 0.05f, distance + radius * 2);
    }

    public void Dispose()
    {
        foreach (var rt in made.Values) UnloadRenderTexture(rt);
        made.Clear();
    }
}
