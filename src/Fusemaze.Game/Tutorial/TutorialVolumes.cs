using Fusemaze.Engine.Core;
using Fusemaze.Game.Content.Levels;

namespace Fusemaze.Game.Tutorial;

/// <summary>Gives a level's trigger volume the tutorial behaviour of its kind, as the level is built.</summary>
public static class TutorialVolumes
{
    public static void Attach(GameObject volume, TriggerType kind)
    {
        switch (kind)
        {
            case TriggerType.MoveHint:
                volume.AddComponent(new TutorialTrgSetUp { typeTrg = TypeTrigger.Move });
                break;
            case TriggerType.SetBombHint:
                volume.AddComponent(new TutorialTrgSetUp { typeTrg = TypeTrigger.Setbomb });
                break;
            case >= TriggerType.ChangeCamera and <= TriggerType.SetBomb:
                volume.AddComponent(new TriggerMode { type = kind });
                break;
        }
    }
}
