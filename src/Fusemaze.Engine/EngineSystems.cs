using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Navigation;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.Tweening;
using Fusemaze.Engine.UI;

namespace Fusemaze.Engine;

/// <summary>
/// Gives a new world every engine system and resource, in one place, so every world has the same set and
/// <c>X.Of(world)</c> finds what it asks for. Their order in the frame is their own (<see cref="SystemRanks"/>).
/// </summary>
public static class EngineSystems
{
    /// <param name="audio">The sound output; null plays silently (headless runs, workers and tests).</param>
    /// <param name="physics">Physics settings; null takes the defaults.</param>
    public static World AddTo(World world, IAudioDevice? audio = null, PhysicsSettings? physics = null)
    {
        world.AddSystem(new PhysicsWorld(world, physics));
        world.AddSystem(new UISystem(world));
        world.AddSystem(new NavigationSystem());
        world.AddSystem(new TweenSystem(world));
        world.AddSystem(new AnimationSystem());
        world.AddSystem(new CameraBrain());
        world.AddSystem(new AudioSystem(world, audio));
        // Services with no step of their own: what to draw, the screen size the UI lays out for, the display's settings.
        world.AddResource(new RenderScene());
        world.AddResource(new UIScreen());
        world.AddResource(new Hosting.DisplaySettings());
        return world;
    }
}
