using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Game.Frontend;

namespace Fusemaze.Game.Level;

/// <summary>The exit door: walking into it wins the level.</summary>
public sealed class Door : Component
{
    public AudioSource? audioSrc;
    public Transform? startPos;

    /// <summary>For the door's appearance animation.</summary>
    public void OnActive() => audioSrc?.Play();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag != Tags.Player) return;
        GroupVirtualCam.Of(world)?.DisativeAllCam();
        Config.Of(world)?.WinPhase();
    }
}
