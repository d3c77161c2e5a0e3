/*
 * Checks the timer that reports how long a scene switch and the first frame after it took.
 * FrameDone is called after a world step and returns null unless that step was the new scene's
 * first frame. As a switch happens at the end of a step, the report comes one step after the one
 * that switched.
 */
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Tests.Core;

public class SceneSwitchTimerTests
{
    [Fact]
    public void A_switch_is_reported_once_with_the_new_scenes_first_frame_not_the_frame_that_switched()
    {
        var world = new World();
        world.Scenes.Register("A", w => w.CreateObject("inA"));
        world.Scenes.Register("B", w => w.CreateObject("inB"));
        world.Scenes.LoadNow("A");
        var timer = new SceneSwitchTimer(world.Scenes);

        world.Step(Fixture.Dt);
        Assert.Null(timer.FrameDone(1));
        world.Scenes.Load("B");
        world.Step(Fixture.Dt);                  // switches at its end
        Assert.Null(timer.FrameDone(2));
        world.Step(Fixture.Dt);                  // the new scene's first frame
        // The first number is the whole frame and the second its drawing part, in milliseconds.
        // 7.25 is printed with one decimal as 7.3.
        var line = timer.FrameDone(7.25, 5.5);
        world.Step(Fixture.Dt);
        Assert.Null(timer.FrameDone(3));

        Assert.NotNull(line);
        Assert.StartsWith($"scene switch to B {world.Scenes.LastSwitchMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} ms, first frame 7.3 ms (drawing 5.5), ", line);
        Assert.Equal([line], timer.Lines);
    }

    [Fact]
    public void A_headless_frame_has_no_drawing_part()
    {
        var world = new World();
        world.Scenes.Register("A", _ => { });
        var timer = new SceneSwitchTimer(world.Scenes);
        world.Scenes.Load("A");
        world.Step(Fixture.Dt);
        // This step did the switching, so its result is not the report; the next call returns it.
        // Leaving out the second argument leaves out the drawing part.
        timer.FrameDone(1);
        world.Step(Fixture.Dt);
        Assert.StartsWith("scene switch to A ", timer.FrameDone(4));
        Assert.DoesNotContain("drawing", timer.Lines[0]);
    }
}
