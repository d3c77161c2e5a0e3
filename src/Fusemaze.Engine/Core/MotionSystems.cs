using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Navigation;
using Fusemaze.Engine.Tweening;

namespace Fusemaze.Engine.Core;

/// <summary>
/// Adds the motion systems to a world in their frame order. Call it when the world is made. Each system is
/// also added on first use, but then its place among the other systems of its phase depends on what came first.
/// </summary>
public static class MotionSystems
{
    public static void Install(World world)
    {
        NavigationSystem.Of(world); // after update: agents move
        TweenSystem.Of(world);      // after update: tweens
        AnimationSystem.Of(world);  // late: animators, then particles
        CameraBrain.Of(world);      // late: sequence players, then the main camera
    }
}
