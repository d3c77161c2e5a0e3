using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Frontend;

public enum TypeAudio { Music = 0, SFX = 1 }

/// <summary>One entry of the sound table.</summary>
public sealed class Sound
{
    public string name = "";
    public TypeAudio type;
    public AudioClip? audioClip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool mute;
    public bool loop;
    public AudioSource? source;
}

/// <summary>The one shared player of named sounds; survives scene loads.</summary>
public sealed class AudioManager : Component
{
    public List<Sound> sounds = new();
    public float maxVolume = 1f;
    public float curVolume;
    public float normalPitch;
    public static AudioManager? instance;

    [ResetOnAppStart]
    static void ResetClassValues() => instance = null;

    public void Play(string name) { }
    public void Stop(string name) { }
    public void StopMusic() { }
    public void StopSFX() { }
    public void StopAll() { }
    public void SetAllSoundVolume(float volume) { }
    public void SetMusicSoundVolume(float volume) { }
    public void SetSFXSoundVolume(float volume) { }
}

/// <summary>Holds the default volume that both volume preferences start with.</summary>
public sealed class GameConfig : Component
{
    public static int DEFAULT_VOLUME = 1;
}
