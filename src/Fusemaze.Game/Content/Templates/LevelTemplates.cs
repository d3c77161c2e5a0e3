using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Content;

/// <summary>The level templates "Level/Level1" … "Level/Level13", built from the level files.</summary>
public static class LevelTemplates
{
    public static void Register(World world, LevelLibrary levels, StateDump dump) { }
}
