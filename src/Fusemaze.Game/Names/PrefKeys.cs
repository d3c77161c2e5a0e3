namespace Fusemaze.Game;

/// <summary>The kind of value a preference holds.</summary>
public enum PrefKind
{
    Int,
    Float,
    String,
}

/// <summary>A preference the game stores: its key, the kind of its value and what a missing one reads as.</summary>
public readonly record struct PrefKey(string Name, PrefKind Kind, string Default, string Meaning);

/// <summary>
/// Every preference key the game reads or writes. The names are the stored file's keys and never change
/// (a renamed key loses what players have stored under the old one).
/// </summary>
public static class PrefKeys
{
    // Progress.
    public const string Coin = "COIN";
    public const string CurrentLevel = "CURREN_LEVEL";
    public const string KeyCount = "curKey";
    public const string LevelKeys = "LevelKey";
    public const string FirstTime = "isFirstTime";
    public const string FirstHasEnoughKey = "isFirstHasEnoughKey";
    public const string FirstHasEnoughPoint = "isFirstHasEnoughPoint";
    public const string WarningShown = "onceShowWarningStr";

    // The shops.
    public const string SkinLocks = "SKIN";
    public const string BombLocks = "BOMB";
    public const string CurrentSkin = "CURRENT_SKIN";
    public const string CurrentBomb = "CURRENT_BOMB";

    // Controls and sound.
    public const string ControllerRight = "IsControllerRight";
    public const string VolumeSfx = "curVolumeSFX";
    public const string VolumeMusic = "curVolumeMusic";

    // The rating prompt.
    public const string GameOpenCounter = "gameOpenCounter";
    public const string RemindRating = "remindRating";
    public const string AppRated = "isAppRated";

    // The options menu.
    public const string ScreenShake = "optScreenShake";
    public const string FlashReduction = "optFlashReduction";
    public const string CorneringAssist = "optCorneringAssist";
    public const string DangerOverlay = "optDangerOverlay";
    public const string PauseOnFocusLoss = "optPauseOnFocusLoss";
    /// <summary>The key bindings: this, the action's name, a dot and the slot from 1 ("optKey.Bomb.2").</summary>
    public const string KeyBindingPrefix = "optKey.";

    public static readonly IReadOnlyList<PrefKey> All =
    [
        new(Coin, PrefKind.Int, "0", "coins held"),
        new(CurrentLevel, PrefKind.Int, "0", "the level played next (0 reads as 1)"),
        new(KeyCount, PrefKind.Int, "0", "keys held"),
        new(LevelKeys, PrefKind.String, "", "one '1' or '0' a level: its key taken (missing: all '0')"),
        new(FirstTime, PrefKind.Int, "1", "the first run's loading animation and first level are still to come"),
        new(FirstHasEnoughKey, PrefKind.Int, "1", "the bomb shop opens by itself the first time a set of keys is held"),
        new(FirstHasEnoughPoint, PrefKind.Int, "1", "the skin shop opens by itself the first time the coin bar is full"),
        new(WarningShown, PrefKind.Int, "1", "the tutorial's warning is still to be shown"),
        new(SkinLocks, PrefKind.String, "", "one character a skin: owned or locked"),
        new(BombLocks, PrefKind.String, "", "one character a bomb skin: owned or locked"),
        new(CurrentSkin, PrefKind.Int, "0", "the skin worn"),
        new(CurrentBomb, PrefKind.Int, "0", "the bomb skin used"),
        new(ControllerRight, PrefKind.Int, "1", "1: the pad is laid out for the right hand"),
        new(VolumeSfx, PrefKind.Float, "1", "effects volume, 0..1"),
        new(VolumeMusic, PrefKind.Float, "1", "music volume, 0..1"),
        new(GameOpenCounter, PrefKind.Int, "0", "wins counted for the rating prompt"),
        new(RemindRating, PrefKind.Int, "", "the count at which the rating prompt asks next (missing: the prompt's own)"),
        new(AppRated, PrefKind.Int, "0", "1: the player rated or declined for good"),
        new(ScreenShake, PrefKind.Int, "0", "screen shake: full, reduced or off"),
        new(FlashReduction, PrefKind.Int, "0", "1: flashes toned down"),
        new(CorneringAssist, PrefKind.Int, "0", "1: the cornering assist is on"),
        new(DangerOverlay, PrefKind.Int, "0", "1: the danger overlay is shown"),
        new(PauseOnFocusLoss, PrefKind.Int, "1", "0: play goes on when the window loses focus"),
    ];
}
