using Fusemaze.Engine.Core;

namespace Fusemaze.Game;

public sealed class GameSetupOptions
{
    public string DataDir = "";
    /// <summary>Where level files are read; null means the shipped content.</summary>
    public string? ContentDir;
    public bool Headless;
}

/// <summary>Wires the game into a world: scenes, templates, systems and dump sections.</summary>
public static class GameSetup
{
    public const string FirstScene = "Loading";
    public const string GalleryScene = "Gallery";

    public static void Install(World world, StateDump dump, GameSetupOptions options)
    {
        world.Scenes.Register("Loading", static w => w.CreateObject("Loading"));
        world.Scenes.Register(GalleryScene, static w => w.CreateObject("Gallery"));
    }
}
