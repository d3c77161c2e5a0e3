using System.Globalization;
using System.Text.Json;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game.Content.Scenes;
using Fusemaze.Game.Rating;

namespace Fusemaze.Tests;

/// <summary>
/// The rating prompt through the executable: the loading scene counts one open per run and holds the
/// prompt until it is answered; the feedback form takes typing, Tab and paste; a headless run mails nothing and keeps the message in the data folder.
/// </summary>
public class RatingRunTests
{
    /// <summary>
    /// The loading wait in frames, at 60 a second. A run longer than this that is still on the
    /// loading scene is being held by the prompt, not by the wait.
    /// </summary>
    const int Wait = FrontendScenes.LoadingWait * 60;

    static (string Data, string Dir) Folder(params (string Key, int Value)[] prefs)
    {
        var dir = Program.TempDir();
        var data = Path.Combine(dir, "D");
        Directory.CreateDirectory(data);
        var store = new FilePreferenceStore(data);
        foreach (var (key, value) in prefs) store.SetInt(key, value);
        store.Save();
        return (data, dir);
    }

    static JsonElement Play((string Data, string Dir) at, int frames, params string[] script)
    {
        // A second run on the same folder overwrites the script and the dump; only the data folder
        // carries over.
        var scriptFile = Path.Combine(at.Dir, "script.txt");
        File.WriteAllText(scriptFile, string.Join('\n', script) + "\n");
        var dump = Path.Combine(at.Dir, "state.json");
        var r = Program.Run("--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", "1",
            "--data-dir", at.Data, "--input", scriptFile, "--dump", dump);
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // The clone outlives the document, which is disposed on return.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// A key missing from the dump throws here, so an unsaved preference fails the test instead of
    /// reading as 0.
    /// </summary>
    static int Pref(JsonElement root, string key) => root.GetProperty("prefs").GetProperty(key).GetProperty("value").GetInt32();

    [Fact]
    public void The_seventh_open_shows_the_prompt_on_the_loading_screen_which_waits_for_the_answer()
    {
        // The run itself adds one open: 6 stored becomes 7, past the reminder threshold of 5 seen
        // in the log.
        var at = Folder(("isFirstTime", 0), ("gameOpenCounter", 6));
        var held = Play(at, Wait + 120);
        Assert.Equal("Loading", held.GetProperty("scene").GetString());
        Assert.Equal(7, Pref(held, "gameOpenCounter"));
        var rating = held.GetProperty("rating");
        Assert.True(rating.GetProperty("active").GetBoolean());
        Assert.Equal("mainPanel", rating.GetProperty("panel").GetString());
        Assert.Equal(0, rating.GetProperty("starsShown").GetInt32());
        Assert.Contains("Game open: 7, remind rating: 5, is app rated: False", File.ReadAllText(Path.Combine(at.Data, "fusemaze.log")));

        // The next run is the eighth open; the answer "later" lets the loading screen go on to the menu.
        var answered = Play(at, Wait + 60, "30 click RateLater");
        Assert.Equal("Menu", answered.GetProperty("scene").GetString());
        Assert.Equal(8, Pref(answered, "gameOpenCounter"));
        // Answering "later" moves the threshold from 5 to 10.
        Assert.Equal(10, Pref(answered, "remindRating"));
        Assert.Contains(answered.GetProperty("analytics").EnumerateArray(),
            e => e.GetProperty("name").GetString() == "rate_type" && e.GetProperty("parameters").GetProperty("rate_type").GetString() == "Rate later");
    }

    [Fact]
    public void The_feedback_form_takes_typing_tab_and_paste_and_a_headless_run_keeps_the_message_in_the_data_folder()
    {
        var at = Folder(("isFirstTime", 0), ("gameOpenCounter", 4));
        var end = Play(at, 200,
            "10 click star2",
            "12 click AcceptRating",
            // The mail field, by the pointer (1280×720 reference coordinates).
            "20 pointer-down 640 248",
            "21 pointer-up 640 248",
            "25 type me@example.org",
            "30 key-press tab",
            "35 type Level 3 is hard",
            "40 clipboard , please\\nadd hints",
            "41 key-down ctrl",
            "42 key-press v",
            "44 key-up ctrl",
            "50 key-press enter",
            "60 click SendMail");
        var rating = end.GetProperty("rating");
        Assert.Equal("Loading", end.GetProperty("scene").GetString());
        Assert.Equal("feedBackPanel", rating.GetProperty("panel").GetString());
        Assert.Equal("me@example.org", rating.GetProperty("userMail").GetString());
        Assert.Equal("Level 3 is hard, please add hints", rating.GetProperty("userMessage").GetString());
        // No mail is set up in a headless run: the message is kept in a file of its own in the data folder, and the
        // form says where.
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(at.Data, "feedback")));
        Assert.EndsWith(Path.Combine("feedback", Path.GetFileName(kept)), rating.GetProperty("status").GetString());
        Assert.StartsWith(RateGame.SavedText, rating.GetProperty("status").GetString());
        Assert.Contains("Level 3 is hard, please add hints", File.ReadAllText(kept));
        Assert.Contains("me@example.org", File.ReadAllText(kept));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(kept));
        Assert.Equal(1, Pref(end, "isAppRated"));
    }
}
