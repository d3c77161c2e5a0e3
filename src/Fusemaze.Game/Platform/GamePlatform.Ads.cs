using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Platform;

// The advertising network and its settings.
public static partial class GamePlatform
{
    static IAdNetwork ads = new LocalAdNetwork();

    /// <summary>The ad network; the local one by default, filling every request at once.</summary>
    public static IAdNetwork Ads
    {
        get => ads;
        set => ads = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The ad units and test switch the advertising manager takes at its creation.</summary>
    public static AdSettings AdSettings { get; set; } = new();

    /// <summary>The local network as the settings say; <paramref name="headless"/> runs load at once unless a delay is set.</summary>
    public static LocalAdNetwork UseLocalAds(AdSettings settings, bool headless, int seed)
    {
        AdSettings = settings;
        var network = new LocalAdNetwork(settings.fill, settings.rate, settings.loadDelay ?? (headless ? 0f : AdSettings.WindowLoadDelay), seed);
        Ads = network;
        return network;
    }

    [ResetOnAppStart]
    internal static void ResetAds()
    {
        ads = new LocalAdNetwork();
        AdSettings = new AdSettings();
    }
}
