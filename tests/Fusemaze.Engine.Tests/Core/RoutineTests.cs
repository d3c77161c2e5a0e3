/*
 * Checks how routines wait and end, and how frame times become whole physics steps. A routine runs
 * to its first yield as soon as it is started and is resumed by later frames; the marks of
 * RoutineHost show which frames those were. The accumulator tests need no world and feed it frame
 * times directly or through GameTime.
 */
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Tests.Core;

public class RoutineTests
{
    [Theory]
    // seconds, frame time, frame in which the wait resumes (started in frame 1)
    [InlineData(1f, 1f / 60f, 61)]
    [InlineData(0.5f, 1f / 60f, 31)]
    [InlineData(1f, 0.1f, 11)]
    [InlineData(1f, 0.3f, 5)] // 0.3 s frames are clamped to 0.25 s: 1.25 s after frame 1 is frame 5
    [InlineData(0f, 1f / 60f, 2)] // a zero wait still waits for the next frame
    public void Game_time_wait_resumes_in_the_first_frame_that_reached_it(float seconds, float dt, int resumeFrame)
    {
        var world = new World();
        var host = world.CreateObject("h").AddComponent<RoutineHost>();
        // Starting the routine between Simulate and EndFrame puts its first mark in frame 1. With
        // 0.1 s frames a wait of 1 s then needs ten more frames and resumes in frame 11.
        world.Simulate(dt);
        host.StartRoutine(host.WaitSeconds(seconds));
        world.EndFrame();
        world.Steps(resumeFrame + 5, dt);
        Assert.Equal(2, host.marks.Count);
        Assert.Equal(1, host.marks[0].Frame);
        Assert.Equal(resumeFrame, host.marks[1].Frame);
        // The tolerance allows for rounding in the summed frame times. A wait that lasts too long
        // is caught by the frame number above.
        Assert.True(host.marks[1].Time - host.marks[0].Time >= seconds - 1e-6);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void Time_scale_zero_freezes_game_time_waits(float scale, bool resumed)
    {
        var world = new World();
        var host = world.CreateObject("h").AddComponent<RoutineHost>();
        host.StartRoutine(host.WaitSeconds(0.5f));
        // The routine has already made its first mark here. At scale 0 frames still pass but game
        // time stands still, so the second mark does not come.
        world.Time.timeScale = scale;
        world.Steps(120);
        Assert.Equal(resumed ? 2 : 1, host.marks.Count);
    }

    [Fact]
    public void Next_frame_waits_step_once_per_frame_and_several_routines_run_together()
    {
        var world = new World();
        var host = world.CreateObject("h").AddComponent<RoutineHost>();
        host.StartRoutine(host.EveryFrame(3));
        host.StartRoutine(host.EveryFrame(3));
        world.Steps(5);
        // Both routines mark frame 0 when they are started, before the first step, then frames 1
        // and 2. The remaining steps add nothing, as the loops have ended.
        Assert.Equal(new[] { 0, 0, 1, 1, 2, 2 }, host.marks.Select(m => m.Frame));
    }

    [Fact]
    public void Removing_the_component_ends_its_routines()
    {
        var world = new World();
        var host = world.CreateObject("h").AddComponent<RoutineHost>();
        var r = host.StartRoutine(host.EveryFrame(100));
        world.Steps(2);
        world.Destroy(host.gameObject);
        world.Steps(3);
        Assert.True(r.IsDone);
        // Marks at frames 0, 1, 2 and 3: the removal took effect at the end of frame 3.
        Assert.Equal(4, host.marks.Count);
    }

    [Theory]
    [InlineData(1f / 60f, 60, 60, 0)]
    [InlineData(1f / 30f, 30, 60, 0)]
    [InlineData(1f / 120f, 120, 60, 0)]
    [InlineData(1f, 4, 60, 0)] // every frame clamped to 0.25 s = 15 steps
    public void Accumulator_gives_whole_steps(float frame, int frames, int expectedSteps, int _)
    {
        var time = new GameTime();
        var acc = new FixedStepAccumulator(1.0 / 60);
        int steps = 0;
        for (int i = 0; i < frames; i++)
        {
            // GameTime does the clamping, so the accumulator gets deltaTime and not the raw frame:
            // four 1 s frames give 4 × 15 = 60 steps. At 1/120 s a step falls due in every second
            // frame, so 120 frames also give 60.
            time.BeginFrame(frame);
            steps += acc.Advance(time.deltaTime);
        }
        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void Accumulator_carries_the_remainder()
    {
        var acc = new FixedStepAccumulator(1.0 / 60);
        Assert.Equal(0, acc.Advance(0.01));
        Assert.Equal(1, acc.Advance(0.01));
        // A step is about 0.0167 s, so the first 0.01 gives none; the second makes 0.02, which
        // pays for one step and leaves about 0.0033.
        Assert.Equal(0.02 - 1.0 / 60, acc.Remainder, 9);
        Assert.Equal(0, acc.Advance(0));
    }
}
