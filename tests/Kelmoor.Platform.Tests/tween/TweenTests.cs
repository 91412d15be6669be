/*
 * Runs tweens on real nodes and components and checks their values, callbacks and lifetime after
 * an exact number of frames. TweenTestRuntime advances app time by a sixtieth of a second per
 * step, so a frame count stands for a duration: 30 steps are half a second. Each test creates its
 * runtime before any node or tween, and TweenEngine.Current then refers to that runtime's engine.
 * Most expected values are worked out from a linear ease, where the fraction of frames passed is
 * the fraction of the change.
 */
using System.Numerics;

namespace Kelmoor.Platform.Tests.Tweens;

public class TweenTests
{
    [Fact]
    public void Linear_tween_counts_its_time_from_the_call_and_lands_exactly()
    {
        using var rt = new TweenTestRuntime();
        var node = new Node("panel");
        var t = node.TweenAnchoredPosition(new Vector2(600, 0), 1f).SetEase(Ease.Linear);
        rt.Step(30);
        // 30 of 60 frames with a linear ease is half of 600.
        Assert.Equal(300f, node.AnchoredPosition.X, 2);
        rt.Step(29);
        // After 59 frames the tween must still run, and the sixtieth ends it. A tween that lost a
        // frame at its start would still be active then.
        Assert.True(t.IsActive);
        rt.Step();
        // The end value is compared without tolerance, so the last frame has to write the target
        // itself and not a sum of small steps.
        Assert.Equal(new Vector2(600, 0), node.AnchoredPosition);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Delay_waits_then_start_runs_before_the_start_value_is_taken()
    {
        using var rt = new TweenTestRuntime();
        var node = new Node("card");
        var log = new List<string>();
        // The delay and the run are 30 frames each. OnStart moves the node, which shows whether
        // the start value is read before or after that callback.
        var t = node.TweenAnchoredPositionX(100, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnStart(() => { log.Add("start"); node.AnchoredPosition = new Vector2(-100, 7); })
            .OnComplete(() => log.Add("complete"));
        rt.Step(29);
        // At frame 29 the delay is not over: no callback has run and the node has not moved.
        Assert.Empty(log);
        Assert.Equal(Vector2.Zero, node.AnchoredPosition);
        rt.Step();
        Assert.Equal(new[] { "start" }, log);
        // The value set inside OnStart was picked up, so the tween goes from -100 to 100 and not
        // from 0.
        Assert.Equal(-100f, t.StartValue);
        rt.Step(15);
        // Halfway through the run: -100 + 200 * 0.5 = 0. Y keeps the 7 set in OnStart because this
        // tween writes X only.
        Assert.Equal(0f, node.AnchoredPosition.X, 3);
        Assert.Equal(7f, node.AnchoredPosition.Y);
        rt.Step(15);
        Assert.Equal(new[] { "start", "complete" }, log);
        Assert.Equal(new Vector2(100, 7), node.AnchoredPosition);
    }

    [Fact]
    public void A_new_tween_does_not_stop_one_running_on_the_same_target()
    {
        using var rt = new TweenTestRuntime();
        var node = new Node("panel");
        int done = 0;
        // This tween ends at frame 30. The two below start at frame 10 and end at frame 40, so
        // there is a stretch where just one has finished.
        node.TweenAnchoredPositionX(500, 0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        rt.Step(10);
        node.TweenAnchoredPositionY(300, 0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        node.TweenScale(0f, 0.5f).OnComplete(() => done++);
        rt.Step(25);
        // Frame 35: X is done, while Y has run 25 of its 30 frames and stands near 250.
        Assert.Equal(1, done);
        Assert.Equal(500f, node.AnchoredPosition.X);
        Assert.InRange(node.AnchoredPosition.Y, 1f, 299f);
        rt.Step(5);
        Assert.Equal(3, done);
        Assert.Equal(new Vector2(500, 300), node.AnchoredPosition);
        Assert.Equal(Vector3.Zero, node.LocalScale);
    }

    [Fact]
    public void Two_tweens_of_one_value_both_run_and_the_later_finishing_one_decides()
    {
        using var rt = new TweenTestRuntime();
        var node = new Node("panel");
        node.TweenAnchoredPosition(new Vector2(100, 0), 0.5f);
        node.TweenAnchoredPosition(new Vector2(-100, 0), 1f);
        // The first tween ends at frame 30 and the second at frame 60, with one frame to spare.
        // From frame 30 on only the second writes the position, so its target is what remains.
        rt.Step(61);
        Assert.Equal(new Vector2(-100, 0), node.AnchoredPosition);
    }

    [Fact]
    public void Kill_by_tween_and_by_target_stops_without_completion_unless_asked()
    {
        using var rt = new TweenTestRuntime();
        var a = new Node("a");
        var b = new Node("b");
        // The group is a component on b, so its alpha tween has a different target object from b's
        // scale tween. Killing by node has to find both.
        var group = b.AddComponent<CanvasGroup>();
        var calls = new List<string>();
        var ta = a.TweenAnchoredPositionX(100, 1f).OnComplete(() => calls.Add("a")).OnKill(() => calls.Add("a killed"));
        b.TweenScale(2f, 1f).OnComplete(() => calls.Add("b scale"));
        group.TweenAlpha(0f, 1f).OnComplete(() => calls.Add("b alpha"));
        rt.Step(6);
        ta.Kill();
        // Taken after the kill and compared again 60 frames later, to show that nothing writes the
        // position any more.
        float frozen = a.AnchoredPosition.X;
        // The count covers the node's own tween and the one on its CanvasGroup. With complete set,
        // both jump to their end values and run OnComplete, in the order they were created.
        Assert.Equal(2, b.KillTweens(complete: true));
        rt.Step(60);
        Assert.Equal(frozen, a.AnchoredPosition.X);
        Assert.Equal(new[] { "a killed", "b scale", "b alpha" }, calls);
        Assert.Equal(new Vector3(2), b.LocalScale);
        Assert.Equal(0f, group.Alpha);
        Assert.False(TweenEngine.Current.IsActive);
    }

    [Fact]
    public void Tweens_request_frames_while_waiting_or_running_and_stop_asking_after()
    {
        using var rt = new TweenTestRuntime();
        var engine = TweenEngine.Current;
        // The static Current and the engine registered with the runtime must be one object, or the
        // checks below would watch the wrong engine.
        Assert.Same(engine, rt.Runtime.Get<TweenEngine>());
        Assert.False(engine.IsActive);
        // A delayed call changes no value but still has to keep frames coming, or its time would
        // never run out. 0.25 s is 15 frames: still active after 14, finished on the next.
        Tween.DelayedCall(0.25f, () => { });
        Assert.True(engine.IsActive);
        rt.Step(14);
        Assert.True(engine.IsActive);
        Assert.True(rt.Runtime.IsAnimating);
        rt.Step();
        Assert.False(engine.IsActive);
    }

    [Fact]
    public void Graphic_alpha_tween_keeps_the_colour_and_colour_tween_blends_it()
    {
        using var rt = new TweenTestRuntime();
        var node = new Node("img");
        var g = node.AddComponent<Swatch>();
        g.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        g.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear);
        rt.Step(15);
        // Alpha is rounded to four places to absorb float error from the 15 steps. Red, green and
        // blue are compared exactly, since an alpha tween must not touch them.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), g.Color with { A = MathF.Round(g.Color.A, 4) });
        rt.Step(15);
        // Starts from the faded colour with alpha 0 that the first tween left, so all four
        // channels have to move to reach opaque white.
        g.TweenColor(new Color(1, 1, 1, 1), 0.5f).SetEase(Ease.Linear);
        rt.Step(30);
        Assert.Equal(new Color(1, 1, 1, 1), g.Color);
    }

    [Fact]
    public void Curve_ease_and_unscaled_time_are_honoured()
    {
        using var rt = new TweenTestRuntime();
        var node = new Node("n");
        var up = AnimationCurve.Linear(0, 0, 1, 2); // overshoots to twice the change
        node.TweenAnchoredPositionX(10, 1f).SetEase(up);
        // Stops scaled time before the first step. The curve tween must stand still for 30 frames
        // while the one that ignores the scale runs its full half second.
        Time.TimeScale = 0f;
        var unscaled = new Node("u");
        unscaled.TweenAnchoredPositionY(10, 0.5f).SetEase(Ease.Linear).SetIgnoreTimeScale();
        rt.Step(30);
        Assert.Equal(0f, node.AnchoredPosition.X);
        Assert.Equal(10f, unscaled.AnchoredPosition.Y);
        Time.TimeScale = 1f;
        rt.Step(15);
        // 15 of 60 frames is a progress of 0.25, which the curve maps to 0.5, and half of 10 is 5.
        Assert.Equal(5f, node.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_quietly()
    {
        using var rt = new TweenTestRuntime();
        var node = new Node("gone");
        bool completed = false;
        // 0.2 s is 12 frames. The node is destroyed after 2, and the 30 frames that follow go well
        // past the point where the callback would have run.
        node.TweenScale(3f, 0.2f).OnComplete(() => completed = true);
        rt.Step(2);
        node.Destroy();
        rt.Step(30);
        Assert.False(completed);
        Assert.False(TweenEngine.Current.IsActive);
    }

    [Fact]
    public void Zero_duration_completes_on_the_next_frame_and_a_routine_can_wait_for_a_tween()
    {
        using var rt = new TweenTestRuntime();
        var node = new Node("n");
        var host = node.AddComponent<Swatch>();
        var zero = node.TweenAnchoredPositionX(42, 0f);
        bool resumed = false;
        // The scale tween needs 6 frames. The steps below add up to 8, which leaves the routine
        // time to notice the end and resume.
        host.StartRoutine(WaitFor(node.TweenScale(2f, 0.1f), () => resumed = true));
        rt.Step();
        Assert.True(zero.IsComplete);
        Assert.Equal(42f, node.AnchoredPosition.X);
        rt.Step(6);
        rt.Step();
        Assert.True(resumed);
    }

    /// <summary>
    /// Hands the tween's wait object to the routine runner, so the callback runs only once the
    /// routine is resumed after it.
    /// </summary>
    private static System.Collections.IEnumerator WaitFor(Kelmoor.Platform.Tween t, Action then)
    {
        yield return t.WaitForCompletion();
        then();
    }

    /// <summary>
    /// A concrete Graphic that draws nothing, used to hold a colour and to start routines.
    /// </summary>
    private sealed class Swatch : Graphic
    {
        public override void Draw(SkiaSharp.SKCanvas canvas, SkiaSharp.SKRect rect, float alpha) { }
    }
}
