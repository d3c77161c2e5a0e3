/*
 * Checks that AppStart.ResetAll returns the game's static state to its starting values. One test
 * compares the methods found by reflection with the registered list, then resets a changed field;
 * the other fills the preference store and platform slots and looks at them after the reset. Both
 * change process-wide state, so the class belongs to a collection that runs its tests one at a
 * time.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Platform;

namespace Fusemaze.Game.Tests;

[Collection("GameStatics")]
public class AppStartTests
{
    /// <summary>The list made at build time holds exactly the game's marked methods, and calling it puts their values back.</summary>
    [Fact]
    public void Every_marked_reset_of_the_game_is_in_the_build_time_list_and_runs()
    {
        var game = typeof(GameConfig).Assembly;
        // Reflection alone need not run the module's initialiser, so it is forced here, before the
        // registered list is read.
        RuntimeHelpers.RunModuleConstructor(game.ManifestModule.ModuleHandle);
        var marked = game.GetTypes()
            .SelectMany(static t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(static m => m.GetCustomAttribute<ResetOnAppStartAttribute>() != null)
            .ToHashSet();
        var registered = AppStart.Registered.Select(static a => a.Method).Where(m => m.DeclaringType!.Assembly == game).ToList();

        // Without this, two empty sets would match and the test would prove nothing.
        Assert.NotEmpty(marked);
        // The count catches a method registered twice, which SetEquals would ignore.
        Assert.Equal(marked.Count, registered.Count);
        Assert.True(marked.SetEquals(registered));

        GameConfig.DEFAULT_VOLUME = 0;
        AppStart.ResetAll();
        Assert.Equal(1, GameConfig.DEFAULT_VOLUME);
    }

    sealed class NoMail : IFeedbackMailer
    {
        public Task SendAsync(FeedbackMessage message, CancellationToken cancel) => Task.CompletedTask;
    }

    /// <summary>What a run set up (its preference store, its ad network, mail, link opener and analytics) is gone at the next start.</summary>
    [Fact]
    public void An_application_start_puts_back_the_preference_store_and_every_platform_slot()
    {
        // The locals keep each object at hand, so the checks after the reset can compare by
        // reference. NotSame also passes for an empty slot.
        var store = new MemoryPreferenceStore();
        store.SetInt("k", 1);
        Prefs.Store = store;
        var ads = GamePlatform.UseLocalAds(new AdSettings(), headless: true, seed: 3);
        var opener = GamePlatform.UrlOpener = new LocalUrlOpener();
        GamePlatform.FeedbackMailer = new NoMail();
        var analytics = new LocalAnalytics();
        GamePlatform.UseAnalytics(analytics);
        var social = GamePlatform.Social = new LocalSocialSdk();

        AppStart.ResetAll();

        Assert.NotSame(store, Prefs.Store);
        Assert.False(Prefs.HasKey("k"));
        Assert.NotSame(ads, GamePlatform.Ads);
        Assert.NotSame(opener, GamePlatform.UrlOpener);
        Assert.Null(GamePlatform.FeedbackMailer);
        Assert.Null(GamePlatform.Feedback);
        Assert.NotSame(analytics, GamePlatform.Analytics);
        Assert.NotSame(analytics, GamePlatform.EngineAnalytics);
        Assert.NotSame(social, GamePlatform.Social);
    }
}
