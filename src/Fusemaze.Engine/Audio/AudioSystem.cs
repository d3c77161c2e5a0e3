using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Audio;

/// <summary>One play of a clip: the frame it started in, the clip's name and the object that played it.</summary>
public readonly record struct AudioPlay(int frame, string clip, string source);

/// <summary>
/// Owns the audio device and keeps it in step with the world's audio sources. Play, stop and pause
/// reach the device at once; at the end of every frame each source's volume (× mute × master volume),
/// pitch and loop are sent if they changed, the device advances by the unscaled frame time, and a
/// source whose sound ended stops playing. A source that is removed stops and gives its voice back.
/// Every play is recorded in order (<see cref="played"/>, <see cref="Played"/>).
/// </summary>
public sealed class AudioSystem : IWorldSystem, IDisposable
{
    sealed class OneShot(AudioSource source, int voice, float scale)
    {
        public readonly AudioSource source = source;
        public readonly int voice = voice;
        public readonly float scale = scale;
        public float sent = -1f;
    }

    readonly World world;
    readonly List<AudioSource> sources = new();
    readonly List<OneShot> oneShots = new();
    readonly PlayHistory<AudioPlay> history = new(10000);
    float master = 1f;
    float player = 1f;

    public AudioSystem(World world, IAudioDevice? device = null)
    {
        this.world = world;
        this.device = device ?? new SilentAudioDevice();
    }

    /// <summary>The world's AudioSystem; every world made with the engine's systems has one.</summary>
    public static AudioSystem Of(World world) => world.RequireSystem<AudioSystem>();

    SystemOrder IWorldSystem.Order => new(FramePhases.EndOfFrame, SystemRanks.Audio);

    public IAudioDevice device { get; }

    /// <summary>Multiplies every source's volume (the listener's volume), 0..1.</summary>
    public float masterVolume
    {
        get => master;
        set => master = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The player's master volume, 0..1, apart from <see cref="masterVolume"/> (which the game turns down on a lost focus).</summary>
    public float playerVolume
    {
        get => player;
        set => player = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Plays so far, oldest first; the oldest are dropped beyond <see cref="maxRecorded"/>.</summary>
    public IReadOnlyList<AudioPlay> played => history;
    public int maxRecorded
    {
        get => history.Limit;
        set => history.Limit = value;
    }
    public event Action<AudioPlay>? Played;

    /// <summary>Sources that hold a voice now.</summary>
    public int VoiceCount => sources.Count + oneShots.Count;

    float VolumeOf(AudioSource s, float scale = 1f) => s.mute ? 0f : s.volume * scale * master * player;

    void Record(AudioSource s, AudioClip clip)
    {
        var p = new AudioPlay(world.Time.frameCount, clip.name, s.gameObject.name);
        history.Add(p);
        Played?.Invoke(p);
    }

    int VoiceFor(AudioSource s)
    {
        var clip = s.clip!;
        if (s.voice != 0 && s.voiceClip == clip) return s.voice;
        if (s.voice != 0) device.Unload(s.voice);
        s.voice = device.Load(clip);
        s.voiceClip = clip;
        if (s.voice == 0) Log.Warning($"audio: no voice for {clip.name} on {s.gameObject.name}");
        if (!s.tracked)
        {
            s.tracked = true;
            sources.Add(s);
        }
        return s.voice;
    }

    internal void PlayVoice(AudioSource s)
    {
        int v = VoiceFor(s);
        s.sentVolume = VolumeOf(s);
        s.sentPitch = s.pitch;
        s.sentLoop = s.loop;
        if (v != 0)
        {
            s.sentPan = s.panStereo;
            device.SetPan(v, s.sentPan);
            device.Play(v, s.sentVolume, s.sentPitch, s.sentLoop);
        }
        Record(s, s.clip!);
    }

    internal void StopVoice(AudioSource s)
    {
        if (s.voice != 0) device.Stop(s.voice);
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (oneShots[i].source != s) continue;
            device.Stop(oneShots[i].voice);
            device.Unload(oneShots[i].voice);
            oneShots.RemoveAt(i);
        }
    }

    internal void PauseVoice(AudioSource s)
    {
        if (s.voice != 0) device.Pause(s.voice);
    }

    internal void ResumeVoice(AudioSource s)
    {
        if (s.voice != 0) device.Resume(s.voice);
    }

    internal void PlayOneShot(AudioSource s, AudioClip clip, float scale)
    {
        int v = device.Load(clip);
        if (v == 0) return;
        var shot = new OneShot(s, v, scale) { sent = VolumeOf(s, scale) };
        device.SetPan(v, s.panStereo);
        device.Play(v, shot.sent, s.pitch, false);
        oneShots.Add(shot);
        Record(s, clip);
    }

    /// <summary>The source is gone: stop it and give its voice back.</summary>
    internal void Release(AudioSource s)
    {
        StopVoice(s);
        if (s.voice != 0) device.Unload(s.voice);
        s.voice = 0;
        s.voiceClip = null;
        s.playing = s.paused = false;
        if (s.tracked)
        {
            s.tracked = false;
            sources.Remove(s);
        }
    }

    void IWorldSystem.EndOfFrame()
    {
        float dt = world.Time.unscaledDeltaTime;
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            var s = sources[i];
            if (s.IsRemoved || !s.isActiveAndEnabled) { Release(s); continue; }
            if (s.voice == 0) continue;
            float vol = VolumeOf(s);
            if (vol != s.sentVolume) { device.SetVolume(s.voice, vol); s.sentVolume = vol; }
            if (s.pitch != s.sentPitch) { device.SetPitch(s.voice, s.pitch); s.sentPitch = s.pitch; }
            if (s.loop != s.sentLoop) { device.SetLoop(s.voice, s.loop); s.sentLoop = s.loop; }
            if (s.panStereo != s.sentPan) { device.SetPan(s.voice, s.panStereo); s.sentPan = s.panStereo; }
        }
        foreach (var shot in oneShots)
        {
            float vol = VolumeOf(shot.source, shot.scale);
            if (vol != shot.sent) { device.SetVolume(shot.voice, vol); shot.sent = vol; }
        }

        device.Update(dt);

        foreach (var s in sources)
        {
            if (!s.playing) continue;
            double length = s.clip?.length ?? 0;
            s.position += dt * (double)s.pitch;
            if (s.loop && length > 0) s.position %= length;
            if (s.voice == 0 || !device.IsPlaying(s.voice))
            {
                // The sound reached its end (or never had a voice).
                s.playing = false;
                s.position = 0;
            }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (device.IsPlaying(oneShots[i].voice)) continue;
            device.Unload(oneShots[i].voice);
            oneShots.RemoveAt(i);
        }
    }

    /// <summary>Give every voice back and close the device (the host calls it at exit).</summary>
    public void Dispose()
    {
        foreach (var s in sources.ToArray()) Release(s);
        foreach (var shot in oneShots) device.Unload(shot.voice);
        oneShots.Clear();
        device.Dispose();
    }
}
