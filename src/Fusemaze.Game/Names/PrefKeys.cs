/*
 * Holds the names under which game values are stored, plus a table giving each listed key's value
 * type, default as text and meaning. The constants are what the options code passes to the
 * preferences store, so reader and writer of a value meet only through the same string. Nothing
 * here reads, parses or checks a value: range checks and fallbacks sit with the readers, such as
 * GameOptions and GraphicsOptions.
 */
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Game;

/// <summary>A preference the game stores: its key, the type of its value and what a missing one reads as.</summary>
public readonly record struct PrefKey(string Name, PrefType Type, string Default, string Meaning);

/// <summary>
/// Every preference key the game reads or writes. The names are the stored file's keys and never change
/// (a renamed key loses what players have stored under the old one).
/// </summary>
public static class PrefKeys
{
    // Progress.
    public const string Coin = "COIN";
    /// <summary>
    /// The spelling is part of the stored key; correcting it would send returning players back to
    /// the default, 0, which plays as level 1.
    /// </summary>
    public const string CurrentLevel = "CURREN_LEVEL";
    public const string KeyCount = "curKey";
    public const string LevelKeys = "LevelKey";
    /// <summary>
    /// This flag and the three below count down from 1: 1 means still to come, so a missing value
    /// counts as not yet happened.
    /// </summary>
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
    /// <summary>
    /// Only a stored 1 turns this on, and likewise the next two; any other number reads as off.
    /// </summary>
    public const string FlashReduction = "optFlashReduction";
    public const string CorneringAssist = "optCorneringAssist";
    public const string DangerOverlay = "optDangerOverlay";
    /// <summary>
    /// Only a stored 0 turns this off; missing reads as 1.
    /// </summary>
    public const string PauseOnFocusLoss = "optPauseOnFocusLoss";
    /// <summary>
    /// Holds the Language enum's number, so renumbering its members would switch players' language;
    /// an undefined number gives English.
    /// </summary>
    public const string Language = "optLanguage";
    public const string ColourBlindPalette = "optColourBlind";
    /// <summary>
    /// A percentage from GameOptions.GameSpeeds: 85 runs time at 0.85, while 90 is not on offer and
    /// reads as 100. Input recordings use this name too, as they do the palette's.
    /// </summary>
    public const string GameSpeed = "optGameSpeed";
    public const string MasterVolume = "optMasterVolume";
    public const string WindowMode = "optWindowMode";
    /// <summary>
    /// An index into GraphicsOptions.Sizes, not a size: 2 is 1920×1080. Reordering that array
    /// changes what stored choices mean.
    /// </summary>
    public const string WindowSize = "optWindowSize";
    /// <summary>
    /// Three states, as for MSAA and outlines: 0 off, 1 on, anything else or missing leaves the
    /// window's own setting.
    /// </summary>
    public const string VSync = "optVSync";
    /// <summary>
    /// The cap itself, not an index; a value outside GraphicsOptions.FrameCaps, such as 75, makes
    /// no request.
    /// </summary>
    public const string FrameCap = "optFrameCap";
    public const string Msaa = "optMsaa";
    public const string Outlines = "optOutlines";
    public const string UiScale = "optUiScale";
    public const string OnScreenPad = "optOnScreenPad";
    /// <summary>The key bindings: this, the action's name, a dot and the slot from 1 ("optKey.Bomb.2").</summary>
    public const string KeyBindingPrefix = "optKey.";
    /// <summary>The gamepad's bindings: this and the action's name ("optPad.bomb"), a button's script name ("south").</summary>
    public const string PadBindingPrefix = "optPad.";

    /// <summary>
    /// GameOptions passes its own fallbacks to Prefs.GetInt, so a default changed here must be
    /// changed there too.
    /// </summary>
    public static readonly IReadOnlyList<PrefKey> All =
    [
        new(Coin, PrefType.Int, "0", "coins held"),
        new(CurrentLevel, PrefType.Int, "0", "the level played next (0 reads as 1)"),
        new(KeyCount, PrefType.Int, "0", "keys held"),
        new(LevelKeys, PrefType.String, "", "one '1' or '0' a level: its key taken (missing: all '0')"),
        new(FirstTime, PrefType.Int, "1", "the first run's loading animation and first level are still to come"),
        new(FirstHasEnoughKey, PrefType.Int, "1", "the bomb shop opens by itself the first time a set of keys is held"),
        new(FirstHasEnoughPoint, PrefType.Int, "1", "the skin shop opens by itself the first time the coin bar is full"),
        new(WarningShown, PrefType.Int, "1", "the tutorial's warning is still to be shown"),
        new(SkinLocks, PrefType.String, "", "one character a skin: owned or locked"),
        new(BombLocks, PrefType.String, "", "one character a bomb skin: owned or locked"),
        new(CurrentSkin, PrefType.Int, "0", "the skin worn"),
        new(CurrentBomb, PrefType.Int, "0", "the bomb skin used"),
        new(ControllerRight, PrefType.Int, "1", "1: the pad is laid out for the right hand"),
        new(VolumeSfx, PrefType.Float, "1", "effects volume, 0..1"),
        new(VolumeMusic, PrefType.Float, "1", "music volume, 0..1"),
        new(GameOpenCounter, PrefType.Int, "0", "wins counted for the rating prompt"),
        new(RemindRating, PrefType.Int, "", "the count at which the rating prompt asks next (missing: the prompt's own)"),
        new(AppRated, PrefType.Int, "0", "1: the player rated or declined for good"),
        new(ScreenShake, PrefType.Int, "0", "screen shake: full, reduced or off"),
        new(FlashReduction, PrefType.Int, "0", "1: flashes toned down"),
        new(CorneringAssist, PrefType.Int, "0", "1: the cornering assist is on"),
        new(DangerOverlay, PrefType.Int, "0", "1: the danger overlay is shown"),
        new(PauseOnFocusLoss, PrefType.Int, "1", "0: play goes on when the window loses focus"),
        new(OnScreenPad, PrefType.Int, "0", "on-screen pad: 0 auto (shown while the pointer drives), 1 always, 2 never"),
    ];
}
