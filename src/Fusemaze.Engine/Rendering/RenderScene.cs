using System.Numerics;
using Fusemaze.Engine.Core;

using Fusemaze.Engine.UI;

namespace Fusemaze.Engine.Rendering;

/// <summary>
/// The world's single directional light and its ambient light. The defaults give the soft, warm
/// look from the upper left of the screen: the light travels right and down, a touch away from the
/// camera, so tops are brightest, faces turned left and towards the player next, right faces darkest.
/// </summary>
public sealed class Light
{
    /// <summary>The direction the light travels (need not be normalised).</summary>
    public Vector3 direction = new(0.5f, -1f, 0.1f);
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 0.62f;
    /// <summary>Ambient from above (sky) and from below (bounce off the floor); surfaces blend by their slope.</summary>
    public Color ambientSky = new(0.44f, 0.46f, 0.54f);
    public Color ambientGround = new(0.4f, 0.33f, 0.28f);
    /// <summary>
    /// A second, soft light without highlight, usually from the camera's side, so faces turned away from the
    /// main light still read as lit surfaces. Direction is the way it travels; intensity 0 turns it off.
    /// </summary>
    public Vector3 fillDirection = new(0f, -0.45f, 1f);
    public Color fillColor = new(1f, 1f, 1f);
    public float fillIntensity;
    /// <summary>A thin bright edge on lit surfaces, so round shapes separate from the floor.</summary>
    public float rimStrength = 0.25f;
    /// <summary>How dark the round ground shadows are (0 none, 1 black).</summary>
    public float shadowStrength = 0.45f;
    /// <summary>Height of the ground the round shadows lie on.</summary>
    public float groundHeight;
    public Color outlineColor = new(0.12f, 0.08f, 0.08f);
    /// <summary>Outline thickness in world units.</summary>
    public float outlineWidth = 0.03f;

    public Vector3 NormalizedFillDirection
    {
        get
        {
            float len = fillDirection.Length();
            return len > 1e-6f ? fillDirection / len : Vector3.UnitZ;
        }
    }

    public Vector3 NormalizedDirection
    {
        get
        {
            float len = direction.Length();
            return len > 1e-6f ? direction / len : -Vector3.UnitY;
        }
    }
}

/// <summary>
/// What a renderer needs from the world: the active mesh renderers (kept up to date as they are
/// enabled and disabled, so nothing is searched per frame), the light and the background colour.
/// </summary>
public sealed class RenderScene
{
    readonly List<MeshRenderer> renderers = new();

    public Light light { get; } = new();
    /// <summary>Warm sand, for frames drawn without a camera or background of their own.</summary>
    public static readonly Color DefaultBackground = Color.FromBytes(0xF6, 0xD8, 0xAE);

    /// <summary>Colour the frame is cleared to; when null, the main camera's background colour.</summary>
    public Color? background;

    /// <summary>
    /// The tags the game gives its characters: an object so tagged and everything under it keep their outline
    /// when a renderer draws outlines on characters only. The game fills it where the world is made.
    /// </summary>
    public HashSet<string> characterTags { get; } = new(StringComparer.Ordinal);

    /// <summary>The world's RenderScene; every world made with the engine's systems has one.</summary>
    public static RenderScene Of(World world) => world.Resource<RenderScene>();

    /// <summary>Every enabled renderer on an active object, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    World? drawAhead;

    /// <summary>
    /// Ask for <paramref name="other"/> (a world built ahead, e.g. the next level) to be drawn once, out of sight,
    /// before this world's next frame: its meshes reach the GPU and the driver prepares its shaders then, not
    /// in the first frame that shows them. A renderer takes it (<see cref="TakeDrawAhead"/>); headless, no one does.
    /// </summary>
    public void DrawAhead(World other) => drawAhead = other;

    /// <summary>The world asked to be drawn ahead, once; null when there is none.</summary>
    public World? TakeDrawAhead()
    {
        var w = drawAhead;
        drawAhead = null;
        return w;
    }

    /// <summary>Withdraw <paramref name="other"/> if it was not drawn yet (so nothing holds it once it is thrown away).</summary>
    public void CancelDrawAhead(World other)
    {
        if (drawAhead == other) drawAhead = null;
    }

    internal void Add(MeshRenderer r)
    {
        if (r.sceneIndex >= 0) return;
        r.sceneIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.sceneIndex;
        if (i < 0) return;
        // Swap with the last one: order does not matter, the renderer sorts and batches anyway.
        var last = renderers[^1];
        renderers[i] = last;
        last.sceneIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.sceneIndex = -1;
    }
}
