/*
 * Checks which enter, stay, exit and contact events a trigger collider and the collider it
 * overlaps receive. Each test builds a small scene in its own PhysicsFixture, attaches recorders
 * with f.Record, advances the world with f.Step and compares what was recorded. Recorders go on
 * after the colliders and before the steps whose events are counted. Positions and sizes are
 * chosen so that each overlap follows from plain arithmetic on centres and half sizes.
 */
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;

namespace Fusemaze.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Which side moves and by what means. The first three move the partner, by its own velocity or
    /// by a Mover; in the last the partner has no Rigidbody and the trigger itself carries the
    /// Mover.
    /// </summary>
    public enum Partner { Dynamic, KinematicByVelocity, KinematicMovedByCode, StaticWithTriggerMovedByCode }

    /// <summary>A 1-unit trigger and a 0.5-unit box pass each other at 3 units per second: they overlap for 1.5 units, about 30 steps.</summary>
    [Theory]
    [InlineData(Partner.Dynamic)]
    [InlineData(Partner.KinematicByVelocity)]
    [InlineData(Partner.KinematicMovedByCode)]
    [InlineData(Partner.StaticWithTriggerMovedByCode)]
    public void Enter_stay_every_step_then_leave_reach_both_objects(Partner kind)
    {
        using var f = new PhysicsFixture();
        bool triggerMoves = kind == Partner.StaticWithTriggerMovedByCode;
        // Whichever side moves starts at x = -2 and the other waits at 0. The half sizes are 0.5
        // and 0.25, so overlap begins at a distance of 0.75, after 1.25 units of travel.
        var trigger = f.Box("Trigger", new Vector3(triggerMoves ? -2 : 0, 0, 0), Vector3.One, trigger: true);
        var partner = f.Box("Partner", new Vector3(triggerMoves ? 0 : -2, 0, 0), new Vector3(0.5f));
        var speed = new Vector3(3, 0, 0);
        switch (kind)
        {
            case Partner.Dynamic:
                var rb = partner.gameObject.AddComponent(new Rigidbody { useGravity = false });
                rb.velocity = speed;
                break;
            case Partner.KinematicByVelocity:
                partner.gameObject.AddComponent(new Rigidbody { isKinematic = true }).velocity = speed;
                break;
            case Partner.KinematicMovedByCode:
                partner.gameObject.AddComponent(new Rigidbody { isKinematic = true });
                partner.gameObject.AddComponent(new Mover { velocity = speed });
                break;
            default:
                trigger.gameObject.AddComponent(new Mover { velocity = speed });
                break;
        }
        var atTrigger = f.Record(trigger.gameObject);
        var atPartner = f.Record(partner.gameObject);

        // At 0.05 units per step, 120 steps carry the mover 6 units, from -2 to 4, so it is well
        // clear again before the events are read.
        f.Step(120);

        var seenByTrigger = atTrigger.events.Where(e => e.Other == partner).Select(e => e.Event).ToList();
        var seenByPartner = atPartner.events.Where(e => e.Other == trigger).Select(e => e.Event).ToList();
        Assert.Equal(seenByTrigger, seenByPartner);
        Assert.Equal("enter", seenByTrigger[0]);
        Assert.Equal("exit", seenByTrigger[^1]);
        var middle = seenByTrigger.Skip(1).Take(seenByTrigger.Count - 2).ToList();
        Assert.All(middle, e => Assert.Equal("stay", e));
        // 1.5 units of overlap at 0.05 per step make 30 stays; the range leaves two steps of slack
        // for how the edges of the overlap fall on step boundaries.
        Assert.InRange(middle.Count, 28, 32);
    }

    /// <summary>A bomb's blast cell on an object nobody moves sees the wall beside it at the very first step.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_never_moved_sees_a_static_wall_at_its_first_step(bool wallLongBefore)
    {
        using var f = new PhysicsFixture();
        BoxCollider? wall = null;
        // Covers both creation orders: a wall that has already stood for 90 steps when the cells
        // appear, and one made after them, just before the first step.
        if (wallLongBefore)
        {
            wall = f.Box("Wall", new Vector3(1, 0.5f, 0), Vector3.One);
            f.Step(90);
        }
        var bomb = f.Object("Bomb", new Vector3(0, 0.5f, 0));
        // The offset is local to the bomb, so the cell's centre lands on the wall's at (1, 0.5,
        // 0). The far cell ends at x = -0.7 and cannot reach the wall, whose near face is at 0.5.
        var cell = f.Box("Cell", new Vector3(1, 0, 0), new Vector3(0.6f), trigger: true, parent: bomb.transform);
        var farCell = f.Box("FarCell", new Vector3(-1, 0, 0), new Vector3(0.6f), trigger: true, parent: bomb.transform);
        wall ??= f.Box("Wall", new Vector3(1, 0.5f, 0), Vector3.One);
        var atCell = f.Record(cell.gameObject);
        var atWall = f.Record(wall.gameObject);
        var atFar = f.Record(farCell.gameObject);
        // Read before stepping, because the journal lines expected below carry the number of the
        // step about to run.
        int firstFrame = f.Frame + 1;

        f.Step();

        Assert.Contains($"{firstFrame} Cell enter Wall", f.Journal);
        Assert.Contains($"{firstFrame} Wall enter Cell", f.Journal);
        Assert.Empty(atFar.events);
        Assert.Equal(1, atCell.Count("enter"));
        Assert.Equal(1, atWall.Count("enter"));
    }

    /// <summary>
    /// DisableCollider leaves the object active, while the other two silence its components as
    /// well, so the side going away hears the exit in the first case alone.
    /// </summary>
    public enum Removal { DisableCollider, Deactivate, Destroy }

    [Theory]
    [InlineData(Removal.DisableCollider, true)]
    [InlineData(Removal.DisableCollider, false)]
    [InlineData(Removal.Deactivate, true)]
    [InlineData(Removal.Deactivate, false)]
    [InlineData(Removal.Destroy, true)]
    [InlineData(Removal.Destroy, false)]
    public void Leave_is_delivered_when_one_side_goes_away(Removal how, bool triggerSideGoes)
    {
        using var f = new PhysicsFixture();
        var trigger = f.Box("Trigger", Vector3.Zero, Vector3.One, trigger: true);
        var other = f.Box("Other", new Vector3(0.3f, 0, 0), new Vector3(0.5f));
        var atTrigger = f.Record(trigger.gameObject);
        var atOther = f.Record(other.gameObject);
        f.Step(3);
        Assert.Equal(1, atTrigger.Count("enter"));

        var going = triggerSideGoes ? trigger : other;
        var (leaving, staying) = triggerSideGoes ? (atTrigger, atOther) : (atOther, atTrigger);
        var staysBefore = staying.Count("stay");
        int leavingEventsBefore = leaving.events.Count;
        switch (how)
        {
            case Removal.DisableCollider: going.enabled = false; break;
            case Removal.Deactivate: going.gameObject.SetActive(false); break;
            default:
                f.World.Destroy(going.gameObject);
                f.World.EndFrame(); // as at the end of the frame that asked for it
                break;
        }
        f.Step(3);

        Assert.Equal(1, staying.Count("exit"));
        Assert.Same(going, staying.events.Single(e => e.Event == "exit").Other);
        Assert.Equal(staysBefore, staying.Count("stay")); // nothing more after leaving
        var leavingGot = leaving.events.Skip(leavingEventsBefore).Select(e => e.Event).ToList();
        if (how == Removal.DisableCollider)
            Assert.Equal(["exit"], leavingGot); // the object is still there: its components hear it too
        else
            Assert.Empty(leavingGot);
    }

    [Fact]
    public void A_collider_switched_off_and_on_leaves_and_enters_again()
    {
        using var f = new PhysicsFixture();
        var trigger = f.Box("Trigger", Vector3.Zero, Vector3.One, trigger: true);
        var other = f.Box("Other", new Vector3(0.3f, 0, 0), new Vector3(0.5f));
        var at = f.Record(trigger.gameObject);
        f.Step(2);
        other.enabled = false;
        f.Step(2);
        other.enabled = true;
        f.Step(2);
        // The first step of an overlap delivers both enter and stay, so two steps give enter,
        // stay, stay. The two steps with the collider off add a single exit between them.
        Assert.Equal(["enter", "stay", "stay", "exit", "enter", "stay", "stay"], at.events.Select(e => e.Event));
    }

    [Fact]
    public void Two_triggers_of_one_object_are_reported_separately()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("Wall", new Vector3(1, 0, 0), Vector3.One);
        var probe = f.Object("Probe", new Vector3(0.2f, 0, 0));
        // The box reaches x = 0.6 and the sphere 0.7, both past the wall's face at 0.5, so each
        // must report on its own.
        var box = probe.AddComponent(new BoxCollider { size = new Vector3(0.8f), isTrigger = true });
        var sphere = probe.AddComponent(new SphereCollider { radius = 0.5f, isTrigger = true });
        var atProbe = f.Record(probe);
        var atWall = f.Record(wall.gameObject);

        f.Step();

        // The recorder hears both triggers of its object, so the wall appears twice. The wall's
        // side shows which two colliders touched it, in no fixed order.
        Assert.Equal([wall, wall], atProbe.events.Where(e => e.Event == "enter").Select(e => e.Other));
        var wallSaw = atWall.events.Where(e => e.Event == "enter").Select(e => e.Other).ToList();
        Assert.Equal(2, wallSaw.Count);
        Assert.Contains(box, wallSaw);
        Assert.Contains(sphere, wallSaw);
    }

    [Fact]
    public void Triggers_meet_triggers_once_per_pair_and_never_their_own_body()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var player = f.Object("Player", new Vector3(0, 0.5f, 0));
        player.AddComponent(new CapsuleCollider { radius = 0.3f, height = 1f });
        player.AddComponent(new Rigidbody { constraints = RigidbodyConstraints.FreezeRotation });
        // A wall probe riding on the player: it overlaps the player's own capsule, which must not count.
        var probe = f.Box("Probe", new Vector3(0, 0, 0.3f), new Vector3(0.3f), trigger: true, parent: player.transform);
        // The spot begins at z = 0.4. The probe reaches 0.45 and overlaps it, while the capsule
        // ends at 0.3 and stays out.
        var spot = f.Box("Spot", new Vector3(0, 0.5f, 0.6f), new Vector3(0.4f), trigger: true);
        var atProbe = f.Record(probe.gameObject);
        var atSpot = f.Record(spot.gameObject);

        f.Step(5);

        Assert.Equal([spot], atProbe.events.Where(e => e.Event == "enter").Select(e => e.Other));
        Assert.Equal([probe], atSpot.events.Where(e => e.Event == "enter").Select(e => e.Other));
    }

    [Fact]
    public void A_trigger_rides_on_its_body_and_its_events_reach_the_body_object_too()
    {
        using var f = new PhysicsFixture();
        var player = f.Object("Player", new Vector3(-3, 0.5f, 0));
        player.AddComponent(new SphereCollider { radius = 0.4f });
        var rb = player.AddComponent(new Rigidbody { useGravity = false, constraints = RigidbodyConstraints.FreezeRotation });
        // The probe reaches 0.75 ahead of the player's centre against the sphere's 0.4, so it
        // enters the wall before the sphere touches it.
        var probe = f.Box("Probe", new Vector3(0.6f, 0, 0), new Vector3(0.3f), trigger: true, parent: player.transform);
        f.Box("Wall", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1, 4));
        var atPlayer = f.Record(player);
        var atProbe = f.Record(probe.gameObject);
        f.Step();
        rb.velocity = new Vector3(2, 0, 0);
        // Unhindered, 90 steps at 2 units per second would end at x = 0. The wall's face at -0.25
        // stops the sphere with its centre near -0.65.
        f.Step(90);

        Assert.Equal(1, atProbe.Count("enter", "Wall"));
        Assert.Equal(1, atPlayer.Count("enter", "Wall")); // the rigid body's object hears its child's trigger
        Assert.Equal(1, atPlayer.Count("contact", "Wall"));
        Assert.InRange(player.transform.position.X, -0.7f, -0.6f); // stopped by the wall, probe still inside it
    }

    [Fact]
    public void Rotation_and_capsule_direction_place_trigger_volumes_in_the_world()
    {
        using var f = new PhysicsFixture();
        // Long along its local x, turned to heading 0 → 90 about y: lies along world z.
        var beam = f.Box("Beam", Vector3.Zero, new Vector3(3, 0.2f, 0.2f), trigger: true);
        beam.transform.rotation = Heading.ToRotation(90);
        // Inside the turned beam, which reaches z = 1.5. OnX would be hit instead if the rotation
        // were ignored.
        var onZ = f.Box("OnZ", new Vector3(0, 0, 1.3f), new Vector3(0.2f));
        var onX = f.Box("OnX", new Vector3(1.3f, 0, 0), new Vector3(0.2f));
        var capsuleObject = f.Object("Capsule", new Vector3(10, 0, 0));
        // Direction 0 lays the capsule along x, from 8.5 to 11.5, which takes in CapX but not
        // CapZ.
        capsuleObject.AddComponent(new CapsuleCollider { radius = 0.1f, height = 3f, direction = 0, isTrigger = true });
        var capX = f.Box("CapX", new Vector3(11.3f, 0, 0), new Vector3(0.2f));
        var capZ = f.Box("CapZ", new Vector3(10, 0, 1.3f), new Vector3(0.2f));
        var atBeam = f.Record(beam.gameObject);
        var atCapsule = f.Record(capsuleObject);

        f.Step();

        Assert.Equal([onZ], atBeam.events.Where(e => e.Event == "enter").Select(e => e.Other));
        Assert.Equal([capX], atCapsule.events.Where(e => e.Event == "enter").Select(e => e.Other));
        _ = (onX, capZ);
    }

    [Fact]
    public void Scale_applies_to_trigger_sizes_and_a_rescale_takes_effect_at_the_next_step()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, Vector3.One, trigger: true);
        // Its near face is at x = 1.1. The zone ends at 0.5 now and at 1.25 once its x scale is
        // 2.5.
        var other = f.Box("Other", new Vector3(1.2f, 0, 0), new Vector3(0.2f));
        var at = f.Record(zone.gameObject);
        f.Step();
        Assert.Empty(at.events);
        zone.transform.localScale = new Vector3(2.5f, 1, 1);
        Assert.Empty(at.events);
        f.Step();
        Assert.Equal([("enter", (Collider)other)], at.events.Where(e => e.Event == "enter"));
    }
}
