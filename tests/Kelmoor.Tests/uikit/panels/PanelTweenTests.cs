/*
 * Drives the panel, fade, card and button animations through simulated time and checks positions,
 * alpha, scale and active state at chosen moments. Each test creates its own TestRuntime before
 * any node. The sliding tests build a panel with BuildPanel and take one step, which parks it at
 * its entry side, before calling ShowAnimation or HideAnimation. The advances are chosen to fall
 * just before or after a delay or the end of a tween, so changing a duration in the animations can
 * break them.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.UIKit;

public class PanelTweenTests
{
    /// <summary>
    /// Callers must step once after this, since the panel takes up its waiting position only then.
    /// The place given here, (0, 120), becomes the resting position that entry and exit offsets are
    /// added to.
    /// </summary>
    private static (MovePanelAnimate Panel, Node Reference) BuildPanel(AnimationDirection dir, AnimationTransition tr = AnimationTransition.Reverse, float multiplier = 2f)
    {
        var screen = new Node("Screen").Stretch(); // 1080×1920 at the test window size
        var node = new Node("Panel", screen).Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(1000, 400));
        var panel = node.AddComponent<MovePanelAnimate>();
        panel.animationDirection = dir;
        panel.AnimationTransition = tr;
        panel.multiplier = multiplier;
        panel._Parent = screen;
        return (panel, screen);
    }

    /// <summary>
    /// The first pair is the entry offset, the second the exit offset. Reverse leaves through the
    /// opposite side, Forward goes back to the side it came from. The distance is 2 × 1920 = 3840
    /// on both axes, so sideways moves do not use the width of 1080. Top with Reverse waits at y =
    /// 120 + 3840 = 3960 and ends at 120 - 3840 = -3720.
    /// </summary>
    [Theory]
    [InlineData(AnimationDirection.Top, AnimationTransition.Reverse, 0, 3840, 0, -3840)]
    [InlineData(AnimationDirection.Top, AnimationTransition.Forward, 0, 3840, 0, 3840)]
    [InlineData(AnimationDirection.Bottom, AnimationTransition.Reverse, 0, -3840, 0, 3840)]
    [InlineData(AnimationDirection.Left, AnimationTransition.Reverse, -3840, 0, 3840, 0)]
    [InlineData(AnimationDirection.Left, AnimationTransition.Forward, -3840, 0, -3840, 0)]
    [InlineData(AnimationDirection.Right, AnimationTransition.Reverse, 3840, 0, -3840, 0)]
    [InlineData(AnimationDirection.NoMovement, AnimationTransition.Reverse, 0, 0, 0, 0)]
    public void Panel_waits_off_screen_inactive_slides_in_and_leaves_by_twice_the_reference(AnimationDirection dir, AnimationTransition tr, float ex, float ey, float xx, float xy)
    {
        using var rt = new TestRuntime();
        var (panel, _) = BuildPanel(dir, tr);
        var rest = new Vector2(0, 120);
        rt.Step();
        Assert.False(panel.Node.ActiveSelf);
        Assert.Equal(rest + new Vector2(ex, ey), panel.Node.AnchoredPosition);

        panel.ShowAnimation();
        rt.Advance(0.8f);
        Assert.True(panel.Node.ActiveSelf);
        Assert.Equal(rest, panel.Node.AnchoredPosition);

        int hidden = 0;
        panel.HideAnimation(() =>
        {
            hidden++;
            Assert.False(panel.Node.ActiveSelf); // deactivated before the action runs
        });
        rt.Advance(0.5f);
        // The count matters as much as the check inside the action: if the action never ran, that
        // inner assertion would never fail.
        Assert.Equal(1, hidden);
        Assert.Equal(rest + new Vector2(xx, xy), panel.Node.AnchoredPosition);
    }

    [Fact]
    public void Show_delay_keeps_the_panel_away_until_it_starts_from_its_entry_side_again()
    {
        using var rt = new TestRuntime();
        var (panel, _) = BuildPanel(AnimationDirection.Bottom);
        panel.delay = 0.5f;
        rt.Step();
        panel.ShowAnimation();
        // Covers the 0.5 s delay as well as the slide, so the panel is at rest before it is
        // hidden.
        rt.Advance(1.4f);
        panel.HideAnimation();
        rt.Advance(0.6f);
        Assert.Equal(new Vector2(0, 120 + 3840), panel.Node.AnchoredPosition); // left through the top
        panel.ShowAnimation();
        rt.Advance(0.45f);
        Assert.False(panel.Node.ActiveSelf);
        // Now 0.55 s after the second show, just past the delay. The slide from 120 - 3840 = -3720
        // has barely begun, so y must still be negative; a start from the exit side would give a
        // large positive y.
        rt.Advance(0.1f);
        Assert.True(panel.Node.ActiveSelf);
        Assert.True(panel.Node.AnchoredPosition.Y < 0); // came back in from below, not from where it left
    }

    [Fact]
    public void Hide_during_show_lets_both_run_and_the_panel_ends_inactive()
    {
        using var rt = new TestRuntime();
        var (panel, _) = BuildPanel(AnimationDirection.Left);
        rt.Step();
        panel.ShowAnimation();
        rt.Advance(0.2f);
        // The show is only 0.2 s old here, so its slide is still under way. Only the final
        // inactive state is checked, not where the panel stops.
        panel.HideAnimation();
        rt.Advance(1f);
        Assert.False(panel.Node.ActiveSelf);
    }

    [Fact]
    public void SetInitPos_moves_the_resting_position()
    {
        using var rt = new TestRuntime();
        var (panel, _) = BuildPanel(AnimationDirection.Right);
        rt.Step();
        // The position is assigned after the first step, which had moved the panel to its entry
        // side, and before SetInitPos, which takes the node's current position as the new rest.
        panel.Node.AnchoredPosition = new Vector2(50, 60);
        panel.SetInitPos();
        panel.ShowAnimation();
        rt.Advance(0.8f);
        Assert.Equal(new Vector2(50, 60), panel.Node.AnchoredPosition);
    }

    [Fact]
    public void Fade_panel_fades_in_after_its_delay_and_out_at_once()
    {
        using var rt = new TestRuntime();
        var fade = new Node("Cover").AddComponent<FadePanelAnimate>();
        fade.delay = 0.3f;
        // No CanvasGroup is added by the test; adding the fade component has to bring one along.
        var group = fade.Node.GetComponent<CanvasGroup>()!;
        fade.ShowAnimation();
        rt.Advance(0.28f);
        Assert.Equal(0f, group.Alpha);
        rt.Advance(0.47f);
        Assert.Equal(1f, group.Alpha);
        fade.HideAnimation();
        // A single step must already lower the alpha: the 0.3 s delay holds back the show but not
        // the hide.
        rt.Step();
        Assert.True(group.Alpha < 1f);
        rt.Advance(0.4f);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Scale_card_follows_its_clamped_curve_and_a_hide_mid_grow_restarts_from_full_size()
    {
        using var rt = new TestRuntime();
        var card = new Node("Card").AddComponent<ScaleUpDownAnimate>();
        card.curver = new AnimationCurve(new Keyframe(0, 0, 0, 3), new Keyframe(1, 1, 0, 0)); // overshoots above 1
        rt.Step();
        Assert.Equal(Vector3.Zero, card.Node.LocalScale);
        card.ShowAnimation();
        rt.Advance(0.2f);
        float mid = card.Node.LocalScale.X;
        Assert.InRange(mid, 0.3f, 1f); // clamped even where the curve overshoots
        card.HideAnimation();
        // Checked with no step in between: HideAnimation itself sets the scale to one, even though
        // the card had not finished growing, and shrinks it from there.
        Assert.Equal(Vector3.One, card.Node.LocalScale);
        rt.Advance(0.45f);
        Assert.Equal(Vector3.Zero, card.Node.LocalScale);
    }

    /// <summary>
    /// Eight frames hold the button and twelve follow the release. At 1/60 s that is about 0.13 s
    /// and 0.2 s; at 0.3 s per frame the same counts cover 2.4 s and 3.6 s, so the tweens are
    /// tested with coarse steps too. In the last row the button stops being interactable before the
    /// pointer goes up, and the shade must clear all the same.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, false)]
    [InlineData(0.3f, false)]
    [InlineData(1f / 60f, true)]
    public void A_released_button_keeps_no_press_shade_whatever_the_frame_times(float frameSeconds, bool switchedOffWhileHeld)
    {
        using var rt = new TestRuntime();
        var host = rt.Host;
        var canvas = Kelmoor.Scenes.Kit.Ui.CanvasRoot("Canvas", null, 0);
        var save = Kelmoor.Scenes.Kit.Ui.PillButton(canvas, "Save", "Save", primary: true);
        rt.Step();
        var punch = save.Node.GetComponent<ButtonClickPunched>()!;
        var (x, y) = host.ToWindowPixels(save.Node.WorldRect.Center);
        rt.Runtime.Input.FeedPointerDown(x, y);
        host.Step(8, frameSeconds);
        Assert.InRange(punch.overlayDark!.Color.A, 0.2f, 0.25f);
        if (switchedOffWhileHeld) save.Interactable = false;
        rt.Runtime.Input.FeedPointerUp(x, y);
        host.Step(12, frameSeconds);
        Assert.Equal(0f, punch.overlayDark.Color.A);
        Assert.Equal(1f, save.Node.LocalScale.X);
    }
}
