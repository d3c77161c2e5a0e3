using Fusemaze.Engine.Core;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// The marks by the counters that say a power-up is on: one each for the speed, the second bomb and the bigger
/// blast, shown while the player has it (a death takes the power-ups back, and the marks go with them).
/// </summary>
public sealed class BoostMarks : Component
{
    public GameObject? speed, more, bigger;

    protected override void LateUpdate()
    {
        var config = Config.Of(world);
        var player = config?.player;
        Show(speed, player != null && player.speed >= 3);
        Show(more, config != null && config.maxBomb >= 2);
        Show(bigger, player != null && player.bombSize >= 2);
    }

    static void Show(GameObject? mark, bool on)
    {
        if (mark != null && mark.activeSelf != on) mark.SetActive(on);
    }
}
