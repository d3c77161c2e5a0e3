/*
 * Checks when a destroyed object really goes and what stops seeing it afterwards. Destroy only
 * marks the object and its subtree; the end of the frame runs the last callbacks and removes them.
 * The other tests step one frame after Destroy and then look at the single-instance rule and at
 * the search by tag.
 */
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Tests.Core;

public class RemovalTests
{
    sealed class Controller : Component
    {
        public static Controller? instance;
        protected override void Awake() => Instance.Register(ref instance, this);
    }

    [Fact]
    public void Removal_takes_effect_at_the_end_of_the_frame_and_takes_the_subtree()
    {
        var world = new World();
        var journal = new List<string>();
        var root = world.CreateObject("root");
        var child = world.CreateObject("child", root.transform);
        foreach (var (go, label) in new[] { (root, "root"), (child, "child") })
        {
            var p = go.AddComponent<Probe>();
            p.journal = journal;
            p.label = label;
        }
        world.Steps(1);
        journal.Clear();

        // Simulate and EndFrame are the two parts of a frame, called apart here so that the state
        // between the request and the removal can be checked.
        world.Simulate(Fixture.Dt);
        world.Destroy(root);
        Assert.True(child.IsRemovalPending);
        Assert.False(child.IsDestroyed);
        Assert.Equal(2, world.ObjectCount);
        world.EndFrame();

        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(0, world.ObjectCount);
        // Disabling goes from parent to child, destroying from child to parent. The filter drops
        // the FixedUpdate, Update and LateUpdate lines of frame 2, which all contain "Update".
        Assert.Equal(new[] { "2:root.OnDisable", "2:child.OnDisable", "2:child.OnDestroy", "2:root.OnDestroy" },
            journal.Where(j => !j.Contains("Update")));
    }

    [Fact]
    public void Removed_controller_counts_as_absent_for_the_instance_rule()
    {
        var world = new World();
        // The field is static and outlives a world, so it is cleared to let the first controller
        // register whatever ran before.
        Controller.instance = null;
        var first = world.CreateObject("c1").AddComponent<Controller>();
        var second = world.CreateObject("c2").AddComponent<Controller>();
        Assert.Same(first, Controller.instance);

        world.Destroy(first.gameObject);
        world.Steps(1);
        // The second controller woke while the first held the field and does not inherit it when
        // the first goes; the next one to wake takes it.
        var third = world.CreateObject("c3").AddComponent<Controller>();
        Assert.Same(third, Controller.instance);
        Assert.NotSame(second, Controller.instance);
    }

    [Fact]
    public void Removed_objects_are_not_found_by_tag()
    {
        var world = new World();
        var a = world.CreateObject("a");
        a.tag = "Key";
        var b = world.CreateObject("b");
        b.tag = "Key";
        var hidden = world.CreateObject("hidden");
        hidden.tag = "Key";
        hidden.SetActive(false);
        // The hidden object carries the tag too but is inactive, so the search leaves it out.
        Assert.Equal(new[] { a, b }, world.FindGameObjectsWithTag("Key"));
        world.Destroy(a);
        world.Steps(1);
        Assert.Equal(new[] { b }, world.FindGameObjectsWithTag("Key"));
    }
}
