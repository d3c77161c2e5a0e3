using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content;

namespace Fusemaze.Game;

public sealed class GameSetupOptions
{
    public string DataDir = "";
    /// <summary>Where level files are read; null means the shipped content.</summary>
    public string? ContentDir;
    public bool Headless;
    /// <summary>The level files, already opened (and checked) by the caller; null opens them from <see cref="ContentDir"/>.</summary>
    public LevelLibrary? Levels;
    /// <summary>The sound output; null plays silently (headless runs and tests).</summary>
    public IAudioDevice? AudioDevice;
}

/// <summary>Wires the game into a world: systems, templates, scenes and dump sections.</summary>
public static class GameSetup
{
    public const string FirstScene = "Loading";
    public const string GalleryScene = "Gallery";

    public static void Install(World world, StateDump dump, GameSetupOptions options)
    {
        // Systems in their frame order: physics steps, UI input, motion, animation and cameras, sound.
        PhysicsWorld.Of(world);
        UISystem.Of(world);
        MotionSystems.Install(world);
        world.AddSystem(new AudioSystem(world, options.AudioDevice));

        // The services that live for the whole run.
        var services = world.CreateObject("Services");
        services.KeepOnSceneLoad = true;
        services.AddComponent<Services.SocialManager>();

        var levels = options.Levels ?? OpenLevels(options.ContentDir);
        LevelTemplates.Register(world, levels, dump);
        GameTemplates.Register(world, dump);
        GameScenes.Register(world, dump);
        FrontendScenes.Register(world, dump);
        ShopScenes.Register(world, dump);
        RatingDump.Register(dump);
        OptionsDump.Register(dump);

        world.Scenes.Register(GalleryScene, Content.GalleryScene.Build);
    }

    /// <summary>The level files under a content folder (its "levels" folder), or the shipped ones.</summary>
    public static LevelLibrary OpenLevels(string? contentDir) =>
        new(contentDir == null ? LevelLibrary.DefaultDirectory : Path.Combine(contentDir, "levels"));

    /// <summary>
    /// Read every level file there is once, so a broken one is reported before play starts (the message
    /// names the file, line and column) rather than when the level is reached. A content folder may hold
    /// only some levels (a test's); a level that is missing is reported when it is asked for.
    /// </summary>
    public static void CheckLevels(LevelLibrary levels)
    {
        for (int n = 1; n <= LevelLibrary.LevelCount; n++)
            if (File.Exists(levels.PathOf(n))) levels.Get(n);
    }
}
