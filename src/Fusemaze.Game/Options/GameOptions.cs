using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Game.Options;

/// <summary>How the camera shakes when a bomb goes off.</summary>
public enum ShakeMode
{
    /// <summary>The wandering walk the game has always had.</summary>
    Full = 0,
    /// <summary>Small offsets about the camera's own place, a tenth of the strength.</summary>
    Gentle = 1,
    Off = 2,
}

/// <summary>
/// The desktop options, kept in the preferences store under keys of their own ("opt…"), so they never mix
/// with the game's progress keys. Read once per run on first use and cached, so the game's per-frame checks
/// cost a field read; every change is written through at once. Absent or unknown values give the defaults,
/// which are the game's behaviour without options.
/// </summary>
public static class GameOptions
{
    /// <summary>Strength of a gentle shake against a full one.</summary>
    public const float GentleStrength = 0.1f;

    static bool loaded;
    static ShakeMode shake;
    static bool flash, cornering, danger, focusPause;

    [ResetOnAppStart]
    internal static void Reset() => loaded = false;

    static void Load()
    {
        if (loaded) return;
        loaded = true;
        int s = Prefs.GetInt(PrefKeys.ScreenShake, 0);
        shake = s is >= 0 and <= 2 ? (ShakeMode)s : ShakeMode.Full;
        flash = Prefs.GetInt(PrefKeys.FlashReduction, 0) == 1;
        cornering = Prefs.GetInt(PrefKeys.CorneringAssist, 0) == 1;
        danger = Prefs.GetInt(PrefKeys.DangerOverlay, 0) == 1;
        focusPause = Prefs.GetInt(PrefKeys.PauseOnFocusLoss, 1) != 0;
    }

    public static ShakeMode Shake
    {
        get { Load(); return shake; }
        set { Load(); shake = value; Prefs.SetInt(PrefKeys.ScreenShake, (int)value); }
    }

    /// <summary>Explosion and pickup flashes drawn dim, for players sensitive to flashing light.</summary>
    public static bool FlashReduction
    {
        get { Load(); return flash; }
        set { Load(); flash = value; Prefs.SetInt(PrefKeys.FlashReduction, value ? 1 : 0); }
    }

    /// <summary>Pushing into a wall next to an opening slides the character into the opening.</summary>
    public static bool CorneringAssist
    {
        get { Load(); return cornering; }
        set { Load(); cornering = value; Prefs.SetInt(PrefKeys.CorneringAssist, value ? 1 : 0); }
    }

    /// <summary>Each live bomb tints the cells its flames will take.</summary>
    public static bool DangerOverlay
    {
        get { Load(); return danger; }
        set { Load(); danger = value; Prefs.SetInt(PrefKeys.DangerOverlay, value ? 1 : 0); }
    }

    /// <summary>The window losing focus opens the pause menu (on by default).</summary>
    public static bool PauseOnFocusLoss
    {
        get { Load(); return focusPause; }
        set { Load(); focusPause = value; Prefs.SetInt(PrefKeys.PauseOnFocusLoss, value ? 1 : 0); }
    }

    public static string ShakeText(ShakeMode mode) => mode switch
    {
        ShakeMode.Gentle => "GENTLE",
        ShakeMode.Off => "OFF",
        _ => "FULL",
    };
}
