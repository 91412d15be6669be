/*
 * Exercises the paged row in two ways: the theories on targets call ScrollControl's static
 * arithmetic directly, and the other tests drive a live carousel on a headless host. A live test
 * builds a Row, which fills the carousel and lets app time pass so that the first page is already
 * in place. The test then moves the row by button, dot, drag or timer, advances time past the
 * move, and reads Position and the lit dot. Position runs from 0 to 1, so with four pages the page
 * of index i rests at i/3.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes;
using Kelmoor.Tests.Support;
using Kelmoor.UIKit;
using Kelmoor.Scenes.Kit;

namespace Kelmoor.Tests.UIKit;

public class PagedRowTests
{
    /// <summary>
    /// Zero pages give an empty array and a single page gives 0, so neither count may reach a
    /// division by n - 1. Four pages give 0/3, 1/3, 2/3 and 3/3.
    /// </summary>
    [Theory]
    [InlineData(0, new float[0])]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { 0f, 1f })]
    [InlineData(4, new[] { 0f, 1f / 3, 2f / 3, 1f })]
    public void Page_positions_are_i_over_n_minus_1(int n, float[] expected)
    {
        Assert.Equal(expected, ScrollControl.PagePositions(n));
    }

    /// <summary>
    /// Between pages the nearest greater page wins, so 0.2 goes to 1/3 and 0.9 to 1. At 1 the
    /// result wraps round to 0.
    /// </summary>
    [Theory]
    // positions of four pages, current position, expected next target
    [InlineData(0f, 1f / 3)]
    [InlineData(0.2f, 1f / 3)]
    [InlineData(1f / 3, 2f / 3)]
    [InlineData(0.3333334f, 2f / 3)] // a hair past page 2 but equal at five decimals: still goes to page 3
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 0f)] // nothing greater
    public void Next_target_skips_pages_equal_to_the_position_at_five_decimals(float position, float expected)
    {
        Assert.Equal(expected, ScrollControl.NextTarget(ScrollControl.PagePositions(4), position));
    }

    /// <summary>
    /// Both later entries are greater than 0.5 yet round to 0.50000 as it does, so each is skipped.
    /// The result must then be the last greater entry, not the wrap to 0 that applies when nothing
    /// is greater.
    /// </summary>
    [Fact]
    public void Next_target_takes_the_last_greater_page_when_all_greater_are_equal_at_five_decimals()
    {
        var product = new List<float> { 0f, 0.5000001f, 0.5000002f };
        Assert.Equal(0.5000002f, ScrollControl.NextTarget(product, 0.5f));
    }

    /// <summary>
    /// Unlike the next target this one does not wrap: from 0 it stays at 0. A plain "less than"
    /// test would give 2/3 for 0.6666668, which is page 3 itself, so the row would not move.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f / 3)]
    [InlineData(0.5f, 1f / 3)]
    [InlineData(0.3f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.6666668f, 1f / 3)] // page 3 read back a hair high is not before itself
    public void Previous_target_is_the_last_page_before_the_position(float position, float expected)
    {
        Assert.Equal(expected, ScrollControl.PreviousTarget(ScrollControl.PagePositions(4), position), 6);
    }

    /// <summary>
    /// Holds what one live test needs: the runtime, the host on top of it, and a filled carousel.
    /// </summary>
    private sealed class Row : IDisposable
    {
        public Row(int pages = 4, bool withController = false)
        {
            Rt = new TestRuntime();
            Host = new HeadlessHost(Rt.Runtime);
            // Only tests that check screen changes ask for a controller; in the others Controller
            // and Views stay null.
            if (withController)
            {
                (Controller, Views) = TestScreens.BuildController(ScreenType.Walkthrough, ScreenType.TrailList);
            }
            var canvas = Ui.CanvasRoot("Gallery", null, 0);
            Carousel = Galleries.BuildCarousel(canvas, new Vector2(960, 640), new Vector2(0, 200));
            var list = new List<Node>();
            for (int i = 0; i < pages; i++) list.Add(Galleries.ColourPage("Page" + (i + 1), Theme.Primary, "Page " + (i + 1), "line"));
            Init = Galleries.Fill(Carousel, list);
            // The row starts a short while after it is filled, so this wait lets Init complete
            // before the test touches the control.
            Rt.Advance(0.5f);
        }

        public TestRuntime Rt { get; }

        public HeadlessHost Host { get; }

        public Carousel Carousel { get; }

        public Task Init { get; }

        public UIController? Controller { get; }

        public Dictionary<ScreenType, RecordingScreen>? Views { get; }

        public ScrollControl C => Carousel.Control;

        /// <summary>
        /// Index of the first toggle that is on, or -1 when none is, as in a row without pages.
        /// </summary>
        public int OnDot => Carousel.DotRow.Children.Select(d => d.GetComponent<Toggle>()!).ToList().FindIndex(t => t.IsOn);

        /// <summary>
        /// The host goes first because it was built on the runtime.
        /// </summary>
        public void Dispose()
        {
            Host.Dispose();
            Rt.Dispose();
        }
    }

    [Fact]
    public void Init_lays_four_pages_side_by_side_and_lands_on_the_first_with_its_dot_on()
    {
        using var r = new Row();
        Assert.True(r.Init.IsCompletedSuccessfully);
        Assert.Equal(new[] { 0f, 1f / 3, 2f / 3, 1f }, r.C.Product);
        Assert.Equal(4, r.Carousel.DotRow.Children.Count);
        Assert.Equal(0, r.OnDot);
        Assert.Equal(0f, r.C.Position);
        // Each page takes the full viewport width, so the content is 4 × 960 = 3840 units wide.
        Assert.Equal(4 * 960f, r.Carousel.Content.Rect.Width, 1);
        Assert.True(r.C.canScroll);
    }

    [Fact]
    public void Buttons_need_a_touch_first_move_in_0_4_s_and_wrap_from_the_last_page()
    {
        using var r = new Row();
        r.C.ShopBtnRight();
        r.Rt.Advance(0.6f);
        Assert.Equal(0f, r.C.Position); // no touch on the row yet
        for (int page = 1; page <= 3; page++)
        {
            r.C.IsImageTouchManual();
            r.C.ShopBtnRight();
            // canScroll is false while a move runs and true when the row is free for the next one.
            Assert.False(r.C.canScroll);
            // Half of the 0.4 s move: for page 1 that is about 1/6, inside the checked range of
            // 0.05 to 0.283.
            r.Rt.Advance(0.2f);
            Assert.InRange(r.C.Position, (page - 1) / 3f + 0.05f, page / 3f - 0.05f); // linear: about halfway
            r.Rt.Advance(0.3f);
            Assert.Equal(page / 3f, r.C.Position, 5);
            Assert.Equal(page, r.OnDot);
            // The finished move clears the touch flag, which is why each button press in the loop
            // needs its own IsImageTouchManual call.
            Assert.False(r.C.isTouchOnImg);
        }
        r.C.IsImageTouchManual();
        r.C.ShopBtnRight(); // 0.95 or more counts as the end
        r.Rt.Advance(0.6f);
        Assert.Equal(0f, r.C.Position);
        Assert.Equal(0, r.OnDot);
    }

    [Fact]
    public void Left_does_nothing_near_the_start_and_a_move_blocks_buttons_but_not_dots()
    {
        using var r = new Row();
        r.C.Position = 0.04f;
        r.C.IsImageTouchManual();
        r.C.ShopBtnLeft();
        // Still true, so the press at 0.04 started no move.
        Assert.True(r.C.canScroll);
        r.C.OnOpenScreen(3);
        r.Rt.Advance(0.1f);
        r.C.IsImageTouchManual();
        r.C.ShopBtnLeft(); // blocked: a move runs
        r.C.OnOpenScreen(2); // a dot tap is not
        r.Rt.Advance(0.6f);
        // The second dot tap replaced the running move to page index 3, and the blocked left press
        // left no trace.
        Assert.Equal(2f / 3, r.C.Position, 5);
        Assert.Equal(2, r.OnDot);
        r.C.IsImageTouchManual();
        r.C.ShopBtnLeft();
        r.Rt.Advance(0.6f);
        Assert.Equal(1f / 3, r.C.Position, 5);
    }

    [Theory]
    [InlineData(14f, 0f, 0)] // a tap
    [InlineData(16f, 4f, 1)] // a swipe to the left: next page
    [InlineData(16f, 20f, 0)] // mostly vertical
    public void Swipe_thresholds_tell_taps_from_page_moves(float dx, float dy, int expectedPage)
    {
        using var r = new Row();
        // Capture has to start before the drag, or the "Tap" message would be missing from Logs.
        r.Rt.CaptureLog();
        var centre = r.Carousel.Root.WorldRect.Center;
        float s = r.Rt.Runtime.UiScale; // design units → pixels
        // From right to left by dx window pixels, the finger starting at the centre.
        r.Host.Drag(centre, centre + new Vector2(-dx, dy) / s, 0.1f);
        r.Rt.Advance(0.7f);
        Assert.Equal(expectedPage, r.OnDot);
        Assert.Equal(expectedPage / 3f, r.C.Position, 1); // a tap still drags the row a hair
        // Only the first case may log a tap; the vertical drag stays on its page but is not a tap
        // either.
        Assert.Equal(expectedPage == 0 && dy == 0, r.Rt.Logs.Any(l => l.Message == "Tap"));
    }

    [Fact]
    public void Swipe_to_the_right_goes_back_a_page()
    {
        using var r = new Row();
        r.C.OnOpenScreen(2);
        r.Rt.Advance(0.6f);
        var centre = r.Carousel.Root.WorldRect.Center;
        // The finger moves towards greater x, which pulls the previous page in: index 2 to index
        // 1.
        r.Host.Swipe(centre, centre + new Vector2(200, 0));
        r.Rt.Advance(0.7f);
        Assert.Equal(1, r.OnDot);
    }

    [Fact]
    public void Tapping_a_dot_opens_its_page()
    {
        using var r = new Row();
        var dot = r.Carousel.DotRow.Children[3];
        r.Host.Tap(dot.WorldRect.Center);
        r.Rt.Advance(0.6f);
        Assert.Equal(1f, r.C.Position, 5);
        Assert.Equal(3, r.OnDot);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Drag_ending_on_the_last_page_opens_the_trail_list_only_on_the_walkthrough(bool isNextWelcomeScreen, bool opens)
    {
        using var r = new Row(withController: true);
        r.C.isNextWelcomeScreen = isNextWelcomeScreen;
        r.C.OnOpenScreen(3);
        r.Rt.Advance(0.6f);
        var centre = r.Carousel.Root.WorldRect.Center;
        // A leftward drag on the last page has no page to go to; isNextWelcomeScreen decides
        // whether it opens the trail list instead.
        r.Host.Drag(centre, centre + new Vector2(-300, 0), 0.3f);
        r.Rt.Advance(0.5f);
        Assert.Equal(opens, r.Controller!.currentScreens.Contains(ScreenType.TrailList));
        Assert.Equal(opens, r.Controller.previousScreen == ScreenType.Walkthrough);
    }

    [Fact]
    public void One_page_row_ignores_buttons_and_swipes_and_an_empty_row_moves_nothing()
    {
        using var one = new Row(pages: 1);
        one.C.IsImageTouchManual();
        one.C.ShopBtnRight();
        // No move began, since a single page has no other target.
        Assert.True(one.C.canScroll);
        Assert.Equal(0, one.OnDot);
        // Ends this runtime before the second row builds its own. The using declaration disposes
        // the row again at the end of the method, so Row.Dispose has to bear a second call.
        one.Dispose();
        using var none = new Row(pages: 0);
        Assert.Empty(none.C.Product);
        none.C.IsImageTouchManual();
        none.C.ShopBtnRight();
        none.C.OnEndDrag();
        // With no positions there is nothing to snap to, so the end of a drag must not arm the
        // snap.
        Assert.False(none.C.canSnap);
    }

    [Fact]
    public void Auto_advance_steps_a_page_every_interval_and_wraps()
    {
        using var r = new Row();
        r.Carousel.AutoAdvance.time = 2f;
        r.Carousel.AutoAdvance.StartAutoScroll();
        // One 2 s interval plus time for the 0.4 s move to finish.
        r.Rt.Advance(2.6f);
        Assert.Equal(1, r.OnDot);
        // Now 8.6 s after the start: the steps at about 4, 6 and 8 s lead to indexes 2, 3 and 0.
        r.Rt.Advance(6f);
        Assert.Equal(0, r.OnDot); // 2, 3, then back to the first
        r.Carousel.AutoAdvance.StopAutoScroll();
        // Two full intervals, in which a timer still running would have moved the row.
        r.Rt.Advance(4f);
        Assert.Equal(0, r.OnDot);
    }
}
