/*
 * Checks how a World orders its systems into the steps of a frame, and how it finds systems and
 * resources by type. The nested recorders append a line to one shared journal from each hook, so
 * the list shows which hooks ran and in what order. Some tests add those recorders to an empty
 * World, while others let EngineSystems.AddTo build the engine's own set and compare the type
 * names found in each step. One test puts a throwing system ahead of a working one to show that
 * the rest of the frame still runs.
 */
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Navigation;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.Tweening;
using Fusemaze.Engine.UI;

namespace Fusemaze.Engine.Tests.Core;

public class SystemTests
{
    /// <summary>
    /// The first test expects exactly one fixed step from one Step of this length, so a longer or
    /// shorter value could change its journal.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>Writes every hook it is called in; it takes part only in the steps it names.</summary>
    class Recorder(string name, FramePhases phases, int rank, List<string> journal) : IWorldSystem
    {
        /// <summary>
        /// The phases decide which of the hooks below the world calls, and the rank decides the
        /// place among other systems in the same step.
        /// </summary>
        public SystemOrder Order => new(phases, rank);
        public void FixedStep(float dt) => journal.Add($"{name} fixed");
        public void AfterInput(float dt) => journal.Add($"{name} input");
        public void AfterUpdate(float dt) => journal.Add($"{name} update");
        public void LateStep(float dt) => journal.Add($"{name} late");
        public void EndOfFrame() => journal.Add($"{name} end");
        public void SceneClearing() => journal.Add($"{name} clearing");
    }

    /// <summary>
    /// These three overlap on purpose: Third shares AfterUpdate with First, and LateStep and
    /// SceneClearing with Second, so each shared step has two ranks to put in order.
    /// </summary>
    sealed class First(List<string> j) : Recorder("first", FramePhases.FixedStep | FramePhases.AfterUpdate | FramePhases.EndOfFrame, 100, j);
    sealed class Second(List<string> j) : Recorder("second", FramePhases.AfterInput | FramePhases.LateStep | FramePhases.SceneClearing, 200, j);
    sealed class Third(List<string> j) : Recorder("third", FramePhases.AfterUpdate | FramePhases.LateStep | FramePhases.SceneClearing, 300, j);
    /// <summary>
    /// Takes the same rank as Second in LateStep, which is enough for a clash although Second also
    /// names other steps.
    /// </summary>
    sealed class Rival(List<string> j) : Recorder("rival", FramePhases.LateStep, 200, j);
    sealed class Neighbour(List<string> j) : Recorder("neighbour", FramePhases.AfterUpdate, 200, j);

    /// <summary>
    /// Rank 100 puts the throw before Second, at rank 200, in the same late step, so a fault that
    /// ended the step would leave Second's late line out of the journal.
    /// </summary>
    sealed class Thrower : IWorldSystem
    {
        public SystemOrder Order => new(FramePhases.LateStep, 100);
        public void LateStep(float dt) => throw new InvalidOperationException("broken on purpose");
    }

    sealed class Late(List<string> journal) : Component
    {
        protected override void LateUpdate() => journal.Add("late update");
    }

    [Fact]
    public void Systems_run_by_rank_in_the_steps_they_name_whatever_order_they_were_added_in()
    {
        var journal = new List<string>();
        var world = new World();
        // Added as 300, 100, 200, so neither the order of adding nor its reverse gives the
        // expected journal.
        world.AddSystem(new Third(journal));
        world.AddSystem(new First(journal));
        world.AddSystem(new Second(journal));
        world.Scenes.Register("Next", static w => w.CreateObject("next"));

        world.Step(Dt);
        Assert.Equal(["first fixed", "second input", "first update", "third update", "second late", "third late", "first end"], journal);

        journal.Clear();
        // Loading a scene is what triggers the SceneClearing hooks. First does not name that step,
        // so it writes nothing.
        world.Scenes.LoadNow("Next");
        Assert.Equal(["second clearing", "third clearing"], journal);
    }

    [Fact]
    public void A_world_has_one_system_of_a_type_and_one_system_on_a_rank_of_a_step()
    {
        var journal = new List<string>();
        var world = new World();
        world.AddSystem(new Second(journal));

        var twice = Assert.Throws<InvalidOperationException>(() => world.AddSystem(new Second(journal)));
        Assert.Contains("Second", twice.Message);
        var clash = Assert.Throws<InvalidOperationException>(() => world.AddSystem(new Rival(journal)));
        Assert.Contains("Rival and Second both take rank 200 of the LateStep step", clash.Message);
        Assert.Null(world.GetSystem<Rival>()); // refused whole: it runs in no step
        Assert.Equal([typeof(Second)], world.SystemsIn(FramePhases.AfterInput).Select(s => s.GetType()));

        world.AddSystem(new Neighbour(journal)); // the same rank in a step the other does not take
        Assert.NotNull(world.GetSystem<Neighbour>());
    }

    [Fact]
    public void The_engine_systems_run_in_the_frame_order()
    {
        var world = EngineSystems.AddTo(new World());
        string[] Names(FramePhases step) => world.SystemsIn(step).Select(s => s.GetType().Name).ToArray();
        Assert.Equal(["PhysicsWorld"], Names(FramePhases.FixedStep));
        Assert.Equal(["UISystem"], Names(FramePhases.AfterInput));
        Assert.Equal(["NavigationSystem", "TweenSystem"], Names(FramePhases.AfterUpdate));
        Assert.Equal(["AnimationSystem", "CameraBrain"], Names(FramePhases.LateStep));
        Assert.Equal(["AudioSystem"], Names(FramePhases.EndOfFrame));
        Assert.Equal(["UISystem", "TweenSystem", "CameraBrain"], Names(FramePhases.SceneClearing));
    }

    public static TheoryData<string> Lookups() => new(Lookup.Keys);

    /// <summary>
    /// Each key must be the exact type name, because the test looks for "this world has no"
    /// followed by the key in the exception's message. The theory passes only the key and gets the
    /// function from here.
    /// </summary>
    static readonly Dictionary<string, Func<World, object>> Lookup = new()
    {
        ["PhysicsWorld"] = PhysicsWorld.Of,
        ["UISystem"] = UISystem.Of,
        ["UIScreen"] = UIScreen.Of,
        ["NavigationSystem"] = NavigationSystem.Of,
        ["TweenSystem"] = TweenSystem.Of,
        ["AnimationSystem"] = AnimationSystem.Of,
        ["CameraBrain"] = CameraBrain.Of,
        ["AudioSystem"] = AudioSystem.Of,
        ["RenderScene"] = RenderScene.Of,
        ["DisplaySettings"] = Fusemaze.Engine.Hosting.DisplaySettings.Of,
    };

    sealed class Tally;

    [Fact]
    public void A_resource_is_found_by_its_type_in_its_own_world_only_and_set_once()
    {
        var world = new World();
        var tally = world.AddResource(new Tally());
        Assert.Same(tally, world.Resource<Tally>());
        Assert.Null(new World().TryResource<Tally>());
        var missing = Assert.Throws<InvalidOperationException>(() => new World().Resource<Tally>());
        Assert.Contains("this world has no Tally", missing.Message);
        // The refused add must leave the first Tally in place, which the last assertion checks by
        // reference.
        var twice = Assert.Throws<InvalidOperationException>(() => world.AddResource(new Tally()));
        Assert.Contains("already has a Tally", twice.Message);
        Assert.Same(tally, world.Resource<Tally>());
    }

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Of_finds_the_system_a_world_was_made_with_and_adds_none(string system)
    {
        var made = EngineSystems.AddTo(new World());
        // Two calls must give the same instance, so a lookup that built a new object each time
        // would fail here.
        Assert.Same(Lookup[system](made), Lookup[system](made));

        var bare = new World();
        var e = Assert.Throws<InvalidOperationException>(() => Lookup[system](bare));
        Assert.Contains($"this world has no {system}", e.Message);
        Assert.Throws<InvalidOperationException>(() => Lookup[system](bare)); // still none: asking added nothing
    }

    [Fact]
    public void A_system_that_throws_is_logged_and_contained_and_the_frame_goes_on()
    {
        // Must be on before the steps run, as the failure lines are read back from the capture at
        // the end.
        Log.Capture = true;
        var journal = new List<string>();
        var world = new World();
        world.AddSystem(new Thrower());
        world.AddSystem(new Second(journal));
        world.CreateObject("late").AddComponent(new Late(journal));
        var faults = new List<WorldFault>();
        world.Faulted += faults.Add;

        world.Step(Dt);
        world.Step(Dt);

        // In both frames Thrower fails before Second's late hook, yet that hook and the
        // component's LateUpdate still run. The second frame also shows that a faulting system
        // does not stop later frames.
        Assert.Equal(["second input", "second late", "late update", "second input", "second late", "late update"], journal);
        Assert.Equal(2, faults.Count);
        Assert.All(faults, f => Assert.True(f.Escaped));
        Assert.Equal("late step of Thrower", faults[0].Where);
        Assert.Contains(Log.CapturedLines(), l => l.Contains("late step of Thrower failed") && l.Contains("broken on purpose"));
        Assert.Equal(2, world.Time.frameCount);
    }
}
