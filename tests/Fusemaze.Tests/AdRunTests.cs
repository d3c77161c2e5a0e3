/*
 * Runs the game executable headless with a timed input script and ad options, then judges the run
 * by its exit code, its JSON state dump and its log. The fill and delay tests go through Run,
 * which starts a returning player at the menu, so their scripts count from MenuReady. The
 * interstitial test builds its own levels and data folder and starts as a first run does, so its
 * frames count from Program.GameLead. Scripts address absolute frames, so a change in menu,
 * loading or level timing moves each later step off its mark.
 */
using System.Globalization;
using System.Text.Json;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Tests;

/// <summary>The local ad network through the executable: its fill and load delay options, and rewarded offers in play.</summary>
public class AdRunTests
{
    /// <summary>Frame at which the menu (a returning player's start) takes the click into the game.</summary>
    const int MenuReady = 130;

    static (JsonElement root, Program.Result run, string log) Run(int frames, string script, params string[] options)
    {
        // The two preferences put the player on level 8 and past the first start, which is why the
        // run opens on the menu.
        var data = Program.DataDir(("CURREN_LEVEL", 8), ("isFirstTime", 0));
        var dir = Path.GetDirectoryName(data)!;
        var scriptFile = Path.Combine(dir, "script.txt");
        File.WriteAllText(scriptFile, script);
        var dump = Path.Combine(dir, "state.json");
        var run = Program.Run(["--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data,
            "--input", scriptFile, "--dump", dump, .. options]);
        // Checked before the dump is read, so a failed run reports the executable's own error text
        // rather than a missing file.
        Assert.True(run.ExitCode == 0, run.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // Clone detaches the element from the document, which is disposed on return; without it
        // the callers would read a disposed document.
        return (doc.RootElement.Clone(), run, File.ReadAllText(Path.Combine(data, "fusemaze.log")));
    }

    static int Count(JsonElement root, string name) =>
        root.GetProperty("analytics").EnumerateArray().Count(e => e.GetProperty("name").GetString() == name);

    [Theory]
    [InlineData(null, 3f, 1)]
    [InlineData(200, 1.5f, 0)]
    public void A_speed_up_watched_to_the_end_is_granted_once_and_closed_early_nothing(int? closeAt, float speed, int granted)
    {
        // In the second row the clicks fall on frames 130, 230 and 330, so the ad is closed 100
        // frames after it was asked for. With null there is no CloseAd line and the ad has the 600
        // frames up to frame 830 to end by itself.
        string script = $"{MenuReady} click PlayGame\n{MenuReady + 100} click SpeedUp\n" + (closeAt is int c ? $"{MenuReady + c} click CloseAd\n" : "");
        var (root, _, _) = Run(MenuReady + 700, script, "--ads", "fill");
        var ads = root.GetProperty("ads");
        Assert.Equal("Level", root.GetProperty("scene").GetString());
        Assert.Equal(speed, root.GetProperty("player").GetProperty("speed").GetSingle());
        Assert.Equal(granted, Count(root, "Ad_SpeedUp"));
        Assert.Equal(granted, ads.GetProperty("rewardsGranted").GetInt32());
        Assert.Equal("SpeedUp", ads.GetProperty("placement").GetString());
        Assert.Equal("none", ads.GetProperty("card").GetString());
        // The next video is there either way.
        Assert.True(ads.GetProperty("rewardedLoaded").GetBoolean());
    }

    [Fact]
    public void With_no_fill_nothing_loads_no_banner_shows_and_an_offer_cannot_be_pressed()
    {
        var (root, _, log) = Run(MenuReady + 300, $"{MenuReady} click PlayGame\n{MenuReady + 100} click SpeedUp\n", "--ads", "none");
        var ads = root.GetProperty("ads");
        foreach (var loaded in new[] { "bannerLoaded", "interstitialLoaded", "rewardedLoaded", "bannerShown" })
            Assert.False(ads.GetProperty(loaded).GetBoolean());
        // The same 1.5 as after an ad closed early: the speed without the reward.
        Assert.Equal(1.5f, root.GetProperty("player").GetProperty("speed").GetSingle());
        Assert.Equal("", ads.GetProperty("placement").GetString());
        // Two separate searches of the whole log; the words need not share a line.
        Assert.Contains("no fill", log);
        Assert.Contains("SpeedUp", log);
    }

    [Fact]
    public void A_load_delay_holds_the_ads_back_for_its_seconds()
    {
        // Two runs that differ only in length: at 60 frames a second they stop after 1 and 4
        // seconds, on either side of the 3 second delay.
        var early = Run(60, "", "--ads", "fill", "--ad-delay", "3").root.GetProperty("ads");
        var late = Run(240, "", "--ads", "fill", "--ad-delay", "3").root.GetProperty("ads");
        Assert.False(early.GetProperty("rewardedLoaded").GetBoolean() || early.GetProperty("bannerShown").GetBoolean());
        Assert.True(late.GetProperty("rewardedLoaded").GetBoolean() && late.GetProperty("bannerShown").GetBoolean());
        Assert.True(late.GetProperty("interstitialLoaded").GetBoolean());
    }

    /// <summary>
    /// A level won by script: the cactus two cells above the start is bombed from the cell between, the player
    /// steps aside, and once the door shows walks round to it.
    /// </summary>
    const string CactusLevel = """
        map
        #####
        #.D.#
        #...#
        #...#
        #...#
        #.P.#
        #####
        enemy cactus 2,3
        """;

    /// <summary>
    /// Frames count from the start of each level. The steps left and down end in the bottom left
    /// cell, off both the row and the column of the cell the bomb is placed from. CloseAd is sent
    /// in each round, with or without a card, and must precede NextLevel.
    /// </summary>
    static readonly (int frame, string action)[] WinMoves =
    [
        (20, "key-down up"), (40, "key-up up"), (45, "key-press space"), (50, "key-down left"), (70, "key-up left"),
        (72, "key-down down"), (92, "key-up down"), (520, "key-down up"), (600, "key-up up"), (605, "key-down right"),
        (625, "key-up right"), (700, "click CloseAd"), (710, "click NextLevel"),
    ];
    /// <summary>
    /// Must stay above 710, the frame of the last move, or the rounds would overlap in the script.
    /// </summary>
    const int FramesPerWin = 715;

    /// <summary>
    /// Four levels won in a row through the executable. With fill, an interstitial (its countdown, then the card,
    /// closed by the script) follows the second and fourth win, and from level 10 on every win; without fill none
    /// comes and the counter falls below 0.
    /// </summary>
    [Theory]
    [InlineData(2, "fill", "2 3 I 4 5 I 6", 2)]
    [InlineData(9, "fill", "9 10 I 11 I 12 I 13", 1)]
    [InlineData(2, "none", "2 3 4 5 6", -2)]
    public void Interstitials_follow_the_won_levels_cadence(int first, string fill, string expected, int counter)
    {
        var dir = Program.TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "C", "levels"));
        for (int n = first; n < first + 4; n++) File.WriteAllText(Path.Combine(dir, "C", "levels", $"Level{n}"), CactusLevel);
        // The fourth NextLevel click opens a fifth level, 6 or 13 in these rows, which needs its
        // file too.
        if (first + 4 <= 13) File.WriteAllText(Path.Combine(dir, "C", "levels", $"Level{first + 4}"), CactusLevel);
        var data = Path.Combine(dir, "D");
        Directory.CreateDirectory(data);
        var store = new FilePreferenceStore(data);
        store.SetInt("CURREN_LEVEL", first);
        // Saved before the launch, as the executable is another process and reads the level from
        // the folder.
        store.Save();
        var script = new System.Text.StringBuilder();
        // The third round's NextLevel, for example, lands on GameLead + 2 * 715 + 710 = GameLead +
        // 2140.
        for (int level = 0; level < 4; level++)
            foreach (var (frame, action) in WinMoves)
                script.Append(CultureInfo.InvariantCulture, $"{Program.GameLead + level * FramesPerWin + frame} {action}\n");
        File.WriteAllText(Path.Combine(dir, "script.txt"), script.ToString());
        var dump = Path.Combine(dir, "state.json");
        // The last click is at GameLead + 2855 and the run lasts GameLead + 2890 frames, which
        // leaves 35 for the fifth level to load and log its number.
        var run = Program.Run("--headless", "--frames", (Program.GameLead + 4 * FramesPerWin + 30).ToString(CultureInfo.InvariantCulture),
            "--content-dir", Path.Combine(dir, "C"), "--data-dir", data, "--input", Path.Combine(dir, "script.txt"), "--dump", dump, "--ads", fill);
        Assert.True(run.ExitCode == 0, run.Stderr);

        // The level numbers the game scene logs at each load, and the interstitials between them.
        var seen = Program.LogLines(data)
            .Select(l => l.StartsWith("INFO  ", StringComparison.Ordinal) ? l[6..] : "")
            .Where(l => l == "interstitial shown" || (l.Length > 0 && l.All(char.IsAsciiDigit)))
            .Select(l => l == "interstitial shown" ? "I" : l);
        Assert.Equal(expected, string.Join(' ', seen));
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Equal(counter, root.GetProperty("ads").GetProperty("showadsIn").GetInt32());
        // Matches the ending because the full names differ from Count's exact match; it proves
        // four wins apart from the logged numbers.
        Assert.Equal(4, root.GetProperty("analytics").EnumerateArray().Count(e => e.GetProperty("name").GetString()!.EndsWith("_Win")));
    }

    /// <summary>
    /// The rows cover a word, a number above 1 and a negative delay.
    /// </summary>
    [Theory]
    [InlineData("--ads", "sometimes")]
    [InlineData("--ads", "1.5")]
    [InlineData("--ad-delay", "-1")]
    public void A_bad_ads_option_is_refused_with_a_message(string option, string value)
    {
        var r = Program.Run("--headless", "--frames", "2", option, value);
        Assert.Equal(2, r.ExitCode);
        // The message has to name both the option and the rejected value.
        Assert.Contains(option, r.Stderr);
        Assert.Contains(value, r.Stderr);
    }
}
