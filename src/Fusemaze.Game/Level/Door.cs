using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Level;

/// <summary>The exit door: walking into it wins the level.</summary>
public sealed class Door : Component
{
    public AudioSource? audioSrc;
    public Transform? startPos;

    public void OnActive() => audioSrc?.Play();
}
