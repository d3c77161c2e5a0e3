/*
 * Checks scene switching, building objects from templates, and the transform arithmetic behind
 * placement. Scenes and templates are registered as callbacks that build their objects in the
 * world they are given. Load switches at the end of the current frame, LoadInBackground one frame
 * later, and objects marked KeepOnSceneLoad survive the switch. The transform tests fix the
 * direction of headings and the way a parent's rotation and scale act on a child.
 */
using System.Collections;
using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Tests.Core;

public class SceneAndTemplateTests
{
    /// <summary>
    /// Asks for a background load from inside a routine and waits on it. The fields keep what the
    /// routine saw, so the test can read it from outside.
    /// </summary>
    sealed class Waiter : Component
    {
        public SceneLoad? op;
        public bool doneRightAway;
        public IEnumerator Go(string scene)
        {
            op = world.Scenes.LoadInBackground(scene);
            // Read before the yield, so it shows the state in the asking frame itself.
            doneRightAway = op.isDone;
            yield return op;
        }
    }

    /// <summary>
    /// Returns a world with A active. LoadNow builds the scene at once, so a test can find "inA"
    /// without stepping a frame.
    /// </summary>
    static World TwoScenes()
    {
        var world = new World();
        world.Scenes.Register("A", w => w.CreateObject("inA"));
        world.Scenes.Register("B", w => w.CreateObject("inB"));
        world.Scenes.LoadNow("A");
        return world;
    }

    [Fact]
    public void Switch_happens_at_the_end_of_the_frame_and_keeps_marked_objects()
    {
        var world = TwoScenes();
        var kept = world.CreateObject("manager");
        kept.KeepOnSceneLoad = true;
        var inA = world.Find("inA")!;
        world.Simulate(Fixture.Dt);
        world.Scenes.Load("B");
        Assert.False(inA.IsDestroyed);
        world.EndFrame();
        Assert.True(inA.IsDestroyed);
        Assert.Equal("B", world.Scenes.ActiveScene);
        Assert.NotNull(world.Find("inB"));
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_changes_nothing()
    {
        var world = TwoScenes();
        Log.Capture = true;
        // Captured lines are static state, so they are cleared first; an older line could
        // otherwise satisfy the check for "Nowhere".
        Log.ClearCaptured();
        Assert.False(world.Scenes.Load("Nowhere"));
        world.Steps(1);
        Assert.Equal("A", world.Scenes.ActiveScene);
        Assert.Contains(Log.CapturedLines(), l => l.Contains("Nowhere"));
        Log.Capture = false;
    }

    [Fact]
    public void Background_load_is_unfinished_in_the_asking_frame_and_switches_after()
    {
        var world = TwoScenes();
        // The waiter sits on a kept object because removing a component ends its routines, and the
        // switch removes the objects of scene A.
        var kept = world.CreateObject("keeper");
        kept.KeepOnSceneLoad = true;
        var waiter = kept.AddComponent<Waiter>();
        world.Simulate(Fixture.Dt);
        waiter.StartRoutine(waiter.Go("B"));
        Assert.False(waiter.doneRightAway);
        world.EndFrame();
        // Unlike Load, a background load does not switch at the end of the frame that asked for
        // it; the next frame does.
        Assert.Equal("A", world.Scenes.ActiveScene);
        world.Steps(1);
        Assert.Equal("B", world.Scenes.ActiveScene);
        Assert.True(waiter.op!.isDone);
    }

    [Fact]
    public void Template_instances_are_fresh_trees_and_copies_rebuild_with_the_placement()
    {
        var world = new World();
        int builds = 0;
        var t = world.Templates.Register("Box/Crate", w =>
        {
            builds++;
            var root = w.CreateObject("Crate");
            w.CreateObject("Lid", root.transform).transform.localPosition = new Vector3(0, 1, 0);
            return root;
        });
        var a = world.Instantiate(world.Templates.Load("Box/Crate")!, new Vector3(3, 0, 2), Heading.ToRotation(90));
        a.transform.localScale = new Vector3(2, 2, 2);
        // Copying an instance runs the template's builder again, which makes builds 2, and then
        // applies the position and scale of a. The copy therefore gets a lid of its own and shares
        // no child with a.
        var b = world.Instantiate(a);
        Assert.Equal(2, builds);
        Assert.NotSame(a.transform.GetChild(0), b.transform.GetChild(0));
        Assert.Equal(a.transform.position, b.transform.position);
        Assert.Equal(a.transform.localScale, b.transform.localScale);
        Assert.Same(t, b.SourceTemplate);
        // The child follows the parent's scale: lid 2 units up.
        Assert.Equal(2f, b.transform.GetChild(0).position.Y, 4);
        Assert.Null(world.Templates.Load("Box/Missing"));
    }

    /// <summary>
    /// Heading 0 faces +Z and 90 faces +X, so headings grow from +Z towards +X.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(270f, -1f, 0f)]
    public void Headings_face_the_agreed_directions(float heading, float x, float z)
    {
        var world = new World();
        var go = world.CreateObject("a");
        go.transform.heading = heading;
        Assert.Equal(x, go.transform.forward.X, 4);
        Assert.Equal(z, go.transform.forward.Z, 4);
        Assert.Equal(heading, go.transform.heading, 3);
    }

    [Fact]
    public void World_position_round_trips_through_a_rotated_scaled_parent()
    {
        var world = new World();
        var parent = world.CreateObject("p", new Vector3(1, 2, 3), Heading.ToRotation(90));
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("c", parent.transform);
        // The offset from the parent is (4, 0, 0). Undoing the parent's heading of 90 turns +X
        // back into +Z, giving (0, 0, 4), and dividing by its scale of 2 gives the local (0, 0, 2)
        // expected below.
        child.transform.position = new Vector3(5, 2, 3);
        Assert.Equal(5f, child.transform.position.X, 4);
        Assert.Equal(new Vector3(0, 0, 2), child.transform.localPosition, new Vec3Comparer());
    }

    sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that are equal within the tolerance can differ in their bits, so a hash of the
        /// components could break the rule that equal values have equal hashes. A constant keeps
        /// it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
