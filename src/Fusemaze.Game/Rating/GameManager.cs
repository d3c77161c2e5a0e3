using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Game.Rating;

/// <summary>Counts one game open before its first frame and gives the rating prompt its chance.</summary>
public sealed class GameManager : Component
{
    public const string KEY_GAME_OPEN_COUNTER = PrefKeys.GameOpenCounter;

    public RateGame? rateGame;

    protected override void Start() => Init();

    public void Init()
    {
        int n = StoredCount.Add(Prefs.GetInt(KEY_GAME_OPEN_COUNTER, 0), 1);
        Prefs.SetInt(KEY_GAME_OPEN_COUNTER, n);
        rateGame?.Init(n);
    }
}
