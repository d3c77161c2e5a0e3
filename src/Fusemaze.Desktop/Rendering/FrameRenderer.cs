using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using static Raylib_cs.Raylib;

namespace Fusemaze.Desktop.Rendering;

/// <summary>
/// One whole picture: clear, the 3D scene from the main camera, the world's labels, then the UI on top.
/// Owns the GPU resources (shaders, meshes, fonts) from the first frame until disposed.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    readonly SceneRenderer scene = new();
    readonly Fonts fonts = new();
    readonly LabelRenderer labels;
    readonly UiRenderer ui;
    readonly List<ParticleSprite> particles = new();

    public FrameRenderer()
    {
        labels = new LabelRenderer(fonts);
        ui = new UiRenderer(fonts);
    }

    public RenderStats LastStats { get; private set; }
    public ViewCamera LastCamera { get; private set; }
    public Fonts Fonts => fonts;
    public SceneRenderer Scene => scene;

    /// <summary>The player's UI scale (see <see cref="UiRenderer.UiScale"/>).</summary>
    public float UiScale
    {
        get => ui.UiScale;
        set => ui.UiScale = value;
    }

    /// <summary>Leave out world labels and the UI (to time the 3D part alone).</summary>
    public bool SceneOnly { get; set; }

    /// <summary>Draw the world into the current frame (between BeginDrawing and EndDrawing).</summary>
    public void Draw(World world, int width, int height)
    {
        var rs = RenderScene.Of(world);
        var cam = CameraSource.Resolve(world, width, height, out var cameraBackground);
        ClearBackground(SceneRenderer.ToRaylib(rs.background ?? cameraBackground ?? RenderScene.DefaultBackground));
        LastCamera = cam;
        particles.Clear();
        ParticleFeed.Collect(world, particles);
        scene.Render(rs, cam, particles);
        var stats = scene.Stats;
        if (!SceneOnly)
        {
            stats.Labels = labels.Draw(world, cam, width, height);
            stats.UiElements = ui.Draw(world, width, height);
        }
        LastStats = stats;
    }

    /// <summary>Make the model portraits the UI asked for in earlier frames: call before the frame's drawing begins.</summary>
    public void MakePortraits() => ui.Portraits.MakeWanted(scene);

    public void Dispose()
    {
        ui.Portraits.Dispose();
        scene.Dispose();
        fonts.Dispose();
    }
}

/// <summary>Which camera the picture is taken from: the world's main camera, else a default view from above.</summary>
static class CameraSource
{
    const float ReferenceAspect = 16f / 9f;

    public static ViewCamera Resolve(World world, int width, int height, out Color? background)
    {
        float aspect = height > 0 ? width / (float)height : ReferenceAspect;
        var cam = Camera.Main(world);
        if (cam == null || !cam.isActiveAndEnabled)
        {
            background = null;
            return new ViewCamera(ViewCamera.DefaultPosition, ViewCamera.DefaultRotation, FitFieldOfView(ViewCamera.DefaultFieldOfView, aspect), aspect);
        }
        var b = cam.backgroundColor;
        background = new Color(b.X, b.Y, b.Z, b.W);
        float near = MathF.Max(1e-3f, cam.nearClipPlane), far = MathF.Max(near + 1e-2f, cam.farClipPlane);
        float size = cam.orthographic ? MathF.Max(1e-3f, cam.orthographicSize) * MathF.Max(1, ReferenceAspect / aspect) : 0;
        return new ViewCamera(cam.transform.position, cam.transform.rotation, FitFieldOfView(Math.Clamp(cam.fieldOfView, 1f, 170f), aspect),
            aspect, near, far, size);
    }

    /// <summary>
    /// The vertical field of view for a window narrower than 16:9. A landscape window (4:3 and wider) still spans
    /// what a 16:9 window shows from side to side, so the maze keeps clear of the pads at its sides. A portrait
    /// window has its controls under the maze, so it only needs the middle of that span (the maze and a margin):
    /// the maze then fills the width instead of floating small in the middle. Between the two the share blends.
    /// </summary>
    public static float FitFieldOfView(float fovDegrees, float aspect)
    {
        if (aspect >= ReferenceAspect) return fovDegrees;
        float share = aspect >= LandscapeAspect ? 1f
            : aspect <= 1f ? PortraitShare
            : PortraitShare + (1f - PortraitShare) * (aspect - 1f) / (LandscapeAspect - 1f);
        float half = fovDegrees * MathF.PI / 360f;
        float needed = MathF.Tan(half) * ReferenceAspect * share / aspect;
        return Math.Min(170f, MathF.Max(fovDegrees, 2f * MathF.Atan(needed) * 180f / MathF.PI));
    }

    const float LandscapeAspect = 4f / 3f;
    /// <summary>The share of the 16:9 width a portrait window keeps: the widest map with its outer wall and a margin.</summary>
    const float PortraitShare = 0.5f;
}

/// <summary>The frame's live particles from the world's particle systems.</summary>
static class ParticleFeed
{
    public static void Collect(World world, List<ParticleSprite> into)
    {
        // The animation system keeps the enabled ones: no walk over every object of the scene.
        var systems = world.GetSystem<AnimationSystem>();
        if (systems == null) return;
        for (int i = 0; i < systems.ParticleSystemCount; i++)
        {
            var ps = systems.ParticleSystemAt(i);
            if (ps == null || !ps.isActiveAndEnabled) continue;
            foreach (ref readonly var p in ps.particles)
                if (p.size > 0 && p.color.W > 0.004f)
                    into.Add(new ParticleSprite(p.position, p.size, new Color(p.color.X, p.color.Y, p.color.Z, p.color.W)));
        }
    }
}
