using Fusemaze.Game.Bombs;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Tutorial;

namespace Fusemaze.Game.Tests.Bombs;

[Collection("GameStatics")]
public class BlastWarmupTests
{
    /// <summary>
    /// The warm-up's blast bursts its brick and clears everything away again, for every skin (a stored skin
    /// out of range is clamped), while a game is running beside it: the game's player gets no bomb back, no
    /// sound is played through its table and the tutorial is not sent on to the door.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(42)]
    public void The_warm_up_bursts_its_brick_and_leaves_the_running_game_alone(int skin)
    {
        using var f = new BombFixture();
        var player = f.BarePlayer();
        f.Config.maxBomb = 3;
        var audio = f.World.CreateObject("AudioManager").AddComponent(new AudioManager());
        foreach (var name in AudioManager.TableNames) audio.sounds.Add(new Sound { name = name });
        TutorialCotroller.isShowtutorial = true;
        f.Step();

        Assert.True(BlastWarmup.Run(skin));

        Assert.Equal(0, player.bombCount);
        Assert.Empty(audio.played);
        Assert.False(TutorialCotroller.onceShowDoorTut);
    }
}
