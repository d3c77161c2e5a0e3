using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Tutorial;

/// <summary>
/// A volume of the first level that starts a tutorial step, opens a tutorial panel or switches the camera
/// rig when the player walks in. The step and door volumes switch themselves off when the player walks out,
/// so each fires once per visit of the scene.
/// </summary>
public sealed class TriggerMode : Component
{
    public TriggerType type;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(Tags.Player)) return;
        if (Config.Of(world) is not { } config || config.currentLevel != 1) return;
        var tutorial = TutorialCotroller.Of(world);
        switch (type)
        {
            case TriggerType.ChangeCamera:
                GroupVirtualCam.Of(world)?.ActiveMainCam2(true);
                break;
            case TriggerType.KeyTutorial:
                if (TutorialCotroller.isShowtutorial) tutorial?.OpenKeyTutorial();
                break;
            case TriggerType.DoorTutorial:
                if (tutorial != null) tutorial.StartRoutine(tutorial.OpenDoorTutorial());
                break;
            default:
                if (StepOf(type) is { } step) tutorial?.StartStep(step);
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.gameObject.CompareTag(Tags.Player)) return;
        if (type == TriggerType.DoorTutorial || StepOf(type) != null) gameObject.SetActive(false);
    }

    /// <summary>The tutorial step a volume kind starts, or null for the kinds that start none.</summary>
    public static TypeTutorial? StepOf(TriggerType type) => type switch
    {
        TriggerType.GoStraight => TypeTutorial.UpMove,
        TriggerType.TurnLeft => TypeTutorial.LeftMove,
        TriggerType.GoDown => TypeTutorial.DownMove,
        TriggerType.TurnRight => TypeTutorial.RightMove,
        TriggerType.SetBomb => TypeTutorial.SetBomb,
        _ => null,
    };
}
