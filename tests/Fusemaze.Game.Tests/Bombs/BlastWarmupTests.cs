using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Content.Templates;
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

    /// <summary>
    /// A world of its own, built and played on another thread while the game's world plays: its bomb goes off
    /// by its fuse with the blast of its own world (no player there, so the smallest), and the game's player,
    /// sound table and tutorial hear nothing of it, though the game's player carries a bigger blast.
    /// </summary>
    [Fact]
    public async Task A_bomb_in_a_world_of_its_own_reads_and_reaches_nothing_of_the_running_game()
    {
        using var f = new BombFixture();
        var player = f.BarePlayer(bombSize: 2);
        f.Config.maxBomb = 3;
        var audio = f.World.CreateObject("AudioManager").AddComponent(new AudioManager());
        foreach (var name in AudioManager.TableNames) audio.sounds.Add(new Sound { name = name });
        TutorialCotroller.isShowtutorial = true;
        f.Step();

        var other = Task.Run(() =>
        {
            var world = GameSetup.AddSystems(new World(seed: 0));
            try
            {
                GameTemplates.Register(world, new StateDump());
                world.CreateObject("Floor").AddComponent(new BoxCollider { center = new Vector3(0, -0.5f, 0), size = new Vector3(9, 1, 9) });
                var bomb = world.Instantiate(world.Templates.Load(GameTemplates.BombPathPrefix + 0)!, Vector3.Zero, Quaternion.Identity)
                    .GetComponent<BasicBomb>()!;
                bomb.timer = 0.1f;
                world.Steps(12, BombFixture.Dt);
                return (bomb.explosed, flames: world.Objects.Count(o => o.name == "Flame" && !o.IsDestroyed));
            }
            finally
            {
                PhysicsWorld.Of(world).Dispose();
            }
        });
        while (!other.IsCompleted) f.Step();
        var (exploded, flames) = await other;

        Assert.True(exploded);
        Assert.Equal(5, flames);
        Assert.Equal(0, player.bombCount);
        Assert.Empty(audio.played);
        Assert.False(TutorialCotroller.onceShowDoorTut);
    }
}
