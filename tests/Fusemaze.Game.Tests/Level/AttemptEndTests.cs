using Fusemaze.Engine.Animation;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Tests.Level;

/// <summary>A level attempt ends once: by the death or by the door, whichever comes first.</summary>
[Collection(GameStatics.Name)]
public class AttemptEndTests
{
    /// <summary>Level 3 with its one enemy killed and the door shown.</summary>
    static GameSceneFixture DoorOpen()
    {
        var f = new GameSceneFixture(level: 3).Play();
        f.Config.level!.GetComponent<LevelController>()!.EnemyKilled();
        f.StepSeconds(2.1f);
        Assert.True(f.Door.gameObject.activeSelf);
        return f;
    }

    [Fact]
    public void A_dead_player_reaching_the_door_wins_nothing()
    {
        using var f = DoorOpen();
        f.Player.Dead();
        // The arrow keys still steer a dead player; it walks into the door.
        f.PutPlayer(GameSceneFixture.DoorCell);
        f.Step(2);

        Assert.False(f.Shown("winPanel"));
        Assert.Equal(3, f.Store.GetInt("CURREN_LEVEL"));
        Assert.False(f.Store.HasKey("COIN"));
        Assert.Equal(["Level_3", "Level_3_Fail"], GameSceneFixture.Events());
        f.StepSeconds(1.1f);
        Assert.True(f.Shown("losePanel"));
    }

    /// <summary>
    /// An arrow key held from play, repeating as a held key does, does not move the lose panel's focus off RETRY
    /// when the panel opens under it; released and pressed again on the panel, it does.
    /// </summary>
    [Fact]
    public void An_arrow_held_from_play_does_not_act_on_the_lose_panel_that_opens_under_it()
    {
        var keys = new Bombs.HeldKeys();
        using var f = new GameSceneFixture(level: 3);
        f.World.Input = keys;
        f.Play();
        var ui = Fusemaze.Engine.UI.UISystem.Of(f.World);
        keys.Held.Add(Fusemaze.Engine.Input.Key.Left);
        f.Step(5);
        f.Player.Dead();
        for (int frame = 0; frame < 90; frame++)
        {
            if (frame % 5 == 0) keys.Press(Fusemaze.Engine.Input.Key.Left); // the key's repeat
            f.Step();
        }
        Assert.True(f.Shown("losePanel"));
        Assert.Equal("Retry", ui.focused?.gameObject.name);

        keys.Held.Clear();
        f.Step();
        keys.Press(Fusemaze.Engine.Input.Key.Left);
        f.Step();
        Assert.Equal("Home", ui.focused?.gameObject.name);
    }

    [Fact]
    public void A_flame_reaching_the_player_in_the_door_leaves_the_win_standing()
    {
        using var f = DoorOpen();
        var animator = f.Player.gameObject.AddComponent<Animator>();
        f.PutPlayer(GameSceneFixture.DoorCell);
        f.Step(2);
        Assert.True(f.Shown("winPanel"));

        f.Player.Dead();
        f.StepSeconds(1.1f);
        Assert.False(f.Config.isDead);
        Assert.False(f.Shown("losePanel"));
        Assert.True(f.Config.bpm!.isPlaying);
        Assert.DoesNotContain("Dead", GameSceneFixture.Sounds());
        Assert.Equal(["Level_3", "Level_3_Win"], GameSceneFixture.Events());

        f.Click("NextLevel");
        f.Step();
        Assert.Equal(4, f.Config.currentLevel);
        Assert.True(animator.enabled);
    }

    /// <summary>
    /// Once the attempt has ended the pause button does nothing: the lose or win panel keeps the screen
    /// and the clock runs (the lose panel still comes a second after the death).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pause_menu_never_opens_over_the_end_of_an_attempt(bool won)
    {
        using var f = DoorOpen();
        if (won) f.PutPlayer(GameSceneFixture.DoorCell);
        else f.Player.Dead();
        f.Step(2);
        f.Config.OpenPauseUI();
        f.Step();
        Assert.False(f.Shown("pauseUI"));
        Assert.Equal(1f, f.World.Time.timeScale);
        f.StepSeconds(1.1f);
        Assert.True(f.Shown(won ? "winPanel" : "losePanel"));
        f.Config.OpenPauseUI();
        Assert.False(f.Shown("pauseUI"));
        Assert.False(Config.isPauseMenuOpen);
    }
}
