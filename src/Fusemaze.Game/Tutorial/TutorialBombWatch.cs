using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Tutorial;

/// <summary>
/// The scene's cue for the tutorial's warning: whenever a bomb is placed while the tutorial runs (from the
/// pad, the joystick's button or the space bar), the player is told to run away from it, for the
/// guided bomb of the set-bomb step.
/// </summary>
public sealed class TutorialBombWatch : Component
{
    readonly List<GameObject> bombs = new();
    HashSet<int> seen = new(), current = new();

    protected override void Update()
    {
        world.FindGameObjectsWithTag(Tags.Bomb, bombs);
        bool placed = false;
        current.Clear();
        foreach (var bomb in bombs)
        {
            current.Add(bomb.Id);
            if (!seen.Contains(bomb.Id)) placed = true;
        }
        (seen, current) = (current, seen);
        // Only the guided bomb warns: later ones would lock the pad to one way for every fuse.
        if (placed && TutorialCotroller.isShowtutorial && TutorialCotroller.Of(world) is { InBombStep: true } tutorial)
            tutorial.ShowWarningStr();
    }
}
