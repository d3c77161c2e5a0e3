using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Tests.Motion;

/// <summary>A world with the engine's systems, stepped at a fixed 1/60 s.</summary>
internal static class MotionWorld
{
    public const float Dt = 1f / 60f;

    public static World Create(int seed = 1)
    {
        return EngineSystems.AddTo(new World(seed));
    }

    public static void Steps(this World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(Dt);
    }

    /// <summary>Step until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>; the frames it took.</summary>
    public static int StepUntil(this World world, Func<bool> done, int maxFrames = 10_000)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            world.Step(Dt);
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"condition not reached in {maxFrames} frames");
    }
}
