using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Options;

/// <summary>
/// The master volume: one level over the music and the effects, stored with the options and sent to the sound
/// output (apart from the ducking on a lost focus). Its slider shows the stored level whenever it is shown.
/// </summary>
public sealed class MasterVolume : Component
{
    public static float Stored
    {
        get
        {
            float v = Prefs.GetFloat(PrefKeys.MasterVolume, 1f);
            return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
        }
    }

    public static void Apply(World world)
    {
        if (world.GetSystem<AudioSystem>() is { } audio) audio.playerVolume = Stored;
    }

    Slider? slider;
    bool showing;

    protected override void OnEnable()
    {
        slider ??= GetComponent<Slider>();
        if (slider == null) return;
        showing = true;
        slider.value = Stored;
        showing = false;
    }

    /// <summary>The slider moved: store and apply its level.</summary>
    public void Changed()
    {
        if (showing || slider == null) return;
        Prefs.SetFloat(PrefKeys.MasterVolume, slider.value);
        Apply(world);
    }
}
