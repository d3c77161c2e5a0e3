using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// An effect that plays on a source of its own rather than through the sound table (a flame's fire, the door's
/// chime): it takes the stored effects volume whenever it is shown, and follows the effects slider as the
/// table's effects do (<see cref="AudioManager.SetSFXSoundVolume"/> reaches it).
/// </summary>
public sealed class EffectsVolume : Component
{
    public AudioSource? source;

    protected override void OnEnable() => Apply(Prefs.GetFloat(PrefKeys.VolumeSfx, 1f));

    public void Apply(float volume)
    {
        source ??= GetComponent<AudioSource>();
        if (source != null) source.volume = volume;
    }
}
