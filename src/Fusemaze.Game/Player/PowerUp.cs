using Fusemaze.Engine.Core;
using Fusemaze.Game.Ads;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Player;

/// <summary>
/// The power-up panel beside the map: faster movement, a second bomb and a bigger blast, each for a rewarded
/// video. An offer is shown only while a video is ready and the player does not own that power-up yet; the reward
/// itself comes from the advertising manager once the video has played to its end.
/// </summary>
public sealed class PowerUp : Component
{
    public GameObject? speed;
    public GameObject? more;
    public GameObject? bigger;

    // The panel stays on screen through play, so it looks again whenever what it offers changes: a video
    // becomes ready or goes, a reward is granted, the lose phase takes the power-ups back.
    int offered = -1;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (Offers(world) != offered) Refresh();
    }

    static AdManager? ReadyAds(World world) => AdManager.Of(world) is { } ads && ads.isRewardedVideoAvailable() ? ads : null;

    /// <summary>The offers to show now: bit 0 bigger, bit 1 more, bit 2 speed.</summary>
    static int Offers(World world)
    {
        var config = Config.Of(world);
        var player = config?.player;
        // Nothing is offered from under a video already playing.
        if (ReadyAds(world) == null || config == null || player == null || AdCards.Covers(world)) return 0;
        return (player.bombSize < 2 ? 1 : 0) | (config.maxBomb < 2 ? 2 : 0) | (player.speed < 3 ? 4 : 0);
    }

    /// <summary>Each offer while a video is ready and its power-up is not owned; none without a video.</summary>
    public void Refresh()
    {
        offered = Offers(world);
        bigger?.SetActive((offered & 1) != 0);
        more?.SetActive((offered & 2) != 0);
        speed?.SetActive((offered & 4) != 0);
    }

    public void SpeedUp() => Offer(AdManager.SpeedUp, speed, 4);

    public void MoreBomb()
    {
        Log.Info("Zoooo");
        Offer(AdManager.MoreBomb, more, 2);
    }

    public void BiggerBomb() => Offer(AdManager.BiggerBomb, bigger, 1);

    void Offer(string placement, GameObject? button, int bit)
    {
        if (ReadyAds(world) is not { } ads || AdCards.Covers(world)) return;
        ads.showRewardedVideo(placement);
        button?.SetActive(false);
        // Hidden now; it comes back once a video is ready again and the power-up is still not owned.
        offered &= ~bit;
    }
}
