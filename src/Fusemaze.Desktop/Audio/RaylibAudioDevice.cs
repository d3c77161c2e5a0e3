using System.Runtime.InteropServices;
using System.Text;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fusemaze.Desktop.Audio;

/// <summary>
/// Sound through raylib (miniaudio: PulseAudio, PipeWire, ALSA …). Each clip is loaded once; every voice is
/// an alias of it, so several sources can play one clip at the same time. A voice played looped runs as a
/// music stream made from the clip (seamless loops); a one-shot voice is a plain sound.
/// When no playback device can be opened the game goes on silently: <see cref="OpenOrSilent"/> logs one
/// line and returns the silent device. Nothing is ever asked of an invalid sound.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    sealed class ClipData
    {
        public Sound Base;
        public bool HasBase, Refused;
        public int Users;
        public byte* Wav;
        public int WavLength;
    }

    sealed class Voice
    {
        public required AudioClip Clip;
        public required ClipData Data;
        public Sound Sound;
        public bool HasSound;
        public Music Music;
        public bool HasMusic;
        public bool UsingMusic;
        public bool Playing, Paused, Loop;
        public float Volume = 1, Pitch = 1, Pan;
    }

    readonly Dictionary<AudioClip, ClipData> clips = new();
    readonly Dictionary<int, Voice> voices = new();
    readonly List<Voice> streaming = new();
    int next;
    bool disposed;

    RaylibAudioDevice() { }

    /// <summary>
    /// Open the default playback device, or fall back to silence with one log line when there is no sound
    /// server or card, or it cannot be opened.
    /// </summary>
    public static IAudioDevice OpenOrSilent(Func<string, string?>? env = null, string soundCards = "/dev/snd")
    {
        RaylibLog.Install();
        if (!AudioOutputLikely(env ?? Environment.GetEnvironmentVariable, soundCards, out string why))
        {
            // Asking raylib anyway would print a screenful of ALSA complaints on stderr.
            Log.Info($"audio: {why}; the game runs silent");
            return new SilentAudioDevice();
        }
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            Log.Warning("audio: no playback device could be opened; the game runs silent");
            return new SilentAudioDevice();
        }
        return new RaylibAudioDevice();
    }

    /// <summary>Is there a sound server socket or a sound card to play on?</summary>
    internal static bool AudioOutputLikely(Func<string, string?> env, string soundCards, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(env("PULSE_SERVER"))) return true;
        var runtime = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            if (Directory.Exists(soundCards) && Directory.EnumerateFiles(soundCards, "pcm*").Any()) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        why = $"no sound server (PULSE_SERVER, $XDG_RUNTIME_DIR/pulse or pipewire) and no sound card ({soundCards})";
        return false;
    }

    public int VoiceCount => voices.Count;

    /// <summary>
    /// A voice of the clip. Its sound is made at its first one-shot play: a voice only ever played looped
    /// streams from the clip's WAV and never needs the device's copy (32-bit stereo at the device's rate, eight
    /// times the clip's 16-bit mono; the music loops alone came to about 12 MB of it).
    /// </summary>
    public int Load(AudioClip clip)
    {
        if (disposed || clip.FrameCount == 0) return 0;
        if (!clips.TryGetValue(clip, out var data))
        {
            data = new ClipData();
            clips[clip] = data;
        }
        data.Users++;
        voices[++next] = new Voice { Clip = clip, Data = data };
        return next;
    }

    /// <summary>The voice's one-shot sound, made (with the clip's device copy) on first use; false if raylib refused.</summary>
    static bool EnsureSound(Voice v)
    {
        if (v.HasSound) return true;
        var data = v.Data;
        if (data.Refused) return false;
        if (!data.HasBase)
        {
            var made = MakeSound(v.Clip);
            if (!IsSoundValid(made))
            {
                // Told once; the clip stays silent.
                data.Refused = true;
                Log.Warning($"audio: clip {v.Clip.name} could not be loaded");
                return false;
            }
            data.Base = made;
            data.HasBase = true;
        }
        var sound = LoadSoundAlias(data.Base);
        if (!IsSoundValid(sound)) return false;
        v.Sound = sound;
        v.HasSound = true;
        SetSoundPan(sound, RaylibPan(v.Pan));
        return true;
    }

    static Sound MakeSound(AudioClip clip)
    {
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            // raylib copies the samples; the managed array is never handed to UnloadWave.
            return LoadSoundFromWave(wave);
        }
    }

    public void Unload(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        StopNow(v);
        if (v.HasSound) UnloadSoundAlias(v.Sound);
        if (v.HasMusic) UnloadMusicStream(v.Music);
        streaming.Remove(v);
        // The clip itself stays loaded for the next voice. Freed with its last voice, every footstep and every
        // bomb (one-shots, each its own voice) and every scene switch converted it again from the samples to the
        // device's 32-bit stereo and churned the native heap. The bank is bounded, so the kept clips are too.
        v.Data.Users--;
    }

    void UnloadClips()
    {
        foreach (var data in clips.Values)
        {
            if (data.HasBase) UnloadSound(data.Base);
            if (data.Wav != null) NativeMemory.Free(data.Wav);
        }
        clips.Clear();
    }

    public void Play(int voice, float volume, float pitch, bool loop)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        StopNow(v);
        v.Volume = volume;
        v.Pitch = pitch;
        v.Loop = loop;
        v.Playing = true;
        v.Paused = false;
        if (loop && EnsureMusic(v))
        {
            v.UsingMusic = true;
            v.Music.Looping = true;
            SetMusicVolume(v.Music, volume);
            SetMusicPitch(v.Music, SafePitch(pitch));
            SetMusicPan(v.Music, RaylibPan(v.Pan));
            PlayMusicStream(v.Music);
            if (!streaming.Contains(v)) streaming.Add(v);
        }
        else
        {
            v.UsingMusic = false;
            if (!EnsureSound(v))
            {
                v.Playing = false;
                return;
            }
            SetSoundVolume(v.Sound, volume);
            SetSoundPitch(v.Sound, SafePitch(pitch));
            PlaySound(v.Sound);
        }
    }

    /// <summary>A stream of the clip as a WAV in native memory (the stream reads it while it plays).</summary>
    bool EnsureMusic(Voice v)
    {
        if (v.HasMusic) return true;
        var data = v.Data;
        if (data.Wav == null)
        {
            var bytes = WavFile(v.Clip);
            data.Wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(data.Wav, bytes.Length));
            data.WavLength = bytes.Length;
        }
        var ext = ".wav"u8;
        sbyte* type = stackalloc sbyte[5];
        for (int i = 0; i < 4; i++) type[i] = (sbyte)ext[i];
        type[4] = 0;
        var music = LoadMusicStreamFromMemory(type, data.Wav, data.WavLength);
        if (!IsMusicValid(music)) return false;
        v.Music = music;
        v.HasMusic = true;
        return true;
    }

    /// <summary>16-bit PCM WAV bytes of a clip.</summary>
    internal static byte[] WavFile(AudioClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        var ms = new MemoryStream(44 + dataBytes);
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write(36 + dataBytes);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)clip.Channels);
            w.Write(clip.SampleRate);
            w.Write(clip.SampleRate * clip.Channels * 2);
            w.Write((short)(clip.Channels * 2));
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (short s in clip.Samples) w.Write(s);
        }
        return ms.ToArray();
    }

    static float SafePitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 4f) : 1f;

    static void StopNow(Voice v)
    {
        if (v.UsingMusic) StopMusicStream(v.Music);
        else if (v.HasSound) StopSound(v.Sound);
        v.Playing = v.Paused = false;
    }

    public void Stop(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) StopNow(v);
    }

    public void Pause(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || !v.Playing || v.Paused) return;
        if (v.UsingMusic) PauseMusicStream(v.Music);
        else if (v.HasSound) PauseSound(v.Sound);
        v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || !v.Paused) return;
        if (v.UsingMusic) ResumeMusicStream(v.Music);
        else if (v.HasSound) ResumeSound(v.Sound);
        v.Paused = false;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        if (v.UsingMusic) SetMusicVolume(v.Music, volume);
        else if (v.HasSound) SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Pitch = pitch;
        if (v.UsingMusic) SetMusicPitch(v.Music, SafePitch(pitch));
        else if (v.HasSound) SetSoundPitch(v.Sound, SafePitch(pitch));
    }

    // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
    static float RaylibPan(float pan) => float.IsFinite(pan) ? (1f - Math.Clamp(pan, -1f, 1f)) * 0.5f : 0.5f;

    public void SetPan(int voice, float pan)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Pan = pan;
        if (v.HasMusic) SetMusicPan(v.Music, RaylibPan(pan));
        if (v.HasSound) SetSoundPan(v.Sound, RaylibPan(pan));
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Loop = loop;
        // A stream keeps playing to its end once looping is turned off; a one-shot that should now
        // loop is started again when it ends (see Update).
        if (v.UsingMusic) v.Music.Looping = loop;
    }

    public bool IsPlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || !v.Playing || v.Paused) return false;
        return v.UsingMusic ? IsMusicStreamPlaying(v.Music) : v.HasSound && IsSoundPlaying(v.Sound);
    }

    public void Update(float dt)
    {
        for (int i = 0; i < streaming.Count; i++)
        {
            var v = streaming[i];
            if (v.UsingMusic && v.Playing && !v.Paused) UpdateMusicStream(v.Music);
        }
        foreach (var v in voices.Values)
        {
            if (!v.Playing || v.Paused || v.UsingMusic || !v.Loop || !v.HasSound) continue;
            if (!IsSoundPlaying(v.Sound)) PlaySound(v.Sound);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        foreach (var id in voices.Keys.ToArray()) Unload(id);
        UnloadClips();
        disposed = true;
        CloseAudioDevice();
    }
}
