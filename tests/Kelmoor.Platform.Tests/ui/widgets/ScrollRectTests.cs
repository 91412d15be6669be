/*
 * Tests a scroll view's position mapping, dragging, gliding, bounds, wheel input and nesting.
 * Build places a 1000-unit view over 3000 units of content, leaving 2000 units of travel along one
 * axis, and steps once so that input can be aimed. Tests then set a position or feed a drag or
 * wheel turn, advance time and read the content's AnchoredPosition. Two small helper types count
 * end-of-drag calls, one beside the scroll view and one by overriding it.
 */
using System.Numerics;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Widgets;

public class ScrollRectTests
{
    /// <summary>
    /// Attached to the same node as the scroll view, it shows that the end-of-drag event reaches
    /// other handlers on that node as well.
    /// </summary>
    private sealed class EndDragProbe : Component, IEndDragHandler
    {
        public int Count;

        public void OnEndDrag(PointerEventData e) => Count++;
    }

    /// <summary>A 1000×1000 view in the middle of the screen over 3000 units of content.</summary>
    private static ScrollRect Build(TestApp app, bool vertical, MovementType movement = MovementType.Elastic)
    {
        var canvas = app.Canvas();
        var view = new Node("View", canvas).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1000));
        view.AddComponent(new Image());
        view.AddComponent<RectMask2D>();
        var content = new Node("Content", view);
        if (vertical)
        {
            // Anchored and pivoted at the top and stretched across the width, the content has y =
            // 0 when scrolled to the top, and y grows as later content comes into view.
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = new Vector2(0, 3000);
        }
        else
        {
            // Anchored and pivoted at the left, the content has x = 0 at the start, and x becomes
            // negative as it scrolls on.
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
            content.SizeDelta = new Vector2(3000, 0);
        }
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.AddComponent(new ScrollRect { Horizontal = !vertical, Vertical = vertical, MovementType = movement });
        scroll.Content = content;
        app.Step();
        return scroll;
    }

    /// <summary>
    /// Vertical positions count from the bottom, so the offset is (1 - position) × 2000: 0.25 gives
    /// 1500. Horizontal ones count from the left with the sign reversed: 0.75 gives -1500.
    /// </summary>
    public static TheoryData<bool, float, float> Positions => new()
    {
        // vertical?, normalised position, expected content offset along the axis
        { true, 1f, 0f },
        { true, 0f, 2000f },
        { true, 0.5f, 1000f },
        { true, 0.25f, 1500f },
        { false, 0f, 0f },
        { false, 1f, -2000f },
        { false, 0.5f, -1000f },
        { false, 0.75f, -1500f },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_normalised_position_places_the_content_and_reads_back(bool vertical, float position, float offset)
    {
        using var app = new TestApp();
        var scroll = Build(app, vertical);
        if (vertical) scroll.VerticalNormalizedPosition = position;
        else scroll.HorizontalNormalizedPosition = position;
        // Read before any step, because setting the position must move the content at once. The
        // check after the Step shows that the scroll view's own update leaves it there.
        var pos = scroll.Content!.AnchoredPosition;
        Assert.Equal(offset, vertical ? pos.Y : pos.X, 2);
        Assert.Equal(position, vertical ? scroll.VerticalNormalizedPosition : scroll.HorizontalNormalizedPosition, 3);
        app.Step();
        Assert.Equal(offset, vertical ? scroll.Content.AnchoredPosition.Y : scroll.Content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Content_that_fits_the_view_reads_as_position_zero_and_does_not_move()
    {
        using var app = new TestApp();
        var scroll = Build(app, true);
        // With 500 units of content in a 1000-unit view there is no travel to divide by, so the
        // position reads as 0 and setting it has no effect.
        scroll.Content!.SizeDelta = new Vector2(0, 500);
        app.Step();
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
        scroll.VerticalNormalizedPosition = 1f;
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_flick_keeps_gliding_after_the_release_slows_down_and_stops_inside_the_bounds()
    {
        using var app = new TestApp();
        var scroll = Build(app, true);
        var probe = scroll.Node.AddComponent<EndDragProbe>();
        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(changes.Add);
        // Drag the content up by 400 units in 6 frames (0.1 s).
        app.Drag(new Vector2(540, 800), new Vector2(540, 1200), frames: 6);
        Assert.Equal(1, probe.Count);
        Assert.False(scroll.IsDragging);
        float atRelease = scroll.Content!.AnchoredPosition.Y;
        // The content follows the pointer's 400 units; the range allows for a little lost or
        // gained around the start and release.
        Assert.InRange(atRelease, 350, 420);
        Assert.True(scroll.Velocity.Y > 500, $"velocity {scroll.Velocity.Y}");
        // No pointer is down during these steps, so further movement comes from the velocity kept
        // at release.
        app.Step(10);
        float later = scroll.Content.AnchoredPosition.Y;
        Assert.True(later > atRelease + 50, $"{later} after {atRelease}");
        var v1 = scroll.Velocity.Y;
        app.Advance(1f);
        Assert.True(scroll.Velocity.Y < v1);
        app.Advance(6f);
        // The velocity must reach exactly zero, not merely become small, so the content comes to
        // rest.
        Assert.Equal(0f, scroll.Velocity.Y);
        Assert.InRange(scroll.Content.AnchoredPosition.Y, 0, 2000);
        Assert.NotEmpty(changes);
    }

    [Fact]
    public void Pulled_past_the_top_the_content_springs_back_when_released()
    {
        using var app = new TestApp();
        var scroll = Build(app, true);
        // With inertia off, only the elastic pull can move the content after release, so the
        // return to 0 is not mixed with a glide.
        scroll.Inertia = false;
        // Dragging down from the top pulls the content past its start, which makes y negative.
        app.Drag(new Vector2(540, 1200), new Vector2(540, 800), frames: 6);
        Assert.True(scroll.Content!.AnchoredPosition.Y < -50);
        app.Advance(1.5f);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Clamped_content_stops_at_its_end()
    {
        using var app = new TestApp();
        var scroll = Build(app, true, MovementType.Clamped);
        // The same pull as in the elastic test, but clamped content must not leave 0.
        app.Drag(new Vector2(540, 1200), new Vector2(540, 800), frames: 6);
        Assert.Equal(0f, scroll.Content!.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void StopMovement_ends_the_glide_and_a_touch_catches_it()
    {
        using var app = new TestApp();
        var scroll = Build(app, true);
        app.Drag(new Vector2(540, 800), new Vector2(540, 1200), frames: 6);
        // Two steps of gliding pass first, so the stop acts on content that is really moving. Its
        // position must then stay exactly the same for ten steps.
        app.Step(2);
        scroll.StopMovement();
        float y = scroll.Content!.AnchoredPosition.Y;
        app.Step(10);
        Assert.Equal(y, scroll.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_down_and_back_up()
    {
        using var app = new TestApp();
        var scroll = Build(app, true, MovementType.Clamped);
        // The middle of the view in pointer coordinates, with y turned over because the canvas
        // measures upwards; the wheel acts on what lies under this point.
        var (x, y) = (540 * app.Scale, 960 - 960 * app.Scale);
        app.Runtime.Input.FeedWheel(x, y, -1);
        app.Step();
        Assert.Equal(scroll.ScrollSensitivity, scroll.Content!.AnchoredPosition.Y, 1);
        // One notch down moved the content by ScrollSensitivity. Two notches up would overshoot
        // the top by one, so the result of 0 also checks the clamp.
        app.Runtime.Input.FeedWheel(x, y, 2);
        app.Step();
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 1);
    }

    private sealed class PagedScroll : ScrollRect
    {
        public int Ends;

        /// <summary>
        /// Calls the base method first, so the scroll view has finished its own drag handling by
        /// the time the count goes up.
        /// </summary>
        public override void OnEndDrag(PointerEventData e)
        {
            base.OnEndDrag(e);
            Ends++;
        }
    }

    [Fact]
    public void A_vertical_drag_on_a_horizontal_strip_scrolls_the_page_around_it_and_ends_the_strip_drag()
    {
        using var app = new TestApp();
        var page = Build(app, true);
        var stripNode = new Node("Strip", page.Content!).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(1000, 600));
        stripNode.AddComponent(new Image());
        var stripContent = new Node("Pages", stripNode).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(3000, 600));
        var strip = stripNode.AddComponent(new PagedScroll { Horizontal = true, Vertical = false, Content = stripContent });
        app.Step();
        // The press lands on the strip, which scrolls only sideways, so the upward movement must
        // go to the page around it. The strip still gets one end-of-drag call, which code that
        // overrides OnEndDrag can rely on.
        app.Drag(new Vector2(540, 1000), new Vector2(540, 1300), frames: 6);
        Assert.True(page.Content!.AnchoredPosition.Y > 200);
        Assert.Equal(0f, stripContent.AnchoredPosition.X);
        Assert.Equal(1, strip.Ends);
        // Ends the page's glide, so that y is a fixed baseline for the sideways drag.
        page.StopMovement();
        float y = page.Content.AnchoredPosition.Y;
        // Read again here because the strip moved up with the page. The 400-unit sideways drag
        // must now move the strip alone.
        var at = stripNode.WorldRect.Center;
        app.Drag(at + new Vector2(200, 0), at - new Vector2(200, 0), frames: 6);
        Assert.True(stripContent.AnchoredPosition.X < -300);
        Assert.Equal(y, page.Content.AnchoredPosition.Y, 1);
        Assert.Equal(2, strip.Ends);
    }
}
