namespace Fusemaze.Engine.Preferences;

/// <summary>
/// Two stores seen as one: the keys <see cref="IsSetting"/> picks live in <see cref="Settings"/>, every other
/// key in <see cref="Progress"/>. Each file keeps the one format; a key is read and written where it belongs.
/// Setting keys found in the progress store (a file from before the split) move over at start, once: the
/// settings store's own value wins when both have one, and both are saved at once, the settings first, so a
/// stop between the two saves leaves the value in both places rather than in neither.
/// </summary>
public sealed class SplitPreferenceStore : IPreferenceStore
{
    public SplitPreferenceStore(MemoryPreferenceStore progress, MemoryPreferenceStore settings, Func<string, bool> isSetting)
    {
        Progress = progress;
        Settings = settings;
        IsSetting = isSetting;
        foreach (var e in progress.Entries())
        {
            if (!isSetting(e.Key)) continue;
            if (!settings.HasKey(e.Key)) Copy(e, settings);
            progress.Remove(e.Key);
            Moved++;
        }
        if (Moved > 0)
        {
            settings.Save();
            progress.Save();
        }
    }

    public MemoryPreferenceStore Progress { get; }
    public MemoryPreferenceStore Settings { get; }
    public Func<string, bool> IsSetting { get; }

    /// <summary>How many setting keys moved out of the progress store at start.</summary>
    public int Moved { get; }

    MemoryPreferenceStore For(string key) => IsSetting(key) ? Settings : Progress;

    static void Copy(PrefEntry e, MemoryPreferenceStore to)
    {
        switch (e.Type)
        {
            case PrefType.Int: to.SetInt(e.Key, e.IntValue); break;
            case PrefType.Float: to.SetFloat(e.Key, e.FloatValue); break;
            default: to.SetString(e.Key, e.StringValue); break;
        }
    }

    public int GetInt(string key, int defaultValue = 0) => For(key).GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => For(key).GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => For(key).GetString(key, defaultValue);
    public bool HasKey(string key) => For(key).HasKey(key);
    public void SetInt(string key, int value) => For(key).SetInt(key, value);
    public void SetFloat(string key, float value) => For(key).SetFloat(key, value);
    public void SetString(string key, string value) => For(key).SetString(key, value);

    public void Save()
    {
        Settings.Save();
        Progress.Save();
    }

    /// <summary>Both stores' entries in key order, as one store lists them.</summary>
    public IReadOnlyList<PrefEntry> Entries() =>
        Progress.Entries().Concat(Settings.Entries()).OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();
}
