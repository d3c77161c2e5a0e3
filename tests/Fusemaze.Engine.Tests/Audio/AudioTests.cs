/*
 * Runs AudioSource components in a World whose device is a SilentAudioDevice, so a sound's length
 * and end can be counted in frames without any audible output. Each test but one builds a Rig,
 * sets up a source, steps whole frames and then compares up to three views: the source's own
 * state, the device's voices and the AudioSystem's record of plays. Play hands the source's
 * settings to its voice at once, while a later change reaches the device in the next step, so a
 * step has to stand between such a change and the device assertion.
 */
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Tests.Audio;

public class AudioTests
{
    const float Dt = WorldDriver.Dt;

    sealed class Rig : IWorldFixture
    {
        public readonly World world = new();
        /// <summary>
        /// Rig declares no Step of its own: r.Step binds to an extension method, which can reach
        /// the world through this interface.
        /// </summary>
        World IWorldFixture.World => world;
        public readonly SilentAudioDevice device = new();
        public readonly AudioSystem audio;

        /// <summary>
        /// Field initializers run before this body, so world and device already exist. Passing the
        /// device in lets a test question the very instance the system plays through.
        /// </summary>
        public Rig() => audio = AudioSystem.Of(EngineSystems.AddTo(world, device));

        /// <summary>
        /// playOnAwake is false here unless asked for, so a test decides itself when the sound
        /// starts.
        /// </summary>
        public AudioSource Source(string name, AudioClip? clip, bool playOnAwake = false)
        {
            var s = new AudioSource { clip = clip, playOnAwake = playOnAwake };
            return world.CreateObject(name).AddComponent(s);
        }
    }

    // 6000 Hz so that a sixtieth of a second is a whole number of samples.
    static AudioClip Clip(string name, float seconds) => new(name, new short[(int)MathF.Round(seconds * 6000)], 6000);

    /// <summary>
    /// Frames are seconds / pitch * 60. A 0.5 s clip has 3000 samples; at pitch 2 a frame uses 200
    /// of them, so it ends after 15 frames.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(0.5f, 2f, 15)]
    [InlineData(0.25f, 0.5f, 30)]
    [InlineData(1f / 60f, 1f, 1)]
    public void A_silent_device_plays_for_the_clip_length_over_the_pitch(float seconds, float pitch, int frames)
    {
        var r = new Rig();
        var s = r.Source("door", Clip("DoorOpen", seconds));
        s.pitch = pitch;
        s.Play();
        Assert.True(s.isPlaying);
        // One frame short of the end must still sound, and the next must end it. In the last row
        // this is Step(0).
        r.Step(frames - 1);
        Assert.True(s.isPlaying);
        r.Step();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void A_world_made_without_a_sound_device_plays_silently()
    {
        var world = EngineSystems.AddTo(new World());
        // playOnAwake is left at its default here, and adding the component is enough to start the
        // sound.
        var s = world.CreateObject("door").AddComponent(new AudioSource { clip = Clip("DoorOpen", 0.1f) });
        Assert.True(s.isPlaying);           // played on awake
        Assert.IsType<SilentAudioDevice>(world.GetSystem<AudioSystem>()!.device);
        world.Steps(6, Dt);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Game_time_scale_does_not_stretch_a_sound()
    {
        var r = new Rig();
        r.world.Time.timeScale = 0;     // a frozen game still hears its sounds end
        var s = r.Source("ui", Clip("Click", 0.1f));
        s.Play();
        r.Step(6);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_and_its_time_wraps()
    {
        var r = new Rig();
        var s = r.Source("music", Clip("MS_Bom1", 0.5f));
        s.loop = true;
        s.Play();
        // 600 frames are 10 s, or twenty passes of the half-second clip, so a time that did not
        // wrap would lie far out of range.
        r.Step(600);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0f, 0.5f);
        Assert.True(r.device.IsPlaying(s.voice));

        s.Stop();
        Assert.False(s.isPlaying);
        Assert.False(r.device.IsPlaying(s.voice));
        // A further frame checks that the system's update does not start the looping source again.
        r.Step();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Play_restarts_a_sounding_source_and_pause_holds_it()
    {
        var r = new Rig();
        var s = r.Source("step", Clip("SFX_STEP1", 0.5f));
        s.Play();
        r.Step(20);
        s.Play();                       // from the start again: a full length to go
        // Without the restart only 10 of the 30 frames would be left, and the source would have
        // ended by now.
        r.Step(29);
        Assert.True(s.isPlaying);
        s.Pause();
        Assert.False(s.isPlaying);
        // Paused frames use up nothing of the clip: 29 of 30 are spent, so the single step after
        // UnPause ends it.
        r.Step(100);
        s.UnPause();
        Assert.True(s.isPlaying);
        r.Step();
        Assert.False(s.isPlaying);
        Assert.Equal(1, r.device.VoiceCount);   // one voice per source, never a second copy
    }

    /// <summary>
    /// The expected volume is the limited source volume times the master, such as 0.8 * 0.5 = 0.4,
    /// or 0 when muted.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 1f, 0.5f)]
    [InlineData(0.5f, true, 1f, 0f)]
    [InlineData(0.8f, false, 0.5f, 0.4f)]
    [InlineData(1.7f, false, 1f, 1f)]     // a source's volume is limited to 0..1
    [InlineData(-1f, false, 1f, 0f)]
    public void Volume_mute_and_master_volume_reach_the_device_by_the_end_of_the_frame(float volume, bool mute, float master, float expected)
    {
        var r = new Rig();
        var s = r.Source("sfx", Clip("Key", 2f));
        s.Play();
        Assert.Equal(1f, r.device.VolumeOf(s.voice));
        s.volume = volume;
        s.mute = mute;
        r.audio.masterVolume = master;
        s.pitch = 1.5f;
        r.Step();
        Assert.Equal(expected, r.device.VolumeOf(s.voice), 4);
        Assert.Equal(1.5f, r.device.PitchOf(s.voice));
        Assert.True(s.isPlaying);       // a muted source keeps playing
    }

    [Fact]
    public void A_removed_source_stops_and_gives_its_voice_back()
    {
        var r = new Rig();
        var s = r.Source("flame", Clip("Fire", 5f));
        // Looping rules out the clip's own end as the reason for the silence.
        s.loop = true;
        s.Play();
        // The number is kept while the source still holds the voice, so the device can be asked
        // about it after the removal.
        int voice = s.voice;
        r.Step();
        r.world.Destroy(s.gameObject);
        r.Step();
        Assert.False(r.device.IsLoaded(voice));
        Assert.Equal(0, r.audio.VoiceCount);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_deactivated_source_stops_and_plays_again_on_awake_when_shown()
    {
        var r = new Rig();
        var door = r.Source("door", Clip("DoorOpen", 3f), playOnAwake: true);
        Assert.True(door.isPlaying);
        door.gameObject.SetActive(false);
        Assert.False(door.isPlaying);
        r.Step(2);
        door.gameObject.SetActive(true);
        Assert.True(door.isPlaying);
        Assert.Equal(2, r.audio.played.Count);
    }

    [Fact]
    public void Plays_are_recorded_in_order_with_frame_clip_and_source()
    {
        var r = new Rig();
        var seen = new List<AudioPlay>();
        r.audio.Played += seen.Add;
        var a = r.Source("player", Clip("SFX_STEP1", 0.2f));
        var b = r.Source("bomb", Clip("SFX_BombBasic", 0.2f));
        // This step makes the first play fall in frame 1; the two after it put the next plays in
        // frame 3.
        r.Step();
        a.Play();
        r.Step(2);
        b.Play();
        b.PlayOneShot(Clip("SFX_ThrowBomb", 0.1f));
        var none = r.Source("empty", null);
        none.Play();                    // no clip: nothing plays, nothing recorded
        // The longest clip lasts 12 frames, so every sound is over when the voices are counted.
        r.Step(30);

        AudioPlay[] expected =
        [
            new(1, "SFX_STEP1", "player"),
            new(3, "SFX_BombBasic", "bomb"),
            new(3, "SFX_ThrowBomb", "bomb"),
        ];
        Assert.Equal(expected, r.audio.played);
        Assert.Equal(expected, seen);
        Assert.Equal(2, r.device.VoiceCount);   // the sources keep theirs; the one-shot gave its voice back
    }

    [Fact]
    public void A_source_s_pan_reaches_its_voice_when_played_and_when_changed_and_stays_in_range()
    {
        var r = new Rig();
        var s = r.Source("blast", Clip("boom", 1f));
        s.panStereo = -0.5f;
        s.Play();
        Assert.Equal(-0.5f, r.device.PanOf(s.voice));

        s.panStereo = 0.25f;
        r.Step();
        Assert.Equal(0.25f, r.device.PanOf(s.voice));

        s.panStereo = 7f;
        Assert.Equal(1f, s.panStereo);
        // NaN needs its own case, since an ordinary clamp compares and would let it through.
        s.panStereo = float.NaN;
        Assert.Equal(0f, s.panStereo);
    }
}
