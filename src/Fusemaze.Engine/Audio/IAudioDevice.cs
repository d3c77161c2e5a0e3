namespace Fusemaze.Engine.Audio;

/// <summary>
/// The sound output behind the audio system. A voice is one playable copy of a clip with its own
/// position, volume and pitch; several voices may share one clip's data, so two sources with the same
/// clip sound independently. Every call is made on the main thread.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Make a voice for the clip. Returns a handle above 0; 0 if the voice could not be made.</summary>
    int Load(AudioClip clip);
    void Unload(int voice);

    /// <summary>Start from the beginning (restarts a voice that is sounding).</summary>
    void Play(int voice, float volume, float pitch, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);
    /// <summary>Stereo position, −1 left … 1 right. A device without stereo ignores it.</summary>
    void SetPan(int voice, float pan) { }

    /// <summary>Sounding now: started, not stopped, not paused, and (unless looping) not at its end.</summary>
    bool IsPlaying(int voice);

    /// <summary>Once per frame with the unscaled frame time (streams refill, loops restart, ends are noticed).</summary>
    void Update(float dt);
}
