using Fusemaze.Engine.Preferences;

namespace Fusemaze.Game.Level;

/// <summary>
/// The keys held and which level's key has been taken: one character a level, '1' once its key is taken,
/// stored under <see cref="PrefKeys.LevelKeys"/>; the count under <see cref="PrefKeys.KeyCount"/>.
/// </summary>
public static class LevelKeyFlags
{
    /// <summary>The stored flags, or <paramref name="levelCount"/> zeros when none are stored.</summary>
    public static string Stored(int levelCount) =>
        Prefs.HasKey(PrefKeys.LevelKeys) ? Prefs.GetString(PrefKeys.LevelKeys) : new string('0', levelCount);

    /// <summary>
    /// The flags as characters, extended with '0' up to <paramref name="levelNumber"/> so that level's flag
    /// can always be read and written (a string stored when there were fewer levels is shorter).
    /// </summary>
    public static char[] Reaching(string flags, int levelNumber) => flags.PadRight(Math.Max(levelNumber, flags.Length), '0').ToCharArray();

    /// <summary>Mark <paramref name="levelNumber"/>'s key taken in <paramref name="flags"/> (read first if null), store and return them.</summary>
    public static char[] MarkTaken(char[]? flags, int levelNumber, int levelCount)
    {
        // In test mode no level was loaded, so the flags have not been read yet.
        flags ??= Reaching(Stored(levelCount), levelNumber);
        if (flags.Length < levelNumber) flags = Reaching(new string(flags), levelNumber);
        flags[levelNumber - 1] = '1';
        return flags;
    }

    /// <summary>Count one more key held and store the count.</summary>
    public static int AddHeld(int held)
    {
        int now = StoredCount.Add(held, 1);
        Prefs.SetInt(PrefKeys.KeyCount, now);
        return now;
    }
}
