using System.Globalization;
using Fusemaze.Game.Platform;

namespace Fusemaze.Game.Services;

/// <summary>How the game sends an analytics event by name. Nothing is returned or awaited.</summary>
public static class Analytics
{
    public static void LogEvent(string name) => GamePlatform.Analytics.LogEvent(name);
}

/// <summary>The name of every analytics event the game sends, in one place.</summary>
public static class AnalyticsEvents
{
    public const string AdSpeedUp = "Ad_SpeedUp";
    public const string AdMoreBomb = "Ad_MoreBomb";
    public const string AdBiggerBomb = "Ad_BiggerBomb";
    public const string AdDoubleReward = "Ad_DoubleReward";
    public const string AdBonusCoin = "Ad_BonusCoin";
    public const string AdBonusKey = "Ad_BonusKey";
    public const string UnlockSkin = "Unlock_SKIN";
    public const string UnlockBomb = "Unlock_BOMB";

    // Engine analytics: the one parameter of each is named like its event.
    public const string RateApp = "rate_app";
    public const string RateType = "rate_type";

    // The answers of the rating prompt, reported as "rate_type".
    public const string RatedAndClose = "Rated and close";
    public const string RateLater = "Rate later";
    public const string RatedAndOpenStore = "Rated and open Google Play";
    public const string RatedAndSendFeedback = "Rated and send Feedback";

    /// <summary>A level was loaded: "Level_" and the level number, in plain decimal.</summary>
    public static string Level(int level) => "Level_" + level.ToString(CultureInfo.InvariantCulture);

    public static string LevelWin(int level) => Level(level) + "_Win";

    public static string LevelFail(int level) => Level(level) + "_Fail";
}
