/*
 * Checks where the game keeps its files: progress in the data folder, options, keys and window
 * settings in the config folder, logs in the state folder. The first test fills a data folder with
 * the one-folder layout, starts the program twice with XDG variables pointing into a temporary
 * root, and inspects the folders and the dump after each run. The second calls GameFolders.Resolve
 * directly with a made-up environment and starts nothing. The expected place of a preference
 * follows from its key: those that begin with "opt" belong to the settings, the others to
 * progress.
 */
using System.Text.Json;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Tests;

/// <summary>Progress, settings and the log where a Linux desktop keeps them, moved there once from the one-folder layout.</summary>
public class FolderLayoutTests
{
    /// <summary>
    /// Values are kept as text, so one table can serve for writing, for reading back through the
    /// typed getters and for comparing with the dump.
    /// </summary>
    static readonly (string Key, PrefType Type, string Value)[] Stored =
    [
        ("COIN", PrefType.Int, "1234"),
        ("CURREN_LEVEL", PrefType.Int, "4"),
        ("LevelKey", PrefType.String, "1101000000000"),
        ("curVolumeSFX", PrefType.Float, "0.25"),
        ("isFirstTime", PrefType.Int, "0"),
        ("IsControllerRight", PrefType.Int, "0"),
        ("optScreenShake", PrefType.Int, "2"),
        ("optDangerOverlay", PrefType.Int, "1"),
        ("optOnScreenPad", PrefType.Int, "1"),
        ("optKey.bomb.1", PrefType.String, "b"),
        ("optKey.moveUp.2", PrefType.String, "i"),
    ];

    /// <summary>
    /// These files must arrive unchanged. The current log and analytics file are not listed,
    /// because each run appends to them after the move and only their beginning can be compared.
    /// </summary>
    static readonly string[] ConfigFiles = ["window.json", "graphics.json"];
    static readonly string[] StateFiles = ["fusemaze.log.1", "analytics.jsonl.1"];

    [Fact]
    public void Todays_one_folder_layout_moves_once_and_keeps_every_value()
    {
        var root = Program.TempDir();
        // Every folder lies under the temporary root, so the run keeps out of the user's own. The
        // test cannot pass --data-dir for that, since it would put everything in one folder and
        // nothing would move.
        var env = new Dictionary<string, string>
        {
            ["HOME"] = Path.Combine(root, "home"),
            ["XDG_DATA_HOME"] = Path.Combine(root, "share"),
            ["XDG_CONFIG_HOME"] = Path.Combine(root, "config"),
            ["XDG_STATE_HOME"] = Path.Combine(root, "state"),
        };
        string data = Path.Combine(root, "share", "fusemaze"), config = Path.Combine(root, "config", "fusemaze"), state = Path.Combine(root, "state", "fusemaze");

        // Today's layout: every file the game writes, in the data folder.
        Directory.CreateDirectory(data);
        // Writes through the game's own store, so the file has the real format. Numbers are parsed
        // with the invariant culture, or "0.25" would depend on the machine's locale.
        var old = new FilePreferenceStore(data);
        foreach (var (key, type, value) in Stored)
        {
            if (type == PrefType.Int) old.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
            else if (type == PrefType.Float) old.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
            else old.SetString(key, value);
        }
        old.Save();
        var contents = new Dictionary<string, string>
        {
            ["window.json"] = """{ "width": 1024, "height": 640, "x": 10, "y": 20, "fullscreen": false }""",
            ["graphics.json"] = """{ "antialiasing": "off", "outlines": "characters" }""",
            ["fusemaze.log.1"] = "an older log\n",
            ["analytics.jsonl.1"] = "{\"older\":1}\n",
        };
        foreach (var (name, text) in contents) File.WriteAllText(Path.Combine(data, name), text);
        File.WriteAllText(Path.Combine(data, "fusemaze.log"), "the last run's log\n");
        File.WriteAllText(Path.Combine(data, "analytics.jsonl"), "{\"last\":1}\n");

        // The first pass makes the move. The second starts from the new layout and must find the
        // same values with nothing moved again.
        for (int run = 0; run < 2; run++)
        {
            var dump = Path.Combine(root, $"dump{run}.json");
            var r = Program.Run(env, "--headless", "--frames", "30", "--dump", dump);
            Assert.True(r.ExitCode == 0, r.Stderr);

            // Progress stays; the options and keys moved to the config folder, in the same format.
            var progress = new FilePreferenceStore(data);
            var settings = new FilePreferenceStore(config, GameSession.SettingsFileName);
            Assert.Null(progress.LoadProblem);
            Assert.Null(settings.LoadProblem);
            foreach (var (key, type, value) in Stored)
            {
                // Picks the store that must hold the key and the one that must not: optScreenShake
                // belongs in settings, COIN in progress.
                var (home, other) = key.StartsWith("opt", StringComparison.Ordinal) ? (settings, progress) : (progress, settings);
                Assert.False(other.HasKey(key), $"{key} is kept twice");
                // The fallbacks -99 and "?" equal no stored value, so a key that was lost fails
                // here instead of passing as a default.
                Assert.Equal(value, type switch
                {
                    PrefType.Int => home.GetInt(key, -99).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    PrefType.Float => home.GetFloat(key, -99).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    _ => home.GetString(key, "?"),
                });
            }
            // The game reads them as one store: the dump lists each with its value.
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            var prefs = doc.RootElement.GetProperty("prefs");
            // ToString gives a JSON number as it is written and a JSON string without its quotes,
            // so one comparison serves ints, floats and strings.
            foreach (var (key, _, value) in Stored)
                Assert.Equal(value, prefs.GetProperty(key).GetProperty("value").ToString());
            var options = doc.RootElement.GetProperty("options");
            // Shows that the moved values are applied and not just kept: the stored 2 for the
            // shake reads as OFF and the 1 for the pad as ALWAYS. The key stored under
            // "optKey.bomb.1" is at index 0 here, as the stored names count from 1.
            Assert.Equal("OFF", options.GetProperty("screenShake").GetString());
            Assert.Equal("ALWAYS", options.GetProperty("onScreenPad").GetString());
            Assert.Equal("b", options.GetProperty("keys").GetProperty("bomb")[0].GetString());

            foreach (var name in ConfigFiles) Assert.Equal(contents[name], File.ReadAllText(Path.Combine(config, name)));
            foreach (var name in StateFiles) Assert.Equal(contents[name], File.ReadAllText(Path.Combine(state, name)));
            Assert.StartsWith("the last run's log\n", File.ReadAllText(Path.Combine(state, "fusemaze.log")));
            Assert.StartsWith("{\"last\":1}\n", File.ReadAllText(Path.Combine(state, "analytics.jsonl")));
            // Nothing may stay behind, not even as a copy. The check after it then allows only
            // prefs.json in the data folder.
            foreach (var name in ConfigFiles.Concat(StateFiles).Append("fusemaze.log").Append("analytics.jsonl"))
                Assert.False(File.Exists(Path.Combine(data, name)), $"{name} left in the data folder");
            Assert.Equal("prefs.json", Assert.Single(Directory.GetFiles(data).Select(Path.GetFileName)));
        }
        // The log holds the lines of both runs, so a count of one means that only one of them did
        // the move.
        var log = File.ReadAllText(Path.Combine(state, "fusemaze.log"));
        Assert.Equal(1, CountOf(log, "options and keys moved"));
        Assert.Equal(1, CountOf(log, $"moved {Path.Combine(data, "window.json")}"));
    }

    /// <summary>
    /// Counts the places where part begins, 0 if there are none. The search resumes one character
    /// after each hit, so overlapping matches count too: "aa" is found twice in "aaa".
    /// </summary>
    static int CountOf(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>--data-dir keeps a run in one folder (tests rely on it); without it each kind of file has its XDG folder.</summary>
    [Theory]
    [InlineData("/x/d", null, null, null, "/x/d", "/x/d", "/x/d")]
    [InlineData(null, "/s", "/c", "/t", "/s/fusemaze", "/c/fusemaze", "/t/fusemaze")]
    [InlineData(null, null, null, null, "/h/.local/share/fusemaze", "/h/.config/fusemaze", "/h/.local/state/fusemaze")]
    [InlineData(null, "relative", "", "also/relative", "/h/.local/share/fusemaze", "/h/.config/fusemaze", "/h/.local/state/fusemaze")]
    public void The_three_folders_follow_the_environment(string? option, string? xdgData, string? xdgConfig, string? xdgState, string data, string config, string state)
    {
        // The environment comes in as a function, so the real variables are neither read nor
        // changed. In the last row the relative paths and the empty text count as unset, and the
        // folders fall back to those under HOME, here /h.
        var f = GameFolders.Resolve(option, v => v switch
        {
            "HOME" => "/h",
            "XDG_DATA_HOME" => xdgData,
            "XDG_CONFIG_HOME" => xdgConfig,
            "XDG_STATE_HOME" => xdgState,
            _ => null,
        });
        Assert.Equal((data, config, state), (f.Data, f.Config, f.State));
        // With --data-dir the three folders are one and the settings are not split from progress.
        // Without it they are, even if no XDG variable is set.
        Assert.Equal(option == null, f.SplitSettings);
    }
}
