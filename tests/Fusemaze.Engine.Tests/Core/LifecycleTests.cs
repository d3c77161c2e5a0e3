/*
 * Pins down the order and the frame in which a component gets its lifecycle callbacks. The tests
 * attach a Probe, step the world and compare the probe's "frame:label.step" lines with the
 * expected ones, or have a hook look at the state. A probe's journal, label and hooks must be set
 * before its first callback, so probes are built inside a batch or on an inactive object. Where
 * the early lines do not matter, the journal is set afterwards and cleared once the object has
 * started.
 */
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Builds a world with one probe and returns it with the probe's journal. The batch holds Awake
    /// back until it is disposed, so the fields and whatever setup hooks in are in place by then.
    /// Without it the first lines would go to the probe's own default list.
    /// </summary>
    static (World world, List<string> journal) WorldWithProbe(string label, Action<World, Probe>? setup = null)
    {
        var world = new World();
        var journal = new List<string>();
        using (world.Batch())
        {
            var p = world.CreateObject(label).AddComponent<Probe>();
            p.journal = journal;
            p.label = label;
            setup?.Invoke(world, p);
        }
        return (world, journal);
    }

    [Fact]
    public void Frame_order_is_start_then_physics_then_update_then_late()
    {
        var (world, journal) = WorldWithProbe("a");
        world.Steps(2);
        // Start runs before the first physics step, so FixedUpdate already reaches the component in frame 1.
        Assert.Equal(new[]
        {
            "0:a.Awake", "0:a.OnEnable",
            "1:a.Start", "1:a.FixedUpdate", "1:a.Update", "1:a.LateUpdate",
            "2:a.FixedUpdate", "2:a.Update", "2:a.LateUpdate",
        }, journal);
    }

    [Theory]
    // Where the child is created, the frame of its creation, the frame of its Start, and whether a
    // physics step reaches it before its first Update in that frame.
    [InlineData("Awake", 0, 1, true)]    // host built before the first frame
    [InlineData("Start", 1, 1, false)]   // host starts before frame 1's physics: the child starts at step 3
    [InlineData("Update", 1, 2, true)]
    public void Object_created_during_a_frame_starts_before_its_first_update(string createdIn, int created, int started, bool physicsFirst)
    {
        var journal = new List<string>();
        var (world, _) = WorldWithProbe("host", (w, p) =>
        {
            void Spawn(Probe host)
            {
                // The Update hook fires in every frame, so without this check frames 2 and 3 would
                // add more children writing to the same journal.
                if (host.world.Find("child") != null) return;
                using (host.world.Batch())
                {
                    var c = host.world.CreateObject("child").AddComponent<Probe>();
                    c.journal = journal;
                    c.label = "child";
                }
            }
            switch (createdIn)
            {
                case "Awake": p.onAwake = Spawn; break;
                case "Start": p.onStart = Spawn; break;
                default: p.onUpdate = Spawn; break;
            }
        });
        world.Steps(3);
        // For "Update" the child is created in frame 1 and starts in frame 2, so the list reads
        // 1:child.Awake, 1:child.OnEnable, 2:child.Start, 2:child.FixedUpdate, 2:child.Update.
        // Three steps write more lines than that, so only the first expected.Count lines are
        // compared.
        var expected = new List<string> { $"{created}:child.Awake", $"{created}:child.OnEnable", $"{started}:child.Start" };
        if (physicsFirst) expected.Add($"{started}:child.FixedUpdate");
        expected.Add($"{started}:child.Update");
        Assert.Equal(expected, journal.Take(expected.Count));
    }

    [Fact]
    public void Builder_sets_fields_before_awake_inside_a_batch()
    {
        var world = new World();
        string? seen = null;
        using (world.Batch())
        {
            var p = world.CreateObject("a").AddComponent<Probe>();
            p.label = "set-by-builder";
            // The hook is itself attached after AddComponent, so seen would stay null if Awake ran
            // before the batch ended.
            p.onAwake = x => seen = x.label;
        }
        Assert.Equal("set-by-builder", seen);
    }

    [Theory]
    [InlineData("deactivate object", new[] { "1:a.OnDisable" }, false)]
    [InlineData("deactivate parent", new[] { "1:a.OnDisable" }, false)]
    [InlineData("disable component", new[] { "1:a.OnDisable" }, true)]
    public void Deactivation_stops_per_frame_work(string how, string[] expectedAfter, bool routinesKeepRunning)
    {
        var world = new World();
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        var go = world.CreateObject("a", parent.transform);
        var probe = go.AddComponent<Probe>();
        probe.journal = journal;
        probe.label = "a";
        // The routine lives on a second component of the same object. Disabling only the probe
        // therefore leaves it running, while deactivating the object or its parent stops it. Its
        // 100 passes outlast the four frames, so the marks cannot stop growing just because the
        // routine finished.
        var host = go.AddComponent<RoutineHost>();
        host.StartRoutine(host.EveryFrame(100));
        world.Steps(1);
        // Drops the lines of frame 1, so that what follows comes from the change alone. The change
        // is made between frames while the counter still stands at 1, which is why OnDisable is
        // expected with "1:".
        journal.Clear();
        int before = host.marks.Count;
        switch (how)
        {
            case "deactivate object": go.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            default: probe.enabled = false; break;
        }
        world.Steps(3);
        Assert.Equal(expectedAfter, journal);
        Assert.Equal(routinesKeepRunning, host.marks.Count > before);
    }

    [Fact]
    public void Reactivation_enables_again_without_a_second_awake_or_start()
    {
        var (world, journal) = WorldWithProbe("a");
        var go = world.Find("a")!;
        world.Steps(1);
        go.SetActive(false);
        go.SetActive(true);
        world.Steps(1);
        // Assert.Single fails on no match as well as on two, so this also proves that Awake did
        // run. The two OnEnable lines are the creation and the reactivation.
        Assert.Single(journal, s => s.EndsWith(".Awake"));
        Assert.Single(journal, s => s.EndsWith(".Start"));
        Assert.Equal(2, journal.Count(s => s.EndsWith(".OnEnable")));
    }

    [Fact]
    public void Awake_waits_until_an_inactive_object_is_first_activated()
    {
        var world = new World();
        var journal = new List<string>();
        var go = world.CreateObject("a");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.journal = journal;
        p.label = "a";
        world.Steps(1);
        Assert.Empty(journal);
        // Activation raises both callbacks inside this call, before another step, so they carry
        // frame 1.
        go.SetActive(true);
        Assert.Equal(new[] { "1:a.Awake", "1:a.OnEnable" }, journal);
    }
}
