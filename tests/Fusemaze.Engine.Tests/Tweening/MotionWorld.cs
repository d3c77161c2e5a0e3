using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Tests.Motion;

/// <summary>A world with the engine's systems, stepped by the world driver at 1/60 s.</summary>
internal static class MotionWorld
{
    public const float Dt = WorldDriver.Dt;

    public static World Create(int seed = 1)
    {
        return EngineSystems.AddTo(new World(seed));
    }
}
