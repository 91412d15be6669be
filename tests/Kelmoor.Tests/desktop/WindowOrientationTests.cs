using Kelmoor.Platform;
using Kelmoor.Tests.Trails;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Desktop;

/// <summary>The app in a landscape desktop window, where the host turns the app's column and never the visitor's window.</summary>
public class WindowOrientationTests
{
    [Fact]
    public void Back_from_a_stop_in_a_landscape_window_keeps_the_window_and_returns_at_once()
    {
        using var app = MapRig.Start(width: 1280, height: 720);
        var display = app.Host.Runtime.DisplayState;
        display.TurnsColumn = true;
        app.Host.Step(2);
        // The app shows its portrait column in the middle of the window.
        Assert.Equal(ScreenOrientation.Portrait, Display.CurrentOrientation);
        var column = app.Host.Runtime.RootPixelRect;
        var poi = app.Loader.data.trailPois[0];
        TrailsHandler.instance.CurrentTrail = app.Loader.data.trails.First(t => t.num == poi.intro_id);
        app.Show(ScreenType.PhysicalPoi);
        TrailsHandler.instance.CurrentTrailPoi = poi;
        app.Show(ScreenType.PhysicalPoiDetails);
        app.Host.Back();
        app.Until(() => app.Current == ScreenType.PhysicalPoi, "the stop list", 3);
        app.Host.Advance(3);
        Assert.Equal((1280, 720), (display.Width, display.Height));
        Assert.Equal(column, app.Host.Runtime.RootPixelRect);
        // Asked to turn to landscape and back (as a phone screen would), the window still keeps its size: only the column turns.
        app.Controller.ChangeOrientation(ScreenOrientation.LandscapeLeft);
        app.Host.Advance(1);
        Assert.Equal((1280, 720), (display.Width, display.Height));
        Assert.Equal(1280, app.Host.Runtime.RootPixelRect.Width, 1);
        app.Controller.ChangeOrientation(ScreenOrientation.Portrait);
        app.Host.Advance(3);
        Assert.Equal((1280, 720), (display.Width, display.Height));
        Assert.Equal(column, app.Host.Runtime.RootPixelRect);
    }
}
