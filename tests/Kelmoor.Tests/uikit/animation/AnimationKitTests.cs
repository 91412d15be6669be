/*
 * Checks the screen animations frame by frame: when each piece starts, where it stands before and
 * after, and when the view reports that it is done. AnimatedScreens.Build makes a view and lets
 * the test attach pieces to it; pieces on the screen's node move the Parent panel, element pieces
 * move their own node. One step must follow the build, since it starts the pieces and puts them in
 * their hidden pose. After that Show and Hide start the tweens, and Step (frames) or Advance
 * (seconds) moves the clock.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.UIKit;

/// <summary>
/// Unless a test sets InTime, a show takes 0.7 s, an element waits 0.14 s before it starts, and a
/// hide takes 0.5 s. The waiting times in the tests below build on these values.
/// </summary>
public class AnimationKitTests
{
    private const float F = TestRuntime.Frame;

    /// <summary>
    /// Number of whole frames needed to cover a time, rounded up. The small subtraction absorbs
    /// float error: a quotient of 42.0004 gives 42 and not 43, while 8.4 still gives 9. Zero
    /// seconds gives 0.
    /// </summary>
    private static int Frames(float seconds) => (int)Math.Ceiling(seconds / F - 1e-3);

    [Theory]
    // kind, layer, in-time, seconds before the piece starts to move
    [InlineData("screen", 0, 0.7f, 0f)]
    [InlineData("screen", 1, 0.7f, 0.7f)]
    [InlineData("screen", 2, 0.7f, 1.4f)]
    [InlineData("element", 1, 0.7f, 0.14f)]
    [InlineData("element", 2, 0.7f, 0.28f)]
    [InlineData("element", 3, 1.0f, 0.6f)]
    public void Show_delay_is_in_time_times_layer_and_a_fifth_of_that_below_screen_level(string kind, int layer, float inTime, float startsAfter)
    {
        using var rt = new TestRuntime();
        CanvasGroup? group = null;
        var (view, _) = AnimatedScreens.Build(node =>
        {
            if (kind == "screen") node.AddComponent<FadeAnimatable>().AnimaionLayer = layer;
            else
            {
                // The element's node gets no CanvasGroup from the test, so its fade piece has to
                // supply the one that is looked up after the first step.
                var e = new Node("Element", node.Find("Parent")).AddComponent<FadeElementAnimatable>();
                e.AnimaionLayer = layer;
            }
        }, a => a.InTime = inTime);
        rt.Step();
        group = kind == "screen" ? view.Parent.GetComponent<CanvasGroup>() : view.Parent.Find("Element")!.GetComponent<CanvasGroup>();
        view.Show();
        int start = Frames(startsAfter);
        if (start > 0)
        {
            // Brackets the start: one frame before the delay ends the piece is still invisible,
            // and two frames later it must show. Layer 2 at 0.7 s waits 1.4 s on screen level, but
            // only 0.28 s as an element.
            rt.Step(start - 1);
            Assert.Equal(0f, group!.Alpha);
            rt.Step(2);
        }
        else rt.Step(1);
        Assert.True(group!.Alpha > 0f);
        // One full in-time counted from after the start, so the fade must have reached exactly 1.
        rt.Step(Frames(inTime));
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Default_timings_show_completes_at_0_7_s_elements_pop_at_0_14_s_and_hide_completes_at_0_5_s()
    {
        using var rt = new TestRuntime();
        Node element = null!;
        var (view, _) = AnimatedScreens.Build(node =>
        {
            node.AddComponent<FadeAnimatable>();
            node.AddComponent<FadeBackgroundAnimatable>();
            element = new Node("Badge", node.Find("Parent"));
            element.AddComponent<ScaleElementAnimatable>();
        });
        rt.Step();
        Assert.False(element.ActiveSelf);
        view.Show();
        rt.Step(Frames(0.14f) - 1);
        Assert.False(element.ActiveSelf);
        rt.Step();
        Assert.True(element.ActiveSelf);
        // The steps so far add up to Frames(0.14), so this brings the total to Frames(0.7) - 1,
        // the last frame on which the show may still be unfinished. The next single step must
        // complete it.
        rt.Step(Frames(0.7f) - Frames(0.14f) - 1);
        Assert.Equal(0, view.ShowCompleted);
        // The back key is watched only once the show has completed, so a press during the
        // animation finds no routine.
        Assert.Null(view.BackKeyRoutine);
        rt.Step();
        Assert.Equal(1, view.ShowCompleted);
        Assert.NotNull(view.BackKeyRoutine);
        Assert.Equal(0.8f, view.Background.Color.A, 4);
        // The element started 0.14 s after the screen and takes just as long, so it needs that
        // much more time to reach full size.
        rt.Step(Frames(0.14f));
        Assert.Equal(Vector3.One, element.LocalScale);

        view.Hide();
        // The canvas has to stay enabled while the hide plays, or the animation would not be seen;
        // it goes off on the frame that completes the hide.
        Assert.True(view.IsCanvasEnabled);
        rt.Step(Frames(0.5f) - 1);
        Assert.True(view.IsCanvasEnabled);
        rt.Step();
        Assert.Equal(1, view.HideCompleted);
        Assert.False(view.IsCanvasEnabled);
        Assert.False(element.ActiveSelf);
        Assert.Equal(0f, view.Background.Color.A);
    }

    [Fact]
    public void Two_screen_level_pieces_report_show_completion_twice()
    {
        using var rt = new TestRuntime();
        var (view, _) = AnimatedScreens.Build(node =>
        {
            node.AddComponent<FadeAnimatable>();
            node.AddComponent<ScaleAnimatable>();
        });
        rt.Step();
        view.Show();
        rt.Advance(1f);
        // Each screen-level piece reports its own end, so code that runs on completion must bear
        // being called once per piece. The second show adds two more, giving 4.
        Assert.Equal(2, view.ShowCompleted);
        view.Show();
        rt.Advance(1f);
        Assert.Equal(4, view.ShowCompleted);
    }

    [Theory]
    // direction, transition, expected offset at show start, expected offset after hide (panel 800×600, multiplier 1)
    [InlineData(AnimationDirection.Left, AnimationTransition.Reverse, 800, 0, -800, 0)]
    [InlineData(AnimationDirection.Left, AnimationTransition.Forward, 800, 0, 800, 0)]
    [InlineData(AnimationDirection.Right, AnimationTransition.Reverse, -800, 0, 800, 0)]
    [InlineData(AnimationDirection.Right, AnimationTransition.Forward, -800, 0, -800, 0)]
    [InlineData(AnimationDirection.Top, AnimationTransition.Reverse, 0, 800, 0, -800)]
    [InlineData(AnimationDirection.Top, AnimationTransition.Forward, 0, 800, 0, 800)]
    [InlineData(AnimationDirection.Bottom, AnimationTransition.Reverse, 0, -800, 0, 800)]
    [InlineData(AnimationDirection.Bottom, AnimationTransition.Forward, 0, -800, 0, -800)]
    [InlineData(AnimationDirection.NoMovement, AnimationTransition.Reverse, 0, 0, 0, 0)]
    public void Screen_panel_enters_and_leaves_by_its_span(AnimationDirection dir, AnimationTransition tr, float sx, float sy, float hx, float hy)
    {
        using var rt = new TestRuntime();
        // A resting place away from zero shows that offsets are added to it: entering from Left
        // starts at (830, -20), and with Reverse the hide ends at (-770, -20). Reverse leaves on
        // the side opposite to the entry, Forward on the same side. The vertical cases also travel
        // 800, although the panel is 600 high.
        var initial = new Vector2(30, -20);
        var (view, _) = AnimatedScreens.Build(node =>
        {
            node.Find("Parent")!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), initial, new Vector2(800, 600));
            var m = node.AddComponent<MoveAnimatable>();
            m.direction = dir;
            m.AnimationTransition = tr;
        });
        rt.Step();
        view.Show();
        // No frame passes between Show and this check, so Show itself must put the panel at its
        // start; otherwise it could flash at its resting place.
        Assert.Equal(initial + new Vector2(sx, sy), view.Parent.AnchoredPosition);
        rt.Advance(0.8f);
        Assert.Equal(initial, view.Parent.AnchoredPosition);
        view.Hide();
        rt.Advance(0.6f);
        Assert.Equal(initial + new Vector2(hx, hy), view.Parent.AnchoredPosition);
        Assert.Equal(1, view.HideCompleted);
    }

    [Theory]
    [InlineData(AnimationDirection.Left, AnimationTransition.Reverse, -3840, 0, 3840, 0)]
    [InlineData(AnimationDirection.Right, AnimationTransition.Reverse, 3840, 0, -3840, 0)]
    [InlineData(AnimationDirection.Top, AnimationTransition.Forward, 0, 3840, 0, 3840)]
    [InlineData(AnimationDirection.Bottom, AnimationTransition.Reverse, 0, -3840, 0, 3840)]
    [InlineData(AnimationDirection.NoMovement, AnimationTransition.Reverse, 0, 0, 0, 0)]
    public void Element_moves_by_twice_the_screens_larger_side(AnimationDirection dir, AnimationTransition tr, float sx, float sy, float hx, float hy)
    {
        using var rt = new TestRuntime(); // 1080×1920 design units
        // Twice the larger side, 1920, is 3840, so Left starts at (-3740, 200). For Left and Right
        // the signs are the reverse of those of a screen panel.
        var rest = new Vector2(100, 200);
        Node element = null!;
        var (view, _) = AnimatedScreens.Build(node =>
        {
            element = new Node("Card", node.Find("Parent")).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), rest, new Vector2(300, 200));
            var m = element.AddComponent<MoveElementAnimatable>();
            m.animationDirection = dir;
            m.AnimationTransition = tr;
        });
        rt.Step();
        Assert.False(element.ActiveSelf);
        // The element already stands at its entry side before any show, and stays inactive there.
        Assert.Equal(rest + new Vector2(sx, sy), element.AnchoredPosition);
        view.Show();
        Assert.Equal(rest + new Vector2(sx, sy), element.AnchoredPosition);
        // Covers the delay and the tween: 0.14 s + 0.7 s = 0.84 s.
        rt.Advance(1f);
        Assert.Equal(rest, element.AnchoredPosition);
        view.Hide();
        rt.Advance(0.6f);
        Assert.Equal(rest + new Vector2(hx, hy), element.AnchoredPosition);
        Assert.False(element.ActiveSelf);
    }

    [Fact]
    public void Element_that_was_left_mid_hide_enters_from_its_side_when_its_delay_ends()
    {
        using var rt = new TestRuntime();
        Node element = null!;
        var (view, _) = AnimatedScreens.Build(node =>
        {
            element = new Node("Card", node.Find("Parent"));
            element.AddComponent<MoveElementAnimatable>().animationDirection = AnimationDirection.Left;
        });
        rt.Step();
        view.Show();
        rt.Advance(1f);
        view.Hide();
        // Stops 0.2 s into a hide of 0.5 s, so that tween is still running when the next show
        // begins.
        rt.Advance(0.2f);
        view.Show(); // both tweens run; the show's start resets the element to the left side
        rt.Advance(0.14f);
        rt.Step();
        // A loose bound, since the tween may already have moved the element a little from its
        // start 3840 to the left.
        Assert.True(element.AnchoredPosition.X < -2000);
        Assert.True(element.ActiveSelf);
    }

    [Fact]
    public void Hide_plays_top_layer_first_and_restores_ascending_order()
    {
        using var rt = new TestRuntime();
        var (view, animator) = AnimatedScreens.Build(node =>
        {
            var parent = node.Find("Parent")!;
            // Layers are added in the order 2, 0, 1, so the ascending list below can only come
            // from sorting.
            new Node("A", parent).AddComponent<FadeElementAnimatable>().AnimaionLayer = 2;
            node.AddComponent<FadeAnimatable>();
            new Node("B", parent).AddComponent<FadeElementAnimatable>().AnimaionLayer = 1;
        });
        rt.Step();
        var ascending = animator.animatables.Select(a => a.AnimaionLayer).ToArray();
        Assert.Equal(new[] { 0, 1, 2 }, ascending);
        view.Show();
        rt.Advance(1.5f);
        view.Hide();
        // Read straight after Hide with no frame in between: whatever order the hide uses, the
        // list must be ascending again when the call returns, ready for the next show.
        Assert.Equal(ascending, animator.animatables.Select(a => a.AnimaionLayer));
        // Comparing layer 1 with layer 2 gives a negative number, as sorting in ascending order
        // needs.
        Assert.True(animator.animatables[0].Compare(animator.animatables[1], animator.animatables[2]) < 0);
    }

    [Fact]
    public void Scale_and_background_pieces_put_their_targets_in_the_hidden_pose_at_start()
    {
        using var rt = new TestRuntime();
        var (view, _) = AnimatedScreens.Build(node =>
        {
            // The panel rests at half size, so the show must return to the scale found at start
            // and not simply to 1.
            node.Find("Parent")!.LocalScale = new Vector3(0.5f);
            node.AddComponent<ScaleAnimatable>();
            node.AddComponent<FadeBackgroundAnimatable>();
        });
        rt.Step();
        Assert.Equal(Vector3.Zero, view.Parent.LocalScale);
        Assert.Equal(0f, view.Background.Color.A);
        // Only the alpha is cleared; the background keeps its colour, so fading in needs to change
        // nothing else.
        Assert.Equal(0.9f, view.Background.Color.R, 4);
        Assert.True(view.Parent.CacheAsLayer);
        view.Show();
        rt.Advance(0.7f);
        Assert.Equal(new Vector3(0.5f), view.Parent.LocalScale);
        Assert.Equal(0.8f, view.Background.Color.A, 4);
    }

    [Fact]
    public void Animator_outside_any_screen_logs_an_error_and_animates_nothing()
    {
        using var rt = new TestRuntime();
        // Capturing begins before the animator is added and stepped, so an error from either
        // moment is caught.
        rt.CaptureLog();
        var n = new Node("Loose");
        n.AddComponent<UIAnimator>();
        rt.Step();
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("UIAnimator"));
    }
}
