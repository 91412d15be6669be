/*
 * Drives the app by key presses alone and checks where carousels, page scroll and focus end up.
 * The first two tests press keys on a live app and read the controls directly, advancing the clock
 * after a press that starts an animation. The last one plays a whole flow file through FlowRig and
 * looks for the focus ring in its screenshots.
 */
using Kelmoor.Platform;
using Kelmoor.Platform.Flows;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;
using SkiaSharp;

namespace Kelmoor.Tests.UIKit;

/// <summary>The app with the keyboard only: carousels turn with the arrows, the menu's entries take the focus, the walk from the menu to a stop.</summary>
[Trait("Tier", "Slow")]
public class KeyboardTests
{
    /// <summary>
    /// Gives the first text found under the focused node, or null when nothing has the focus or the
    /// node holds no text. Controls without a text are checked by node name instead.
    /// </summary>
    private static string? Focused(AppRig app) => app.Host.Runtime.Focus.Focused?.Node.GetComponentInChildren<Text>()?.VisibleText;

    [Fact]
    public void The_arrows_turn_the_walkthrough_and_a_stops_carousel_and_scroll_its_page()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        var walk = app.View<ScreenWalkthroughUI>(ScreenType.Walkthrough);
        Assert.Equal(0f, walk.scrollControl.Position, 0.01f);
        app.Host.PressKey(Key.Right);
        app.Host.Advance(1f);
        // Product holds the scroll position of each page, so Product[1] is the second page. Right,
        // Right, Left then goes through pages 1, 2 and back to 1, which shows that Left turns by
        // one page and not to the start.
        Assert.Equal(walk.scrollControl.Product[1], walk.scrollControl.Position, 0.01f);
        app.Host.PressKey(Key.Right);
        app.Host.Advance(1f);
        app.Host.PressKey(Key.Left);
        app.Host.Advance(1f);
        Assert.Equal(walk.scrollControl.Product[1], walk.scrollControl.Position, 0.01f);

        TrailsHandler.instance.CurrentTrail = app.Loader.data.trails.First(t => t.num == "1");
        // The details screen shows the current trail and stop, so both are set before it is
        // opened.
        TrailsHandler.instance.CurrentTrailPoi = app.Loader.data.trailPois.First(p => p.num == "3");
        app.Show(ScreenType.PhysicalPoiDetails);
        var details = app.View<ScreenPhysicalTrailsListDetailsUI>(ScreenType.PhysicalPoiDetails);
        app.Until(() => details.scrollControl.Product.Count > 1, "the stop's carousel");
        // Its own timer would turn it as well.
        details.StopAutoScrollImage();
        app.Host.PressKey(Key.Right);
        app.Host.Advance(1f);
        Assert.Equal(details.scrollControl.Product[1], details.scrollControl.Position, 0.01f);
        // Up and down are the page's, not the carousel's.
        Assert.Equal(1f, details.scrollRect.VerticalNormalizedPosition, 0.01f);
        app.Host.PressKey(Key.Down);
        // Read without advancing the clock: the page scroll moves with the key press itself,
        // unlike the carousel's turn. The position runs from 1 at the top to 0 at the bottom.
        Assert.True(details.scrollRect.VerticalNormalizedPosition < 1f);
        app.Host.PressKey(Key.End);
        Assert.Equal(0f, details.scrollRect.VerticalNormalizedPosition, 0.01f);
        // Down and End must have left the carousel on the page that Right turned it to.
        Assert.Equal(details.scrollControl.Product[1], details.scrollControl.Position, 0.01f);
    }

    [Fact]
    public void In_the_menu_tab_goes_from_close_through_the_entries_and_escape_still_closes_it()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        app.Show(ScreenType.TrailList);
        app.OpenMenu();
        // The order is compared in full, so adding, removing or moving a menu entry means changing
        // this list.
        var order = app.Host.Runtime.Focus.Order().Select(s => s.Node.Name).ToList();
        Assert.Equal(new[] { "Close", "Trails", "Search", "VillageDiscounts", "UpcomingEvents", "LocalLinks", "AboutUs", "AboutThisApp", "Language", "OfflineData", "Share" }, order);
        // Nothing in the menu has the focus yet, so the first Tab lands on Close and the next
        // three on Trails, Search and VillageDiscounts.
        app.Host.PressKey(Key.Tab);
        app.Host.PressKey(Key.Tab);
        app.Host.PressKey(Key.Tab);
        app.Host.PressKey(Key.Tab);
        Assert.Equal("Village discounts", Focused(app));
        app.Host.PressKey(Key.Escape);
        app.Host.Advance(1f);
        Assert.Equal(ScreenType.TrailList, app.Current);
        // The menu's entry went with it; Tab starts on the trail list.
        app.Host.PressKey(Key.Tab);
        Assert.Equal("MenuButton", app.Host.Runtime.Focus.Focused?.Node.Name);
    }

    [Fact]
    public void The_keyboard_walk_flow_reaches_a_stops_page_without_a_tap_and_shows_the_ring()
    {
        using var rig = new FlowRig("keyboard");
        var flow = FlowParser.ParseFile(RepoFiles.Find("flows/keyboard-walk.yaml"));
        // Keeps the flow honest: with a tap or swipe step in it, passing would no longer show that
        // the keys are enough.
        Assert.DoesNotContain(flow.Steps, s => s is TapOnStep or SwipeStep);
        var result = rig.Run("flows/keyboard-walk.yaml");
        Assert.True(result.Passed, result.Failure + "\n" + rig.Output);
        // Each focused step's picture carries the ring's accent line.
        foreach (var shot in result.Screenshots)
        {
            string name = Path.GetFileNameWithoutExtension(shot);
            if (name is not ("keyboard-01-walkthrough-skip" or "keyboard-02-menu-button" or "keyboard-03-menu-entry" or "keyboard-04-trail-card" or "keyboard-05-stop-row")) continue;
            using var bmp = SKBitmap.Decode(shot);
            int ring = AccentPixels(bmp);
            Assert.True(ring > 400, $"{name}: {ring} accent pixels");
        }
    }

    /// <summary>
    /// Looks at every pixel, because a thin line could slip between the points of a coarser grid.
    /// Theme colours run from 0 to 1 and are scaled to 0 to 255; a pixel counts when each channel
    /// is less than 20 away, which lets slightly blended edges in.
    /// </summary>
    private static int AccentPixels(SKBitmap bmp)
    {
        var a = Theme.Accent;
        int n = 0;
        for (int y = 0; y < bmp.Height; y += 1)
            for (int x = 0; x < bmp.Width; x += 1)
            {
                var c = bmp.GetPixel(x, y);
                if (Math.Abs(c.Red - a.R * 255) < 20 && Math.Abs(c.Green - a.G * 255) < 20 && Math.Abs(c.Blue - a.B * 255) < 20) n++;
            }
        return n;
    }
}
