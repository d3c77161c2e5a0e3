using Fusemaze.Engine.Audio;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Tests.Options;

namespace Fusemaze.Game.Tests.Frontend;

/// <summary>The loading screen is not silent: the menu's tune starts with its first frame and runs on into the menu.</summary>
[Collection(GameStatics.Name)]
public class LoadingSoundTests
{
    [Fact]
    public void The_tune_starts_on_the_first_loading_frame_and_the_menu_carries_it_on()
    {
        using var game = new RealGame();
        game.World.Scenes.LoadNow(SceneNames.Loading);
        game.Step();
        var audio = AudioSystem.Of(game.World);
        Assert.Contains(audio.played, p => p.clip == SoundNames.MenuMusic && p.frame <= 1);

        game.StepUntil(() => game.World.Scenes.ActiveScene == SceneNames.Menu, maxFrames: 600);
        game.Step(30);
        // One play only: the menu did not start the tune again from its beginning.
        Assert.Single(audio.played, p => p.clip == SoundNames.MenuMusic);
        Assert.True(AudioManager.instance!.IsPlaying(SoundNames.MenuMusic));
    }
}
