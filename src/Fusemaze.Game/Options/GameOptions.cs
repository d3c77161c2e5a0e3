using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game.Locale;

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

/// <summary>When the on-screen pads, bomb buttons and joystick are shown.</summary>
public enum PadShow
{
    /// <summary>While the pointer (mouse or touch) drives; hidden while keys or a gamepad do.</summary>
    Auto = 0,
    /// <summary>As the hand chooser and the game lay them out, whatever drives.</summary>
    Always = 1,
    Never = 2,
}

/// <summary>
/// The desktop options, kept in the preferences store under keys of their own ("opt…"), so they never mix
/// with the game's progress keys. Read once per run on first use and cached, so the game's per-frame checks
/// cost a field read; every change is written through at once. Absent or unknown values give the defaults,
/// which are the game's behaviour without options.
/// </summary>
public static class GameOptions
{
    /// <summary>The game speeds on offer, in percent, slowest last; 100 is the game's own pace.</summary>
    public static readonly int[] GameSpeeds = [100, 85, 70];

    /// <summary>Strength of a gentle shake against a full one.</summary>
    public const float GentleStrength = 0.1f;

    static bool loaded;
    static ShakeMode shake;
    static bool flash, cornering, danger, focusPause, colourBlind;
    static int gameSpeed = 100;
    static Language language;
    static PadShow pad;

    [ResetOnAppStart]
    internal static void Reset()
    {
        loaded = false;
        Content.Models.Palette.ColourBlind = false;
    }

    static readonly object gate = new();

    // The warm-up worlds read options on workers while the game reads them: the flag is set only once every
    // value is in place, or a reader seeing it early took a default (the on-screen pad read Auto for Never).
    static void Load()
    {
        if (Volatile.Read(ref loaded)) return;
        lock (gate)
        {
            if (loaded) return;
            LoadValues();
            Volatile.Write(ref loaded, true);
        }
    }

    static void LoadValues()
    {
        int s = Prefs.GetInt(PrefKeys.ScreenShake, 0);
        shake = s is >= 0 and <= 2 ? (ShakeMode)s : ShakeMode.Full;
        flash = Prefs.GetInt(PrefKeys.FlashReduction, 0) == 1;
        cornering = Prefs.GetInt(PrefKeys.CorneringAssist, 0) == 1;
        danger = Prefs.GetInt(PrefKeys.DangerOverlay, 0) == 1;
        focusPause = Prefs.GetInt(PrefKeys.PauseOnFocusLoss, 1) != 0;
        int l = Prefs.GetInt(PrefKeys.Language, 0);
        language = Enum.IsDefined((Language)l) ? (Language)l : Language.English;
        colourBlind = Prefs.GetInt(PrefKeys.ColourBlindPalette, 0) == 1;
        int g = Prefs.GetInt(PrefKeys.GameSpeed, 100);
        gameSpeed = Array.IndexOf(GameSpeeds, g) >= 0 ? g : 100;
        int p = Prefs.GetInt(PrefKeys.OnScreenPad, 0);
        pad = p is >= 0 and <= 2 ? (PadShow)p : PadShow.Auto;
    }

    /// <summary>What the stored options set outside the game's own checks: the language of the labels and the game's speed.</summary>
    public static void Apply(World world)
    {
        Load();
        Strings.Use(language);
        world.Time.speed = gameSpeed / 100f;
        Content.Models.Palette.ColourBlind = colourBlind;
        MasterVolume.Apply(world);
        GraphicsOptions.Apply(world);
    }

    /// <summary>The language every label shows.</summary>
    public static Language Language
    {
        get { Load(); return language; }
        set { Load(); language = value; Prefs.SetInt(PrefKeys.Language, (int)value); Strings.Use(value); }
    }

    /// <summary>Characters and danger tints in colours told apart with any colour vision.</summary>
    public static bool ColourBlindPalette
    {
        get { Load(); return colourBlind; }
        set { Load(); colourBlind = value; Prefs.SetInt(PrefKeys.ColourBlindPalette, value ? 1 : 0); Content.Models.Palette.ColourBlind = value; }
    }

    /// <summary>The game's pace in percent (100, 85 or 70): slower gives more time to react.</summary>
    public static int GameSpeed
    {
        get { Load(); return gameSpeed; }
        set { Load(); gameSpeed = Array.IndexOf(GameSpeeds, value) >= 0 ? value : 100; Prefs.SetInt(PrefKeys.GameSpeed, gameSpeed); }
    }

    /// <summary>The options a run's recording must replay with, written at its head: the game's speed and the palette.</summary>
    public static void Record(Fusemaze.Engine.Input.InputRecorder recorder)
    {
        recorder.Setting(PrefKeys.GameSpeed, GameSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        recorder.Setting(PrefKeys.ColourBlindPalette, ColourBlindPalette ? "1" : "0");
    }

    /// <summary>
    /// A recording's options over the player's own, for this run only (nothing is stored), so a replay goes as
    /// the recorded run went. A setting the recording does not name is at its default.
    /// </summary>
    public static void UseRecorded(IReadOnlyDictionary<string, string> settings)
    {
        Load();
        gameSpeed = settings.TryGetValue(PrefKeys.GameSpeed, out var g) && int.TryParse(g, System.Globalization.CultureInfo.InvariantCulture, out int speed)
            && Array.IndexOf(GameSpeeds, speed) >= 0 ? speed : 100;
        colourBlind = settings.TryGetValue(PrefKeys.ColourBlindPalette, out var c) && c == "1";
        Content.Models.Palette.ColourBlind = colourBlind;
    }

    /// <summary>When the on-screen controls are shown (Auto: while the pointer drives).</summary>
    public static PadShow OnScreenPad
    {
        get { Load(); return pad; }
        set { Load(); pad = value; Prefs.SetInt(PrefKeys.OnScreenPad, (int)value); }
    }

    public static string PadShowText(PadShow mode) => mode switch
    {
        PadShow.Always => "ALWAYS",
        PadShow.Never => "NEVER",
        _ => "AUTO",
    };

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
