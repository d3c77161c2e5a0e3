/*
 * Checks how physics callbacks are delivered when one of them disables a component, throws or
 * loads a scene. Each test hooks the disturbance into a Recorder's onEnter, steps the world and
 * compares what the recorders received. A Recorder notes the event before it calls onEnter, so the
 * disturbing callback is itself on record.
 */
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;

namespace Fusemaze.Engine.Tests.Physics;

public class DeliveryTests
{
    [Fact]
    public void A_callback_that_disables_a_neighbour_and_throws_stops_neither_the_step_nor_the_other_side()
    {
        using var f = new PhysicsFixture();
        var trigger = f.Box("Trigger", Vector3.Zero, Vector3.One, trigger: true);
        var wall = f.Box("Wall", new Vector3(0.5f, 0, 0), Vector3.One);
        // Attached before second, since the test needs first to be called while second still waits
        // for its turn.
        var first = f.Record(trigger.gameObject);
        var second = f.Record(trigger.gameObject);
        var atWall = f.Record(wall.gameObject);
        first.onEnter = (_, _) =>
        {
            second.enabled = false;
            throw new InvalidOperationException("a broken component");
        };

        f.Step(2);

        Assert.Equal(1, first.Count("enter"));
        Assert.Empty(second.events); // switched off before its turn
        Assert.Equal(1, atWall.Count("enter"));
        // Two stays in two steps: the step that enters also gives a stay.
        Assert.Equal(2, atWall.Count("stay"));
    }

    [Fact]
    public void Loading_a_scene_inside_a_callback_drops_the_rest_of_the_events_and_the_bodies()
    {
        using var f = new PhysicsFixture();
        f.World.Scenes.Register("Empty", _ => { });
        var wall = f.Box("Wall", Vector3.Zero, Vector3.One);
        var t1 = f.Box("T1", new Vector3(0.5f, 0, 0), new Vector3(0.5f), trigger: true);
        var t2 = f.Box("T2", new Vector3(-0.5f, 0, 0), new Vector3(0.5f), trigger: true);
        f.Record(wall.gameObject);
        f.Record(t2.gameObject);
        f.Record(t1.gameObject).onEnter = (_, _) => f.World.Scenes.LoadNow("Empty");

        f.Step();
        Assert.Equal(["1 T1 enter Wall"], f.Journal);
        // Further steps would bring out late stays or exits from the old scene's overlaps.
        f.Step(2);
        Assert.Equal(["1 T1 enter Wall"], f.Journal);
        Assert.Equal(0, f.Physics.BodyCount);
        Assert.Equal(0, f.Physics.TriggerCount);
    }
}
