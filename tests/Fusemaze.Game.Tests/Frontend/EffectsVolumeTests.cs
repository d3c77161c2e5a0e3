/*
 * Installs the whole game in a headless world and follows the effects volume from the pause menu's
 * slider to the audio sources of a flame and of the level's door. The one test moves the slider
 * twice: before the two objects come into play, so that they start from the set volume, and again
 * afterwards, so that running sources have to follow.
 */
using System.Numerics;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content.Templates;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Tests.Frontend;

/// <summary>The effects slider in the whole game, headless: it reaches the flames' fire and the door's chime.</summary>
[Collection(GameStatics.Name)]
public sealed class EffectsVolumeTests : IWorldFixture, IDisposable
{
    readonly World world = new(1);
    World IWorldFixture.World => world;

    public EffectsVolumeTests()
    {
        AppStart.ResetAll();
        Prefs.Store = new MemoryPreferenceStore();
        // Stored before the scene loads, because the level to open is read from it.
        Prefs.SetInt("CURREN_LEVEL", 2);
        GameSetup.Install(world, new StateDump(), new GameSetupOptions { Headless = true });
    }

    public void Dispose() => PhysicsWorld.Of(world).Dispose();

    [Fact]
    public void The_effects_slider_sets_the_flames_and_the_doors_volume_and_they_follow_it()
    {
        world.Scenes.LoadNow(SceneNames.Level);
        this.Step();
        var config = Config.instance!;
        config.OpenPauseUI();
        config.soundSlider!.GetComponent<Slider>()!.value = 0.3f;
        this.Step();
        config.ClosePauseUI();

        // Created only after the slider moved, so 0.3 must come from the setting and not from a
        // change notice.
        var flame = world.Instantiate(world.Templates.Load(GameTemplates.FlamePath)!, new Vector3(0, 0, -6), Quaternion.Identity);
        var fire = flame.GetComponent<AudioSource>()!;
        var door = config.level!.GetComponent<LevelController>()!.door!;
        door.SetActive(true);
        var chime = door.GetComponent<AudioSource>()!;
        this.Step();
        Assert.Equal(0.3f, fire.volume);
        Assert.Equal(0.3f, chime.volume);

        config.OpenPauseUI();
        config.soundSlider!.GetComponent<Slider>()!.value = 0.7f;
        this.Step();
        Assert.Equal(0.7f, fire.volume);
        Assert.Equal(0.7f, chime.volume);
    }
}
