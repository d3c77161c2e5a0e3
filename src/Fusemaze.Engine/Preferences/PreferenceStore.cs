using Fusemaze.Engine.Core;
namespace Fusemaze.Engine.Preferences;

public enum PrefType { Int, Float, String }

/// <summary>One stored value with its type.</summary>
public readonly record struct PrefEntry(string Key, PrefType Type, int IntValue, float FloatValue, string StringValue)
{
    public object Value => Type switch
    {
        PrefType.Int => IntValue,
        PrefType.Float => FloatValue,
        _ => StringValue,
    };

    /// <summary>
    /// Same key, type and value, floats compared bit for bit: the record's own equality calls 0 and -0
    /// equal, and a store that skipped such a write would save something other than what it was given.
    /// </summary>
    public bool SameAs(PrefEntry other) =>
        Key == other.Key && Type == other.Type && IntValue == other.IntValue
        && BitConverter.SingleToInt32Bits(FloatValue) == BitConverter.SingleToInt32Bits(other.FloatValue)
        && string.Equals(StringValue, other.StringValue, StringComparison.Ordinal);
}

/// <summary>
/// The typed key-value store behind everything the game remembers. A read of an absent key, or of a
/// key written with another type, gives the reader's default.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    bool HasKey(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    /// <summary>Write everything to durable storage.</summary>
    void Save();
    /// <summary>Every key in key order, for dumps.</summary>
    IReadOnlyList<PrefEntry> Entries();
}

/// <summary>
/// A store kept in memory only (tests, and the fallback when no data folder can be used). Reads and writes
/// take a lock: a worker's world (the blast warm-up) reads the volumes while the game writes its progress.
/// </summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly SortedDictionary<string, PrefEntry> values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var e) && e.Type == PrefType.Int ? e.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var e) && e.Type == PrefType.Float ? e.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var e) && e.Type == PrefType.String ? e.StringValue : defaultValue;

    public bool HasKey(string key) => TryGet(key, out _);

    bool TryGet(string key, out PrefEntry entry)
    {
        lock (values) return values.TryGetValue(key, out entry);
    }

    public void SetInt(string key, int value) => Write(new PrefEntry(key, PrefType.Int, value, 0, ""));
    public void SetFloat(string key, float value) => Write(new PrefEntry(key, PrefType.Float, 0, value, ""));
    public void SetString(string key, string value) => Write(new PrefEntry(key, PrefType.String, 0, 0, value ?? ""));

    void Write(PrefEntry entry)
    {
        lock (values) Put(entry);
    }

    /// <summary>Store one entry; called under the store's lock.</summary>
    protected virtual void Put(PrefEntry entry) => values[entry.Key] = entry;

    /// <summary>Forget a key (a setting moving to a store of its own); true when it was there.</summary>
    public bool Remove(string key)
    {
        lock (values) return Delete(key);
    }

    /// <summary>Drop one key; called under the store's lock.</summary>
    protected virtual bool Delete(string key) => values.Remove(key);

    public virtual void Save() { }

    public IReadOnlyList<PrefEntry> Entries()
    {
        lock (values) return values.Values.ToArray();
    }
}

/// <summary>The store the running game uses. Set by the application at start; in memory until then.</summary>
public static class Prefs
{
    public static IPreferenceStore Store { get; set; } = new MemoryPreferenceStore();

    /// <summary>A new start of the application begins with an empty store in memory until it opens its own.</summary>
    [ResetOnAppStart]
    internal static void ResetStore() => Store = new MemoryPreferenceStore();

    public static int GetInt([TypedName] string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat([TypedName] string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString([TypedName] string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static bool HasKey([TypedName] string key) => Store.HasKey(key);
    public static void SetInt([TypedName] string key, int value) => Store.SetInt(key, value);
    public static void SetFloat([TypedName] string key, float value) => Store.SetFloat(key, value);
    public static void SetString([TypedName] string key, string value) => Store.SetString(key, value);
    public static void Save() => Store.Save();
}
