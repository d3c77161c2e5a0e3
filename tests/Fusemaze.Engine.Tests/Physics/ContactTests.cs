/*
 * Builds small physics worlds and checks which contacts reach which objects, and with what normals
 * and velocities. Each test places colliders and bodies through PhysicsFixture, attaches
 * Recorders, steps the world and then reads their collisions or the journal they share. A Recorder
 * keeps only callbacks that arrive after it is attached, so it goes on before the stepping.
 */
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;

namespace Fusemaze.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_falling_box_reports_one_contact_on_landing_to_both_objects()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor();
        var box = f.Box("Box", new Vector3(0, 3, 0), Vector3.One);
        box.gameObject.AddComponent(new Rigidbody());
        var atFloor = f.Record(floor.gameObject);
        var atBox = f.Record(box.gameObject);

        // 180 steps of 1/60 s are 3 s, time for the box's underside to fall from y = 2.5 to the
        // floor top at 0 and for the box to settle.
        f.Step(180);

        // Single also fails on a second entry, so a contact reported again while the box rests
        // would be caught.
        var hit = Assert.Single(atBox.collisions);
        var back = Assert.Single(atFloor.collisions);
        Assert.Same(floor, hit.collider);
        Assert.Same(box, back.collider);
        Assert.True(hit.normal.Y > 0.99f, $"normal seen by the box points up, from the floor: {hit.normal}");
        Assert.True(back.normal.Y < -0.99f, $"normal seen by the floor points down: {back.normal}");
        // The velocity is the other object's minus the receiver's: a still floor minus a box
        // moving down gives a positive Y.
        Assert.True(hit.relativeVelocity.Y > 4f, $"the floor comes up at the falling box: {hit.relativeVelocity}");
        Assert.InRange(hit.point.Y, -0.1f, 0.1f);
        Assert.InRange(box.transform.position.Y, 0.48f, 0.51f);
        Assert.Equal(2, f.Journal.Count); // nothing else happened
    }

    public enum Enemy { KinematicByVelocity, KinematicMovedByCode, NoBodyMovedByCode }

    /// <summary>The player is dynamic; an enemy walking into it reports a contact whatever moves it, even onto a sleeping player.</summary>
    [Theory]
    [InlineData(Enemy.KinematicByVelocity, false)]
    [InlineData(Enemy.KinematicByVelocity, true)]
    [InlineData(Enemy.KinematicMovedByCode, false)]
    [InlineData(Enemy.KinematicMovedByCode, true)]
    [InlineData(Enemy.NoBodyMovedByCode, false)]
    [InlineData(Enemy.NoBodyMovedByCode, true)]
    public void An_enemy_walking_into_the_player_reports_a_contact_to_both(Enemy kind, bool playerAsleep)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var player = f.Object("Player", new Vector3(0, 0.5f, 0));
        player.tag = "Player";
        player.AddComponent(new CapsuleCollider { radius = 0.3f, height = 1f });
        var playerBody = player.AddComponent(new Rigidbody { constraints = RigidbodyConstraints.FreezeRotation });
        // Centres 0.6 apart touch, so the enemy walks 1.4 first: at 1.5 per second about 56 of the
        // 90 steps, leaving the rest to push the player.
        var enemy = f.Object("Enemy", new Vector3(-2, 0.52f, 0));
        enemy.tag = "Enemy";
        enemy.AddComponent(new CapsuleCollider { radius = 0.3f, height = 1f });
        Rigidbody? enemyBody = kind == Enemy.NoBodyMovedByCode ? null : enemy.AddComponent(new Rigidbody { isKinematic = true });
        var atPlayer = f.Record(player);
        var atEnemy = f.Record(enemy);
        // Left alone for 120 steps the player falls asleep, after 2 it is still awake; the assert
        // below makes sure each case starts in the state it names.
        f.Step(playerAsleep ? 120 : 2);
        Assert.Equal(playerAsleep, playerBody.IsSleeping());

        var speed = new Vector3(1.5f, 0, 0);
        if (kind == Enemy.KinematicByVelocity) enemyBody!.velocity = speed;
        else enemy.AddComponent(new Mover { velocity = speed });
        f.Step(90);

        // Picked by tag because the player's recorder can also hold its contact with the floor.
        var hit = atPlayer.collisions.First(c => c.gameObject.CompareTag("Enemy"));
        Assert.Contains(atEnemy.collisions, c => c.gameObject.CompareTag("Player"));
        Assert.True(hit.normal.X > 0.9f, $"seen by the player the push comes from the enemy's side: {hit.normal}");
        Assert.True(player.transform.position.X > 0.1f, $"the enemy pushed the player: {player.transform.position}");
        Assert.InRange(player.transform.position.Y, 0.45f, 0.55f); // still upright on the floor
    }

    [Fact]
    public void A_contact_on_a_child_collider_reaches_the_child_and_the_rigid_body_object()
    {
        using var f = new PhysicsFixture();
        var player = f.Object("Player", new Vector3(0, 2, 0));
        player.AddComponent(new SphereCollider { radius = 0.3f });
        player.AddComponent(new Rigidbody { useGravity = false }).velocity = new Vector3(0, 0, 2);
        // Local to the player, so the box's front is at z = 0.65, ahead of the sphere's 0.3, and
        // reaches the Spikes' face at 1.9 after about 38 of the 60 steps.
        var hitBox = f.Box("HitBox", new Vector3(0, 0, 0.5f), new Vector3(0.3f), parent: player.transform);
        f.Box("Spikes", new Vector3(0, 2, 2), new Vector3(2, 2, 0.2f));
        var atPlayer = f.Record(player);
        var atHitBox = f.Record(hitBox.gameObject);

        f.Step(60);

        Assert.Equal(["Spikes"], atHitBox.collisions.Select(c => c.gameObject.name));
        Assert.Equal(["Spikes"], atPlayer.collisions.Select(c => c.gameObject.name));
        Assert.Same(player.GetComponent<Rigidbody>(), hitBox.attachedRigidbody);
    }

    [Fact]
    public void Kinematic_and_static_colliders_never_report_contacts_with_each_other()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("Wall", Vector3.Zero, Vector3.One);
        var ghost = f.Box("Ghost", new Vector3(-2, 0, 0), new Vector3(0.5f));
        ghost.gameObject.AddComponent(new Rigidbody { isKinematic = true }).velocity = new Vector3(2, 0, 0);
        f.Record(wall.gameObject);
        f.Record(ghost.gameObject);

        // 120 steps at 2 per second carry the ghost 4 units, from x = -2 to about 2, right through
        // the wall at -0.5 to 0.5.
        f.Step(120);

        Assert.Empty(f.Journal);
        Assert.True(ghost.transform.position.X > 1.5f, "a kinematic body goes through static ones");
    }
}
