namespace Fusemaze.Engine.Audio;

/// <summary>
/// A device that makes no sound but keeps time as a real one would: a voice plays for its clip's
/// length divided by its pitch, counted in the frame times given to <see cref="Update"/> (unscaled), and
/// a looping voice plays until stopped. Headless runs and tests use it, and the desktop falls back to
/// it when there is no sound card. Volumes and pitches are kept so tests can read what reached it.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    // A frame-time sum can fall a hair short of a length it should reach exactly.
    const double Tolerance = 1e-6;

    sealed class Voice(AudioClip clip)
    {
        public readonly AudioClip clip = clip;
        public float volume = 1f, pitch = 1f, pan;
        public bool loop, playing, paused;
        public double position;
    }

    readonly Dictionary<int, Voice> voices = new();
    int next;

    public int VoiceCount => voices.Count;
    public bool IsLoaded(int voice) => voices.ContainsKey(voice);
    public float VolumeOf(int voice) => Get(voice)?.volume ?? 0f;
    public float PitchOf(int voice) => Get(voice)?.pitch ?? 0f;
    public bool LoopOf(int voice) => Get(voice)?.loop ?? false;
    public float PanOf(int voice) => Get(voice)?.pan ?? 0f;

    public void SetPan(int voice, float pan)
    {
        if (Get(voice) is { } v) v.pan = pan;
    }
    /// <summary>Seconds into the clip.</summary>
    public double PositionOf(int voice) => Get(voice)?.position ?? 0;

    Voice? Get(int voice) => voices.TryGetValue(voice, out var v) ? v : null;

    public int Load(AudioClip clip)
    {
        voices[++next] = new Voice(clip);
        return next;
    }

    public void Unload(int voice) => voices.Remove(voice);

    public void Play(int voice, float volume, float pitch, bool loop)
    {
        var v = Get(voice);
        if (v == null) return;
        v.volume = volume;
        v.pitch = pitch;
        v.loop = loop;
        v.playing = true;
        v.paused = false;
        v.position = 0;
    }

    public void Stop(int voice)
    {
        var v = Get(voice);
        if (v == null) return;
        v.playing = v.paused = false;
        v.position = 0;
    }

    public void Pause(int voice)
    {
        var v = Get(voice);
        if (v != null && v.playing) v.paused = true;
    }

    public void Resume(int voice)
    {
        var v = Get(voice);
        if (v != null) v.paused = false;
    }

    public void SetVolume(int voice, float volume) { if (Get(voice) is { } v) v.volume = volume; }
    public void SetPitch(int voice, float pitch) { if (Get(voice) is { } v) v.pitch = pitch; }
    public void SetLoop(int voice, bool loop) { if (Get(voice) is { } v) v.loop = loop; }

    public bool IsPlaying(int voice) => Get(voice) is { playing: true, paused: false };

    public void Update(float dt)
    {
        if (!(dt > 0)) return;
        foreach (var v in voices.Values)
        {
            if (!v.playing || v.paused) continue;
            v.position += dt * (double)MathF.Abs(v.pitch);
            double length = v.clip.length;
            if (v.position + Tolerance < length) continue;
            if (v.loop && length > 0) v.position %= length;
            else
            {
                v.playing = false;
                v.position = 0;
            }
        }
    }

    public void Dispose() => voices.Clear();
}
