using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Templates;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Tests.Content;

/// <summary>A headless world with the game's systems and the level templates, stepped at 1/60 s.</summary>
sealed class LevelFixture : IWorldFixture, IDisposable
{
    public const float Dt = WorldDriver.Dt;

    public World World { get; } = new();
    public readonly StateDump Dump = new();

    readonly PhysicsWorld physics;

    public LevelFixture(LevelLibrary? levels = null)
    {
        GameSetup.AddSystems(World);
        physics = PhysicsWorld.Of(World);
        LevelTemplates.Register(World, levels ?? new LevelLibrary(), Dump);
    }

    public void Dispose() => physics.Dispose();

    /// <summary>A level from a map given inline, built as the game would build a template.</summary>
    public GameObject Build(string text, string name = "Level4") =>
        World.Instantiate(LevelTemplates.For(LevelParser.Parse(name, text)), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);

    /// <summary>
    /// The game-scene controller in test mode (it loads no level by itself), on a fresh in-memory store. Class-wide
    /// values are reset first, so only tests of the "GameStatics" collection may call this.
    /// </summary>
    public Config StartConfig(int level = 4)
    {
        AppStart.ResetAll();
        Prefs.Store = new MemoryPreferenceStore();
        Prefs.SetInt(PrefKeys.CurrentLevel, level);
        var go = World.CreateObject("Config");
        return go.AddComponent(new Config { isTest = true });
    }
}
