using System.Numerics;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game.Content.Sounds;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Frontend;

public enum TypeAudio { Music = 0, SFX = 1 }

/// <summary>One entry of the sound table.</summary>
public sealed class Sound
{
    public string name = "";
    public TypeAudio type;
    public AudioClip? audioClip;
    /// <summary>Kept for the table's authors; the source's volume always comes from its group's preference.</summary>
    public float volume = 1f;
    public float pitch = 1f;
    public bool mute;
    public bool loop;
    public AudioSource? source;

    /// <summary>An entry for a clip of the sound bank, with the bank's group and loop flag.</summary>
    public static Sound FromBank(SoundInfo info, AudioClip clip) => new()
    {
        name = info.Name,
        type = info.Group == SoundGroup.Music ? TypeAudio.Music : TypeAudio.SFX,
        audioClip = clip,
        loop = info.Loop,
    };
}

/// <summary>
/// The one shared player of named sounds; survives scene loads. Each entry gets its own source at start,
/// so playing a name that is still sounding restarts it rather than layering a copy.
/// </summary>
public sealed class AudioManager : Component
{
    public List<Sound> sounds = new();
    public float maxVolume = 1f;
    public float curVolume;
    public float normalPitch;
    public static AudioManager? instance;

    /// <summary>The registered table when it plays in <paramref name="world"/>; a world of its own (the blast warm-up) has none.</summary>
    public static AudioManager? Of(World world) => Instance.In(instance, world);

    /// <summary>As many names as the engine keeps plays (<see cref="AudioSystem.maxRecorded"/>).</summary>
    public const int MaxRecorded = 10000;
    readonly PlayHistory<string> playedNames = new(MaxRecorded);

    /// <summary>The names played through the table, oldest first, the latest <see cref="MaxRecorded"/> of them (the dump's "sounds").</summary>
    public IReadOnlyList<string> played => playedNames;

    [ResetOnAppStart]
    internal static void ResetClassValues() => instance = null;

    /// <summary>The entries of the names the game plays through the table, from the sound bank.</summary>
    public static List<Sound> BankTable(SoundBank bank)
    {
        var table = new List<Sound>();
        foreach (var name in TableNames)
            table.Add(Sound.FromBank(SoundBank.InfoOf(name), bank.Get(name)));
        return table;
    }

    /// <summary>The names other components play by name.</summary>
    public static readonly IReadOnlyList<string> TableNames =
    [
        SoundNames.StartFanfare, SoundNames.BombExplosion, SoundNames.ThrowBomb, SoundNames.Step1, SoundNames.Step2,
        SoundNames.Dead, SoundNames.Key, SoundNames.Dash, SoundNames.PenguinHitWall, SoundNames.Warning,
        SoundNames.UiClick, SoundNames.SliderTick, SoundNames.CountTick, SoundNames.WinFanfare, SoundNames.MenuMusic,
    ];

    /// <summary>
    /// The stored volume under <paramref name="key"/>: its default (1) when absent or not a number (a
    /// hand-edited file can hold NaN or an infinity), and held within 0 … 1.
    /// </summary>
    public static float StoredVolume(string key)
    {
        float volume = Prefs.GetFloat(key, 1f);
        return float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
    }

    protected override void Awake()
    {
        PrefsController.CreateDefaultPrefs(PrefKeys.VolumeSfx, 1f);
        PrefsController.CreateDefaultPrefs(PrefKeys.VolumeMusic, 1f);
        gameObject.KeepOnSceneLoad = true;
        Instance.Register(ref instance, this);
    }

    protected override void Start()
    {
        foreach (var s in sounds)
        {
            var source = gameObject.AddComponent(new AudioSource { playOnAwake = false });
            source.clip = s.audioClip;
            source.pitch = s.pitch;
            source.mute = s.mute;
            source.loop = s.loop;
            source.volume = StoredVolume(s.type == TypeAudio.Music ? PrefKeys.VolumeMusic : PrefKeys.VolumeSfx);
            s.source = source;
        }
    }

    Sound? Find(string name)
    {
        foreach (var s in sounds)
            if (string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    public void Play([TypedName] string name) => PlayPanned(name, 0f);

    /// <summary>
    /// A world sound at a place on the map: panned gently towards the side of the screen it happens on
    /// (world x, the map's centre at 0), never fully to one ear.
    /// </summary>
    public void PlayAt([TypedName] string name, Vector3 position) => PlayPanned(name, PanFor(position.X));

    /// <summary>Half the widest map's width: a sound at the outer wall is panned by <see cref="MaxPan"/>.</summary>
    public const float PanHalfWidth = 4f;
    public const float MaxPan = 0.6f;

    public static float PanFor(float x) => float.IsFinite(x) ? Math.Clamp(x / PanHalfWidth, -1f, 1f) * MaxPan : 0f;

    void PlayPanned(string name, float pan)
    {
        var s = Find(name);
        if (s?.source == null) return;
        s.source.panStereo = pan;
        s.source.Play();
        playedNames.Add(s.name);
    }

    public void Stop([TypedName] string name) => Find(name)?.source?.Stop();

    public void StopMusic() => StopWhere(TypeAudio.Music);
    public void StopSFX() => StopWhere(TypeAudio.SFX);

    public void StopAll()
    {
        foreach (var s in sounds) s.source?.Stop();
    }

    /// <summary>Stops every sound but the one of that name.</summary>
    public void StopAllBut(string name)
    {
        foreach (var s in sounds)
            if (!string.Equals(s.name, name, StringComparison.Ordinal)) s.source?.Stop();
    }

    public bool IsPlaying(string name) => Find(name)?.source is { isPlaying: true };

    void StopWhere(TypeAudio type)
    {
        foreach (var s in sounds)
            if (s.type == type) s.source?.Stop();
    }

    public void SetAllSoundVolume(float volume)
    {
        foreach (var s in sounds) SetVolume(s, volume);
    }

    public void SetMusicSoundVolume(float volume) => SetVolumeWhere(TypeAudio.Music, volume);

    readonly List<EffectsVolume> ownEffects = new();

    /// <summary>The table's effects and the effects that play on sources of their own in this world.</summary>
    public void SetSFXSoundVolume(float volume)
    {
        SetVolumeWhere(TypeAudio.SFX, volume);
        world.FindObjectsOfType(ownEffects);
        foreach (var effect in ownEffects) effect.Apply(volume);
        ownEffects.Clear();
    }

    void SetVolumeWhere(TypeAudio type, float volume)
    {
        foreach (var s in sounds)
            if (s.type == type) SetVolume(s, volume);
    }

    static void SetVolume(Sound s, float volume)
    {
        if (s.source != null) s.source.volume = volume;
    }
}

/// <summary>Holds the default volume that both volume preferences start with.</summary>
public sealed class GameConfig : Component
{
    public static int DEFAULT_VOLUME = 1;

    [ResetOnAppStart]
    internal static void ResetClassValues() => DEFAULT_VOLUME = 1;
}
