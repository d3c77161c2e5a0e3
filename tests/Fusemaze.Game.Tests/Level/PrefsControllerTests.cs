/*
 * Checks that CreateDefaultPrefs writes an int, float or string default under an absent key with
 * one log line, and leaves an existing key alone. The constructor puts an empty in-memory store
 * behind Prefs and starts capturing the log, and Dispose undoes both. Since store and log are
 * static, each test reads its results from what its own calls left there.
 */
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Tests.Level;

/// <summary>These swap the class-wide store and read the shared log, so they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PrefsControllerCollection
{
    public const string Name = "PrefsController store and log";
}

[Collection(PrefsControllerCollection.Name)]
public class PrefsControllerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the store that was in
    /// place before the swap.
    /// </summary>
    readonly IPreferenceStore previous = Prefs.Store;
    readonly MemoryPreferenceStore store = new();

    public PrefsControllerTests()
    {
        Prefs.Store = store;
        // Cleared before the capture starts, so that lines left by earlier code are not counted.
        Log.ClearCaptured();
        Log.Capture = true;
    }

    public void Dispose()
    {
        Log.Capture = false;
        Log.ClearCaptured();
        Prefs.Store = previous;
        GC.SuppressFinalize(this);
    }

    public static TheoryData<object, PrefType, string> Defaults => new()
    {
        { 1, PrefType.Int, "Set INT Complete: 1" },
        { 5, PrefType.Int, "Set INT Complete: 5" },
        { -12, PrefType.Int, "Set INT Complete: -12" },
        { 1.0f, PrefType.Float, "Set FLOAT Complete: 1" },
        { 0.5f, PrefType.Float, "Set FLOAT Complete: 0.5" },
        { 0.1f, PrefType.Float, "Set FLOAT Complete: 0.10000000149011612" },   // the float widened, not rounded
        { "abc", PrefType.String, "Set STRING Complete: abc" },
        { "", PrefType.String, "Set STRING Complete: " },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void An_absent_key_gets_the_default_with_its_log_line(object value, PrefType type, string line)
    {
        // Called with the value's static type, as the game's callers do.
        switch (value)
        {
            case int i: PrefsController.CreateDefaultPrefs("k", i); break;
            case float f: PrefsController.CreateDefaultPrefs("k", f); break;
            case string s: PrefsController.CreateDefaultPrefs("k", s); break;
        }

        var entry = Assert.Single(store.Entries());
        // The value sits in the slot of its own type, and the other slots must hold 0, 0 and the
        // empty string.
        Assert.Equal(new PrefEntry("k", type, value as int? ?? 0, value as float? ?? 0f, value as string ?? ""), entry);
        Assert.Equal([line], Log.CapturedLines());
    }

    [Fact]
    public void The_run_time_type_decides_even_through_object()
    {
        // The type argument is object here, so a choice made on the static type would write
        // nothing.
        PrefsController.CreateDefaultPrefs<object>("curVolumeSFX", 1.0f);
        PrefsController.CreateDefaultPrefs<object>("IsControllerRight", 1);

        Assert.Equal(1.0f, store.GetFloat("curVolumeSFX"));
        Assert.Equal(1, store.GetInt("IsControllerRight"));
        Assert.Equal(["Set FLOAT Complete: 1", "Set INT Complete: 1"], Log.CapturedLines());
    }

    /// <summary>
    /// A key counts as existing even when it holds 0 or an empty string, or a value of another type
    /// than the default. The first column names the case.
    /// </summary>
    public static TheoryData<string, Action<string>, Action<string>> Existing => new()
    {
        { "int 0, int default", k => Prefs.SetInt(k, 0), k => PrefsController.CreateDefaultPrefs(k, 1) },
        { "float 0, float default", k => Prefs.SetFloat(k, 0f), k => PrefsController.CreateDefaultPrefs(k, 1.0f) },
        { "empty string, string default", k => Prefs.SetString(k, ""), k => PrefsController.CreateDefaultPrefs(k, "x") },
        { "string, int default", k => Prefs.SetString(k, "10000000"), k => PrefsController.CreateDefaultPrefs(k, 1) },
        { "int, float default", k => Prefs.SetInt(k, 3), k => PrefsController.CreateDefaultPrefs(k, 1.0f) },
    };

    [Theory]
    [MemberData(nameof(Existing))]
    public void An_existing_key_is_left_unchanged_and_nothing_is_logged(string kind, Action<string> existing, Action<string> createDefault)
    {
        existing("isFirstHasEnoughKey");
        var before = store.Entries();

        createDefault("isFirstHasEnoughKey");

        Assert.Equal(before, store.Entries());
        // Assert.True is used because it takes a message, so a failure names the case.
        Assert.True(Log.CapturedLines().Length == 0, kind);
    }

    [Fact]
    public void Values_of_other_types_write_nothing()
    {
        PrefsController.CreateDefaultPrefs("d", 1.0);      // a double literal is not a float
        PrefsController.CreateDefaultPrefs("b", true);
        PrefsController.CreateDefaultPrefs("l", 1L);
        // The cast makes the type argument string. A null has no run-time type to match, so it
        // writes nothing.
        PrefsController.CreateDefaultPrefs("n", (string?)null);
        PrefsController.CreateDefaultPrefs("o", new object());

        Assert.Empty(store.Entries());
        Assert.Empty(Log.CapturedLines());
    }

    [Fact]
    public void Nothing_is_flushed()
    {
        var counting = new CountingStore();
        // Replaces the store set by the constructor; Dispose still puts back the one from before
        // the test.
        Prefs.Store = counting;

        PrefsController.CreateDefaultPrefs("curVolumeMusic", 1.0f);

        // The default is in the store but Save was not called, so a caller who needs it on disk
        // must save it.
        Assert.Equal(0, counting.Saves);
        Assert.True(counting.HasKey("curVolumeMusic"));
    }

    sealed class CountingStore : MemoryPreferenceStore
    {
        public int Saves;
        /// <summary>
        /// Counts the calls only; reading and writing keys still go through the base class.
        /// </summary>
        public override void Save() => Saves++;
    }
}
