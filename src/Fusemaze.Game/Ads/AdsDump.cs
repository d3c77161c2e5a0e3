/*
 * Writes the advertising state of one world as a JSON object for the state dump: `Register` hooks
 * `Write` in under "ads", and `Write` reads that world's `AdManager` and `AdCards`.
 */
using System.Text.Json;
using Fusemaze.Engine.Core;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Ads;

/// <summary>The dump's "ads" section: what is loaded, the last placement, the interstitial counter and the card on screen.</summary>
public static class AdsDump
{
    public static void Register(StateDump dump) => dump.Register("ads", static (w, world) => Write(w, world));

    static void Write(Utf8JsonWriter w, World world)
    {
        w.WriteStartObject();
        // Null when the registered manager lives in another world; the fallbacks below keep the
        // same keys present, and "manager" tells a default from a real value.
        var m = AdManager.Of(world);
        w.WriteBoolean("manager", m != null);
        w.WriteBoolean("bannerLoaded", m?.bannerView?.IsLoaded ?? false);
        w.WriteBoolean("interstitialLoaded", m?.isIntertistalLoaded() ?? false);
        w.WriteBoolean("rewardedLoaded", m?.isRewardedVideoAvailable() ?? false);
        w.WriteString("placement", m?.placement ?? "");
        w.WriteNumber("rewardsGranted", m?.rewardsGranted ?? 0);
        w.WriteString("prevScene", m?.prevScene ?? AdManager.Menu);
        w.WriteBoolean("isTest", m?.isTest ?? false);
        // Static on `Config`, so it needs no manager and is not looked up by world.
        w.WriteNumber("showadsIn", Config.showadsIn);
        var cards = AdCards.Of(world);
        w.WriteBoolean("bannerShown", cards?.BannerShown ?? false);
        w.WriteString("card", cards?.CardOnScreen ?? "none");
        w.WriteEndObject();
    }
}
