using System.Globalization;
using System.Text.Json;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Tests;

/// <summary>Whole scripted runs through the executable on a small level of a content folder of its own.</summary>
public class LevelRunTests
{
    /// <summary>Level 2 of the content folder: the key two cells above the start, a guard out of the way.</summary>
    const string KeyLevel = """
        map
        #####
        #.D.#
        #...#
        #.K.#
        #...#
        #.P.#
        #####
        enemy patrol 1,1 points=1,1/1,2
        """;

    static JsonElement Play(int frames, string script)
    {
        var dir = Program.TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "C", "levels"));
        File.WriteAllText(Path.Combine(dir, "C", "levels", "Level2"), KeyLevel);
        var data = Path.Combine(dir, "D");
        Directory.CreateDirectory(data);
        var store = new FilePreferenceStore(data);
        store.SetInt("CURREN_LEVEL", 2);
        store.Save();
        var scriptFile = Path.Combine(dir, "script.txt");
        // Scripts count from the game scene's start; a first run opens on the loading scene.
        File.WriteAllText(scriptFile, Program.FromGameStart(script));
        var dump = Path.Combine(dir, "state.json");
        frames += Program.GameLead;
        var r = Program.Run("--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", "1",
            "--content-dir", Path.Combine(dir, "C"), "--data-dir", data, "--input", scriptFile, "--dump", dump);
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return doc.RootElement.Clone();
    }

    static string[] Tags(JsonElement root) => root.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("tag").GetString()!).ToArray();

    [Fact]
    public void Walking_into_the_key_stores_it_and_takes_it_out_of_the_level()
    {
        var before = Play(5, "");
        Assert.Contains("Key", Tags(before));
        Assert.Equal(1, Tags(before).Count(t => t == "Enemy"));

        var after = Play(300, "10 key-down up\n70 key-up up\n");
        Assert.DoesNotContain("Key", Tags(after));
        Assert.Equal(1, after.GetProperty("config").GetProperty("keyCount").GetInt32());
        var prefs = after.GetProperty("prefs");
        Assert.Equal(1, prefs.GetProperty("curKey").GetProperty("value").GetInt32());
        Assert.Equal('1', prefs.GetProperty("LevelKey").GetProperty("value").GetString()![1]);
        Assert.Contains("Key", after.GetProperty("sounds").EnumerateArray().Select(s => s.GetString()));
    }
}
