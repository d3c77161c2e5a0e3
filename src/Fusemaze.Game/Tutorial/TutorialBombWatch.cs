using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Tutorial;

/// <summary>
/// The scene's cue for the tutorial's warning: whenever a bomb is placed while the tutorial runs (from the
/// pad, the joystick's button or the space bar), the player is told to run away from it.
/// </summary>
public sealed class TutorialBombWatch : Component
{
    readonly List<GameObject> bombs = new();
    int lastCount;

    protected override void Update()
    {
        world.FindGameObjectsWithTag("Bomb", bombs);
        int count = bombs.Count;
        if (count > lastCount && TutorialCotroller.isShowtutorial && Instance.IsLive(TutorialCotroller.instance))
            TutorialCotroller.instance!.ShowWarningStr();
        lastCount = count;
    }
}
