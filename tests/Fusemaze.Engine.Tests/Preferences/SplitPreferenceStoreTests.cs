/*
 * Checks that a SplitPreferenceStore over two file stores moves settings keys out of the progress
 * file into options.json and then sends each key to the one file that owns it. The test seeds both
 * folders on disk, opens the split store over fresh file stores, writes through it, and reopens
 * the files to see what was really saved.
 */
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Engine.Tests.Preferences;

public class SplitPreferenceStoreTests
{
    static bool IsSetting(string key) => key.StartsWith("opt", StringComparison.Ordinal);

    [Fact]
    public void Settings_leave_the_progress_file_once_and_each_key_lives_in_one_file()
    {
        var root = Path.Combine(Path.GetTempPath(), "fusemaze-split-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            string data = Path.Combine(root, "data"), config = Path.Combine(root, "config");
            Directory.CreateDirectory(data);
            Directory.CreateDirectory(config);
            var before = new FilePreferenceStore(data);
            before.SetInt("COIN", 7);
            before.SetInt("optScreenShake", 2);
            before.SetString("optKey.bomb.1", "b");
            before.Save();
            // A stop between the two saves of an earlier move left a value in both files: the settings' own wins.
            var earlier = new FilePreferenceStore(config, "options.json");
            earlier.SetString("optKey.bomb.1", "n");
            earlier.Save();

            var split = new SplitPreferenceStore(new FilePreferenceStore(data), new FilePreferenceStore(config, "options.json"), IsSetting);
            // Both opt keys in the progress file count as moved, even optKey.bomb.1, whose "b"
            // gives way to the "n" already in options.json.
            Assert.Equal(2, split.Moved);
            Assert.Equal((7, 2, "n"), (split.GetInt("COIN"), split.GetInt("optScreenShake"), split.GetString("optKey.bomb.1")));
            split.SetInt("optFlashReduction", 1);
            split.SetInt("COIN", 8);
            split.Save();
            // The merged list is sorted by key, not by time of writing: optFlashReduction was set
            // last but comes before the other two settings.
            Assert.Equal(["COIN", "optFlashReduction", "optKey.bomb.1", "optScreenShake"], split.Entries().Select(e => e.Key).ToArray());

            var progress = new FilePreferenceStore(data);
            var settings = new FilePreferenceStore(config, "options.json");
            Assert.Equal(["COIN"], progress.Entries().Select(e => e.Key).ToArray());
            Assert.Equal(8, progress.GetInt("COIN"));
            Assert.Equal((2, 1, "n"), (settings.GetInt("optScreenShake"), settings.GetInt("optFlashReduction"), settings.GetString("optKey.bomb.1")));
            // A second split over the separated files finds no opt key left in progress, so
            // nothing moves again.
            Assert.Equal(0, new SplitPreferenceStore(progress, settings, IsSetting).Moved);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
