using System.Numerics;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Level;
using Fusemaze.Game.Player;

namespace Fusemaze.Game.Tests.Options;

/// <summary>
/// The whole game in a headless world, as the executable wires it (shipped levels, templates, scenes), with a
/// memory preferences store. Starts in the game scene on the stored level, or in the menu. Stepped at 1/60 s.
/// </summary>
sealed class RealGame : IWorldFixture, IDisposable
{
    public const float Dt = WorldDriver.Dt;

    public World World { get; }
    public readonly StateDump Dump = new();
    public readonly MemoryPreferenceStore Store = new();

    public RealGame(int level = 2, Action<MemoryPreferenceStore>? prefs = null, IInput? input = null, int seed = 1)
    {
        AppStart.ResetAll();
        Prefs.Store = Store;
        Store.SetInt(PrefKeys.CurrentLevel, level);
        Store.SetInt(PrefKeys.FirstTime, 0);
        Store.SetInt(PrefKeys.ControllerRight, 1);
        prefs?.Invoke(Store);
        World = new World(seed, input);
        GameSetup.Install(World, Dump, new GameSetupOptions { Headless = true });
    }

    public RealGame InGame()
    {
        World.Scenes.LoadNow(SceneNames.Level);
        this.Step();
        return this;
    }

    public RealGame InMenu()
    {
        World.Scenes.LoadNow("Menu");
        this.Step();
        return this;
    }

    public void Dispose()
    {
        World.GetSystem<AudioSystem>()?.Dispose();
        World.GetSystem<PhysicsWorld>()?.Dispose();
    }

    public Config Config => Config.instance ?? throw new InvalidOperationException("no game-scene controller");
    public PlayerController Player => Config.player ?? throw new InvalidOperationException("no player");

    /// <summary>Press a control by name, as a script's click does, then run a frame (a panel it opens is laid out by then).</summary>
    public void Click(string name)
    {
        Assert.True(UISystem.Of(World).Click(name), $"no usable control named {name}");
        this.Step();
    }

    public bool Shown(string name) => World.Objects.Any(o => o.name == name && o.activeInHierarchy);

    public IEnumerable<T> All<T>() where T : Component =>
        World.Objects.Where(o => o.activeInHierarchy && !o.IsRemovalPending).Select(o => o.GetComponent<T>()).OfType<T>();

    /// <summary>A world position as its grid cell.</summary>
    public static (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Round(p.X), (int)MathF.Round(p.Z));
}
