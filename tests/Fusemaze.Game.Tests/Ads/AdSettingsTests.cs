/*
 * Covers how ad settings are read from a folder and how the local network draws its chance fill.
 * Each test gets its own temporary folder and a cleared log capture, writes a settings file where
 * it needs one, then loads it and counts the warnings. Log capture is static, so Dispose switches
 * it off again and deletes the folder.
 */
using Fusemaze.Engine.Core;
using Fusemaze.Game.Platform;

namespace Fusemaze.Game.Tests.Ads;

/// <summary>The deployment's ads.json and the fill values of the command line, and the local network's chance fill.</summary>
[Collection(GameStatics.Name)]
public sealed class AdSettingsTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps test instances from finding each other's settings file.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "fusemaze-ads-" + Guid.NewGuid().ToString("N")[..8]);

    public AdSettingsTests()
    {
        Directory.CreateDirectory(dir);
        Log.Capture = true;
        Log.ClearCaptured();
    }

    public void Dispose()
    {
        Log.Capture = false;
        Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData("fill", AdFill.Always, 1.0)]
    [InlineData("none", AdFill.Never, 0.0)]
    [InlineData("fail", AdFill.Fail, 0.0)]
    [InlineData("0.25", AdFill.Rate, 0.25)]
    public void Fill_values_are_read(string text, AdFill fill, double rate)
    {
        Assert.True(AdSettings.TryParseFill(text, out var f, out var r));
        Assert.Equal((fill, rate), (f, r));
    }

    /// <summary>
    /// "always" is the name of the enum value, but the word read is "fill". "NaN" parses as a
    /// double in .NET, so parsing alone does not refuse it.
    /// </summary>
    [Theory]
    [InlineData("always")]
    [InlineData("-0.1")]
    [InlineData("NaN")]
    [InlineData("")]
    public void Other_fill_values_are_refused(string text) => Assert.False(AdSettings.TryParseFill(text, out _, out _));

    [Fact]
    public void The_file_sets_what_it_names_and_a_bad_entry_keeps_its_default_with_one_warning()
    {
        File.WriteAllText(Path.Combine(dir, AdSettings.FileName), """
            { "fill": 0.5, "loadDelay": 2.5, "isTest": true, "bannerAdUnitId": "ca-app-pub-1234567890123456/1234567890",
              "rewardedAdUnitId": 7, "colour": "red" }
            """);
        var s = AdSettings.Load(dir);
        // The single entry "fill": 0.5 sets two fields, the mode Rate and the rate 0.5.
        Assert.Equal((AdFill.Rate, 0.5, 2.5f, true), (s.fill, s.rate, s.loadDelay!.Value, s.isTest));
        Assert.Equal("ca-app-pub-1234567890123456/1234567890", s.bannerAdUnitId);
        Assert.Equal(AdSettings.LocalRewardedUnit, s.rewardedAdUnitId);
        // One warning is for the number 7 where a unit string belongs, the other for the unknown
        // name "colour".
        Assert.Equal(2, Log.CapturedLines().Count(l => l.Contains("ad settings")));
    }

    [Fact]
    public void A_file_that_is_not_json_gives_the_defaults()
    {
        File.WriteAllText(Path.Combine(dir, AdSettings.FileName), "{ fill: ");
        var s = AdSettings.Load(dir);
        Assert.Equal((AdFill.Always, (float?)null, AdSettings.LocalBannerUnit), (s.fill, s.loadDelay, s.bannerAdUnitId));
        Assert.Single(Log.CapturedLines(), l => l.Contains("not valid JSON"));
    }

    [Theory]
    [InlineData("bad-utf8", "not valid UTF-8")]
    [InlineData("folder", "it is a folder")]
    public void A_file_that_cannot_be_settings_gives_the_defaults_with_one_warning(string kind, string problem)
    {
        var path = Path.Combine(dir, AdSettings.FileName);
        // In the other case 0xC3 opens a two-byte UTF-8 sequence, and 0x28 cannot continue it.
        if (kind == "folder") Directory.CreateDirectory(path);
        else File.WriteAllBytes(path, [.. "{ \"bannerAdUnitId\": \"ca-"u8, 0xC3, 0x28, .. "\" }"u8]);

        var s = AdSettings.Load(dir);

        Assert.Equal((AdFill.Always, AdSettings.LocalBannerUnit), (s.fill, s.bannerAdUnitId));
        // Assert.Single returns the only line, so this checks the count and the text together.
        Assert.Contains(problem, Assert.Single(Log.CapturedLines()));
    }

    [Fact]
    public void Chance_fill_follows_its_seed_and_its_rate()
    {
        static string Fills(int seed)
        {
            var network = new LocalAdNetwork(AdFill.Rate, 0.5, 0, seed);
            var ad = network.CreateInterstitial("u");
            var result = new System.Text.StringBuilder();
            ad.OnAdLoaded += () => result.Append('1');
            ad.OnAdFailedToLoad += _ => result.Append('0');
            for (int i = 0; i < 40; i++)
            {
                // With a delay of 0 one Update settles the request, adding a 1 or a 0; Show then
                // uses up a loaded ad so the next round asks again.
                ad.LoadAd(AdRequest.Empty);
                network.Update(0.016f);
                ad.Show();
            }
            return result.ToString();
        }
        var a = Fills(5);
        Assert.Equal(a, Fills(5));
        // About 20 of 40 are expected at a rate of 0.5. The fixed seed makes the outcome the same
        // on every run.
        Assert.InRange(a.Count(c => c == '1'), 10, 30);
    }
}
