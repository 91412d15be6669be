/*
 * Drives the introductory walkthrough inside an AppRig and checks paging, the ways out to the
 * trail list, and how a page's picture is drawn. Each test builds its own rig and calls
 * ToWalkthrough before reading the view, whose pages and dots come from the loaded walkthrough
 * records. Input goes in as taps, drags and back presses, and Advance lets the animations run
 * before any state is read. The last test judges rendered pixels, the others the state of the
 * view.
 */
using System.Numerics;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Startup;

public class WalkthroughTests
{
    [Fact]
    public void One_page_and_one_dot_per_record_and_a_dot_opens_its_page()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        var view = app.View<ScreenWalkthroughUI>(ScreenType.Walkthrough);
        int n = app.Loader.data.walkThroughs.Count;
        Assert.Equal(4, n);
        Assert.Equal(n, view.pages.Count);
        Assert.Equal(n, view.dotToggles.Count);
        // Stop positions run from 0 to 1 in equal steps of 1/(n-1), so four pages give thirds;
        // page index 2 therefore sits at 2/3, the position expected after the dot is tapped.
        Assert.Equal(new[] { 0f, 1f / 3, 2f / 3, 1f }, view.scrollControl.Product);
        Assert.True(view.dotToggles[0].IsOn);
        Assert.True(view.swipeControl.canSwipe);

        // Tapping the third dot (lifting the finger on it) moves there in 0.4 s and marks it.
        app.Host.Tap(view.dotToggles[2].Node.WorldRect.Center);
        app.Host.Advance(0.5f);
        Assert.Equal(2f / 3, view.scrollControl.Position, 3);
        Assert.True(view.dotToggles[2].IsOn);
        Assert.False(view.dotToggles[0].IsOn);
        Assert.True(app.Host.IsTextVisible("Listen, Watch and Look Around"));
        // Back does nothing here.
        app.Host.Back();
        app.Host.Advance(1f);
        Assert.Equal(ScreenType.Walkthrough, app.Current);
    }

    [Fact]
    public void A_drag_released_on_the_last_page_opens_the_trails_and_one_on_an_earlier_page_does_not()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        var view = app.View<ScreenWalkthroughUI>(ScreenType.Walkthrough);
        var row = view.scrollControl.rectPos.Node.WorldRect;
        var mid = row.Center;
        // A leftward drag of 300 units centred on the page row. The identical gesture is repeated
        // on the last page below, so only the page it starts from can explain the different
        // outcome.
        app.Host.Drag(mid + new Vector2(150, 0), mid - new Vector2(150, 0), 0.4f);
        app.Host.Advance(1f);
        Assert.Equal(ScreenType.Walkthrough, app.Current);

        view.scrollControl.OnOpenScreen(3);
        app.Host.Advance(0.6f);
        Assert.True(view.OnLastPage);
        Assert.True(app.Host.IsTextVisible("Start exploring"));
        app.Host.Drag(mid + new Vector2(150, 0), mid - new Vector2(150, 0), 0.4f);
        app.Host.Advance(1f);
        Assert.Equal(ScreenType.TrailList, app.Current);
        Assert.False(view.swipeControl.canSwipe);
    }

    [Fact]
    public void Next_steps_through_the_pages_and_finishes_on_the_trails_and_skip_goes_there_at_once()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        app.Tap("Next");
        Assert.True(app.Host.IsTextVisible("Follow the Sculpture Trail"));
        app.Tap("Next");
        app.Tap("Next");
        Assert.True(app.Host.IsTextVisible("Ready When You Are"));
        app.Tap("Start exploring");
        Assert.Equal(ScreenType.TrailList, app.Current);

        // A second show within the scene appends a second set of pages and dots.
        var view = app.View<ScreenWalkthroughUI>(ScreenType.Walkthrough);
        app.Show(ScreenType.Walkthrough);
        // Four records shown twice give 8: showing the screen adds to both the page list and the
        // dot row without emptying them first.
        Assert.Equal(8, view.pages.Count);
        Assert.Equal(8, view.dotParent.Children.Count);
        app.Tap("Skip");
        Assert.Equal(ScreenType.TrailList, app.Current);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_pictures_rounded_bottom_edge_blends_into_the_page_without_a_dark_fringe(int width, int height)
    {
        using var app = new AppRig(width: width, height: height);
        app.ToWalkthrough();
        var page = app.View<ScreenWalkthroughUI>(ScreenType.Walkthrough).Node.GetComponentsInChildren<WalkthroughPage>()[0];
        app.Until(() => page.img!.Sprite != null, "the first page's picture");
        app.Host.Advance(1f);
        using var image = app.Host.Render();
        using var pixels = SkiaSharp.SKBitmap.FromImage(image);
        float s = app.Host.Runtime.UiScale;
        var r = page.img!.Node.WorldRect;
        // World rectangles are in UI units with y pointing up, while the bitmap counts pixels
        // downwards. Hence x is only scaled, but the lower edge becomes height minus the scaled
        // YMin.
        int left = (int)MathF.Round(r.XMin * s), right = (int)MathF.Round(r.XMax * s), bottom = (int)MathF.Round(height - r.YMin * s);
        int radius = (int)MathF.Ceiling(Theme.CardRadius * s);
        static int Luma(SkiaSharp.SKColor c) => (c.Red * 299 + c.Green * 587 + c.Blue * 114) / 1000;

        // Along the bottom edge and round both lower corners, an edge pixel mixes the picture with the page: it may not
        // be darker than the darker of the two (a dark layer under the edge would show as a fringe).
        int inside = int.MaxValue;
        // Finds the darkest sample of the picture along a row one corner radius above its lower
        // edge, clear of the rounding.
        for (int x = left + radius; x < right - radius; x += 4) inside = Math.Min(inside, Luma(pixels.GetPixel(x, bottom - radius)));
        int page0 = Luma(pixels.GetPixel(left - 4, bottom + 4));
        // The 8 levels are tolerance. With a darkest picture sample of 90 and a page of 246 the
        // floor is 82: a pixel of 82 passes and one of 81 is reported.
        int floor = Math.Min(inside, page0) - 8;
        var dark = new List<string>();
        for (int y = bottom - radius; y <= bottom + 1; y++)
        {
            // Visits only the columns of the two lower corners, each widened by one pixel on both
            // sides.
            foreach (var x in Enumerable.Range(left - 1, radius + 2).Concat(Enumerable.Range(right - radius - 1, radius + 2)))
            {
                int l = Luma(pixels.GetPixel(x, y));
                if (l < floor) dark.Add($"({x},{y})={l}");
            }
        }
        Assert.True(dark.Count == 0, $"edge pixels darker than {floor}: " + string.Join(" ", dark.Take(12)));
    }
}
