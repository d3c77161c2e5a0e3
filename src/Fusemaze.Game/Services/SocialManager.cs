using Fusemaze.Engine.Core;
using Fusemaze.Game.Platform;

namespace Fusemaze.Game.Services;

/// <summary>
/// Announces the game to the social SDK when it is created, and holds the game still while the SDK's
/// screens cover it. No fields.
/// </summary>
public sealed class SocialManager : Component
{
    World? home;

    protected override void Awake()
    {
        // Kept so a late callback still reaches the clock after this object has gone with its scene.
        home = world;
        var sdk = GamePlatform.Social;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else sdk.Init(InitCallback, OnHideGame);
    }

    public void InitCallback()
    {
        var sdk = GamePlatform.Social;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else Log.Info("Failed to initialize the social SDK");
    }

    public void OnHideGame(bool isGameShown)
    {
        if (home == null) return;
        var time = home.Time;
        if (!isGameShown)
        {
            if (!hiding) scaleBeforeHiding = time.timeScale;
            hiding = true;
            time.timeScale = 0;
        }
        else
        {
            // Back to what the clock was before the SDK covered the game: an open pause menu stays paused.
            time.timeScale = hiding ? scaleBeforeHiding : 1;
            hiding = false;
        }
    }

    bool hiding;
    float scaleBeforeHiding = 1;
}
