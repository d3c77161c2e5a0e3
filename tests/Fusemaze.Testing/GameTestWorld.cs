using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game;
using Fusemaze.Game.Level;

namespace Fusemaze.Testing;

/// <summary>
/// The start every game test shares: the class-wide values put back as at a new start of the game, the
/// preference store in use (the test's own, else a fresh one), the level to start on stored, and a world with
/// the engine's and the game's systems and resources.
/// </summary>
public static class GameTestWorld
{
    public static World Create(int seed = 1, MemoryPreferenceStore? store = null, int? level = null, IInput? input = null)
    {
        AppStart.ResetAll();
        Prefs.Store = store ?? new MemoryPreferenceStore();
        if (level is { } stored) Prefs.SetInt(PrefKeys.CurrentLevel, stored);
        return GameSetup.AddSystems(new World(seed, input));
    }

    /// <summary>
    /// A game-scene controller the test drives by hand: on an inactive object (no Awake, so no level loads) and
    /// registered as the world's controller.
    /// </summary>
    public static Config StandInConfig(World world, int level = 1)
    {
        var holder = world.CreateObject("Config");
        holder.SetActive(false);
        var config = holder.AddComponent<Config>();
        config.currentLevel = level;
        Config.instance = config;
        return config;
    }
}
