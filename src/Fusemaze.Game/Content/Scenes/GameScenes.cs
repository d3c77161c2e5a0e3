using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Content;

/// <summary>The game scene "Level" and the state it reports in dumps.</summary>
public static class GameScenes
{
    public static void Register(World world, StateDump dump) { }
}
