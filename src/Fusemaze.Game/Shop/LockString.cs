using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Game.Shop;

/// <summary>
/// The stored ownership of one shop's skins: one character per skin number, '1' owned, '0' locked. Absent,
/// only skin 0 is owned; a stored string is fitted to the shop's skin count.
/// </summary>
public static class LockString
{
    public const string Default = "10000000";

    public static string KeyOf(InventoryType type) => type == InventoryType.BOMB ? PrefKeys.BombLocks : PrefKeys.SkinLocks;
    public static string SelectionKeyOf(InventoryType type) => type == InventoryType.BOMB ? PrefKeys.CurrentBomb : PrefKeys.CurrentSkin;

    /// <summary>A shorter string gains '0' up to <paramref name="count"/>, a longer one is cut there.</summary>
    public static string Fit(string stored, int count) =>
        stored.Length >= count ? stored[..count] : stored.PadRight(count, '0');

    /// <summary>The stored string fitted to <paramref name="count"/> skins, or the default when none is stored.</summary>
    public static string Load(string key, int count, bool log = false)
    {
        if (!Prefs.HasKey(key)) return Default;
        var stored = Prefs.GetString(key);
        if (log) Log.Info("stkinstr " + stored);
        return Fit(stored, count);
    }

    /// <summary>Owned: any character other than '0'. A number outside the string is not owned.</summary>
    /// <summary>
    /// The stored selection of a shop of <paramref name="count"/> models, when it can be shown: a number with no
    /// model, or one of a model not owned, is logged and the first model, always owned, stands in.
    /// </summary>
    public static int StoredSelection(InventoryType type, int count)
    {
        string key = SelectionKeyOf(type);
        int stored = Prefs.GetInt(key);
        if (stored < 0 || stored >= count)
        {
            if (count > 0) Log.Warning($"{key} {stored} names no model of {count}; showing model 0");
            return 0;
        }
        if (!Owns(Load(KeyOf(type), count), stored))
        {
            Log.Warning($"{key} {stored} is a locked {(type == InventoryType.BOMB ? "bomb" : "skin")}; showing model 0");
            return 0;
        }
        return stored;
    }

    public static bool Owns(string lockString, int skin) => skin >= 0 && skin < lockString.Length && lockString[skin] != '0';

    /// <summary>
    /// A uniformly drawn locked skin number below <paramref name="limit"/>, or −1 when every one is owned.
    /// Only locked skins are drawn, so a draw never lands on one the player already has.
    /// </summary>
    public static int DrawLocked(char[] flags, int limit, GameRandom random)
    {
        int n = Math.Min(flags.Length, limit);
        int locked = 0;
        for (int i = 0; i < n; i++)
            if (flags[i] == '0') locked++;
        if (locked == 0) return -1;
        int pick = random.Range(0, locked);
        for (int i = 0; i < n; i++)
            if (flags[i] == '0' && pick-- == 0) return i;
        return -1;
    }

    /// <summary>
    /// The common first steps of buying and of the key unlock: draw a locked skin, mark it owned in
    /// <paramref name="flags"/> and on its tile, and say which. −1 (and nothing changed) when every one is owned.
    /// </summary>
    public static int UnlockRandom(char[] flags, List<SkinItem> tiles, GameRandom random)
    {
        int won = DrawLocked(flags, tiles.Count, random);
        if (won < 0)
        {
            Log.Info("nothing left to unlock");
            return -1;
        }
        flags[won] = '1';
        tiles[won].SetLock(true);
        Log.Info("unlock " + won);
        return won;
    }

    /// <summary>The loot box that falls onto the stage for an unlock.</summary>
    public static GameObject? DropBox(World world, Template? lootBox, Transform? at)
    {
        if (lootBox == null) return null;
        var box = world.Instantiate(lootBox, at?.position ?? System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        box.transform.localScale = System.Numerics.Vector3.One;
        return box;
    }

    public static bool AnyLocked(char[] flags)
    {
        foreach (var c in flags)
            if (c == '0') return true;
        return false;
    }
}
