using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// The effects and music sliders of a settings panel (the menu's and the pause menu's): a slider shows the
/// stored volume, stores what it is set to, and the stored volumes go to the sound table.
/// </summary>
public static class VolumeSliders
{
    static Slider? SliderOf(GameObject? go) => go?.GetComponent<Slider>();

    /// <summary>Set the slider to the volume stored under <paramref name="key"/>.</summary>
    public static void ShowStored(GameObject? slider, string key)
    {
        if (SliderOf(slider) is { } s) s.value = AudioManager.StoredVolume(key);
    }

    /// <summary>Store the slider's value under <paramref name="key"/>.</summary>
    public static void Store(GameObject? slider, string key)
    {
        if (SliderOf(slider) is { } s) Prefs.SetFloat(key, s.value);
    }

    /// <summary>The effects group of the sound table at the stored effects volume.</summary>
    public static void ApplySfx(World world) => AudioManager.Of(world)?.SetSFXSoundVolume(AudioManager.StoredVolume(PrefKeys.VolumeSfx));

    /// <summary>The music group of the sound table at the stored music volume, which is returned.</summary>
    public static float ApplyMusic(World world)
    {
        float volume = AudioManager.StoredVolume(PrefKeys.VolumeMusic);
        AudioManager.Of(world)?.SetMusicSoundVolume(volume);
        return volume;
    }
}
