using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Frontend;

/// <summary>Holds the game scene's intro sequence and plays it at every level start.</summary>
public sealed class TimeLineController : Component
{
    public SequencePlayer? timeLine;
    public static TimeLineController? instance;

    /// <summary>The registered one when it lives in <paramref name="world"/>; otherwise none.</summary>
    public static TimeLineController? Of(World world) => Instance.In(instance, world);

    [ResetOnAppStart]
    internal static void ResetClassValues() => instance = null;

    protected override void Awake() => Instance.Register(ref instance, this);

    public void PlayClipStartGame() => timeLine?.Play();
}
