using System.Numerics;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Physics;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Tests.Bombs;
using static Fusemaze.Game.Player.PlayerController;

namespace Fusemaze.Game.Tests.Player;

[Collection("GameStatics")]
public class PlayerTests
{
    /// <summary>
    /// The cell a bomb lands on: the spawn point pushed ahead of the facing (0.4 up, 0.2 down, 0.3 to the
    /// sides; nothing while the probe touches a wall), rounded in single precision with halves to even.
    /// </summary>
    [Theory]
    [InlineData(3.15f, 0f, PlayerDirection.RIGHT, false, 3f, 0f)]
    [InlineData(3.25f, 0f, PlayerDirection.RIGHT, false, 4f, 0f)]
    [InlineData(0f, 2.1f, PlayerDirection.UP, false, 0f, 2f)]   // 2.1 + 0.4 is exactly 2.5 in single precision: to the even 2
    [InlineData(0f, 3.1f, PlayerDirection.UP, false, 0f, 4f)]   // 3.5: to the even 4
    [InlineData(3.25f, 0f, PlayerDirection.RIGHT, true, 3f, 0f)]
    [InlineData(0f, 3.1f, PlayerDirection.UP, true, 0f, 3f)]
    [InlineData(-1.75f, 0f, PlayerDirection.LEFT, false, -2f, 0f)]
    [InlineData(-2.2f, 0f, PlayerDirection.LEFT, false, -2f, 0f)]   // −2.5: to the even −2
    [InlineData(0f, -5.65f, PlayerDirection.DOWN, false, 0f, -6f)]
    [InlineData(0f, -5.25f, PlayerDirection.DOWN, false, 0f, -5f)]  // only 0.2 ahead when facing down
    public void A_bomb_lands_on_the_cell_ahead(float x, float z, PlayerDirection facing, bool wall, float cellX, float cellZ)
    {
        var cell = BombCell(new Vector3(x, 0.25f, z), facing, wall);
        Assert.Equal(new Vector3(cellX, 0.25f, cellZ), cell);
    }

    /// <summary>Space places a bomb where the table says, from the player's spawn point, and plays the throw.</summary>
    [Fact]
    public void Space_places_the_bomb_on_the_cell_ahead()
    {
        using var f = new BombFixture();
        var player = f.Player(new Vector3(3.25f, 0, 0));
        f.Step();
        player.playerDirection = PlayerDirection.RIGHT;
        f.Keys.Press(Key.Space);
        f.Step();
        var bomb = Assert.Single(f.Tagged("Bomb"));
        Assert.Equal(new Vector3(4, 0, 0), bomb.transform.position);
        Assert.Equal(0, player.bombCount);
    }

    /// <summary>Facing a wall close enough that the push would put the bomb inside it, the probe keeps it on the player's own cell.</summary>
    [Fact]
    public void Facing_a_wall_the_bomb_stays_on_the_players_own_cell()
    {
        using var f = new BombFixture();
        f.Wall(1, 0);
        var player = f.Player(new Vector3(0.15f, 0, 0));
        player.transform.heading = 90;
        player.playerDirection = PlayerDirection.RIGHT;
        f.Step(3);
        Assert.True(player.hitTheWall);
        f.Keys.Press(Key.Space);
        f.Step();
        Assert.Equal(new Vector3(0, 0, 0), Assert.Single(f.Tagged("Bomb")).transform.position);
    }

    /// <summary>
    /// With one bomb in hand a second press does nothing until the first has gone off; with two, two
    /// bombs tick at once. Each explosion gives one back, never above the maximum.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Bombs_in_hand_follow_the_maximum(int maxBomb)
    {
        // On the tutorial level, so the player's own flames spare it.
        using var f = new BombFixture(level: 1);
        f.Config.maxBomb = maxBomb;
        var player = f.Player(new Vector3(0, 0, -2), bombCount: maxBomb);
        for (int i = 0; i < 3; i++)
        {
            f.Keys.Press(Key.Space);
            f.Step();
        }
        Assert.Equal(maxBomb, f.Tagged("Bomb").Count());
        Assert.Equal(0, player.bombCount);

        f.StepSeconds(4.2f);
        Assert.Empty(f.Tagged("Bomb"));
        Assert.Equal(maxBomb, player.bombCount);
        f.Keys.Press(Key.Space);
        f.Step();
        Assert.Single(f.Tagged("Bomb"));
    }

    /// <summary>
    /// Arrow keys set the velocity along one axis each, at twice the speed: two axes together go diagonally,
    /// opposite keys leave the later one (down after up, right after left); the last key turns the character.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Up }, 0f, 3f, 0f, PlayerDirection.UP)]
    [InlineData(new[] { Key.Up, Key.Left }, -3f, 3f, 270f, PlayerDirection.LEFT)]
    [InlineData(new[] { Key.Up, Key.Down }, 0f, -3f, 180f, PlayerDirection.DOWN)]
    [InlineData(new[] { Key.Left, Key.Right }, 3f, 0f, 90f, PlayerDirection.RIGHT)]
    [InlineData(new[] { Key.Down, Key.Right }, 3f, -3f, 90f, PlayerDirection.RIGHT)]
    public void Arrow_keys_move_along_the_axes_at_twice_the_speed(Key[] keys, float vx, float vz, float heading, PlayerDirection facing)
    {
        using var f = new BombFixture();
        var player = f.Player(Vector3.Zero);
        f.Step();
        foreach (var k in keys) f.Keys.Held.Add(k);
        f.Step();
        Assert.Equal(new Vector3(vx, 0, vz), player.rigidBody!.velocity);
        Assert.Equal(heading, player.transform.heading, 1e-3f);
        Assert.Equal(facing, player.playerDirection);
        Assert.True(player.anim!.GetBool("isMove"));
    }

    /// <summary>
    /// Held over a second, an arrow key covers twice the ground of a fully pushed joystick, and on release
    /// the character stops within a small fraction of a cell.
    /// </summary>
    [Fact]
    public void Arrow_keys_cover_twice_the_joystick_distance_and_stop_crisply()
    {
        using var f = new BombFixture();
        var player = f.Player(Vector3.Zero);
        f.Step();
        f.Keys.Held.Add(Key.Right);
        f.StepSeconds(1f);
        float keyDistance = player.transform.position.X;
        f.Keys.Held.Clear();
        f.StepSeconds(1f);
        float slide = player.transform.position.X - keyDistance;

        var start = player.transform.position;
        f.Keys.Stick = new Vector2(0, 1);
        f.StepSeconds(1f);
        float stickDistance = player.transform.position.Z - start.Z;

        Assert.Equal(2 * player.speed, keyDistance, 0.1f);
        Assert.Equal(player.speed, stickDistance, 0.05f);
        Assert.InRange(slide, 0f, 0.12f);
    }

    /// <summary>
    /// In one-hand mode the joystick turns the character to its direction at any angle and raises the
    /// walking flag only for up or right pushes; pushed exactly right it moves without turning.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, true)]
    [InlineData(-1f, 0f, 270f, false)]
    [InlineData(0f, -1f, 180f, false)]
    [InlineData(0.70710677f, 0.70710677f, 45f, true)]
    [InlineData(1f, 0f, 180f, true)]   // straight along +x: the heading from before stays
    public void The_joystick_turns_the_character_at_any_angle(float h, float v, float heading, bool walking)
    {
        using var f = new BombFixture();
        var player = f.Player(Vector3.Zero);
        player.isOneHand = true;
        player.transform.heading = 180;
        f.Step();
        f.Keys.Stick = new Vector2(h, v);
        f.Step(); // the UI hands the stick to the joystick after this frame's physics step
        var start = player.transform.position;
        f.Step(10);
        Assert.Equal(heading, player.transform.heading, 1e-2f);
        Assert.Equal(walking, player.anim!.GetBool("isMove"));
        var moved = player.transform.position - start;
        Assert.Equal(new Vector2(h, v) * player.speed * 10 * BombFixture.Dt, new Vector2(moved.X, moved.Z), new Vector2Comparer(1e-3f));
        Assert.Equal(PlayerDirection.UP, player.playerDirection);
    }

    /// <summary>
    /// Held four-way movement sounds a step each time more than 0.3 s have gathered, STEP1 first, then
    /// alternating; two keys held together gather twice as fast.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Steps_alternate_starting_with_the_first_sound(int keys)
    {
        using var f = new BombFixture();
        var audio = f.World.CreateObject("AudioManager").AddComponent(new AudioManager { sounds = [Sound("SFX_STEP1"), Sound("SFX_STEP2")] });
        f.Player(new Vector3(0, 0, -10));
        f.Step();
        f.Keys.Held.Add(Key.Up);
        if (keys == 2) f.Keys.Held.Add(Key.Right);
        int quiet = (int)(StepInterval / BombFixture.Dt / keys) - 1;
        f.Step(quiet);
        Assert.Empty(audio.played);
        f.Step(3);
        Assert.Equal(["SFX_STEP1"], audio.played);
        f.StepSeconds(1.5f / keys);
        Assert.True(audio.played.Count >= 4, $"{audio.played.Count} steps");
        for (int i = 0; i < audio.played.Count; i++) Assert.Equal(i % 2 == 0 ? "SFX_STEP1" : "SFX_STEP2", audio.played[i]);
    }

    static Sound Sound(string name) => new() { name = name, audioClip = new AudioClip(name, new short[100], 8000) };

    /// <summary>On the pad layout the player starts in, the walk stops with the last key released; in one-hand mode the flag stays.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_walk_stops_with_the_keys_unless_in_one_hand_mode(bool oneHand, bool stillWalking)
    {
        using var f = new BombFixture();
        var player = f.Player(Vector3.Zero);
        Assert.False(player.isOneHand);
        player.isOneHand = oneHand;
        f.Keys.Held.Add(Key.Left);
        f.Step(10);
        Assert.True(player.anim!.GetBool("isMove"));
        Assert.Equal("Walk", player.anim.currentStateName);
        f.Keys.Held.Clear();
        f.Step(2);
        Assert.Equal(stillWalking, player.anim.GetBool("isMove"));
        Assert.Equal(stillWalking ? "Walk" : "Idle", player.anim.currentStateName);
    }

    /// <summary>The stick moves the character in one-hand mode; letting it go ends the walk.</summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void The_walk_stops_when_the_joystick_is_released(float h, float v)
    {
        using var f = new BombFixture();
        var player = f.Player(Vector3.Zero);
        player.isOneHand = true;
        f.Step();
        f.Keys.Stick = new Vector2(h, v);
        f.Step(10);
        Assert.Equal("Walk", player.anim!.currentStateName);
        f.Keys.Stick = null;
        f.Step(2);
        Assert.False(player.anim.GetBool("isMove"));
        Assert.Equal("Idle", player.anim.currentStateName);
    }

    /// <summary>
    /// The nudge never puts a bomb into a wall. In one-hand mode it follows the facing (the last arrow
    /// direction here is up, into the wall behind the character); in either mode a nudge that would end in a
    /// wall the probe cannot see leaves the bomb on the character's own cell.
    /// </summary>
    [Theory]
    [InlineData(true, 180f, PlayerDirection.UP, 0f, 0.2f, 0, 1, 0f, 0f)]     // faces down, wall above
    [InlineData(true, 90f, PlayerDirection.UP, 0.25f, 0.2f, 0, 1, 1f, 0f)]   // faces right: pushed right, away from the wall
    [InlineData(false, 0f, PlayerDirection.RIGHT, 0.25f, 0f, 1, 0, 0f, 0f)]  // told right, faces up: the wall on the right stays bomb-free
    public void A_bomb_never_lands_in_a_wall(bool oneHand, float heading, PlayerDirection last, float x, float z, int wallX, int wallZ, float cellX, float cellZ)
    {
        using var f = new BombFixture();
        f.Wall(wallX, wallZ);
        var player = f.Player(new Vector3(x, 0, z));
        player.isOneHand = oneHand;
        player.transform.heading = heading;
        f.Step(2);
        player.playerDirection = last;
        Assert.False(player.hitTheWall);
        player.SpawnBomb();
        var bomb = Assert.Single(f.Tagged("Bomb"));
        Assert.Equal(new Vector3(cellX, 0, cellZ), bomb.transform.position);
    }

    /// <summary>Switching to one-hand mode hides the bomb button, switching back shows it; twice switched, the mode is as it was.</summary>
    [Fact]
    public void Switching_mode_twice_restores_it()
    {
        using var f = new BombFixture();
        var player = f.Player(Vector3.Zero);
        player.bombButton = f.World.CreateObject("bombButton");
        Assert.False(player.isOneHand);
        player.SwitchMode();
        Assert.True(player.isOneHand);
        Assert.False(player.bombButton.activeSelf);
        player.SwitchMode();
        Assert.False(player.isOneHand);
        Assert.True(player.bombButton.activeSelf);
    }

    /// <summary>The probe keeps no count: entering a second wall and leaving the first leaves the flag off.</summary>
    [Fact]
    public void The_wall_probe_follows_the_last_enter_or_leave()
    {
        using var f = new BombFixture();
        var player = f.Player(new Vector3(0, 0, 0.2f));
        var first = f.World.CreateObject("First", new Vector3(0, 0.45f, 0.7f), Quaternion.Identity);
        first.AddComponent(new BoxCollider { size = new Vector3(0.2f) });
        f.Step(2);
        Assert.True(player.hitTheWall);
        var second = f.World.CreateObject("Second", new Vector3(0.05f, 0.45f, 0.55f), Quaternion.Identity);
        second.AddComponent(new BoxCollider { size = new Vector3(0.2f) });
        f.Step(2);
        first.SetActive(false);
        f.Step(2);
        Assert.False(player.hitTheWall);
    }

    sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
