using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Game.Options;

/// <summary>Quit from a menu: the preferences are written first, then the run ends as a closed window ends it.</summary>
public static class QuitGame
{
    public static void Now(World world)
    {
        Prefs.Save();
        Log.Info("quit chosen in a menu");
        world.Quit();
    }
}
