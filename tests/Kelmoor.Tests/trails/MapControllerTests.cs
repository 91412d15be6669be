/*
 * Drives the trail map in an app run by the test and checks how it is fitted, animated, tapped,
 * left and reopened. Each test starts its own MapRig, opens a walking trail and works through the
 * stops screen, MapRig.Controller and the controller's View. Loading and animation only move on as
 * the test steps or advances the host, so waits stand between an action and its checks. Leaving
 * for a stop's page unloads the map, and View has to be read again afterwards. Panel edges are in
 * UI units and are multiplied by UiScale before they are compared with marker pixels.
 */
using System.Numerics;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;
using Mapsui.Projections;

namespace Kelmoor.Tests.Trails;

public class MapControllerTests
{
    // The fit worked out by hand: the points' box in Web Mercator, the zoom that holds it in the map's free part (the map less
    // the card over its bottom), and the centre that puts the box's middle in the middle of that part.
    private static (double Lon, double Lat, int Zoom, double ShownLon, double ShownLat) ExpectedFit(MapView view, IReadOnlyList<Vector2> points, float clearPixels, float zoomOffset)
    {
        // X is the longitude and Y the latitude, the order the projection takes.
        var merc = points.Select(p => SphericalMercator.FromLonLat(p.X, p.Y)).ToList();
        double minX = merc.Min(m => m.x), maxX = merc.Max(m => m.x), minY = merc.Min(m => m.y), maxY = merc.Max(m => m.y);
        var (w, h) = view.PixelSize;
        // Dividing by the density turns device pixels into logical ones: 1080 pixels at density 2
        // are 540. The card takes away height only.
        double lw = w / view.Density, lh = (h - clearPixels) / view.Density;
        // At zoom z a logical pixel spans ZeroZoomResolution / 2^z, so the largest zoom that holds
        // the box is the base-2 logarithm of the room over the box. The tighter axis decides:
        // ratios of 8 across and 4 down give zooms 3 and 2, so 2.
        double zoom = Math.Min(Math.Log2(lw * MapView.ZeroZoomResolution / (maxX - minX)), Math.Log2(lh * MapView.ZeroZoomResolution / (maxY - minY)));
        var (lon, lat) = SphericalMercator.ToLonLat((minX + maxX) / 2, (minY + maxY) / 2);
        // Rounded down, so that the box still fits: 14.7 becomes 14, whereas 15 would push points
        // out of the free part.
        int whole = (int)Math.Floor(zoom);
        // Mercator units per device pixel at the zoom really shown, which includes the screen's
        // offset.
        double res = MapView.ZeroZoomResolution / Math.Pow(2, whole + zoomOffset) / view.Density;
        // Mercator Y grows northwards, so taking away half the covered height moves the centre
        // south and the box up the screen. With 200 pixels covered, the box's middle sits 100
        // pixels above the middle of the view.
        var (shownLon, shownLat) = SphericalMercator.ToLonLat((minX + maxX) / 2, (minY + maxY) / 2 - clearPixels / 2 * res);
        return (lon, lat, whole, shownLon, shownLat);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_trail_map_fits_every_stop_above_the_stop_panel_and_ends_on_the_fit_with_the_screens_offset(int width, int height)
    {
        using var app = MapRig.Start(width: width, height: height);
        var stops = MapRig.OpenTrailMap(app);
        var view = MapRig.Controller.View!;
        float clear = stops.mapClearBottom * Runtime.Current.UiScale;
        var (lon, lat, zoom, shownLon, shownLat) = ExpectedFit(view, MapRig.Controller.markers, clear, stops.Zoom_offset);
        // The fit on its own knows nothing of the screen's offset and returns the middle of the
        // box; the view's position, checked further down, is the shifted centre.
        var fit = view.CentreAndZoomFor(MapRig.Controller.markers.Select(m => ((double)m.X, (double)m.Y)).ToArray(), new MapInsets(0, 0, 0, clear));
        Assert.Equal(zoom, fit.Zoom);
        Assert.Equal(lon, fit.Centre.Longitude, 9);
        Assert.Equal(lat, fit.Centre.Latitude, 9);
        Assert.Equal(zoom + stops.Zoom_offset, view.Zoom, 4);
        Assert.Equal(shownLon, view.Position.Longitude, 6);
        Assert.Equal(shownLat, view.Position.Latitude, 6);
        // Every stop is inside the picture and above the stop panel.
        var (pw, ph) = view.PixelSize;
        var panel = stops.poiPanelAnimate.Node.WorldRect;
        var image = view.Image!.Node.WorldRect;
        // World rectangles grow upwards and map pixels grow downwards from the image's top, so the
        // panel's top edge is the gap between the two YMax values. With 900 and 300 at scale 2 it
        // lies at pixel 1200.
        float panelTop = (image.YMax - panel.YMax) * Runtime.Current.UiScale;
        foreach (var m in view.Markers)
        {
            var (x, y) = view.ToPixel(m.Longitude, m.Latitude);
            Assert.InRange(x, 0, pw);
            Assert.InRange(y, 0, panelTop);
        }
    }

    [Fact]
    public void Tapping_the_open_tab_leaves_it_open()
    {
        using var app = MapRig.Start();
        TrailsHandler.instance.CurrentTrail = app.Loader.data.trails.First(t => t.type == TRAIL_TYPE.Physical);
        app.Show(ScreenType.PhysicalPoi);
        var stops = MapRig.Stops(app);
        app.Tap("List");
        Assert.True(stops.poiListToggle.IsOn);
        Assert.False(stops.poiMapToggle.IsOn);
        Assert.True(stops.poiListContentObj.ActiveSelf);
        app.Tap("Map");
        // The second tap lands on the tab that is already on; it must neither switch the toggle
        // off nor hide the map.
        app.Tap("Map");
        Assert.True(stops.poiMapToggle.IsOn);
        Assert.False(stops.poiListToggle.IsOn);
        Assert.True(stops.poiMapContentObj.ActiveSelf);
        Assert.False(stops.poiListContentObj.ActiveSelf);
    }

    [Fact]
    public void The_animated_move_blends_from_the_last_frames_position_and_from_the_start_zoom()
    {
        using var app = MapRig.Start();
        MapRig.OpenTrailMap(app);
        var controller = MapRig.Controller;
        var view = controller.View!;
        // A known start away from the target in both position and zoom, so that each blend has a
        // distance to cover.
        view.Position = (-7.9, 53.09);
        view.Zoom = 14.25;
        var target = new Vector2(-7.871f, 53.105f);
        const float targetZoom = 17.5f;
        double lon = view.Position.Longitude, lat = view.Position.Latitude, startZoom = view.Zoom;
        float elapsed = 0;
        // The first check below runs before any host step, so the routine has to make its first
        // move within this call.
        var handle = controller.StartRoutine(controller.SetPositionAndZoom(target, targetZoom));
        int frames = 0;
        while (true)
        {
            elapsed += Time.SmoothDeltaTime;
            double f = Math.Clamp(controller.MovementAnimationCurve.Evaluate(elapsed / 1.5f), 0, 1);
            // Position moves by a share of what is left, zoom by a share of the whole way from the
            // start. With f at 0.5 for two frames, the position has covered 50% and then 75%,
            // while the zoom stays at 50%.
            lon += (target.X - lon) * f;
            lat += (target.Y - lat) * f;
            Assert.Equal(lon, view.Position.Longitude, 6);
            Assert.Equal(lat, view.Position.Latitude, 6);
            Assert.Equal(startZoom + f * (targetZoom - startZoom), view.Zoom, 6);
            frames++;
            // Leaves before stepping, so the frame that reaches 1.5 seconds is still checked.
            if (elapsed >= 1.5f) break;
            app.Host.Step();
        }
        app.Host.Step();
        Assert.True(handle.IsDone);
        // At 60 frames a second 1.5 seconds take 90 frames; the band leaves room for rounding in
        // the summed float.
        Assert.InRange(frames, 89, 92);
        Assert.Equal(targetZoom, view.Zoom, 5);
    }

    [Fact]
    public void Marker_taps_follow_the_selection_rules()
    {
        using var app = MapRig.Start();
        var stops = MapRig.OpenTrailMap(app);
        var c = MapRig.Controller;
        // Pins that are not selected are drawn at 1 / markerScale, so a markerScale of 2 would
        // give 0.5, and the selected one at 1.
        var small = 1f / c.markerScale;
        Assert.Same(c.mapsMarkers[0], c.SelectedMarker);
        Assert.Equal(1f, c.mapsMarkers[0].Scale);
        Assert.All(c.mapsMarkers.Skip(1), m => Assert.Equal(small, m.Scale, 4));

        // A real tap on the third pin: it grows, the first shrinks, the panel shows that stop.
        var view = c.View!;
        app.Host.Tap(MapRig.PinHead(view, c.mapsMarkers[2]));
        app.Host.Advance(0.2f);
        Assert.Same(c.mapsMarkers[2], c.SelectedMarker);
        Assert.Equal(1f, c.mapsMarkers[2].Scale);
        Assert.Equal(small, c.mapsMarkers[0].Scale, 4);
        Assert.Equal("The Linen Weaver", stops.txtpoiName.Content);
        Assert.Equal(2, stops.currentSelectedPoiPin);

        // The selected one again: it stays at full size.
        c.OnMarkerClick(c.mapsMarkers[2]);
        Assert.Equal(1f, c.mapsMarkers[2].Scale);

        // Clicks not allowed: the selected marker still shrinks and the refusal is logged; the selection stays.
        c.MapInteractable(false);
        c.OnMarkerClick(c.mapsMarkers[4]);
        Assert.Same(c.mapsMarkers[2], c.SelectedMarker);
        Assert.Equal(small, c.mapsMarkers[2].Scale, 4);
        Assert.Equal(small, c.mapsMarkers[4].Scale, 4);
        Assert.Contains("Trail pin Onclick Recived, But this screen not allowed to marker click.", app.LogLines);
        Assert.Equal("The Linen Weaver", stops.txtpoiName.Content);
    }

    [Fact]
    public void A_stop_without_coordinates_stays_in_the_list_and_is_left_off_the_map()
    {
        using var app = MapRig.Start();
        // Blanked before the trail is opened, so that the markers are built from the changed stop.
        app.Loader.data.trailPois.First(p => p.num == "3").latitude = "";
        TrailsHandler.instance.CurrentTrail = app.Loader.data.trails.First(t => t.type == TRAIL_TYPE.Physical);
        app.Show(ScreenType.PhysicalPoi);
        app.Loader.GetTrailPois(false);
        var stops = MapRig.Stops(app);
        // The list must still show all eight rows, while the map below is awaited with seven
        // markers.
        app.Until(() => stops.contentParent.Children.Count == 8, "eight stop rows");
        var map = MapRig.OpenTrailMap(app, markers: 7);
        Assert.Equal(7, map.pois.Count);
        Assert.DoesNotContain(map.pois, p => p.num == "3");
        // Marker i is stop pois[i]: the fourth marker is the fourth stop with coordinates.
        MapRig.Controller.OnMarkerClick(MapRig.Controller.mapsMarkers[2]);
        Assert.Equal("Threshold", map.txtpoiName.Content);
    }

    /// <summary>
    /// The comma case is the subtle one: .NET's default number style under the invariant culture
    /// takes a comma as a group separator, and would read -7,87210 as -787210 instead of refusing
    /// it.
    /// </summary>
    [Theory]
    [InlineData("longitude", "-7,87210")]
    [InlineData("latitude", "abc")]
    public void A_stop_whose_coordinate_is_not_a_number_is_left_off_the_map_and_logged(string field, string text)
    {
        using var app = MapRig.Start();
        var broken = app.Loader.data.trailPois.First(p => p.num == "2");
        if (field == "longitude") broken.longitude = text;
        else broken.latitude = text;
        var map = MapRig.OpenTrailMap(app, markers: 7);
        Assert.Equal(7, map.pois.Count);
        Assert.DoesNotContain(broken, map.pois);
        Assert.True(map.poiPanelAnimate.Node.ActiveSelf, "the panel shows the first stop");
        Assert.Equal("The Heron", map.txtpoiName.Content);
        Assert.DoesNotContain(ScreenType.PopupMSG, app.Controller.currentScreens);
        // One log line has to carry the stop's name, the bad text and the reason, so that the
        // entry can be found in the content.
        Assert.Contains(app.LogLines, l => l.Contains(broken.Name, StringComparison.Ordinal) && l.Contains(text, StringComparison.Ordinal) && l.Contains("not a number", StringComparison.Ordinal));
    }

    [Fact]
    public void Opening_the_map_tab_again_keeps_the_markers_and_reselects_the_last_tapped_stop()
    {
        using var app = MapRig.Start();
        var stops = MapRig.OpenTrailMap(app);
        var c = MapRig.Controller;
        // A copy, so that the markers can be compared after the tab is reopened even if the
        // controller's own list has changed by then.
        var markers = c.mapsMarkers.ToList();
        c.OnMarkerClick(markers[5]);
        stops.OpenTab(false);
        app.Host.Advance(0.5f);
        stops.OpenTab(true);
        app.Host.Advance(1.5f);
        Assert.Equal(markers, c.mapsMarkers);
        Assert.Same(markers[5], c.SelectedMarker);
        Assert.Equal("Canal Horse", stops.txtpoiName.Content);
        // Back to the trail list and in again: the first stop is selected.
        stops.OnBack();
        app.Host.Advance(2);
        Assert.Null(TrailsHandler.instance.CurrentTrail);
        // Going back has cleared the current trail, so it must be set again before the screen is
        // shown.
        TrailsHandler.instance.CurrentTrail = app.Loader.data.trails.First(t => t.type == TRAIL_TYPE.Physical);
        app.Show(ScreenType.PhysicalPoi);
        stops.OpenTab(true);
        app.Until(() => c.mapsMarkers.Count == 8 && stops.poiPanelAnimate.Node.ActiveSelf, $"the map again (loaded {c.IsMapActive()}, {c.mapsMarkers.Count} markers, panel {stops.poiPanelAnimate.Node.ActiveSelf}, current {app.Current})", 30);
        app.Host.Advance(1);
        Assert.Same(c.mapsMarkers[0], c.SelectedMarker);
        Assert.Equal("The Heron", stops.txtpoiName.Content);
    }

    [Fact]
    public void The_trail_map_never_covers_the_screen_and_comes_back_at_once_as_the_visitor_left_it()
    {
        using var app = MapRig.Start();
        TrailsHandler.instance.CurrentTrail = app.Loader.data.trails.First(t => t.type == TRAIL_TYPE.Physical);
        app.Show(ScreenType.PhysicalPoi);
        var stops = MapRig.Stops(app);
        var c = MapRig.Controller;
        // Gathered with |= at each check of the waits below, so an overlay seen even once is
        // remembered until the end.
        bool overlay = false;
        stops.OpenTab(true);
        // The first time the markers come one by one, with the screen free all along.
        app.Until(() =>
        {
            overlay |= LoadingUI.instance.IsShown;
            return c.mapsMarkers.Count == 8 && stops.poiPanelAnimate.Node.ActiveSelf;
        }, "eight markers and the panel", 30);
        app.Host.Advance(2);
        var view = c.View!;
        // A view unlike the fitted one, so that a fresh fit on the way back would show up in the
        // checks at the end.
        view.Position = (-7.8755, 53.1042);
        view.Zoom = 16.5;
        c.OnMarkerClick(c.mapsMarkers[3]);
        stops.OnClickShowPoiDetailsScreen();
        app.Until(() => app.Current == ScreenType.PhysicalPoiDetails && !c.IsMapActive(), "the stop's page, the map unloaded", 10);
        app.Host.Advance(1);
        app.View<ScreenPhysicalTrailsListDetailsUI>(ScreenType.PhysicalPoiDetails).OnBack();
        app.Until(() =>
        {
            overlay |= LoadingUI.instance.IsShown;
            return app.Current == ScreenType.PhysicalPoi;
        }, "the stop screen", 5);
        // Back on the map: all markers, the panel and the view the visitor left, within a few frames.
        app.Until(() =>
        {
            overlay |= LoadingUI.instance.IsShown;
            // View is tested first because the map was unloaded; the short limit on this wait is
            // what makes the return count as immediate.
            return c.View != null && c.mapsMarkers.Count == 8 && stops.poiPanelAnimate.Node.ActiveSelf;
        }, "the map at once", 0.25f);
        Assert.False(overlay, "no overlay covered the screen");
        Assert.Equal(-7.8755, c.View!.Position.Longitude, 6);
        Assert.Equal(53.1042, c.View.Position.Latitude, 6);
        Assert.Equal(16.5, c.View.Zoom, 6);
        Assert.Same(c.mapsMarkers[3], c.SelectedMarker);
        Assert.Equal("Threshold", stops.txtpoiName.Content);
    }

    [Fact]
    public void A_trail_map_that_comes_back_smaller_is_fitted_again_so_no_marker_hides_under_the_stop_panel()
    {
        using var app = MapRig.Start();
        var stops = MapRig.OpenTrailMap(app);
        var c = MapRig.Controller;
        // The visitor moved the map so that the lowest stop sits just above the panel.
        var v0 = c.View!;
        var (w0, h0) = v0.PixelSize;
        float top0 = (v0.Image!.Node.WorldRect.YMax - stops.poiPanelAnimate.Node.WorldRect.YMax) * Runtime.Current.UiScale;
        // Pixel Y grows downwards, so the largest value belongs to the lowest marker.
        float lowest = c.mapsMarkers.Max(m => v0.ToPixel(m.Longitude, m.Latitude).Y);
        // Moves the view so that the lowest marker ends 20 pixels above the panel. With the marker
        // at 500 and the panel's top at 700 the shift is 500 - 680 = -180: the centre goes up by
        // 180 pixels and the marker down to 680.
        v0.Position = v0.FromPixel(w0 / 2f, h0 / 2f + lowest - (top0 - 20));
        app.Host.Step(2);
        stops.OnClickShowPoiDetailsScreen();
        app.Until(() => app.Current == ScreenType.PhysicalPoiDetails && !c.IsMapActive(), "the stop's page, the map unloaded", 10);
        // The narration's mini-player now takes the bottom of the screen: the map comes back shorter.
        BottomInset.Set(NarrationMiniPlayer.Room);
        app.Host.Advance(1);
        app.View<ScreenPhysicalTrailsListDetailsUI>(ScreenType.PhysicalPoiDetails).OnBack();
        app.Until(() => c.View != null && c.mapsMarkers.Count == 8 && stops.poiPanelAnimate.Node.ActiveSelf, "the map again", 2);
        app.Host.Advance(1.5f);
        var view = c.View!;
        var (pw, ph) = view.PixelSize;
        var panel = stops.poiPanelAnimate.Node.WorldRect;
        var image = view.Image!.Node.WorldRect;
        float panelTop = (image.YMax - panel.YMax) * Runtime.Current.UiScale;
        foreach (var m in c.mapsMarkers)
        {
            var (x, y) = view.ToPixel(m.Longitude, m.Latitude);
            Assert.InRange(x, 0, pw);
            Assert.InRange(y, 0, panelTop);
        }
    }

    [Fact]
    public void Leaving_while_the_map_still_loads_leaves_no_map_behind()
    {
        using var app = MapRig.Start();
        TrailsHandler.instance.CurrentTrail = app.Loader.data.trails.First(t => t.type == TRAIL_TYPE.Physical);
        app.Show(ScreenType.PhysicalPoi);
        var stops = MapRig.Stops(app);
        stops.OpenTab(true);
        // Two frames let the loading begin without giving it time to finish, so going back falls
        // in the middle of it.
        app.Host.Step(2);
        stops.OnBack();
        // Time enough for a late end of the loading to show itself, had it brought up a map or
        // left the overlay on.
        app.Host.Advance(5);
        Assert.False(MapRig.Controller.IsMapActive());
        Assert.False(LoadingUI.instance.IsShown);
    }
}
