/*
 * Checks how the SocialManager component starts the social SDK and freezes the game while the SDK
 * covers it. Create() installs a local SDK in GamePlatform.Social and then adds the component. The
 * tests play the SDK's part through SimulateCover and read the world's clock and time scale.
 */
using Fusemaze.Engine.Core;
using Fusemaze.Game.Platform;
using Fusemaze.Game.Services;

namespace Fusemaze.Game.Tests.Services;

[Collection(GameStatics.Name)]
public sealed class SocialManagerTests : ServiceTestBase
{
    const string FailureLine = "Failed to initialize the social SDK";
    readonly World world = GameSetup.AddSystems(new World());

    /// <summary>
    /// The SDK has to be in place before the component is added, because its start-up calls are
    /// expected right afterwards, without a step.
    /// </summary>
    LocalSocialSdk Create(LocalSocialSdk sdk)
    {
        GamePlatform.Social = sdk;
        world.CreateObject("SocialManager").AddComponent<SocialManager>();
        return sdk;
    }

    public static TheoryData<bool, bool, string[], bool> StartUps => new()
    {
        // already initialised, init fails, calls made, failure logged
        { true, false, ["ActivateApp"], false },
        { false, false, ["Init", "ActivateApp"], false },
        { false, true, ["Init"], true },
    };

    [Theory]
    [MemberData(nameof(StartUps))]
    public void Creation_activates_the_app_once_starting_the_sdk_only_when_needed(bool initialized, bool fails, string[] calls, bool logged)
    {
        var sdk = Create(new LocalSocialSdk(initialized) { FailInit = fails });

        Assert.Equal(calls, sdk.Calls);
        Assert.Equal(logged, Log.CapturedLines().Contains(FailureLine));
    }

    [Fact]
    public void The_game_stands_still_while_the_sdk_covers_it()
    {
        var sdk = Create(new LocalSocialSdk());
        world.Step(0.1f);
        float before = world.Time.time;

        sdk.SimulateCover(gameShown: false);
        world.Step(0.1f);
        world.Step(0.1f);
        Assert.Equal(0f, world.Time.timeScale);
        Assert.Equal(before, world.Time.time);

        sdk.SimulateCover(gameShown: true);
        world.Step(0.1f);
        Assert.Equal(1f, world.Time.timeScale);
        // The two covered steps are not made up for: the clock moves on by the last 0.1 only,
        // compared to five decimals because of float rounding.
        Assert.Equal(before + 0.1f, world.Time.time, 5);
    }

    [Fact]
    public void A_game_paused_before_the_sdk_covered_it_stays_paused_when_it_shows_again()
    {
        var sdk = Create(new LocalSocialSdk());
        world.Time.timeScale = 0; // the pause menu is open
        sdk.SimulateCover(gameShown: false);
        sdk.SimulateCover(gameShown: true);
        // Showing the game puts back the scale it had before the cover, here 0, and does not
        // simply set 1.
        Assert.Equal(0f, world.Time.timeScale);
    }
}
