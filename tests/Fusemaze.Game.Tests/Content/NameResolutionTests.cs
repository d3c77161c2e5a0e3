/*
 * Starts the fully wired game and holds its lists of names against what is really there. One test
 * collects scene, sound and template names and looks each of them up; the other plays through menu
 * and level, changes options and then compares the stored preferences with PrefKeys. Constants are
 * found by reflection, whereas the template paths and the table sounds are listed by hand and have
 * to be extended together with the game.
 */
using System.Reflection;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Content.Scenes;
using Fusemaze.Game.Content.Sounds;
using Fusemaze.Game.Content.Templates;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;
using Fusemaze.Game.Tests.Options;

namespace Fusemaze.Game.Tests.Content;

/// <summary>
/// Every scene, sound and template name the game uses resolves in the game as the executable wires it: a
/// missing one would only log at the moment it is asked for.
/// </summary>
public sealed class NameResolutionTests
{
    /// <summary>
    /// IsLiteral keeps only const fields, so a static readonly string would be passed over. A
    /// constant has no instance behind it, which is why its raw value is read.
    /// </summary>
    static IEnumerable<string> ConstantsOf(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);

    // The names the game plays through the audio manager's table (the rest play on sources of their own).
    static readonly string[] TableSounds =
    [
        SoundNames.StartFanfare, SoundNames.BombExplosion, SoundNames.ThrowBomb, SoundNames.Step1, SoundNames.Step2,
        SoundNames.Dead, SoundNames.Key, SoundNames.Dash, SoundNames.PenguinHitWall, SoundNames.Warning,
    ];

    [Fact]
    public void Every_scene_sound_and_template_name_resolves()
    {
        using var game = new RealGame(level: 1);

        Assert.All(ConstantsOf(typeof(SceneNames)), name => Assert.True(game.World.Scenes.Has(name), $"scene '{name}'"));
        // A name in SceneNames.All that is no constant would escape the check above, so each one
        // has to be declared as a constant too.
        Assert.All(SceneNames.All, name => Assert.Contains(name, ConstantsOf(typeof(SceneNames))));

        var bank = SoundBank.Catalog.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        Assert.All(ConstantsOf(typeof(SoundNames)), name => Assert.True(bank.Contains(name), $"sound '{name}' is not in the bank"));

        var templates = new List<string>
        {
            GameTemplates.PlayerPath, GameTemplates.FlamePath, GameTemplates.ExplosionPath,
            ShopScenes.LootBoxPath, ShopScenes.LootBoxByKeyPath,
        };
        // Skins are numbered from 0 but levels from 1, hence the different bounds of these two
        // loops.
        for (int skin = 0; skin < GameModels.SkinCount; skin++) templates.Add(GameTemplates.BombPathPrefix + skin);
        for (int level = 1; level <= LevelLibrary.LevelCount; level++) templates.Add(Config.LevelTemplatePath(level));
        Assert.All(templates, path => Assert.True(game.World.Templates.Load(path) != null, $"template '{path}'"));

        // The table belongs to the game scene, so that scene has to be entered before the audio
        // manager is read.
        game.InGame();
        var table = AudioManager.instance!.sounds.Select(s => s.name).ToHashSet(StringComparer.Ordinal);
        Assert.All(TableSounds, name => Assert.True(table.Contains(name), $"sound '{name}' is not in the game scene's table"));
    }

    [Fact]
    public void Every_preference_the_game_stores_is_a_listed_key_of_its_listed_type()
    {
        using var game = new RealGame(level: 1);
        game.InMenu();
        game.InGame();
        game.Step(30);
        game.Config.AddKey();
        game.Config.WinPhase();
        game.Config.RateGame();
        game.Step(10);
        // These assignments, like the calls above, are there to make the game write as many of its
        // preferences as possible, because only stored entries can be checked.
        Game.Options.GameOptions.Shake = Game.Options.ShakeMode.Full;
        Game.Options.GameOptions.FlashReduction = true;
        Game.Options.GameOptions.CorneringAssist = true;
        Game.Options.GameOptions.DangerOverlay = true;
        Game.Options.GameOptions.PauseOnFocusLoss = false;
        Game.Options.KeyBindings.Of(game.World).ResetToDefaults();

        // ToDictionary throws on a repeated key, so a name listed twice fails the test here.
        var listed = PrefKeys.All.ToDictionary(k => k.Name, k => k.Type, StringComparer.Ordinal);
        var stored = game.Store.Entries();
        // Binding names are built from a prefix and are not listed one by one, so they are left
        // out of the comparison below. This makes sure that some were stored at all.
        Assert.Contains(stored, e => e.Key.StartsWith(PrefKeys.KeyBindingPrefix, StringComparison.Ordinal));
        Assert.All(stored.Where(e => !e.Key.StartsWith(PrefKeys.KeyBindingPrefix, StringComparison.Ordinal)), e =>
        {
            Assert.True(listed.TryGetValue(e.Key, out var type), $"'{e.Key}' is not in PrefKeys.All");
            Assert.Equal(type, e.Type);
        });
        Assert.Equal(PrefKeys.All.Count, listed.Count);
    }
}
