using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Options;

/// <summary>
/// Level select: the levels already reached are open to play again from the menu. The rules (docs/options.md):
/// a level is reached when it is at or below the stored "CURREN_LEVEL" (0 or absent counts as 1, anything above
/// the last level as the last level); playing a picked level never writes a lower "CURREN_LEVEL" (a win stores the
/// higher of the stored value and the level after the one won); a level's key pays only while its "LevelKey" flag
/// is '0', as on any load, so a key taken before is not there to take again, and one never taken still pays once.
/// </summary>
public static class LevelSelect
{
    /// <summary>A game world's pick (a world resource): the level asked for, and whether the scene replays one.</summary>
    public sealed class Request
    {
        internal int requested;
        internal bool replaying;
    }

    /// <summary>The highest level the player may pick.</summary>
    public static int Reached(int maxLevel)
    {
        int stored = Prefs.GetInt(PrefKeys.CurrentLevel);
        return Math.Clamp(stored, 1, maxLevel);
    }

    public static bool IsUnlocked(int level, int maxLevel) => level >= 1 && level <= Reached(maxLevel);

    /// <summary>Open the game scene on <paramref name="level"/>; a locked level is refused.</summary>
    public static bool Play(World world, int level, int maxLevel = 13)
    {
        if (!IsUnlocked(level, maxLevel))
        {
            Log.Info($"level select: level {level} is not reached yet");
            return false;
        }
        world.Resource<Request>().requested = level;
        world.Scenes.Load(SceneNames.Level);
        return true;
    }

    /// <summary>
    /// Read by the game scene as it starts: the picked level, or null for the stored one. A scene started from
    /// the level select replays until it is left.
    /// </summary>
    public static int? TakeRequest(World world)
    {
        var r = world.Resource<Request>();
        int level = r.requested;
        r.requested = 0;
        r.replaying = level > 0;
        return level > 0 ? level : null;
    }

    /// <summary>What a win stores as the level to start with: never lower than what is stored while replaying.</summary>
    public static int LevelToStore(World world, int wonLevel)
    {
        int next = wonLevel + 1;
        return world.Resource<Request>().replaying ? Math.Max(next, Prefs.GetInt(PrefKeys.CurrentLevel)) : next;
    }
}
