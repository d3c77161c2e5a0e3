/*
 * Runs FrameLoop.Run against a recording presenter and small components, and checks when the loop
 * stops, how it treats an escaped failure and what its bench prints. The presenter turns its
 * callbacks into text lines with the frame number, so call order and frame numbering are checked
 * together. Components act from Update when the world's frame count reaches a set number, which
 * makes quits and scene loads fall on a known frame. Bench output goes to a StringWriter and is
 * matched by pattern, since its timings differ from run to run.
 */
using System.Text.RegularExpressions;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Hosting;
using Fusemaze.Engine.Input;

namespace Fusemaze.Engine.Tests.Hosting;

/// <summary>The one frame loop: when it stops, what it contains, and the bench lines both kinds of run print.</summary>
public class FrameLoopTests
{
    /// <summary>Notes every call the loop makes, one line a call, with the frame and the scene at that point.</summary>
    sealed class Journal(bool draws = false) : IFramePresenter
    {
        /// <summary>
        /// Lines are added in call order; the tests compare the list whole or search it for one
        /// line.
        /// </summary>
        public readonly List<string> Calls = new();
        public int CloseAfter = int.MaxValue;
        int frames;

        /// <summary>
        /// Counts finished frames, because frames goes up only in AfterFrame. With CloseAfter = 4
        /// the request turns true once the fourth frame has ended, and the default of int.MaxValue
        /// keeps it out of the way.
        /// </summary>
        public bool CloseRequested => frames >= CloseAfter;
        public float FrameTime => 0.1f;
        public bool Draws => draws;
        public string FirstFrameVerb => "drawn";
        public void BeginFrame(World world) => Calls.Add($"begin {world.Time.frameCount}");
        public void AfterSimulate(World world) => Calls.Add($"simulated {world.Time.frameCount}");
        public void Draw(World world) => Calls.Add($"draw {world.Time.frameCount}");
        public void LastFrameDrawn(World world) => Calls.Add($"last {world.Time.frameCount}");
        public void AfterFrame(World world)
        {
            // The scene is written at the end of the frame, so a switch made during that frame is
            // already visible. With no scene loaded the line ends in a space, as in "end 1 ".
            Calls.Add($"end {world.Time.frameCount} {world.Scenes.ActiveScene}");
            frames++;
        }
        public int Finish(World world)
        {
            Calls.Add("finish");
            // An arbitrary non-zero code, so a test can tell that Run hands back the presenter's
            // result and not a default 0.
            return 7;
        }
        public void WriteBench(TextWriter output) => output.WriteLine("presenter line");
    }

    /// <summary>Input whose frame start throws on one frame: a failure no component or system contains.</summary>
    sealed class FailingInput(int failOn) : KeyInput
    {
        public override void BeginFrame(int frame)
        {
            // Throws on one frame only, so the frames after it can show that the loop carries on.
            if (frame == failOn) throw new InvalidOperationException("input device gone");
        }
        public override bool GetKey(Key key) => false;
        public override bool GetKeyDown(Key key) => false;
    }

    sealed class QuitOnFrame : Component
    {
        public int frame;
        protected override void Update()
        {
            // Compares for equality, so the quit is asked for once, in the frame whose count
            // matches.
            if (world.Time.frameCount == frame) world.Quit();
        }
    }

    [Fact]
    public void Each_frame_runs_the_presenter_around_the_world_and_the_last_one_is_told()
    {
        var world = new World(1);
        var journal = new Journal();
        int code = FrameLoop.Run(world, journal, new FrameLoopOptions { MaxFrames = 2 });

        Assert.Equal(7, code);
        // BeginFrame sees the count before the step and the later calls see it after, hence "begin
        // 0" next to "simulated 1". The "last" line comes between the draw and the end of the
        // final frame.
        Assert.Equal(["begin 0", "simulated 1", "draw 1", "end 1 ", "begin 1", "simulated 2", "draw 2", "last 2", "end 2 ", "finish"], journal.Calls);
        // No fixed time: the presenter's frame time.
        Assert.Equal(0.2, world.Time.timeAsDouble, 5);
    }

    [Theory]
    [InlineData("quit", 3)]
    [InlineData("close", 4)]
    [InlineData("frames", 5)]
    public void The_loop_stops_when_the_game_quits_the_presenter_closes_or_the_frames_are_run(string stop, int frames)
    {
        var world = new World(1);
        var journal = new Journal();
        // Each case sets up one cause of stopping; the others stay out of reach.
        if (stop == "quit") world.CreateObject("quitter").AddComponent(new QuitOnFrame { frame = 3 });
        if (stop == "close") journal.CloseAfter = 4;
        // The limit of 100 lies far above 3 and 4, so a quit or close that went unnoticed would
        // end the run with a wrong count instead of hanging the test.
        FrameLoop.Run(world, journal, new FrameLoopOptions { MaxFrames = stop == "frames" ? 5 : 100, FixedFrameTime = 1f / 60f });

        Assert.Equal(frames, world.Time.frameCount);
        // A quit is seen within the frame, so its picture is the last; a close is seen only before the next frame.
        Assert.Equal(stop == "close" ? 0 : 1, journal.Calls.Count(c => c.StartsWith("last", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failure_escaping_the_simulation_is_reported_and_that_frame_still_ends()
    {
        // The frame passed to the input is the world's frame number, so the fault is expected
        // under the name "frame 2".
        var world = new World(1, new FailingInput(failOn: 2));
        world.Scenes.Register("Menu", static w => w.CreateObject("menu"));
        var faults = new List<WorldFault>();
        // As the game's recovery does: note the failure and go back to the menu.
        world.Faulted += f =>
        {
            faults.Add(f);
            world.Scenes.Load("Menu");
        };
        var journal = new Journal();
        FrameLoop.Run(world, journal, new FrameLoopOptions { MaxFrames = 4, FixedFrameTime = 1f / 60f });

        var fault = Assert.Single(faults);
        // Where names the whole frame here, as no system or component can be blamed.
        Assert.Equal("frame 2", fault.Where);
        Assert.True(fault.Escaped);
        // The failing frame is counted among the four; it is neither repeated nor left out.
        Assert.Equal(4, world.Time.frameCount);
        // The menu is there at the end of the failing frame, not a frame later.
        Assert.Contains("end 2 Menu", journal.Calls);
        // Frame 1 still has no scene, so the menu seen at the end of frame 2 can only come from
        // the fault handler.
        Assert.Contains("end 1 ", journal.Calls);
    }

    /// <summary>
    /// Left open at the end so that each case can add its own tail: the collection count when
    /// headless, the drawing time in a window.
    /// </summary>
    const string Switch = @"^scene switch to Level [\d.]+ ms, first frame [\d.]+ ms";
    /// <summary>
    /// The brackets hold the peak and committed figures. Only the shape is matched, since sizes
    /// depend on the machine.
    /// </summary>
    const string Memory = @"^memory: resident [\d.]+ MiB \(peak [\d.]+\), managed heap [\d.]+ MiB \(committed [\d.]+\)";

    [Theory]
    [InlineData(false, new[] { @"^first frame done \d+ ms after the process started$", Switch + @", \d+ collections?, ", @"^measured from frame 3 \(Level\)$", "^frames 10$",
        @"^simulation ms/frame: median \d+\.\d{3}, p99 \d+\.\d{3}$", @"^bytes allocated per frame: \d+\.\d$", Memory })]
    [InlineData(true, new[] { @"^first frame drawn \d+ ms after the process started$", Switch + @" \(drawing [\d.]+\)", "^frames 10$",
        @"^simulation ms/frame: median \d+\.\d{3}, p99 \d+\.\d{3}$", @"^render ms/frame: median \d+\.\d{3}, p99 \d+\.\d{3}$",
        @"^frame ms/frame: median \d+\.\d{3}, p99 \d+\.\d{3}$", @"^bytes allocated per frame: \d+\.\d \(render: \d+\.\d\)$", Memory, "^presenter line$" })]
    public void The_bench_prints_the_same_lines_headless_and_in_a_window(bool window, string[] lines)
    {
        var world = new World(1);
        world.Scenes.Register("Level", static w => w.CreateObject("level"));
        // The load is asked for on frame 1; with a warm-up of 2 the headless run measures from
        // frame 1 + 2 = 3, the number in its "measured from" line.
        world.CreateObject("loader").AddComponent(new LoadOnFrame { frame = 1, scene = "Level" });
        var output = new StringWriter();
        // The recording presenter draws, which brings in the render and frame timings and its own
        // closing line; the null one does not.
        IFramePresenter presenter = window ? new Journal(draws: true) : new NullPresenter();
        FrameLoop.Run(world, presenter, new FrameLoopOptions
        {
            MaxFrames = 10,
            FixedFrameTime = 1f / 60f,
            Bench = true,
            BenchWarmup = 2,
            // Headless figures are of the scene the run ends in: the switch at the end of frame 1 (index 0) restarts them.
            BenchLastScene = !window,
            BenchOutput = output,
        });

        var printed = output.ToString().TrimEnd().Split('\n');
        // The counts are compared first, 7 headless and 9 in a window, so an extra or missing line
        // fails even where the others match.
        Assert.Equal(lines.Length, printed.Length);
        for (int i = 0; i < lines.Length; i++) Assert.Matches(new Regex(lines[i]), printed[i]);
    }

    [Fact]
    public void A_bench_with_nothing_measured_prints_the_frame_count_and_the_presenters_lines_only()
    {
        var output = new StringWriter();
        // A warm-up of 60 outlasts the 3 frames, so no frame is measured and the lines with
        // medians and allocations must be left out.
        FrameLoop.Run(new World(1), new Journal(draws: true), new FrameLoopOptions { MaxFrames = 3, Bench = true, BenchWarmup = 60, BenchOutput = output });
        var printed = output.ToString().TrimEnd().Split('\n');
        Assert.Equal(4, printed.Length);
        Assert.Equal("frames 3", printed[1]);
        Assert.Matches(Memory, printed[2]);
        Assert.Equal("presenter line", printed[3]);
    }

    /// <summary>
    /// Asks for the scene through Load rather than LoadNow, so the frame that asks runs to its end
    /// before the switch is made.
    /// </summary>
    sealed class LoadOnFrame : Component
    {
        public int frame;
        public string scene = "";
        protected override void Update()
        {
            if (world.Time.frameCount == frame) world.Scenes.Load(scene);
        }
    }
}
