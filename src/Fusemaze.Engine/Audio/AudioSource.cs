using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Audio;

/// <summary>
/// Plays a clip from an object. <see cref="Play"/> starts from the beginning (a sounding source
/// restarts; there is never a second copy of it), <see cref="Stop"/> ends it, <see cref="Pause"/> holds it.
/// Volume (0..1), pitch (0..3), loop and mute may change at any time and reach the sound at the end of
/// the frame. A source that is disabled, deactivated or removed stops; one with
/// <see cref="playOnAwake"/> starts again each time it is enabled with a clip. The world's
/// <see cref="AudioSystem"/> does the playing (a silent one is added if the world has none).
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? clipValue;
    float volumeValue = 1f;
    float pitchValue = 1f;

    // Kept by the audio system.
    internal int voice;
    internal AudioClip? voiceClip;
    internal bool playing;
    internal bool paused;
    internal double position;
    internal float sentVolume = -1f, sentPitch = -1f, sentPan;
    internal bool sentLoop;
    internal bool tracked;

    public bool loop;
    public bool mute;
    public bool playOnAwake = true;

    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (value == clipValue) return;
            // A new clip ends the old one, as swapping a record would.
            if (playing || paused) Stop();
            clipValue = value;
        }
    }

    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float pitch
    {
        get => pitchValue;
        set => pitchValue = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>Stereo position, −1 full left … 0 centre … 1 full right.</summary>
    public float panStereo
    {
        get => panValue;
        set => panValue = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }
    float panValue;

    public bool isPlaying => playing;
    /// <summary>Seconds into the clip (kept by the audio system, in unscaled time).</summary>
    public float time => (float)position;

    AudioSystem? System => gameObjectOrNull is { } go ? AudioSystem.Of(go.world) : null;

    public void Play()
    {
        if (clipValue == null || !isActiveAndEnabled) return;
        playing = true;
        paused = false;
        position = 0;
        System?.PlayVoice(this);
    }

    public void Stop()
    {
        bool was = playing || paused;
        playing = paused = false;
        position = 0;
        if (was || tracked) System?.StopVoice(this);
    }

    public void Pause()
    {
        if (!playing) return;
        playing = false;
        paused = true;
        System?.PauseVoice(this);
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        playing = true;
        System?.ResumeVoice(this);
    }

    /// <summary>Play a clip once on top of this source, at its volume times <paramref name="volumeScale"/>; Stop ends it too.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!isActiveAndEnabled) return;
        System?.PlayOneShot(this, clip, Math.Clamp(volumeScale, 0f, 1f));
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clipValue != null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        if (tracked) System?.Release(this);
    }
}
