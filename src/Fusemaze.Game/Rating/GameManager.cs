using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Game.Rating;

/// <summary>Counts one game open before its first frame and gives the rating prompt its chance.</summary>
public sealed class GameManager : Component
{
    public RateGame? rateGame;

    protected override void Start() => Init();

    public void Init()
    {
        int n = StoredCount.Add(Prefs.GetInt(PrefKeys.GameOpenCounter, 0), 1);
        Prefs.SetInt(PrefKeys.GameOpenCounter, n);
        rateGame?.Init(n);
    }
}
