/*
 * Checks tweens by stepping a simulated world and comparing what their callbacks or transforms
 * show after a known number of frames. A test gets its world from MotionWorld.Create, starts
 * tweens on it, then calls Steps, so 60 frames stand for one second and no real time passes.
 * Values are caught in local variables by the tween's setter, and counters record updates and
 * completions. TextTween.TextAt and Easing.Evaluate are also tested directly, without a world,
 * which separates an error in the maths from one in the stepping.
 */
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Tests.Motion;
using Fusemaze.Engine.Tweening;

namespace Fusemaze.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Each value is 10 × the ease at frames / 60. At 30 frames OutQuad gives 1 − 0.5² = 0.75, so
    /// 7.5, and InQuad gives 0.5² = 0.25, so 2.5. InOutQuad at 15 frames gives 2 × 0.25² = 0.125,
    /// so 1.25. The 90-frame case runs past the end and must stay at 10.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0, 0f)]
    [InlineData(Ease.Linear, 30, 5f)]
    [InlineData(Ease.OutQuad, 30, 7.5f)]
    [InlineData(Ease.InQuad, 30, 2.5f)]
    [InlineData(Ease.InOutQuad, 15, 1.25f)]
    [InlineData(Ease.OutQuad, 60, 10f)]
    [InlineData(Ease.OutQuad, 90, 10f)]
    public void Number_tween_values_at_given_frames(Ease ease, int frames, float expected)
    {
        var world = MotionWorld.Create();
        float seen = -1;
        int updates = 0, completions = 0;
        var t = Tween.To(world, 0, 10, 1f, v => { seen = v; updates++; }).SetEase(ease).OnComplete(() => completions++);
        world.Steps(frames);
        // With no steps the setter has not run and seen is still −1, so there is no value to
        // compare.
        if (frames > 0) Assert.Equal(expected, seen, 3);
        // Updates stop with the tween: 90 frames still give 60 updates and one completion.
        Assert.Equal(Math.Min(frames, 60), updates);
        Assert.Equal(frames >= 60 ? 1 : 0, completions);
        Assert.Equal(frames < 60, t.isActive);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_the_first_update_shows_the_start_value()
    {
        var world = MotionWorld.Create();
        world.Step(MotionWorld.Dt);
        var values = new List<float>();
        var probe = world.CreateObject("Probe").AddComponent<MakeTweenInUpdate>();
        probe.onValue = values.Add;
        // 31 steps fill values[0] to values[30]: the frame that makes the tween, then 30 more,
        // which is half its length.
        world.Steps(31);
        Assert.Equal(0f, values[0]);           // made in Update, shown in the same frame at its start
        Assert.Equal(7.5f, values[30], 3);     // 30 frames later: out-quad of 0.5
    }

    /// <summary>
    /// Starts its tween from inside a frame's Update instead of between steps. The made flag keeps
    /// later frames from starting another, which would mix two series of values in the list.
    /// </summary>
    sealed class MakeTweenInUpdate : Component
    {
        public Action<float>? onValue;
        bool made;

        protected override void Update()
        {
            if (made) return;
            made = true;
            Tween.To(world, 0, 10, 1f, v => onValue!(v));
        }
    }

    [Fact]
    public void Yoyo_loops_go_back_and_a_delayed_call_comes_once()
    {
        var world = MotionWorld.Create();
        float v = -1;
        int calls = 0;
        // Two loops of one second: up to 10, then back to 0. At 90 frames the tween is halfway
        // back, at 5; at 150 frames it ended 30 frames ago and must rest at 0.
        Tween.To(world, 0, 10, 1f, x => v = x).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        Tween.DelayedCall(world, 0.5f, () => calls++);
        // 29 frames is one short of the 0.5 s delay, so a call that comes a frame early is caught
        // here.
        world.Steps(29);
        Assert.Equal(0, calls);
        world.Steps(61); // 1.5 s
        Assert.Equal(5f, v, 3);
        Assert.Equal(1, calls);
        world.Steps(60);
        Assert.Equal(0f, v);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Getter_tween_reads_its_start_when_its_delay_is_over()
    {
        var world = MotionWorld.Create();
        float slider = 2;
        // The getter supplies the start and the setter writes the same variable, so the moment of
        // reading matters: a start read on creation would be 2, not 3.
        Tween.To(world, () => slider, v => slider = v, 4, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        world.Steps(15);
        slider = 3; // changed during the delay: the tween starts from here
        // The first 15 frames finish the 30-frame delay and the next 30 cover half the tween: 3 +
        // (4 − 3) × 0.5 = 3.5.
        world.Steps(15 + 30);
        Assert.Equal(3.5f, slider, 3);
        world.Steps(30);
        Assert.Equal(4f, slider);
    }

    /// <summary>
    /// The typed length is the target's length × eased, rounded, and the start text fills in from
    /// that position. "Hello World" at 0.5 gives 5.5, so 6 characters. "Loading..." at 0.3 types
    /// "Loa" and keeps "ding", so nothing seems to change. "World" at 0.4 types "Wo" and keeps
    /// "llo".
    /// </summary>
    [Theory]
    [InlineData("", "Hello World", 0f, "")]
    [InlineData("", "Hello World", 0.5f, "Hello ")]
    [InlineData("", "Hello World", 1f, "Hello World")]
    [InlineData("Loading", "Loading...", 0.3f, "Loading")]
    [InlineData("Loading", "Loading...", 0.8f, "Loading.")]
    [InlineData("Loading", "Loading...", 0.9f, "Loading..")]
    [InlineData("Hello", "World", 0.4f, "Wollo")]
    public void Text_value_keeps_the_start_text_beyond_the_typed_part(string from, string to, float eased, string expected) =>
        Assert.Equal(expected, TextTween.TextAt(from, to, eased));

    [Fact]
    public void Typing_text_over_time_with_the_default_ease()
    {
        var world = MotionWorld.Create();
        string label = "?";
        Tween.Text(world, "", "Let find the door", 1f, s => label = s);
        var seen = new List<string>();
        for (int i = 1; i <= 60; i++)
        {
            world.Step(MotionWorld.Dt);
            // Stores the label when it changes, since several frames in a row can show the same
            // text.
            if (seen.Count == 0 || seen[^1] != label) seen.Add(label);
            // Out-quad types fast at first: at 0.3 s, 17 × 0.51 → 9 characters.
            if (i == 18) Assert.Equal("Let find ", label);
        }
        Assert.Equal("Let find the door", label);
        // Compares each stored text with the next: it must extend the one before, so typing never
        // goes back or swaps a character.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second.StartsWith(p.First) && p.Second.Length > p.First.Length));
    }

    [Fact]
    public void Text_tween_of_zero_length_shows_the_whole_text_at_its_first_update()
    {
        var world = MotionWorld.Create();
        string label = "";
        // A length of zero must not divide the progress into nothing: one step has to bring the
        // full text.
        Tween.Text(world, "", "Find the key", 0f, s => label = s);
        world.Step(MotionWorld.Dt);
        Assert.Equal("Find the key", label);
    }

    [Fact]
    public void Looping_loading_label_gains_its_dots_one_by_one_and_starts_again()
    {
        var world = MotionWorld.Create();
        string txt = "Loading";
        // The start text is passed as a string when the tween is made, so the setter can overwrite
        // txt without changing where the next loop starts.
        Tween.Text(world, txt, "Loading...", 1f, s => txt = s).SetLoops(-1);
        var seen = new List<string>();
        // 150 frames are two and a half loops. The nine texts compared below cover two full loops
        // and the start of the third.
        for (int i = 0; i < 150; i++)
        {
            world.Step(MotionWorld.Dt);
            if (seen.Count == 0 || seen[^1] != txt) seen.Add(txt);
        }
        Assert.Equal(new[] { "Loading", "Loading.", "Loading..", "Loading...", "Loading", "Loading.", "Loading..", "Loading...", "Loading" }, seen.Take(9));
    }

    [Fact]
    public void Scale_tweens_all_axes_or_only_y()
    {
        var world = MotionWorld.Create();
        var a = world.CreateObject("A").transform;
        var bar = world.CreateObject("Bar").transform;
        // Three different axis values, with y at 0, show that ScaleY leaves x and z as they were.
        bar.localScale = new Vector3(2, 0, 3);
        Tween.Scale(a, 2f, 1f).SetEase(Ease.Linear);
        Tween.ScaleY(bar, 0.8f, 1.5f);
        // After 30 frames the first tween is halfway from 1 to 2. The 60 frames that follow bring
        // the total to 90, the 1.5 s that the bar needs.
        world.Steps(30);
        Assert.Equal(new Vector3(1.5f), a.localScale);
        world.Steps(60);
        Assert.Equal(new Vector3(2f), a.localScale);
        Assert.Equal(new Vector3(2, 0.8f, 3), bar.localScale);
    }

    [Fact]
    public void Scale_shake_moves_and_ends_exactly_at_the_start_scale()
    {
        var world = MotionWorld.Create();
        var t = world.CreateObject("Model").transform;
        var start = new Vector3(1.5f, 1.5f, 1.5f);
        t.localScale = start;
        bool done = false;
        Tween.ShakeScale(t, 0.5f, 0.8f, 10, 90, fadeOut: true).OnComplete(() => done = true);
        float maxDev = 0;
        // The shake lasts 0.5 s, or 30 frames. 29 steps leave it one frame short, so that the last
        // step alone must complete it and restore the scale.
        for (int i = 0; i < 29; i++)
        {
            world.Step(MotionWorld.Dt);
            maxDev = MathF.Max(maxDev, (t.localScale - start).Length());
        }
        // The lower bound proves that the scale moves. The upper one is the length reached if all
        // three axes are off by the full strength of 0.8 at once, about 1.386, plus a little for
        // rounding.
        Assert.InRange(maxDev, 0.2f, 0.8f * MathF.Sqrt(3) + 1e-3f);
        Assert.False(done);
        world.Step(MotionWorld.Dt);
        Assert.True(done);
        Assert.Equal(start, t.localScale);
    }

    [Fact]
    public void Scale_shake_is_the_same_for_the_same_seed()
    {
        // Builds a new world from the same seed each time, so nothing carries over between runs.
        // It stops at frame 17 of 60, while the shake is still moving; at the end both runs would
        // match whatever the seed.
        Vector3 Run()
        {
            var world = MotionWorld.Create(seed: 42);
            var t = world.CreateObject("M").transform;
            Tween.ShakeScale(t, 1f);
            world.Steps(17);
            return t.localScale;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Endless_sequence_repeats()
    {
        var world = MotionWorld.Create();
        var t = world.CreateObject("Hand").transform;
        int ends = 0;
        // The callback adds no length, so one loop is the 0.5 s of the scale tween, or 30 frames,
        // and the callback comes at the end of each loop.
        var seq = Tween.Sequence(world)
            .Append(Tween.Scale(t, 2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => ends++)
            .SetLoops(-1);
        Assert.Equal(0.5f, seq.duration);
        world.Steps(15);
        Assert.Equal(1.5f, t.localScale.X, 3);
        world.Steps(15);
        Assert.Equal(1, ends);
        world.Steps(15);
        Assert.Equal(1.5f, t.localScale.X, 3); // second loop starts again from the start scale
        // Brings the total to 150 frames, which is five loops of 30.
        world.Steps(105);
        Assert.Equal(5, ends);
        Assert.True(seq.isActive);
    }

    [Fact]
    public void Looping_shake_sequence_is_back_at_the_start_scale_at_each_loop()
    {
        var world = MotionWorld.Create();
        var t = world.CreateObject("LoadingIcon").transform;
        var scales = new List<Vector3>();
        Tween.Sequence(world).Append(Tween.ShakeScale(t, 0.25f, 1, 10, 90, true)).SetLoops(-1)
            .OnUpdate(() => scales.Add(t.localScale));
        world.Steps(61);
        // Update i comes (i + 1) / 60 s after the start: updates 14, 29 and 59 fall on loop ends.
        foreach (int i in new[] { 14, 29, 59 })
            Assert.True((scales[i] - Vector3.One).Length() < 1e-4f, $"update {i}: {scales[i]}");
        // Update 20 falls inside the second loop. Without this check, a shake that stopped after
        // its first loop would pass too.
        Assert.True((scales[20] - Vector3.One).Length() > 0.05f);
    }

    [Fact]
    public void Join_runs_alongside_and_insert_at_its_time()
    {
        var world = MotionWorld.Create();
        float a = 0, b = 0, c = 0;
        // Join starts b together with a at 0 s, while Insert places c at 1.5 s from the sequence's
        // start. The sequence lasts until its latest end, 1.5 + 0.5 = 2 s.
        var seq = Tween.Sequence(world)
            .Append(Tween.To(world, 0, 1, 1f, v => a = v).SetEase(Ease.Linear))
            .Join(Tween.To(world, 0, 1, 0.5f, v => b = v).SetEase(Ease.Linear))
            .Insert(1.5f, Tween.To(world, 0, 1, 0.5f, v => c = v).SetEase(Ease.Linear));
        Assert.Equal(2f, seq.duration);
        world.Steps(30);
        Assert.Equal((0.5f, 1f, 0f), (MathF.Round(a, 3), b, c));
        // 105 frames in all, or 1.75 s: a and b hold their end values and c is halfway.
        world.Steps(75);
        Assert.Equal((1f, 1f, 0.5f), (a, b, MathF.Round(c, 3)));
    }

    [Fact]
    public void Tween_on_a_removed_object_ends_quietly()
    {
        var world = MotionWorld.Create();
        Log.Capture = true;
        var go = world.CreateObject("Bar");
        bool completed = false;
        var scale = Tween.Scale(go.transform, 2f, 1f).OnComplete(() => completed = true);
        var inSequence = Tween.Sequence(world).Append(Tween.ScaleY(go.transform, 3f, 1f)).OnComplete(() => completed = true);
        float last = 0;
        // A number tween has no object of its own, so SetLink ties its life to go. The other two
        // are tied through the transform they scale.
        var linked = Tween.To(world, 0, 1, 1f, v => last = v).SetLink(go).OnComplete(() => completed = true);
        world.Steps(10);
        world.Destroy(go);
        // 80 frames in all, more than the 60 each tween needs. Had one survived the removal, it
        // would have completed by now.
        world.Steps(70);
        Assert.False(scale.isActive || inSequence.isActive || linked.isActive);
        Assert.False(completed);
        // At 10 frames out-quad gives 1 − (50 / 60)² ≈ 0.31. A value of 0.5 or more would mean
        // that the setter was still called after the removal.
        Assert.True(last < 0.5f);
        Assert.Equal(0, TweenSystem.Of(world).ActiveCount);
    }

    [Fact]
    public void Kill_by_target_and_kill_with_completion()
    {
        var world = MotionWorld.Create();
        var a = world.CreateObject("A").transform;
        var b = world.CreateObject("B").transform;
        int completions = 0;
        Tween.Scale(a, 2f, 1f).OnComplete(() => completions++);
        Tween.Sequence(world).Append(Tween.Scale(a, 3f, 1f));
        var tb = Tween.Scale(b, 2f, 1f).OnComplete(() => completions++);
        world.Steps(10);
        // Counts the plain tween and the one inside the sequence, as both act on a; the tween on b
        // goes on.
        Assert.Equal(2, Tween.Kill(world, a.gameObject));
        world.Steps(10);
        var aScale = a.localScale;
        world.Steps(10);
        Assert.Equal(aScale, a.localScale);
        // Killing with completion jumps to the end value and calls OnComplete. The count of 1
        // below also shows that the plain kill of a's tween did not call it.
        tb.Kill(complete: true);
        Assert.Equal(new Vector3(2), b.localScale);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_time_scale_is_zero()
    {
        var world = MotionWorld.Create();
        float scaled = 0, unscaled = 0;
        Tween.To(world, 0, 1, 1f, v => scaled = v).SetEase(Ease.Linear);
        // SetUpdate(true) makes the tween follow unscaled time, so it reaches 0.5 after 30 frames
        // while the scaled one stays at 0.
        Tween.To(world, 0, 1, 1f, v => unscaled = v).SetEase(Ease.Linear).SetUpdate(true);
        world.Time.timeScale = 0;
        world.Steps(30);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);
    }

    [Fact]
    public void A_failing_callback_stops_its_tween_and_not_the_others()
    {
        var world = MotionWorld.Create();
        Log.Capture = true;
        float other = 0;
        // Throws at its first update. The error must end this tween and reach the log, and the
        // tween started after it must still run its full second.
        var bad = Tween.To(world, 0, 1, 1f, _ => throw new InvalidOperationException("boom"));
        Tween.To(world, 0, 1, 1f, v => other = v);
        world.Steps(60);
        Assert.False(bad.isActive);
        Assert.Equal(1f, other);
        Assert.Contains(Log.CapturedLines(), l => l.Contains("boom"));
    }

    [Fact]
    public void A_scene_switch_ends_tweens_not_tied_to_kept_objects()
    {
        var world = MotionWorld.Create();
        world.Scenes.Register("A", _ => { });
        world.Scenes.Register("B", _ => { });
        world.Scenes.LoadNow("A");
        var kept = world.CreateObject("Audio");
        kept.KeepOnSceneLoad = true;
        // Both tweens last 5 s, so neither can end by time in the single step below: what ends
        // free is the scene switch, and what saves onKept is its target's KeepOnSceneLoad.
        var free = Tween.To(world, 0, 1, 5f, _ => { });
        var onKept = Tween.Scale(kept.transform, 2f, 5f);
        world.Scenes.Load("B");
        world.Step(MotionWorld.Dt);
        Assert.False(free.isActive);
        Assert.True(onKept.isActive);
    }

    /// <summary>
    /// Worked values: OutCubic at 0.5 is 1 − 0.5³ = 0.875, and InOutQuad at 0.75 is 1 − 2 × 0.25² =
    /// 0.875. OutBounce first touches 1 at t = 1 / 2.75, before its smaller bounces.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void Ease_curves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
        // The ends are compared exactly, without a tolerance, so that a finished tween lands on
        // its target value.
        Assert.Equal(0f, Easing.Evaluate(ease, 0));
        Assert.Equal(1f, Easing.Evaluate(ease, 1));
    }

    [Fact]
    public void Out_back_overshoots_before_settling()
    {
        // Samples t from 0.01 to 0.99 and leaves out the end, where the curve is 1: the peak must
        // lie between 5% and 15% above the target.
        float peak = Enumerable.Range(1, 99).Max(i => Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(peak, 1.05f, 1.15f);
    }
}
