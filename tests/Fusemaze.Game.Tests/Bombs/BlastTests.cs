using System.Numerics;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Enemies;
using Fusemaze.Game.Tutorial;

namespace Fusemaze.Game.Tests.Bombs;

[Collection("GameStatics")]
public class BlastTests
{
    public enum Cell { Nothing, Wall, Brick }

    /// <summary>
    /// One arm (to the right of a bomb at the origin): what its inner cell (x = 1) and outer cell (x = 2)
    /// stand on, the blast size, and which of the two get a flame. A brick under a flame bursts.
    /// </summary>
    [Theory]
    [InlineData(Cell.Nothing, Cell.Nothing, 1, true, false)]
    [InlineData(Cell.Nothing, Cell.Wall, 1, true, false)]
    [InlineData(Cell.Nothing, Cell.Brick, 1, true, false)]
    [InlineData(Cell.Wall, Cell.Nothing, 1, false, false)]
    [InlineData(Cell.Brick, Cell.Nothing, 1, true, false)]
    [InlineData(Cell.Nothing, Cell.Nothing, 2, true, true)]
    [InlineData(Cell.Nothing, Cell.Wall, 2, true, false)]
    [InlineData(Cell.Nothing, Cell.Brick, 2, true, true)]
    [InlineData(Cell.Wall, Cell.Nothing, 2, false, false)]
    [InlineData(Cell.Wall, Cell.Wall, 2, false, false)]
    [InlineData(Cell.Wall, Cell.Brick, 2, false, false)]
    [InlineData(Cell.Brick, Cell.Nothing, 2, true, false)]
    [InlineData(Cell.Brick, Cell.Wall, 2, true, false)]
    [InlineData(Cell.Brick, Cell.Brick, 2, true, false)]
    public void An_arm_gets_flames_as_its_cells_decided(Cell inner, Cell outer, int bombSize, bool innerFlame, bool outerFlame)
    {
        using var f = new BombFixture();
        f.BarePlayer(bombSize);
        var innerBrick = Put(f, inner, 1);
        var outerBrick = Put(f, outer, 2);
        var bomb = f.Bomb(Vector3.Zero);
        bomb.timer = 0.25f;
        f.StepSeconds(0.5f);

        var flames = FlameCells(f);
        Assert.Contains((0, 0), flames);
        Assert.Equal(innerFlame, flames.Contains((1, 0)));
        Assert.Equal(outerFlame, flames.Contains((2, 0)));
        Assert.DoesNotContain((3, 0), flames);
        if (innerBrick != null) Assert.Equal(innerFlame, !innerBrick.gameObject.activeSelf);
        if (outerBrick != null) Assert.Equal(outerFlame, !outerBrick.gameObject.activeSelf);
    }

    static Brick? Put(BombFixture f, Cell what, int x)
    {
        if (what == Cell.Wall) f.Wall(x, 0);
        return what == Cell.Brick ? f.Brick(x, 0) : null;
    }

    /// <summary>
    /// In open space: the bomb's own cell and every inner cell, plus the outer ring with the bigger blast. The
    /// flames start their fire sound together, each at its own pitch (in step they would add up past full scale).
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 9)]
    public void A_bomb_in_the_open_puts_one_flame_per_reached_cell(int bombSize, int flames)
    {
        using var f = new BombFixture();
        var player = f.BarePlayer(bombSize);
        f.Config.maxBomb = 1;
        player.bombCount = 0;
        var bomb = f.Bomb(new Vector3(3, 0, 2));
        bomb.timer = 0.25f;
        f.StepSeconds(0.5f);

        var cells = FlameCells(f);
        Assert.Equal(flames, cells.Count);
        Assert.Contains((3, 2), cells);
        Assert.Contains((3, 3), cells);
        Assert.Contains((2, 2), cells);
        Assert.Contains((3, 1), cells);
        Assert.Contains((4, 2), cells);
        Assert.Equal(bombSize == 2, cells.Contains((3, 4)) && cells.Contains((1, 2)) && cells.Contains((3, 0)) && cells.Contains((5, 2)));
        Assert.Equal(flames, f.Named("Flame").Select(o => o.GetComponent<AudioSource>()!.pitch).Distinct().Count());
        Assert.Equal(1, player.bombCount);
        Assert.Single(f.Named("Explosion"));
        Assert.Empty(f.Tagged("Bomb"));
    }

    /// <summary>
    /// The outer ring of a bomb placed with the normal blast never watched: when the blast has grown by the
    /// time the fuse ends, it burns beyond the wall it would have seen.
    /// </summary>
    [Fact]
    public void A_blast_grown_while_the_fuse_ran_reaches_the_outer_cells_walls_or_not()
    {
        using var f = new BombFixture();
        var player = f.BarePlayer(bombSize: 1);
        f.Wall(2, 0);
        var bomb = f.Bomb(Vector3.Zero);
        bomb.timer = 0.5f;
        f.StepSeconds(0.25f);
        player.bombSize = 2;
        f.StepSeconds(0.5f);

        Assert.Contains((2, 0), FlameCells(f));
    }

    /// <summary>The countdown shows the whole seconds left plus one, and is hidden once the bomb has gone off.</summary>
    [Fact]
    public void The_countdown_runs_from_five_to_one_and_the_bomb_goes_off_after_four_seconds()
    {
        using var f = new BombFixture();
        f.BarePlayer();
        var bomb = f.Bomb(Vector3.Zero);
        var label = bomb.timeTxt!;
        var seen = new List<string>();
        int frames = 0;
        while (!bomb.explosed && frames < 400)
        {
            f.Step();
            frames++;
            if (seen.Count == 0 || seen[^1] != label.text) seen.Add(label.text);
        }
        Assert.Equal(["5", "4", "3", "2", "1"], seen);
        Assert.InRange(frames, 240, 242);
        Assert.False(label.gameObject.activeSelf);
    }

    /// <summary>A penguin sliding into a ticking bomb sets it off at once and is stopped; one standing against it does not.</summary>
    [Theory]
    [InlineData(-0.75f, 2f, true)]
    [InlineData(-0.5f, 0f, false)]
    public void A_sliding_penguin_sets_a_bomb_off_at_once(float x, float speed, bool explodes)
    {
        using var f = new BombFixture();
        f.BarePlayer();
        var bomb = f.Bomb(Vector3.Zero);
        var penguin = f.World.CreateObject("Penguin2", new Vector3(x, 0, 0), Quaternion.Identity);
        var body = penguin.AddComponent(new Rigidbody { useGravity = false, constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY });
        penguin.AddComponent(new BoxCollider { size = new Vector3(0.6f, 0.8f, 0.6f), center = new Vector3(0, 0.45f, 0) });
        penguin.AddComponent<Penguin>();
        body.velocity = new Vector3(speed, 0, 0);
        f.StepSeconds(0.3f);

        Assert.Equal(explodes, bomb.explosed);
        Assert.Equal(explodes, f.Named("Flame").Any());
        Assert.Equal(Vector3.Zero, body.velocity);
    }

    /// <summary>While the tutorial runs, a bomb going off is the cue for the door hint.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bomb_going_off_during_the_tutorial_cues_the_door_hint(bool tutorial)
    {
        using var f = new BombFixture(level: 1);
        f.BarePlayer();
        TutorialCotroller.isShowtutorial = tutorial;
        f.Bomb(Vector3.Zero).timer = 0.1f;
        f.StepSeconds(0.2f);
        Assert.Equal(tutorial, TutorialCotroller.onceShowDoorTut);
    }

    static HashSet<(int, int)> FlameCells(BombFixture f) =>
        f.Named("Flame").Select(o => ((int)MathF.Round(o.transform.position.X), (int)MathF.Round(o.transform.position.Z))).ToHashSet();
}
