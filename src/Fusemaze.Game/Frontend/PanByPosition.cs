using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// Pans the audio sources of a world object (a flame, the door) towards the side of the map it stands on,
/// the same gentle way the sound table pans its world sounds.
/// </summary>
public sealed class PanByPosition : Component
{
    protected override void OnEnable() => Apply();
    protected override void Start() => Apply();

    void Apply()
    {
        float pan = AudioManager.PanFor(transform.position.X);
        foreach (var source in gameObject.GetComponents<AudioSource>()) source.panStereo = pan;
    }
}
