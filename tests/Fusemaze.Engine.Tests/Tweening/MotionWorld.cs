using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Tests.Motion;

/// <summary>A world with the motion systems installed, stepped by the world driver at 1/60 s.</summary>
internal static class MotionWorld
{
    public const float Dt = WorldDriver.Dt;

    public static World Create(int seed = 1)
    {
        var world = new World(seed);
        MotionSystems.Install(world);
        return world;
    }
}
