using Fusemaze.Engine.Core;
using Fusemaze.Game.Content;

namespace Fusemaze.Game.Tutorial;

/// <summary>Gives a level's trigger volume the tutorial behaviour of its kind, as the level is built.</summary>
public static class TutorialVolumes
{
    public static void Attach(GameObject volume, VolumeKind kind)
    {
        switch (kind)
        {
            case VolumeKind.MoveHint:
                volume.AddComponent(new TutorialTrgSetUp { typeTrg = TypeTrigger.Move });
                break;
            case VolumeKind.SetBombHint:
                volume.AddComponent(new TutorialTrgSetUp { typeTrg = TypeTrigger.Setbomb });
                break;
            case >= VolumeKind.ChangeCamera and <= VolumeKind.SetBomb:
                volume.AddComponent(new TriggerMode { type = (TriggerType)(int)kind });
                break;
        }
    }
}
