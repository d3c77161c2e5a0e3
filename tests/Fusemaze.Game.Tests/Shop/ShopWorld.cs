using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game.Content.Scenes;

namespace Fusemaze.Game.Tests.Shop;

/// <summary>
/// A headless world with the game's systems and layers, the real shop scenes, a stand-in menu, and a preference
/// store of its own; the log captured until it is disposed.
/// </summary>
public sealed class ShopWorld : IDisposable
{
    public World World { get; }
    public MemoryPreferenceStore Store { get; } = new();
    readonly PhysicsWorld physics;

    public ShopWorld(int seed)
    {
        World = GameTestWorld.Create(seed, Store);
        Log.Capture = true;
        Log.ClearCaptured();
        physics = PhysicsWorld.Of(World);
        GameLayers.Configure(physics.Layers);
        ShopScenes.Register(World, new StateDump());
        World.Scenes.Register("Menu", static w => w.CreateObject("stand-in menu"));
    }

    public void Dispose()
    {
        Log.Capture = false;
        physics.Dispose();
    }
}
