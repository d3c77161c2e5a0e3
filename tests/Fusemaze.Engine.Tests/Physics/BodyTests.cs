/*
 * Tests how Rigidbody and collider components follow, and are followed by, the physics simulation.
 * PhysicsFixture supplies the world, a floor, boxes and recorders that write touches to a journal;
 * its Step runs the simulation, after which the tests read positions and velocities. Changes made
 * through components or transforms between steps take effect in the simulation when the next step
 * runs, and many tests check just that hand-over. Resting heights are compared within small
 * ranges, because a body in contact may sink in slightly.
 */
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;

namespace Fusemaze.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Needs a floor in the fixture first, as otherwise the box would fall and not go to sleep. A
    /// unit box centred at 0.5 starts with its underside on the floor at height 0, and 120 steps
    /// are enough for it to come to rest.
    /// </summary>
    static Rigidbody RestingBox(PhysicsFixture f, string name = "Box")
    {
        var box = f.Box(name, new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = box.gameObject.AddComponent(new Rigidbody());
        f.Step(120);
        Assert.True(rb.IsSleeping());
        return rb;
    }

    [Fact]
    public void Moving_an_object_by_code_teleports_its_body_at_the_next_step()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var rb = RestingBox(f);

        rb.transform.position = new Vector3(5, 3, 0);
        Assert.Equal(0f, rb.position.X, 1e-3f); // the simulation has not seen it yet
        f.Step();
        Assert.Equal(5f, rb.position.X, 1e-5f);
        // One step of falling is already included, so the height may lie a little under 3.
        Assert.InRange(rb.position.Y, 2.9f, 3f);
        f.Step(120);
        Assert.InRange(rb.transform.position.Y, 0.48f, 0.51f); // fell and landed there
        Assert.Equal(5f, rb.transform.position.X, 0.05f);
    }

    [Fact]
    public void Switching_the_floor_off_drops_a_sleeping_box_from_the_next_step()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor();
        var rb = RestingBox(f);

        floor.enabled = false;
        // Disabling the floor does not wake the box by itself; the following step has to notice
        // that its support is gone.
        Assert.True(rb.IsSleeping());
        f.Step(30);
        Assert.True(rb.transform.position.Y < 0, $"falls once the floor is gone: {rb.transform.position}");
    }

    [Fact]
    public void A_collider_joins_a_rigid_body_added_later_and_becomes_static_again_when_it_goes()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var box = f.Box("Box", new Vector3(0, 2, 0), Vector3.One);
        f.Step(10);
        // An exact comparison: a collider without a body is static and gravity does not touch it.
        Assert.Equal(2f, box.transform.position.Y);
        Assert.Null(box.attachedRigidbody);

        var rb = box.gameObject.AddComponent(new Rigidbody());
        f.Step(20);
        Assert.True(box.transform.position.Y < 1.9f, "falls with its new body");
        Assert.Same(rb, box.attachedRigidbody);

        f.World.Destroy(rb);
        f.World.EndFrame();
        // Read once the body has been removed, so the exact comparison below shows that the
        // collider stays where it was dropped, and does not jump back to where it began.
        float y = box.transform.position.Y;
        f.Step(20);
        Assert.Equal(y, box.transform.position.Y);
        Assert.Null(box.attachedRigidbody);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rotation_lock_keeps_a_body_upright_under_an_off_centre_push(bool locked)
    {
        using var f = new PhysicsFixture();
        // Gravity is off and there is no floor, so the push is the only thing that can move or
        // turn the body.
        var player = f.Object("Player", Vector3.Zero);
        player.AddComponent(new CapsuleCollider { radius = 0.3f, height = 1.2f });
        var rb = player.AddComponent(new Rigidbody { useGravity = false, constraints = locked ? RigidbodyConstraints.FreezeRotation : RigidbodyConstraints.None });
        f.Step();
        // The push along z acts 0.5 above the centre, so its turning effect is about x: 0.5 * 2 =
        // 1, positive. That is why the unlocked case looks for a positive X angular velocity.
        rb.AddForceAtPosition(new Vector3(0, 0, 2), new Vector3(0, 0.5f, 0), ForceMode.Impulse);
        f.Step(10);

        Assert.True(rb.velocity.Z > 1f, "it moves either way");
        if (locked)
        {
            // Exact equality, since a lock must leave no drift at all, not just a small one.
            Assert.Equal(Quaternion.Identity, player.transform.rotation);
            Assert.Equal(Vector3.Zero, rb.angularVelocity);
        }
        else
        {
            Assert.True(rb.angularVelocity.X > 1f, $"without the lock it tips: {rb.angularVelocity}");
        }
    }

    /// <summary>
    /// Joystick movement writes the player's position every step; only the collision response stops it at a
    /// wall, and a slanted push slides it along the wall without the body gathering speed of its own.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_body_moved_by_code_into_a_wall_is_held_there_and_slides_along_it(float alongWall)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Box("Wall", new Vector3(2, 0.5f, 0), new Vector3(1, 1, 20));
        var player = f.Object("Player", new Vector3(0, 0.5f, 0));
        player.AddComponent(new CapsuleCollider { radius = 0.3f, height = 1f });
        // The lock keeps the capsule upright, so its radius stays the distance from its centre to
        // the wall.
        var rb = player.AddComponent(new Rigidbody { constraints = RigidbodyConstraints.FreezeRotation });
        player.AddComponent(new Mover { velocity = new Vector3(3, 0, alongWall) });

        f.Step(120);

        // Wall face at x = 1.5, capsule radius 0.3: it rests against the face.
        Assert.InRange(player.transform.position.X, 1.15f, 1.22f);
        Assert.InRange(player.transform.position.Y, 0.45f, 0.55f);
        if (alongWall > 0) Assert.True(player.transform.position.Z > 0.5f, $"slides along the wall: {player.transform.position}");
        // The position is written from outside, and the push back from the wall must not build up
        // as velocity, or the player would drift once steering ends.
        Assert.True(rb.velocity.Length() < 0.01f, $"no speed of its own comes from being steered: {rb.velocity}");
        // Steering goes on against the wall for longer, to show that the body does not work its
        // way in over time.
        f.Step(60);
        Assert.InRange(player.transform.position.X, 1.15f, 1.22f);
    }

    /// <summary>
    /// The resting heights follow from how far the shape's lowest point lies from the object's
    /// origin. A box raised by half its height rests with the origin at 0; a lying capsule at its
    /// radius, 0.3, where an upright one would give 1; a sphere of radius 0.5 centred 1 up has its
    /// lowest point 0.5 above the origin, so the origin ends at -0.5, as it does for the raised
    /// child box.
    /// </summary>
    public enum Shape { BoxCentredHalfUp, CapsuleAlongX, SphereCentredOneUp, ChildBoxOneUp, TurnedCapsuleAlongZ }

    /// <summary>Where a body rests on the floor tells whether its collider's centre, axis and child placement are right.</summary>
    [Theory]
    [InlineData(Shape.BoxCentredHalfUp, 0f)]
    [InlineData(Shape.CapsuleAlongX, 0.3f)]
    [InlineData(Shape.SphereCentredOneUp, -0.5f)]
    [InlineData(Shape.ChildBoxOneUp, -0.5f)]
    [InlineData(Shape.TurnedCapsuleAlongZ, 0.3f)]
    public void A_body_rests_where_its_collider_placement_puts_it(Shape shape, float restingY)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var body = f.Object("Body", new Vector3(0, 2, 0));
        switch (shape)
        {
            case Shape.BoxCentredHalfUp: body.AddComponent(new BoxCollider { center = new Vector3(0, 0.5f, 0) }); break;
            case Shape.CapsuleAlongX: body.AddComponent(new CapsuleCollider { radius = 0.3f, height = 2f, direction = 0 }); break;
            case Shape.SphereCentredOneUp: body.AddComponent(new SphereCollider { center = new Vector3(0, 1, 0) }); break;
            // The position is relative to the parent, so the box sits 1 above the body, wherever
            // the body is.
            case Shape.ChildBoxOneUp: f.Box("Child", new Vector3(0, 1, 0), Vector3.One, parent: body.transform); break;
            default:
                // The capsule lies along its own z, and a heading of 90 turns that onto world x. A
                // collider that ignored its object's rotation would miss the trigger volume below.
                body.transform.rotation = Heading.ToRotation(90);
                body.AddComponent(new CapsuleCollider { radius = 0.3f, height = 2f, direction = 2 });
                break;
        }
        // Without the lock a shape could tip or roll, and the height would no longer tell where
        // the collider was placed.
        body.AddComponent(new Rigidbody { constraints = RigidbodyConstraints.FreezeRotation });
        // Spans x from 0.85 to 1.05. The capsules reach 1 to each side and enter it, while the box
        // and the sphere end at 0.5. Its underside is at 0.1, below the axis of a lying capsule.
        var wallAtX = f.Box("WallAtX", new Vector3(0.95f, 2.1f, 0), new Vector3(0.2f, 4, 4), trigger: true); // clear of the floor
        var atWall = f.Record(wallAtX.gameObject);

        f.Step(120);

        // May sink 0.02 into the floor but hardly hover above it.
        Assert.InRange(body.transform.position.Y, restingY - 0.02f, restingY + 0.001f);
        // Only the capsules lie along x (the turned one by its object's heading) and reach the volume at x = 0.95.
        bool reachesX = shape is Shape.CapsuleAlongX or Shape.TurnedCapsuleAlongZ;
        Assert.Equal(reachesX, atWall.Count("stay") > 0);
    }

    sealed class Walker : Component
    {
        public Rigidbody? rb;
        public Vector3 target;
        public Vector3 step;

        protected override void FixedUpdate()
        {
            // The target is kept here and not read back from the body, so the test can compare the
            // body with a value the simulation did not touch.
            target += step;
            rb!.MovePosition(target);
        }
    }

    [Fact]
    public void A_kinematic_move_arrives_exactly_and_pushes_what_is_in_the_way()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var pusher = f.Box("Pusher", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = pusher.gameObject.AddComponent(new Rigidbody { isKinematic = true });
        var crate = f.Box("Crate", new Vector3(1.3f, 0.5f, 0), new Vector3(0.8f));
        crate.gameObject.AddComponent(new Rigidbody());
        // The target starts at the pusher's own position, so the first move is one step long and
        // not a jump.
        var walker = pusher.gameObject.AddComponent(new Walker { rb = rb, target = pusher.transform.position, step = new Vector3(0.03f, 0, 0) });

        f.Step(61);

        // 61 steps of 0.03 take the target to 1.83, and the body must be there after the same
        // step, without lagging behind.
        Assert.Equal(walker.target.X, pusher.transform.position.X, 1e-4f);
        Assert.Equal(Vector3.Zero, rb.velocity); // the lent velocity is taken back after each step
        // Touching boxes have their centres 0.5 + 0.4 = 0.9 apart; 0.85 leaves room for slight
        // overlap.
        Assert.True(crate.transform.position.X > walker.target.X + 0.85f, $"the crate is pushed ahead: {crate.transform.position}");
    }

    [Fact]
    public void Forces_by_mode_change_velocity_as_documented()
    {
        using var f = new PhysicsFixture();
        var rbs = new List<Rigidbody>();
        for (int i = 0; i < 4; i++)
        {
            // Unit boxes 3 apart do not touch, so each body's speed comes from its own force only.
            var go = f.Box($"B{i}", new Vector3(i * 3, 0, 0), Vector3.One);
            rbs.Add(go.gameObject.AddComponent(new Rigidbody { mass = 2f, useGravity = false }));
        }
        f.Step();
        // With mass 2 the same vector gives four different speeds: Force is divided by mass and
        // multiplied by the step time, Acceleration only multiplied by the time, Impulse only
        // divided by the mass (3), and VelocityChange taken as it is (6).
        var push = new Vector3(0, 0, 6);
        rbs[0].AddForce(push, ForceMode.Force);
        rbs[1].AddForce(push, ForceMode.Acceleration);
        rbs[2].AddForce(push, ForceMode.Impulse);
        rbs[3].AddForce(push, ForceMode.VelocityChange);
        f.Step();

        float dt = PhysicsFixture.Dt;
        float[] expected = [6 / 2f * dt, 6 * dt, 6 / 2f, 6];
        for (int i = 0; i < 4; i++) Assert.Equal(expected[i], rbs[i].velocity.Z, 1e-4f);
    }

    [Fact]
    public void The_primitive_cube_has_a_unit_box_collider_and_its_scale_shrinks_it()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var cube = Primitives.CreatePrimitive(f.World, PrimitiveKind.Cube);
        var collider = Assert.IsType<BoxCollider>(cube.GetComponent<Collider>());
        Assert.Equal("Cube", cube.name);
        Assert.Equal(Vector3.One, collider.size);
        Assert.Null(cube.transform.parent);

        cube.transform.position = new Vector3(0, 2, 0);
        cube.transform.localScale = new Vector3(0.2f);
        cube.AddComponent(new Rigidbody { mass = 0.2f });
        f.Step(120);

        // Half of the scaled side of 0.2 is 0.1. The collider's size stays 1, and the scale comes
        // in through the transform.
        Assert.InRange(cube.transform.position.Y, 0.085f, 0.101f);
        Assert.Equal(0.2f, collider.bounds.size.X, 1e-3f);
    }

    [Fact]
    public void The_primitive_hook_runs_for_each_cube_before_it_is_returned()
    {
        using var f = new PhysicsFixture();
        var seen = new List<string>();
        // The hook is static and shared by all worlds, so the earlier value is kept and put back
        // in the finally block even when the creation throws.
        var previous = Primitives.Decorate;
        try
        {
            // Cubes made in other worlds while the hook is set are passed over, or they would add
            // lines to this list.
            Primitives.Decorate = (go, kind) => { if (go.world == f.World) seen.Add($"{kind}:{go.GetComponent<BoxCollider>() != null}"); };
            Primitives.CreatePrimitive(f.World, PrimitiveKind.Cube);
        }
        finally
        {
            Primitives.Decorate = previous;
        }
        Assert.Equal(["Cube:True"], seen);
    }

    [Fact]
    public void A_layer_the_matrix_ignores_lets_bodies_pass_and_reports_nothing()
    {
        using var f = new PhysicsFixture();
        int debris = 13;
        // Floor and zone stay on the default layer, so this one rule covers both: the box falls
        // through the floor and through the trigger without an event.
        f.Physics.IgnoreLayerCollision(debris, Layers.Default);
        f.Floor();
        var zone = f.Box("Zone", new Vector3(0, 1, 0), Vector3.One, trigger: true);
        var box = f.Box("Box", new Vector3(0, 3, 0), new Vector3(0.5f));
        box.gameObject.layer = debris;
        box.gameObject.AddComponent(new Rigidbody());
        // A control on the default layer: it shows the floor still holds others, at half its side,
        // 0.25. It stands at x = 3, clear of the zone, so it adds nothing to the journal.
        var plain = f.Box("Plain", new Vector3(3, 3, 0), new Vector3(0.5f));
        plain.gameObject.AddComponent(new Rigidbody());
        f.Record(zone.gameObject);
        f.Record(box.gameObject);

        f.Step(90);

        Assert.True(box.transform.position.Y < -2, "falls through the floor");
        Assert.InRange(plain.transform.position.Y, 0.2f, 0.26f);
        Assert.Empty(f.Journal);
    }

    [Fact]
    public void Moving_an_object_to_an_ignored_layer_ends_its_touches_at_the_next_step()
    {
        using var f = new PhysicsFixture();
        int dead = 9, player = 10;
        f.Physics.IgnoreLayerCollision(dead, player);
        var key = f.Box("Key", Vector3.Zero, new Vector3(0.5f), trigger: true);
        var hero = f.Box("Hero", new Vector3(0.3f, 0, 0), new Vector3(0.5f));
        hero.gameObject.layer = player;
        var atKey = f.Record(key.gameObject);
        // The layer changes inside the enter event, in the middle of a touch. The pair is ignored
        // from then on, yet the exit must still be reported, so that listeners are not left with a
        // touch that never ends.
        atKey.onEnter = (r, _) => r.gameObject.layer = dead; // picked up
        f.Step(4);
        Assert.Equal(["enter", "stay", "exit"], atKey.events.Select(e => e.Event));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bodies_kept_apart_by_the_matrix_meet_once_it_lets_them_though_they_lie_still_inside_each_other(bool byLayer)
    {
        using var f = new PhysicsFixture();
        int a = 14, b = 15;
        f.Physics.IgnoreLayerCollision(a, b);
        // Boxes of side 0.5 set 0.2 apart overlap by 0.3, so they push each other away as soon as
        // the pair is allowed.
        var left = f.Box("Left", new Vector3(0, 1, 0), new Vector3(0.5f));
        var right = f.Box("Right", new Vector3(0.2f, 1, 0), new Vector3(0.5f));
        left.gameObject.layer = a;
        right.gameObject.layer = b;
        left.gameObject.AddComponent(new Rigidbody { useGravity = false });
        right.gameObject.AddComponent(new Rigidbody { useGravity = false });
        f.Record(left.gameObject);
        f.Step(10); // still awake: waking would make the simulation look again by itself
        // The distance is unchanged and the journal empty: the overlap has had no effect while the
        // matrix kept the pair apart.
        Assert.Equal(0.2f, right.transform.position.X - left.transform.position.X, 3);
        Assert.Empty(f.Journal);

        // Two ways to allow the pair: put both boxes on layer a, which is not set to ignore
        // itself, or lift the rule between a and b. Neither moves a body, so the simulation has to
        // look at the resting pair again because of the change alone.
        if (byLayer) right.gameObject.layer = a;
        else f.Physics.IgnoreLayerCollision(a, b, false);
        f.Step(30);

        // Fully clear would be 0.5 apart; 0.45 allows for a remaining slight overlap.
        Assert.True(right.transform.position.X - left.transform.position.X > 0.45f, "pushed apart");
        Assert.Contains(f.Journal, line => line.EndsWith("Left contact Right"));
    }
}
