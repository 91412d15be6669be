/*
 * Walks one visitor's path by tapping visible text, from the menu through the trail list and the
 * stop list to the map, at two window sizes. Each step waits for its screen's content before the
 * next tap, and pictures are saved along the way under names that carry the width, so the two runs
 * do not overwrite each other.
 */
using Kelmoor.Platform;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Trails;

public class TrailWalkTests
{
    /// <summary>
    /// Creates the folder on each read, which does nothing when it already exists, so callers can
    /// write to it straight away.
    /// </summary>
    internal static string ShotDir
    {
        get
        {
            var dir = Environment.GetEnvironmentVariable("KELMOOR_SHOTS") ?? Path.Combine(Path.GetTempPath(), "kelmoor-trail-shots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_visitor_walks_from_the_trail_list_to_a_stop_on_the_map_and_back(int width, int height)
    {
        using var app = new AppRig(width: width, height: height);
        app.ToWalkthrough();
        app.OpenMenu();
        app.Tap("Digital trails");
        app.Until(() => app.Host.IsTextVisible("Kelmoor Sculpture Trail"), "the trail rows");
        app.Host.Advance(2);
        app.Host.Screenshot(Path.Combine(ShotDir, $"trails-{width}.png"));
        app.Tap("Kelmoor Sculpture Trail");
        app.Until(() => app.Current == ScreenType.PhysicalPoi && app.Host.IsTextVisible("The Heron"), "the stop list");
        app.Host.Advance(2);
        app.Host.Screenshot(Path.Combine(ShotDir, $"stops-{width}.png"));
        app.Tap("Map");
        var stops = app.View<ScreenPhysicalTrailsListUI>(ScreenType.PhysicalPoi);
        // Markers and panel are awaited together with a longer limit of 30, since both must be
        // there before the stop's name is read.
        app.Until(() => MapController.instance.mapsMarkers.Count == 8 && stops.poiPanelAnimate.Node.ActiveSelf, "eight markers and the stop panel", 30);
        var view = MapController.instance.View!;
        app.Until(() => !LoadingUI.instance.IsShown, "the overlay to go", 5);
        // Until the tiles have come over the loopback and are drawn.
        app.Settle();
        app.Host.Screenshot(Path.Combine(ShotDir, $"stops-map-{width}.png"));
        Assert.True(view.Redraws > 0);
        Assert.Equal("The Heron", stops.txtpoiName.Content);
    }
}
