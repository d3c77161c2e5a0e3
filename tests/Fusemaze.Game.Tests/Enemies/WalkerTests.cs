/*
 * Exercises walking enemies: patrolling between waypoints, turning at a bomb, chasing a player,
 * pausing and dying. Each test builds a walker with EnemyFixture from a Patrol description and a
 * list of waypoints, steps the world, and reads E1Move for the route and the NavMeshAgent for the
 * current destination. The pause flag is static on Config and shared by all tests, so a test that
 * opens the menu closes it again, and the common collection keeps these classes from running in
 * parallel.
 */
using System.Numerics;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Enemies;
using Fusemaze.Game.Level;
using static Fusemaze.Game.Tests.Enemies.EnemyFixture;

namespace Fusemaze.Game.Tests.Enemies;

[Collection(GameStatics.Name)]
public class WalkerTests
{
    /// <summary>
    /// The look radius of 2 is what the distances in the chase tests are chosen around.
    /// </summary>
    static PatrolEnemy Patrol(bool isTurn = true, bool isChase = false, float lookRadius = 2f) =>
        new() { IsTurn = isTurn, IsChase = isChase, LookRadius = lookRadius };

    [Fact]
    public void A_new_patroller_sets_off_in_its_first_frame()
    {
        using var f = new EnemyFixture();
        var go = f.Enemy(Patrol(isTurn: false), Cell(0, 0), 0, Cell(0, 0), Cell(0, 3), Cell(3, 3), Cell(3, 0));
        var mover = go.GetComponent<E1Move>()!;
        f.Step();
        // The walker already stands on waypoint 0, so the index has to move on within the first
        // step.
        Assert.True(mover.currentIndex > 0);
        Assert.False(mover.onceMoveAfterPause);
        f.StepSeconds(0.5f);
        Assert.NotEqual(Vector3.Zero, go.transform.position);
    }

    [Fact]
    public void A_two_waypoint_patroller_turns_round_at_a_bomb_and_keeps_turning_there()
    {
        using var f = new EnemyFixture();
        f.BombStandIn(Cell(3, 0));
        var go = f.Enemy(Patrol(), Cell(0, 0), 90, Cell(0, 0), Cell(6, 0));
        float furthest = 0;
        int backHome = 0;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            f.Step();
            float x = go.transform.position.X;
            // Tracked over all 12 s, so a walker that got past the bomb on a later lap would be
            // caught too.
            furthest = MathF.Max(furthest, x);
            // The first second is left out because the walker starts at x = 0 and would count as
            // back home.
            if (x < 0.01f && frame > 60) backHome++;
        }
        // The sensor meets the bomb half a cell before it, never at the far waypoint.
        Assert.InRange(furthest, 2f, 2.6f);
        Assert.True(backHome > 0, "the patroller never walked back to its first waypoint");
    }

    /// <summary>
    /// The limit is exclusive: at 1.99 the chase starts, at exactly 2 it does not.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(1.99f, true)]
    [InlineData(2f, false)]
    [InlineData(3f, false)]
    public void A_chaser_runs_at_a_player_nearer_than_its_look_radius(float distance, bool chases)
    {
        using var f = new EnemyFixture();
        var player = f.Player(new Vector3(distance, 0, 0));
        var go = f.Enemy(Patrol(isChase: true), Cell(0, 0), 0, Cell(0, 0), Cell(0, 5));
        var agent = go.GetComponent<Engine.Navigation.NavMeshAgent>()!;
        f.Step(2);
        Assert.Equal(chases, agent.destination == player.position);
        f.StepSeconds(1f);
        // The route runs along z only, so any real gain in x must come from the chase.
        if (chases) Assert.True(go.transform.position.X > 0.5f, "the chaser did not come at the player");
        else Assert.Equal(0f, go.transform.position.X, 3);
    }

    /// <summary>
    /// A player walled in beside the chaser's route: the chaser runs as near as it can get (a partial path),
    /// and once the player has gone out of reach it walks on along its route instead of waiting there.
    /// </summary>
    [Fact]
    public void A_chaser_that_cannot_reach_the_player_goes_back_to_its_route()
    {
        using var f = new EnemyFixture();
        // Closes the four sides of cell (2,0), where the player stands, 2 units away and inside
        // the look radius of 3.
        foreach (var (x, z) in new[] { (1, 0), (3, 0), (2, 1), (2, -1) }) f.Wall(x, z);
        var player = f.Player(new Vector3(2, 0, 0));
        var go = f.Enemy(Patrol(isChase: true, lookRadius: 3f), Cell(0, 0), 0, Cell(0, 0), Cell(0, -5));
        var agent = go.GetComponent<Engine.Navigation.NavMeshAgent>()!;
        // A partial path with nothing left to walk means the chaser stands at the nearest spot it
        // can reach.
        f.StepUntil(() => agent.pathStatus == Engine.Navigation.NavPathStatus.PathPartial && agent.remainingDistance == 0, 5f);
        Assert.Equal(player.position, agent.destination);

        player.position = new Vector3(7, 0, 7);
        // Arriving at either waypoint proves the route was resumed; which one comes first is left
        // open.
        f.StepUntil(() => Vector3.Distance(go.transform.position, Cell(0, -5)) < 0.01f || Vector3.Distance(go.transform.position, Cell(0, 0)) < 0.01f, 10f);
        Assert.NotEqual(player.position, agent.destination);
    }

    [Fact]
    public void A_chaser_follows_a_moving_player_and_goes_back_to_its_route_when_the_player_gets_away()
    {
        using var f = new EnemyFixture();
        var player = f.Player(new Vector3(1.5f, 0, 0));
        var go = f.Enemy(Patrol(isChase: true), Cell(0, 0), 0, Cell(0, 0), Cell(0, -5));
        var agent = go.GetComponent<Engine.Navigation.NavMeshAgent>()!;
        f.Step(2);
        // From the origin the new spot is about 1.8 units away, still inside the radius of 2, so
        // the chase must go on.
        player.position = new Vector3(1.5f, 0, 1f);
        f.Step();
        Assert.Equal(player.position, agent.destination);
        // Nearly 10 units from the start, far outside the radius.
        player.position = new Vector3(7, 0, 7);
        f.StepUntil(() => agent.destination == Cell(0, -5) || agent.destination == Cell(0, 0), 10f);
    }

    [Fact]
    public void Pause_freezes_a_patroller_which_then_heads_for_the_waypoint_after_the_one_it_was_walking_to()
    {
        using var f = new EnemyFixture();
        var go = f.Enemy(Patrol(isTurn: false), Cell(0, 0), 0, Cell(0, 0), Cell(0, 3), Cell(3, 3), Cell(3, 0));
        var mover = go.GetComponent<E1Move>()!;
        var agent = go.GetComponent<Engine.Navigation.NavMeshAgent>()!;
        f.StepSeconds(0.5f);
        // Noted before the pause, because the index moves on when the walker resumes.
        int walkingTo = mover.currentIndex;
        var headingFor = mover.points[walkingTo];

        Config.isPauseMenuOpen = true;
        // The walker needs one frame to see the open menu and stop; its position is taken only
        // after that.
        f.Step();
        var stoodAt = go.transform.position;
        f.StepSeconds(2f);
        Assert.Equal(stoodAt, go.transform.position);
        Assert.True(agent.isStopped);
        Assert.True(mover.onceMoveAfterPause);

        Config.isPauseMenuOpen = false;
        f.Step();
        // The index wraps, so a walker heading for waypoint 3 goes on to waypoint 0.
        Assert.Equal(mover.points[(walkingTo + 1) % 4], agent.destination);
        Assert.NotEqual(headingFor, agent.destination);
        Assert.False(agent.isStopped);
        f.StepSeconds(0.5f);
        Assert.NotEqual(stoodAt, go.transform.position);
    }

    [Fact]
    public void A_dead_walker_stands_still_and_ignores_the_pause_menu()
    {
        using var f = new EnemyFixture();
        var go = f.Enemy(Patrol(isChase: true), Cell(0, 0), 0, Cell(0, 0), Cell(0, 5));
        // One unit away, inside the look radius, so the walker dies in the middle of a chase.
        f.Player(new Vector3(1, 0, 0));
        f.StepSeconds(0.3f);
        go.GetComponent<Enemy>()!.Killed();
        f.Step();
        var at = go.transform.position;
        var mover = go.GetComponent<E1Move>()!;
        // Opening and closing the menu would make a live walker set off again; a dead one must not
        // even raise onceMoveAfterPause.
        Config.isPauseMenuOpen = true;
        f.StepSeconds(0.5f);
        Config.isPauseMenuOpen = false;
        f.StepSeconds(0.5f);
        Assert.Equal(at, go.transform.position);
        Assert.False(mover.onceMoveAfterPause);
        Assert.False(go.GetComponent<EnemyAnimation>()!.animator!.enabled);
    }

    [Fact]
    public void A_walker_ignores_other_tags_in_its_sensor()
    {
        using var f = new EnemyFixture();
        var stranger = f.BombStandIn(Cell(3, 0));
        // Same trigger as in the bomb test, so the tag is the only difference.
        stranger.tag = "Key";
        var go = f.Enemy(Patrol(), Cell(0, 0), 90, Cell(0, 0), Cell(6, 0));
        // Getting past x = 5.9 means it walked through the trigger at x = 3 and on to its far
        // waypoint.
        f.StepUntil(() => go.transform.position.X > 5.9f, 10f);
    }
}
