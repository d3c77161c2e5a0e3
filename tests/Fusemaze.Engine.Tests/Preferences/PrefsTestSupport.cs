using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Engine.Tests.Preferences;

/// <summary>Tests that read the shared log run alone, so no other test's lines or switches get in.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PreferencesLogCollection
{
    public const string Name = "Preferences log";
}

/// <summary>A fresh folder per test, removed afterwards, with the log captured.</summary>
public abstract class PrefsFolderTest : IDisposable
{
    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "fusemaze-prefs-" + Guid.NewGuid().ToString("N"));

    protected PrefsFolderTest()
    {
        Directory.CreateDirectory(Folder);
        Log.ClearCaptured();
        Log.Capture = true;
    }

    protected string PrefsFile => Path.Combine(Folder, FilePreferenceStore.FileName);

    protected static string[] Warnings() => Log.CapturedLines().Where(l => l.StartsWith("Warning: ", StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        Log.Capture = false;
        Log.ClearCaptured();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

static class PrefsAssert
{
    /// <summary>Same keys in the same order with the same types and values, floats bit for bit.</summary>
    public static void SameEntries(IReadOnlyList<PrefEntry> expected, IReadOnlyList<PrefEntry> actual, string context = "")
    {
        Assert.True(expected.Count == actual.Count,
            $"{context}: {actual.Count} keys, expected {expected.Count} ({string.Join(", ", actual.Select(e => e.Key))})");
        for (int i = 0; i < expected.Count; i++)
            Assert.True(expected[i].SameAs(actual[i]), $"{context}: expected {Show(expected[i])}, found {Show(actual[i])}");
    }

    static string Show(PrefEntry e)
    {
        var value = e.Type == PrefType.String && e.StringValue.Length > 60 ? e.StringValue[..60] + "…" : e.Value.ToString();
        return $"{e.Key} = {e.Type} {value}";
    }
}
