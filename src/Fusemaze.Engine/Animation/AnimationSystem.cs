using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Animation;

/// <summary>
/// Advances every enabled <see cref="Animator"/>, then every <see cref="ParticleSystem"/>, once per frame in
/// the late phase: after Update, the routines and the tweens (so parameters set this frame count this frame),
/// before the camera brain and LateUpdate (so they see this frame's pose).
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    readonly MemberList<Animator> animators = new();
    readonly MemberList<ParticleSystem> particles = new();

    /// <summary>The world's AnimationSystem; every world made with the engine's systems has one.</summary>
    public static AnimationSystem Of(World world) => world.RequireSystem<AnimationSystem>();

    SystemOrder IWorldSystem.Order => new(FramePhases.LateStep, SystemRanks.Animation);

    internal void AddAnimator(Animator a) => animators.Add(a);
    internal void RemoveAnimator(Animator a) => animators.Remove(a);
    internal void AddParticles(ParticleSystem p) => particles.Add(p);
    internal void RemoveParticles(ParticleSystem p) => particles.Remove(p);

    /// <summary>The enabled particle systems by index, for a renderer to read without walking every object; a slot may be null.</summary>
    public int ParticleSystemCount => particles.Count;
    public ParticleSystem? ParticleSystemAt(int i) => particles[i];

    void IWorldSystem.LateStep(float dt)
    {
        animators.ForEach(0, static (a, _) => a.Evaluate());
        particles.ForEach(dt, static (p, d) => p.Simulate(d));
    }
}
