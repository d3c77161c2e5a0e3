using Fusemaze.Engine.Core;

namespace Fusemaze.Testing;

/// <summary>
/// Steps a headless world by whole frames of a fixed time (1/60 s unless told), the way every test drives one.
/// Named <c>Steps</c>, not <c>Step</c>: <see cref="World.Step(float)"/> would take an int argument for itself.
/// </summary>
public static class WorldDriver
{
    public const float Dt = 1f / 60f;

    public static void Steps(this World world, int frames, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) world.Step(dt);
    }

    /// <summary>As many frames as <paramref name="seconds"/> make, rounded to the nearest.</summary>
    public static void StepSeconds(this World world, float seconds, float dt = Dt) => world.Steps((int)MathF.Round(seconds / dt), dt);

    /// <summary>Step until <paramref name="done"/> holds after a frame; the frames it took. Throws after <paramref name="maxFrames"/>.</summary>
    public static int StepUntil(this World world, Func<bool> done, int maxFrames = 10_000, float dt = Dt)
    {
        for (int frames = 1; frames <= maxFrames; frames++)
        {
            world.Step(dt);
            if (done()) return frames;
        }
        throw new TimeoutException($"condition not reached in {maxFrames} frames");
    }

    /// <summary>
    /// Step while <paramref name="going"/> holds before a frame, at most <paramref name="maxFrames"/> frames; the
    /// frames it took. No frame when it does not hold at first, and no error at the limit: the test's own check follows.
    /// </summary>
    public static int StepWhile(this World world, Func<bool> going, int maxFrames, float dt = Dt)
    {
        int frames = 0;
        while (frames < maxFrames && going())
        {
            world.Step(dt);
            frames++;
        }
        return frames;
    }

    /// <summary>As <see cref="StepUntil(World, Func{bool}, int, float)"/>, bounded by game time.</summary>
    public static int StepUntil(this World world, Func<bool> done, float maxSeconds, float dt = Dt)
    {
        int limit = (int)(maxSeconds / dt);
        for (int frames = 1; frames <= limit; frames++)
        {
            world.Step(dt);
            if (done()) return frames;
        }
        throw new TimeoutException($"not done within {maxSeconds} s");
    }

    /// <summary>
    /// For a result a worker thread hands to the world: a frame, then a short real-time pause, until
    /// <paramref name="done"/> holds; throws after <paramref name="within"/> of real time.
    /// </summary>
    public static void StepUntil(this World world, Func<bool> done, TimeSpan within, float dt = Dt)
    {
        var until = DateTime.UtcNow + within;
        while (!done())
        {
            if (DateTime.UtcNow >= until) throw new TimeoutException($"not done within {within.TotalSeconds} s of real time");
            world.Step(dt);
            Thread.Sleep(5);
        }
    }
}

/// <summary>A test's world, for the fixture steps below.</summary>
public interface IWorldFixture
{
    World World { get; }
}

/// <summary>The world driver's steps on a fixture, at 1/60 s frames.</summary>
public static class FixtureSteps
{
    public static void Step(this IWorldFixture fixture, int frames = 1) => fixture.World.Steps(frames);

    public static void StepSeconds(this IWorldFixture fixture, float seconds) => fixture.World.StepSeconds(seconds);

    public static int StepUntil(this IWorldFixture fixture, Func<bool> done, int maxFrames = 10_000) => fixture.World.StepUntil(done, maxFrames);

    public static int StepWhile(this IWorldFixture fixture, Func<bool> going, int maxFrames) => fixture.World.StepWhile(going, maxFrames);

    public static int StepUntil(this IWorldFixture fixture, Func<bool> done, float maxSeconds) => fixture.World.StepUntil(done, maxSeconds);
}
