/*
 * Checks the Animator by stepping a small world a sixtieth of a second at a time and reading the
 * state name, the animated transforms and the recorded event calls. Each test that needs an
 * animator builds its own Fixture, whose controller moves between Idle, Walk and OpenBox by a bool
 * and a trigger. Frame counts carry the expectations: a transition uses up the step that takes it
 * and enters its state at time 0, while a state begun with Play before a step already advances in
 * that step.
 */
using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Tests.Motion;

namespace Fusemaze.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Receives animation events, like a flower's Hide and UnHide.</summary>
    sealed class Receiver : Component
    {
        /// <summary>
        /// Stores the frame with the name, so a test can check both the order of the calls and the
        /// exact frame each one came in.
        /// </summary>
        public readonly List<(string name, int frame)> calls = new();
        public void Hide() => calls.Add(("Hide", world.Time.frameCount));
        public void UnHide() => calls.Add(("UnHide", world.Time.frameCount));
        public void Say(string what) => calls.Add(("Say:" + what, world.Time.frameCount));
        public void Play(Animator a) { } // not an event target: wrong parameter type
    }

    /// <summary>
    /// Builds Box &gt; Body &gt; Lid with the receiver and the animator both on Box, so clip paths
    /// such as "Body/Lid" start below Box and events find their methods on the animator's own
    /// object.
    /// </summary>
    sealed class Fixture
    {
        public readonly World world = MotionWorld.Create();
        public readonly GameObject box;
        public readonly Transform lid;
        public readonly Animator animator;
        public readonly Receiver receiver;

        /// <summary>
        /// The callback can add states and transitions to the controller before the animator is
        /// given it, so the animator starts with the complete graph.
        /// </summary>
        public Fixture(Action<AnimatorController>? more = null)
        {
            box = world.CreateObject("Box");
            var body = world.CreateObject("Body", box.transform);
            lid = world.CreateObject("Lid", body.transform).transform;

            // Idle keys the lid at zero rather than leaving it out, so going back to Idle visibly
            // resets a lid that another clip has moved.
            var idle = new AnimationClip("Idle", 1f, loop: true).AddPosition("Body/Lid", 0, Vector3.Zero);
            var walk = new AnimationClip("Walk", 1f, loop: true)
                .AddPosition("Body/Lid", 0, new Vector3(0, 0, 0))
                .AddPosition("Body/Lid", 0.5f, new Vector3(0, 0, 1))
                .AddPosition("Body/Lid", 1f, new Vector3(0, 0, 0));
            // Position, rotation and scale run over one second without a loop, so the lid's Y
            // equals the clip time: 30 steps give 0.5. The two events sit at the middle and at the
            // very end, which also covers an event on the last instant of a clip.
            var open = new AnimationClip("OpenBox", 1f)
                .AddKey("Body/Lid", 0, position: Vector3.Zero, rotation: Quaternion.Identity)
                .AddKey("Body/Lid", 1, position: new Vector3(0, 1, 0), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))
                .AddScale("", 1, new Vector3(2))
                .AddEvent(0.5f, "Hide")
                .AddEvent(1f, "Say", "open");

            var c = new AnimatorController("Box");
            c.AddState("Idle", idle);
            c.AddState("Walk", walk);
            c.AddState("OpenBox", open);
            c.AddTransition("Idle", "Walk").WhenBool("isMove", true);
            c.AddTransition("Walk", "Idle").WhenBool("isMove", false);
            // An any-state transition can fire from Idle or Walk alike, so tests need not first
            // reach a particular state.
            c.AddAnyStateTransition("OpenBox").WhenTrigger("Open");
            more?.Invoke(c);

            receiver = box.AddComponent<Receiver>();
            animator = box.AddComponent<Animator>();
            animator.controller = c;
        }
    }

    /// <summary>
    /// No step is run: the state must be readable as soon as the controller is assigned. Idle is
    /// the first state added.
    /// </summary>
    [Fact]
    public void Starts_in_the_default_state()
    {
        var f = new Fixture();
        Assert.Equal("Idle", f.animator.currentStateName);
    }

    /// <summary>
    /// The step that sees the trigger enters OpenBox at time 0, so 30 further steps put the lid at
    /// Y = 0.5. Another 60 go past the one-second end, where a state that restarted or looped would
    /// show a different pose.
    /// </summary>
    [Fact]
    public void Trigger_transition_plays_its_state_and_consumes_the_trigger()
    {
        var f = new Fixture();
        f.world.Steps(3);
        f.animator.SetTrigger("Open");
        // The trigger stays set until a step lets a transition use it.
        Assert.True(f.animator.GetTrigger("Open"));
        f.world.Step(MotionWorld.Dt);
        Assert.True(f.animator.IsInState("OpenBox"));
        Assert.False(f.animator.GetTrigger("Open"));
        f.world.Steps(30);
        Assert.Equal(0.5f, f.lid.localPosition.Y, 3);
        f.world.Steps(60);
        Assert.Equal(new Vector3(0, 1, 0), f.lid.localPosition); // a clip that does not loop holds its last pose
        Assert.Equal(new Vector3(2), f.box.transform.localScale);
        Assert.True(f.animator.IsInState("OpenBox")); // the trigger was used up: no restart
    }

    /// <summary>
    /// One step follows each value, and one step is enough for one transition. For true, true,
    /// false, true the states are Walk, Walk, Idle, Walk: repeating a value changes nothing. The
    /// flag itself must keep its last value, unlike a trigger, which is used up.
    /// </summary>
    [Theory]
    [InlineData(new[] { true }, "Walk")]
    [InlineData(new[] { true, false }, "Idle")]
    [InlineData(new[] { false }, "Idle")]
    [InlineData(new[] { true, true, false, true }, "Walk")]
    public void Bool_transitions_follow_the_flag(bool[] frames, string expected)
    {
        var f = new Fixture();
        foreach (bool v in frames)
        {
            f.animator.SetBool("isMove", v);
            f.world.Step(MotionWorld.Dt);
        }
        Assert.Equal(expected, f.animator.currentStateName);
        Assert.Equal(frames[^1], f.animator.GetBool("isMove"));
    }

    /// <summary>
    /// Runs 90 frames, half a second beyond the clip's end, so an event that fired again after the
    /// end would add a third entry and fail the comparison.
    /// </summary>
    [Fact]
    public void Events_are_called_at_their_clip_time_with_their_argument()
    {
        var f = new Fixture();
        f.animator.Play("OpenBox");
        int playFrame = f.world.Time.frameCount; // 0: played before the first frame
        f.world.Steps(90);
        // 0.5 s after the play the 30th frame has run; 1 s after it the 60th.
        Assert.Equal(new[] { ("Hide", playFrame + 30), ("Say:open", playFrame + 60) }, f.receiver.calls);
    }

    /// <summary>
    /// The event at time 0 must fire on entry as well as at each wrap. The 0.25 s event has no
    /// matching method on Box and comes up twice in 61 frames, at 0.25 s and 0.75 s, yet one log
    /// line is expected.
    /// </summary>
    [Fact]
    public void Events_of_a_looping_clip_come_every_loop_and_without_a_receiver_are_logged_once()
    {
        // Capture is switched on before the fixture exists, so nothing logged while it is built is
        // missed.
        Log.Capture = true;
        var f = new Fixture(c =>
        {
            c.AddState("Cycle", new AnimationClip("Cycle", 0.5f, loop: true).AddEvent(0, "UnHide").AddEvent(0.25f, "Nobody"));
            c.AddAnyStateTransition("Cycle").WhenTrigger("Cycle");
        });
        f.animator.SetTrigger("Cycle");
        f.world.Steps(61);
        // Entered in frame 1; the loop's start comes at 0, 0.5 and 1 s after that (frames 1, 31, 61).
        Assert.Equal(new[] { 1, 31, 61 }, f.receiver.calls.Where(c => c.name == "UnHide").Select(c => c.frame));
        Assert.Single(Log.CapturedLines(), l => l.Contains("'Nobody'") && l.Contains(f.box.name));
    }

    /// <summary>
    /// Play starts the clip at once, so 59 steps leave it one frame short of its one-second length
    /// and the 60th completes it. The transition has no other condition and is taken in that same
    /// frame.
    /// </summary>
    [Fact]
    public void Exit_time_transition_waits_for_the_clip()
    {
        var f = new Fixture(c => c.AddTransition("OpenBox", "Idle").AfterExitTime(1f));
        f.animator.Play("OpenBox");
        f.world.Steps(59);
        Assert.True(f.animator.IsInState("OpenBox"));
        f.world.Steps(1);
        Assert.True(f.animator.IsInState("Idle"));
    }

    /// <summary>
    /// One step enters Walk and 15 more bring it to 0.25 s, half of the time to the key at 0.5 s,
    /// hence Z = 0.5. Enabling must put the animator back in Idle without waiting for a step, and
    /// the pose follows in the next one.
    /// </summary>
    [Fact]
    public void Disabled_animator_freezes_the_pose_and_restarts_its_default_state_when_enabled()
    {
        var f = new Fixture();
        f.animator.SetBool("isMove", true);
        f.world.Steps(16); // Walk for 15 frames: lid a quarter of the way
        var frozen = f.lid.localPosition;
        Assert.Equal(0.5f, frozen.Z, 2);
        f.animator.enabled = false;
        f.world.Steps(20);
        Assert.Equal(frozen, f.lid.localPosition);

        // Cleared while disabled, because a flag still true would send the restarted Idle straight
        // back to Walk in the next step.
        f.animator.SetBool("isMove", false);
        f.animator.enabled = true;
        Assert.Equal("Idle", f.animator.currentStateName);
        f.world.Step(MotionWorld.Dt);
        Assert.Equal(Vector3.Zero, f.lid.localPosition);
    }

    /// <summary>
    /// The 30 disabled frames must not count: 30 before and 15 after make 45 frames, or 0.75 s of
    /// the clip, and the lid's Y equals that time.
    /// </summary>
    [Fact]
    public void Keep_state_on_disable_resumes_where_it_was()
    {
        var f = new Fixture();
        f.animator.keepStateOnDisable = true;
        f.animator.Play("OpenBox");
        f.world.Steps(30);
        f.animator.enabled = false;
        f.world.Steps(30);
        f.animator.enabled = true;
        f.world.Steps(15);
        Assert.Equal(0.75f, f.lid.localPosition.Y, 3);
    }

    /// <summary>
    /// A wrong name is reported through the log instead of an exception, so a running world goes
    /// on. Setting the trigger "Open" as a bool must not set the trigger either, or the step would
    /// leave Idle for OpenBox.
    /// </summary>
    [Fact]
    public void Unknown_names_are_logged_and_change_nothing()
    {
        Log.Capture = true;
        var f = new Fixture();
        f.animator.Play("Missing");
        f.animator.SetBool("Open", true); // a trigger, not a bool
        f.animator.SetTrigger("nope");
        f.world.Step(MotionWorld.Dt);
        Assert.Equal("Idle", f.animator.currentStateName);
        Assert.False(f.animator.GetTrigger("Open"));
        var lines = Log.CapturedLines();
        Assert.Contains(lines, l => l.Contains("no state 'Missing'"));
        Assert.Contains(lines, l => l.Contains("Bool parameter 'Open'"));
    }

    /// <summary>
    /// Mistakes in building the graph do throw: a state name used twice, a transition to a state
    /// not yet added, and a parameter name reused for another kind, since bools and triggers share
    /// one set of names.
    /// </summary>
    [Fact]
    public void Building_a_controller_rejects_bad_names()
    {
        var c = new AnimatorController("C");
        c.AddState("A");
        Assert.Throws<ArgumentException>(() => c.AddState("A"));
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "B"));
        c.AddTrigger("t");
        Assert.Throws<ArgumentException>(() => c.AddBool("t"));
    }
}
