using Fusemaze.Engine;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Scenes;
using Fusemaze.Game.Content.Templates;
using Fusemaze.Game.Level;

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
    public static void Install(World world, StateDump dump, GameSetupOptions options)
    {
        AddSystems(world, options.AudioDevice);
        Options.GameOptions.Apply(world);

        // The services that live for the whole run.
        var services = world.CreateObject("Services");
        services.KeepOnSceneLoad = true;
        services.AddComponent<Services.SocialManager>();
        // The local network's cards are the game's own UI, on a canvas above every scene.
        var cards = Ads.AdCards.Build(world);
        if (Platform.GamePlatform.Ads is Platform.LocalAdNetwork local) local.Surface = cards;
        Options.PadHints.Build(world);

        var levels = options.Levels ?? OpenLevels(options.ContentDir);
        LevelTemplates.Register(world, levels, dump);
        GameTemplates.Register(world, dump);
        GameScenes.Register(world, dump);
        FrontendScenes.Register(world, dump);
        ShopScenes.Register(world, dump);
        RatingDump.Register(dump);
        Ads.AdsDump.Register(dump);
        OptionsDump.Register(dump);

        world.Scenes.Register(SceneNames.Gallery, Content.Gallery.GalleryScene.Build);
        Editor.EditorScene.Register(world, dump);
        Editor.EditorSession.DataDir = options.DataDir;
    }

    /// <summary>
    /// Every system a game world has: the engine's and the game's own. Call it where the world is made,
    /// before anything is built in it; a world made for the game's content (a worker's too) needs them all.
    /// </summary>
    public static World AddSystems(World world, IAudioDevice? audio = null)
    {
        EngineSystems.AddTo(world, audio);
        world.AddSystem(new Bombs.DebrisPool());
        world.AddResource(new Bombs.LiveBombs());
        world.AddResource(new Options.LevelSelect.Request());
        world.AddResource(new Options.FocusPause());
        world.AddResource(new Frontend.PlayerNotice());
        world.AddResource(new Options.KeyBindings());
        // The player and the enemies are what a reduced outline keeps.
        Engine.Rendering.RenderScene.Of(world).characterTags.UnionWith([Tags.Player, Tags.Enemy]);
        return world;
    }

    /// <summary>The level files under a content folder (its "levels" folder), or the shipped ones.</summary>
    public static LevelLibrary OpenLevels(string? contentDir) =>
        new(contentDir == null ? LevelLibrary.DefaultDirectory : Path.Combine(contentDir, "levels"));

    /// <summary>
    /// Read every level file there is once, so a broken one is reported before play starts (the message
    /// names the file, line and column) rather than when the level is reached. The shipped levels
    /// (<paramref name="complete"/>) must all be there; a content folder of one's own may hold only some
    /// (a test's), but it must have its levels folder and the level the run starts on, and whatever
    /// stands at a level's name must be a level file (a folder or a pipe there is refused).
    /// </summary>
    /// <exception cref="FileNotFoundException">No levels folder, or a level file that must be there is missing.</exception>
    /// <exception cref="IOException">A level's name holds no regular file, or it cannot be read.</exception>
    /// <exception cref="LevelFormatException">A level file is not a playable level.</exception>
    public static void CheckLevels(LevelLibrary levels, bool complete, int startLevel)
    {
        if (!Directory.Exists(levels.Directory))
            throw new FileNotFoundException($"no levels folder: {levels.Directory}", levels.Directory);
        for (int n = 1; n <= LevelLibrary.LevelCount; n++)
        {
            bool needed = complete || n == startLevel;
            if (!needed && BoundedFile.KindOf(levels.PathOf(n)) == PathKind.Missing) continue;
            levels.Get(n);
        }
    }

    /// <summary>The level a run plays first, as the game scene reads it from the preferences.</summary>
    public static int StartLevel() => Math.Clamp(Prefs.GetInt(PrefKeys.CurrentLevel), 1, LevelLibrary.LevelCount);
}
