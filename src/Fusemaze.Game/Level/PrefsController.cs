using System.Globalization;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Game.Level;

/// <summary>Creates preference keys with their first value; the game's start-up paths call it.</summary>
public class PrefsController : Component
{
    /// <summary>
    /// Write <paramref name="value"/> under <paramref name="name"/> only when the key does not exist yet,
    /// so a value the player has already changed (even to 0) survives. Only integers, floats and strings
    /// are stored; any other value is ignored. Nothing is flushed: the store is saved on suspend and close.
    /// </summary>
    public static void CreateDefaultPrefs<T>(string name, T value)
    {
        switch (value)
        {
            case int i:
                if (Prefs.HasKey(name)) return;
                Prefs.SetInt(name, i);
                Log.Info("Set INT Complete: " + i.ToString(CultureInfo.InvariantCulture));
                break;
            case string s:
                if (Prefs.HasKey(name)) return;
                Prefs.SetString(name, s);
                Log.Info("Set STRING Complete: " + s);
                break;
            case float f:
                if (Prefs.HasKey(name)) return;
                Prefs.SetFloat(name, f);
                // Widened to double before printing: 1.0 prints "1", 0.5 prints "0.5".
                Log.Info("Set FLOAT Complete: " + ((double)f).ToString(CultureInfo.InvariantCulture));
                break;
        }
    }
}
