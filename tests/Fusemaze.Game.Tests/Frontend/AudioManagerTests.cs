/*
 * Exercises the sound table and the manager that plays from it: the table built from the sound
 * bank, the one audio source each entry gets, group volumes, stereo panning and the interface
 * cues. Tests build their manager through Manager, which adds it to the test's own world and runs
 * one frame. They then read the result from the sources in its sounds and from its played list,
 * which holds the names that were really played. Preferences live in an in-memory store, so a
 * stored volume has to be set before Manager is called for the sources to start with it.
 */
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game.Content.Sounds;
using Fusemaze.Game.Frontend;

namespace Fusemaze.Game.Tests.Frontend;

/// <summary>
/// Tests of one xunit collection do not run in parallel with each other, which matters because
/// AudioManager.instance and Prefs.Store are static.
/// </summary>
[Collection(GameStatics.Name)]
public class AudioManagerTests
{
    readonly World world = new(1);
    readonly MemoryPreferenceStore store = new();

    /// <summary>
    /// xunit constructs the class anew for each case, so each one begins with reset statics, an
    /// empty store and its own world.
    /// </summary>
    public AudioManagerTests()
    {
        AppStart.ResetAll();
        Prefs.Store = store;
        GameSetup.AddSystems(world);
    }

    /// <summary>
    /// Zero samples at 8000 Hz: the default second takes 8000 of them, long enough to be still
    /// playing a frame or two after it starts.
    /// </summary>
    static AudioClip Clip(string name, float seconds = 1f) => new(name, new short[(int)(8000 * seconds)], 8000);

    /// <summary>
    /// The clip takes the entry's name unless another is given, which lets two entries share a name
    /// and still differ in clip.
    /// </summary>
    static Sound Entry(string name, TypeAudio type, string? clip = null) => new() { name = name, type = type, audioClip = Clip(clip ?? name) };

    AudioManager Manager(params Sound[] sounds)
    {
        // The table goes in with the object initializer, so it is already filled when the
        // component joins its object.
        var manager = world.CreateObject("AudioManager").AddComponent(new AudioManager { sounds = sounds.ToList() });
        world.Step(1f / 60f);
        return manager;
    }

    [Fact]
    public void The_table_from_the_bank_has_every_name_the_game_plays_with_its_group_and_loop()
    {
        var table = AudioManager.BankTable(SoundBank.Shared);
        // Compares order as well as content, so the table has to follow TableNames entry by entry.
        Assert.Equal(AudioManager.TableNames, table.Select(s => s.name));
        foreach (var s in table)
        {
            var info = SoundBank.InfoOf(s.name);
            // Only the music group maps to TypeAudio.Music; an entry of any other group must not
            // be typed as music.
            Assert.Equal(info.Group == SoundGroup.Music, s.type == TypeAudio.Music);
            Assert.Equal(info.Loop, s.loop);
            Assert.Equal(s.name, s.audioClip!.name);
        }
        Assert.Equal(TypeAudio.Music, table.Single(s => s.name == "MS_Bom1").type);
    }

    [Fact]
    public void Each_entry_gets_one_source_with_its_group_volume_and_replaying_restarts_it()
    {
        // Only the music volume is stored. The effects volume is left out, yet both the effects
        // source and the store must come out at 1 below.
        store.SetFloat(PrefKeys.VolumeMusic, 0.4f);
        var manager = Manager(Entry("Theme", TypeAudio.Music), Entry("Boom", TypeAudio.SFX));
        Assert.Equal(0.4f, manager.sounds[0].source!.volume);
        Assert.Equal(1f, manager.sounds[1].source!.volume);
        Assert.Equal(1f, store.GetFloat(PrefKeys.VolumeSfx));

        manager.Play("Boom");
        // A frame passes between the two plays, so a time of 0 afterwards shows that the second
        // play began the clip again.
        world.Step(1f / 60f);
        manager.Play("Boom");
        Assert.Equal(0f, manager.sounds[1].source!.time);
        Assert.Equal(2, manager.gameObject.GetComponents<AudioSource>().Length);
        // Names are matched with their case, and a name without an entry is ignored: neither call
        // may throw or reach the played list.
        manager.Play("boom");
        manager.Play("Nothing");
        Assert.Equal(["Boom", "Boom"], manager.played);
    }

    [Fact]
    public void Two_entries_of_one_name_play_the_first_and_group_volumes_reach_both()
    {
        var manager = Manager(Entry("Hit", TypeAudio.SFX, "a"), Entry("Hit", TypeAudio.SFX, "b"), Entry("Theme", TypeAudio.Music));
        manager.Play("Hit");
        Assert.True(manager.sounds[0].source!.isPlaying);
        Assert.False(manager.sounds[1].source!.isPlaying);

        manager.SetSFXSoundVolume(0f);
        Assert.Equal(0f, manager.sounds[0].source!.volume);
        Assert.Equal(0f, manager.sounds[1].source!.volume);
        Assert.Equal(1f, manager.sounds[2].source!.volume);
        // Volume 0 mutes the source without stopping it.
        Assert.True(manager.sounds[0].source!.isPlaying);

        manager.StopAll();
        Assert.False(manager.sounds[0].source!.isPlaying);
        manager.Play("Theme");
        Assert.True(manager.sounds[2].source!.isPlaying);
    }

    [Fact]
    public void A_second_manager_leaves_the_first_registered_and_the_first_survives_scene_loads()
    {
        world.Scenes.Register("Other", static w => w.CreateObject("Scenery"));
        var first = Manager(Entry("Boom", TypeAudio.SFX));
        var second = Manager(Entry("Boom", TypeAudio.SFX));
        Assert.Same(first, AudioManager.instance);

        world.Scenes.LoadNow("Other");
        // The load clears the old scene, and the first manager stays because its object is marked
        // to be kept.
        Assert.True(Instance.IsLive(first));
        Assert.True(first.gameObject.KeepOnSceneLoad);
        _ = second;
    }

    /// <summary>
    /// The rows fit a pan of 0.15 per unit of x, held within 0.6: 2 gives 0.3, -3 gives -0.45, and
    /// 9 would give 1.35 but stops at 0.6.
    /// </summary>
    [Theory]
    [InlineData(-3f, -0.45f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, 0.3f)]
    [InlineData(9f, 0.6f)]   // beyond the widest map: never more than the gentle maximum
    public void A_world_sound_is_panned_gently_by_its_x_and_a_plain_play_is_centred(float x, float pan)
    {
        var manager = Manager(Entry("Boom", TypeAudio.SFX));
        manager.PlayAt("Boom", new System.Numerics.Vector3(x, 0, 5));
        Assert.Equal(pan, manager.sounds[0].source!.panStereo, 3);
        // The same source is used again, so a plain play has to clear the pan the placed one left
        // on it.
        manager.Play("Boom");
        Assert.Equal(0f, manager.sounds[0].source!.panStereo);
        Assert.Equal(["Boom", "Boom"], manager.played);
    }

    [Fact]
    public void Interface_cues_click_every_button_but_the_silent_ones_and_tick_a_slider_once_per_tenth()
    {
        var manager = Manager(Entry(SoundNames.UiClick, TypeAudio.SFX), Entry(SoundNames.SliderTick, TypeAudio.SFX));
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Engine.UI.UICanvas>();
        var ok = world.CreateObject("OK", canvas.transform).AddComponent<Engine.UI.Button>();
        var bomb = world.CreateObject("SpawnBomb", canvas.transform).AddComponent<Engine.UI.Button>();
        var slider = world.CreateObject("musicSlider", canvas.transform).AddComponent<Engine.UI.Slider>();
        // The silent list goes by object name, here that of the bomb button.
        canvas.AddComponent(new UiSoundCues { silent = { "SpawnBomb" } });
        world.Step(1f / 60f);

        ok.Press();
        bomb.Press();
        slider.value = 0.04f;   // still the first tenth
        slider.value = 0.26f;   // two tenths on: one tick
        slider.value = 0.3f;    // the same tenth
        slider.value = 0.9f;
        // Two ticks fit rounding to the nearest tenth: 0.04 gives 0, 0.26 and 0.3 both give 3, and
        // 0.9 gives 9. A jump over several tenths still ticks once.
        Assert.Equal([SoundNames.UiClick, SoundNames.SliderTick, SoundNames.SliderTick], manager.played);
    }
}
