using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Bombs;

/// <summary>
/// Makes a bomb's model swell and glow red in beats that come faster and harder as its fuse runs down,
/// so the player reads the time left without looking at the number.
/// </summary>
public sealed class BombPulse : Component
{
    /// <summary>The fuse length the pulse is scaled to (a bomb's own timer at placement).</summary>
    public float fuse = 4f;
    public BasicBomb? bomb;
    public MeshRenderer? body;
    public Color glow = new(1f, 0.15f, 0.05f);

    Vector3 rest;
    float phase;

    protected override void OnEnable() => rest = transform.localScale;

    protected override void OnDisable() => transform.localScale = rest;

    protected override void Update()
    {
        if (bomb == null) return;
        float spent = Math.Clamp(1f - bomb.timer / MathF.Max(fuse, 1e-3f), 0f, 1f);
        // From a slow breath to a frantic throb in the last second.
        float beatsPerSecond = 1.2f + 6f * spent * spent;
        phase = (phase + beatsPerSecond * Time.deltaTime) % 1f;
        float beat = MathF.Pow(MathF.Max(0f, MathF.Sin(phase * MathF.Tau)), 3f);
        float swell = (0.04f + 0.12f * spent) * beat;
        transform.localScale = rest * new Vector3(1f + swell, 1f + swell * 0.7f, 1f + swell);
        if (body != null)
        {
            float heat = beat * (0.25f + 0.75f * spent);
            body.material.emissive = new Color(glow.r * heat, glow.g * heat, glow.b * heat);
        }
    }
}
