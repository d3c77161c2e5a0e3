using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Content;

/// <summary>The templates of the game scene: the player, the bombs of every skin, the flame, the explosion.</summary>
public static class GameTemplates
{
    public static void Register(World world, StateDump dump) { }
}
