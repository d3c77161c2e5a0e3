/*
 * Plays whole levels with the advertising manager attached and checks what the player sees and
 * receives. The constructor installs the network, gives it the cards as its surface and creates
 * the manager; each test then calls Play, which starts the scene. From there tests click objects
 * by name, step time, and compare the cards, the player, the stored coins and the logged events.
 * Win and Next together take the game through one level, and Win closes an interstitial so that
 * the next click reaches the game.
 */
using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Ads;
using Fusemaze.Game.Level;
using Fusemaze.Game.Platform;
using Fusemaze.Game.Tests.Level;

namespace Fusemaze.Game.Tests.Ads;

/// <summary>
/// The game scene with the advertising manager over the local network and its cards: the interstitial cadence,
/// rewarded offers played to the end or closed early, the double reward and the power-up panel.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class AdSceneTests : IDisposable
{
    readonly GameSceneFixture f;
    readonly LocalAdNetwork network;
    readonly AdCards cards;

    public AdSceneTests()
    {
        f = new GameSceneFixture(level: 3);
        network = new LocalAdNetwork(AdFill.Always);
        GamePlatform.Ads = network;
        cards = AdCards.Build(f.World);
        network.Surface = cards;
        AdManager.Create(f.World);
    }

    /// <summary>
    /// Fill and level are set before the scene starts, because the first ad requests and the level
    /// loading read them then. Without a level the fixture's level 3 stays.
    /// </summary>
    AdSceneTests Play(int? level = null, AdFill fill = AdFill.Always)
    {
        network.Fill = fill;
        if (level is int n) f.Store.SetInt("CURREN_LEVEL", n);
        f.Play();
        f.Step();
        return this;
    }

    public void Dispose() => f.Dispose();

    AdManager Manager => AdManager.instance!;
    Config C => f.Config;

    static int Count(string name) => GameSceneFixture.Events().Count(e => e == name);

    /// <summary>Win the level being played; true when an interstitial came up. The card is closed again.</summary>
    bool Win()
    {
        C.WinPhase();
        // Leaves time for the card to come up after the win. The answer is kept in a local because
        // closing the card changes CardOnScreen.
        f.StepSeconds(1.1f);
        bool shown = cards.CardOnScreen == "interstitial";
        if (shown)
        {
            Assert.True(f.Shown("AdsPanel"));
            f.Click("CloseAd");
            f.Step();
            Assert.False(f.Shown("AdsPanel"));
        }
        return shown;
    }

    void Next()
    {
        f.Click("NextLevel");
        f.Step();
    }

    [Fact]
    public void Interstitials_come_after_the_second_and_fourth_win_and_after_every_win_from_level_10()
    {
        Play(level: 1);
        var seen = new List<(bool shown, int counter)>();
        for (int level = 1; level <= 4; level++)
        {
            Assert.Equal(level, C.currentLevel);
            // Tuple items are evaluated from left to right, so the counter recorded is the one
            // left after the win, not before it.
            seen.Add((Win(), Config.showadsIn));
            Next();
        }
        Assert.Equal([(false, 1), (true, 2), (false, 1), (true, 2)], seen);

        seen.Clear();
        // The counter carries over from the first part, where the win on level 4 left it at 2;
        // that is why level 8 only counts down to 1.
        C.currentLevel = 8;
        C.LoadLevel();
        f.Step();
        for (int level = 8; level <= 12; level++)
        {
            seen.Add((Win(), Config.showadsIn));
            Next();
        }
        // 8 counts to 1, 9 shows (reset to 2), 10 counts to 1, then a level above 9 resets to 1: every win shows.
        Assert.Equal([(false, 1), (true, 2), (false, 1), (true, 1), (true, 1)], seen);
    }

    [Fact]
    public void Without_fill_no_offer_is_made_the_counter_falls_below_0_and_the_first_win_after_fill_returns_shows_one()
    {
        // A short retry lets the 2.5 seconds stepped further down contain a fresh request once
        // fill is back.
        Manager.retrySeconds = 2f;
        Play(fill: AdFill.Never);
        for (int i = 0; i < 3; i++)
        {
            Assert.False(Win());
            Assert.False(f.Shown("doubleButton"));
            Assert.False(f.Shown("SpeedUp") || f.Shown("MoreBomb") || f.Shown("BiggerBomb"));
            Assert.False(cards.BannerShown);
            Next();
        }
        // From 2, three wins without an ad count 1, 0, -1. The counter is not reset while nothing
        // can be shown, so the ad stays due.
        Assert.Equal(-1, Config.showadsIn);

        network.Fill = AdFill.Always;
        f.StepSeconds(2.5f);
        Assert.True(Manager.isIntertistalLoaded());
        Assert.True(f.Shown("SpeedUp") && f.Shown("MoreBomb") && f.Shown("BiggerBomb"));
        Assert.True(cards.BannerShown);
        // This is level 6, after wins on 3, 4 and 5. The overdue ad shows and, below level 10, the
        // counter goes back to 2.
        Assert.True(Win());
        Assert.Equal(2, Config.showadsIn);
    }

    [Theory]
    [InlineData("SpeedUp", "Ad_SpeedUp")]
    [InlineData("MoreBomb", "Ad_MoreBomb")]
    [InlineData("BiggerBomb", "Ad_BiggerBomb")]
    public void A_power_up_watched_to_the_end_is_granted_once_and_the_world_stands_still_meanwhile(string offer, string analyticsEvent)
    {
        Play();
        // Game time must hold this value while the card is up. The card still runs to its end with
        // timeScale at 0, so its own clock cannot depend on scaled time.
        float gameTime = f.World.Time.time;
        f.Click(offer);
        f.Step();
        Assert.Equal("rewarded", cards.CardOnScreen);
        Assert.Equal(0f, f.World.Time.timeScale);
        Assert.False(f.Shown(offer));
        f.StepSeconds(AdCards.RewardedSeconds / 2);
        Assert.Equal(gameTime, f.World.Time.time, 3);
        Assert.Equal(0, Count(analyticsEvent));

        // The second half plus 0.2 seconds takes the video just past its end, where the reward is
        // paid and timeScale returns to 1.
        f.StepSeconds(AdCards.RewardedSeconds / 2 + 0.2f);
        Assert.Equal("none", cards.CardOnScreen);
        Assert.Equal(1f, f.World.Time.timeScale);
        Assert.Equal(1, Count(analyticsEvent));
        Assert.Equal(1, Manager.rewardsGranted);
        // Normal speed is 1.5 and the offer doubles it to 3. The rows for the other offers expect
        // 1.5, which shows that one reward does not spill into another.
        Assert.Equal(offer == "SpeedUp" ? 3f : 1.5f, f.Player.speed);
        Assert.Equal(offer == "MoreBomb" ? 2 : 1, C.maxBomb);
        // MoreBomb raises the limit and also hands over the extra bomb, so both read 2 straight
        // away.
        Assert.Equal(offer == "MoreBomb" ? 2 : 1, f.Player.bombCount);
        Assert.Equal(offer == "BiggerBomb" ? 2 : 1, f.Player.bombSize);
        // Owned now: that offer stays away, the other two come back with the next video.
        f.Step(2);
        Assert.False(f.Shown(offer));
        Assert.Equal(2, new[] { "SpeedUp", "MoreBomb", "BiggerBomb" }.Count(f.Shown));

        // Ten idle seconds would reveal a reward paid a second time.
        f.StepSeconds(10);
        Assert.Equal(1, Count(analyticsEvent));
    }

    [Fact]
    public void A_video_closed_early_grants_nothing_and_the_next_one_loads()
    {
        Play();
        f.Click("SpeedUp");
        // Stops one second before the end, so the video is nearly complete but has not earned its
        // reward.
        f.StepSeconds(AdCards.RewardedSeconds - 1);
        f.Click("CloseAd");
        f.Step();
        Assert.Equal("none", cards.CardOnScreen);
        Assert.Equal(1f, f.World.Time.timeScale);
        Assert.Equal(1.5f, f.Player.speed);
        Assert.Equal(0, Manager.rewardsGranted);
        Assert.DoesNotContain("Ad_SpeedUp", GameSceneFixture.Events());
        f.Step(2);
        Assert.True(Manager.isRewardedVideoAvailable());
        Assert.True(f.Shown("SpeedUp"), $"more {f.Shown("MoreBomb")} panel {f.Shown("powerUpPanel")} speed {f.Player.speed} cfg {C.player == f.Player}");
        // Runs longer than a full video after the early close: the abandoned one must not pay
        // late.
        f.StepSeconds(AdCards.RewardedSeconds + 1);
        Assert.Equal(1.5f, f.Player.speed);
    }

    [Fact]
    public void Esc_closes_a_card_without_a_reward_and_opens_no_pause_menu()
    {
        Play();
        f.Click("BiggerBomb");
        f.StepSeconds(1);
        // The key press is scheduled for the coming frame, counted from the current frameCount.
        // The second step leaves room for a pause menu to open if the card failed to take the key
        // for itself.
        f.World.Input = Fusemaze.Engine.Input.ScriptedInput.Parse("test", $"{f.World.Time.frameCount + 1} key-press escape\n");
        f.Step(2);
        Assert.Equal("none", cards.CardOnScreen);
        Assert.False(f.Shown("pauseUI"));
        Assert.Equal(1, f.Player.bombSize);
    }

    /// <summary>
    /// The double reward pays twice the score into the stored coins at once, and what the player is shown agrees
    /// with it: the offer and the video say "+400" and the counter gains 400; the score line then reads the
    /// level's three times its score, and the skin bar follows the coins.
    /// </summary>
    [Fact]
    public void The_double_reward_pays_what_its_offer_and_video_say_and_the_skin_bar_follows()
    {
        Play();
        // A count-in still running when the video ends: the doubled figure must stand after it.
        C.score = 200;
        C.coin = 200;
        C.WinPhase();
        f.Step();
        Assert.True(f.Shown("doubleButton"));
        Assert.Equal("+400", C.bonusWinPanel!.text);
        // The win itself has stored 200 coins, so the 600 expected after the video is exactly the
        // 400 promised.
        Assert.Equal(200, f.Store.GetInt("COIN"));
        var bar = C.CharProcess!.transform.GetChild(1);
        float before = bar.localScale.Y;

        f.Click("doubleButton");
        f.Step();
        Assert.False(f.Shown("doubleButton"));
        Assert.Equal("Watch to the end: +400 coins", cards.rewardMessage!.text);
        f.StepSeconds(AdCards.RewardedSeconds + 0.2f);
        Assert.Equal(600, f.Store.GetInt("COIN"));
        Assert.Equal(600, C.coin);
        Assert.Equal("+600", C.scoreWinPanel!.text);
        // Long enough for any count-in to finish; if it still wrote to the line, the text would
        // fall back from +600.
        f.StepSeconds(10);
        Assert.Equal("+600", C.scoreWinPanel.text);
        Assert.Equal(1, Count("Ad_DoubleReward"));
        // The bar is the share of CoinsForFullBar that 600 coins make, held at 1 when the coins
        // exceed a full bar.
        Assert.Equal(Math.Min(600f / Config.CoinsForFullBar, 1f), bar.localScale.Y, 3);
        Assert.True(bar.localScale.Y > before, $"the skin bar stayed at {before}");
    }

    [Theory]
    [InlineData("SpeedUp", "Watch to the end: 2× speed")]
    [InlineData("MoreBomb", "Watch to the end: +1 bomb")]
    [InlineData("BiggerBomb", "Watch to the end: a bigger blast")]
    public void The_rewarded_card_says_what_the_video_gives(string offer, string message)
    {
        Play();
        f.Click(offer);
        f.Step();
        Assert.Equal("rewarded", cards.CardOnScreen);
        Assert.Equal(message, cards.rewardMessage!.text);
    }

    [Fact]
    public void After_a_speed_up_the_panel_offers_no_speed_and_after_a_death_all_three_again()
    {
        Play();
        f.Click("SpeedUp");
        f.StepSeconds(AdCards.RewardedSeconds + 0.5f);
        Assert.False(f.Shown("SpeedUp"));
        Assert.True(f.Shown("MoreBomb") && f.Shown("BiggerBomb"));

        // Death takes speed from 3 back to 1.5, so SpeedUp is no longer owned and can be offered
        // again. One step suffices because the next video is loaded already, as the other two
        // offers showed.
        C.DeadPhase();
        f.Step();
        Assert.True(f.Shown("SpeedUp") && f.Shown("MoreBomb") && f.Shown("BiggerBomb"));
        Assert.Equal(1.5f, f.Player.speed);
    }

    [Fact]
    public void A_power_up_taken_leaves_no_hole_in_the_panel_and_a_mark_by_the_counters_while_it_lasts()
    {
        Play();
        var list = new UIDrawList();
        // Rebuilds the draw list on each call, since positions move when an offer is hidden; a
        // rectangle from an earlier build would be out of date.
        float Top(string name)
        {
            list.Build(f.World);
            Assert.True(list.TryGetRect(f.Object(name), out var r), name + " is not on screen");
            return r.y;
        }
        float first = Top("SpeedUp"), second = Top("MoreBomb");
        Assert.False(f.Shown("speedOn"));

        f.Click("SpeedUp");
        f.StepSeconds(AdCards.RewardedSeconds + 0.5f);
        Assert.False(f.Shown("SpeedUp"));
        // With SpeedUp gone the remaining offers move up one place: MoreBomb takes the first
        // position and BiggerBomb the second.
        Assert.Equal(first, Top("MoreBomb"));
        Assert.Equal(second, Top("BiggerBomb"));
        Assert.True(f.Shown("speedOn"), "nothing shows the speed is on");
        Assert.False(f.Shown("moreBombOn") || f.Shown("biggerBombOn"));

        // A death takes the power-up back, and its mark with it.
        C.DeadPhase();
        f.Step();
        Assert.False(f.Shown("speedOn"));
        Assert.Equal(first, Top("SpeedUp"));
    }

    [Fact]
    public void The_countdown_panel_reads_whole_seconds_and_starts_again_from_2()
    {
        Play();
        var panel = f.Object("AdsPanel");
        var text = panel.GetComponent<AdsPanel>()!.txtTime!;
        panel.SetActive(true);
        f.Step();
        // The timer starts at 2 and the text drops the fraction, so one frame later about 1.98
        // already reads 1, and a second after that about 0.98 reads 0.
        Assert.Equal("Sponsored ad skip in 1 sec", text.text);
        f.StepSeconds(1);
        Assert.Equal("Sponsored ad skip in 0 sec", text.text);
        f.StepSeconds(1.1f);
        Assert.False(panel.activeSelf);
        panel.SetActive(true);
        // Read without a step in between, so activation itself must have reset the timer; a frame
        // would already have lowered it.
        Assert.Equal(2f, panel.GetComponent<AdsPanel>()!.timer);
    }

    [Fact]
    public void The_banner_and_the_power_up_panel_keep_clear_of_every_control_layout()
    {
        Play();
        // All three layouts are switched on together, so a single draw list holds the rectangles
        // of each one.
        C.controllerRight!.SetActive(true);
        C.controllerLeft!.SetActive(true);
        C.joystick!.SetActive(true);
        f.Step();
        var list = new UIDrawList();
        list.Build(f.World);
        Assert.True(list.TryGetRect(f.Object("adBanner"), out var banner));
        Assert.True(list.TryGetRect(f.Object("powerUpPanel"), out var offers));
        Assert.Equal(720f, banner.yMax, 1);
        foreach (var layout in new[] { C.controllerRight, C.controllerLeft, C.joystick })
            foreach (var e in list.Elements)
            {
                // Elements without an image are passed over, and so is the layout's root, whose
                // own rectangle is not a control.
                if (e.image == null || !Under(e.gameObject, layout) || e.gameObject == layout) continue;
                Assert.False(Overlap(banner, e.rect), $"the banner covers {e.gameObject.name} of {layout.name}");
                Assert.False(Overlap(offers, e.rect), $"the power-up panel covers {e.gameObject.name} of {layout.name}");
            }
    }

    /// <summary>
    /// Climbs the parent chain and also answers true for root itself, which is why the caller
    /// excludes the root separately.
    /// </summary>
    static bool Under(GameObject go, GameObject root)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject == root) return true;
        return false;
    }

    /// <summary>
    /// Strict comparisons mean that touching edges do not overlap: one rectangle ending at 10 and
    /// another starting at 10 are clear of each other.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
}
