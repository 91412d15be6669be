/*
 * Drives the map screens for an event, a village offer, a trail stop and a whole trail while the
 * device's position is found, missing, failing or switched off, and checks markers, popups, the
 * view's fit and the directions link. Tests that need content start through MapRig.Start, put the
 * chosen place in TrailsHandler before showing its screen, then wait for its marker and for the
 * loading overlay to go. The position source comes from the settings or from SetProvider on the
 * current location service. Links end up in a recording handler, which has to be registered before
 * directions are asked for.
 */
using System.Globalization;
using Kelmoor.Platform;
using Kelmoor.Platform.Desktop.Location;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Trails;

/// <summary>A provider that never finds the device: the service stays initialising.</summary>
internal sealed class SilentProvider : ILocationProvider
{
    public string Name => "silent";
    /// <summary>
    /// Reporting neither a position nor a failure leaves the caller to run into its own time limit,
    /// which is what produces the "Timed out" popup.
    /// </summary>
    public void Start(LocationService service) { }
    public void Stop() { }
    public void Tick(LocationService service, double now) { }
}

/// <summary>A provider that cannot find the device: the service fails at once.</summary>
internal sealed class FailingProvider : ILocationProvider
{
    public string Name => "failing";
    /// <summary>
    /// The failure is reported from within Start, so the service fails before any Tick. The tests
    /// look for the app's own popup text, not for this reason.
    /// </summary>
    public void Start(LocationService service) => service.ReportFailure("no receiver");
    public void Stop() { }
    public void Tick(LocationService service, double now) { }
}

/// <summary>
/// The map controller, TrailsHandler, LoadingUI and the location service are reached through static
/// members, so each test builds its own app and disposes it before the next one relies on them.
/// </summary>
public class PlaceMapTests
{
    /// <summary>
    /// Registering under ILinkHandler puts the recorder in the place the app looks for its link
    /// handler, so a test can read the URL from Opened. Call it before the action that sends the
    /// link.
    /// </summary>
    private static RecordingLinkHandler Links(AppRig app)
    {
        var links = new RecordingLinkHandler();
        app.Host.Runtime.Register<ILinkHandler>(links);
        return links;
    }

    /// <summary>
    /// The event is chosen before Show so that the screen has a place to open with. The wait needs
    /// both the single marker and a hidden overlay, and the extra 1.6 seconds let the opening
    /// finish before a test taps anything.
    /// </summary>
    private static ScreenEventPoiMapUI OpenEventMap(AppRig app)
    {
        app.Loader.GetSculptureEvetns(false);
        app.Until(() => app.Loader.data.sculptureEvents.Count > 0, "the events");
        TrailsHandler.instance.sculptureEvent = app.Loader.data.sculptureEvents[0];
        app.Show(ScreenType.EventPoiMap);
        var view = app.View<ScreenEventPoiMapUI>(ScreenType.EventPoiMap);
        app.Until(() => MapRig.Controller.markers.Count == 1 && !LoadingUI.instance.IsShown, "the event's marker", 20);
        app.Host.Advance(1.6f);
        return view;
    }

    /// <summary>
    /// German and Polish write a decimal comma, so a culture-dependent format would turn 53.1049
    /// into 53,1049 and blur the comma that separates latitude from longitude. The Irish case is
    /// the control with a decimal point.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("pl-PL")]
    [InlineData("en-IE")]
    public void Directions_from_the_event_map_carry_origin_and_destination_with_points_whatever_the_locale(string culture)
    {
        var old = CultureInfo.CurrentCulture;
        // Set before the app starts, so that reading settings and content also runs under this
        // culture. The finally block restores it, since the thread can go on to run other tests.
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            using var app = MapRig.Start(new Dictionary<string, string?> { ["Location:Latitude"] = "53.1049", ["Location:Longitude"] = "-7.8712" });
            var links = Links(app);
            var view = OpenEventMap(app);
            var ev = app.Loader.data.sculptureEvents[0];
            Assert.Equal(ev.name, view.txtEventPoiName.Content);
            // Only 0.1 seconds pass after the tap, so the overlay can be seen before the position
            // is found.
            app.Tap("Directions", 0.1f);
            Assert.True(LoadingUI.instance.IsShown, "the overlay shows while the position is found");
            app.Until(() => links.Opened.Count == 1, "the directions link", 15);
            var link = links.Opened[0];
            Assert.StartsWith("https://www.google.com/maps/dir/?api=1&origin=", link);
            // The ampersands on both sides pin the whole value: extra digits or a different
            // separator would fail.
            Assert.Contains("&origin=53.1049,-7.8712&", link);
            // The event's longitude comes from its "logitude" field.
            Assert.EndsWith("&destination=" + ev.latitude + "," + ev.logitude, link);
            Assert.False(LoadingUI.instance.IsShown);
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    /// <summary>
    /// The second size doubles both sides of the first. Taps are given in root design units, so the
    /// same steps must work at either scale.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_visitor_opens_the_event_map_finds_themselves_and_asks_for_directions(int width, int height)
    {
        using var app = MapRig.Start(new Dictionary<string, string?> { ["Location:Latitude"] = "53.1058", ["Location:Longitude"] = "-7.8745" }, width, height);
        var links = Links(app);
        var screen = OpenEventMap(app);
        app.Settle();
        var dir = TrailWalkTests.ShotDir;
        // The width is part of the name so the two cases do not overwrite each other's pictures.
        app.Host.Screenshot(Path.Combine(dir, $"event-map-{width}.png"));
        app.Host.Tap(MapRig.Centre(screen.Node.FindDeep("MyPosition")!));
        // The event's marker was already there, so a count of two means the visitor's was added.
        app.Until(() => MapRig.Controller.View!.Markers.Count == 2, "the visitor's marker", 15);
        app.Settle();
        app.Host.Screenshot(Path.Combine(dir, $"event-map-position-{width}.png"));
        app.Tap("Directions", 0.1f);
        app.Until(() => links.Opened.Count == 1, "the directions link", 15);
        Assert.Contains("&origin=53.1058,-7.8745&destination=", links.Opened[0]);
    }

    [Fact]
    public void My_position_puts_the_visitor_on_the_map_and_fits_the_view_to_include_it()
    {
        using var app = MapRig.Start(new Dictionary<string, string?> { ["Location:Latitude"] = "53.1090", ["Location:Longitude"] = "-7.8800" });
        app.Loader.GetVillageDiscount(false);
        app.Until(() => app.Loader.data.villageDiscounts.Count > 0, "the offers");
        TrailsHandler.instance.villageDiscount = app.Loader.data.villageDiscounts[0];
        app.Show(ScreenType.DiscountPoiMap);
        var screen = app.View<ScreenVillageDiscountPoiMapUI>(ScreenType.DiscountPoiMap);
        app.Until(() => MapRig.Controller.markers.Count == 1 && !LoadingUI.instance.IsShown, "the offer's marker", 20);
        app.Host.Advance(1.6f);
        var view = MapRig.Controller.View!;
        // Read before the tap, because the fit changes it. A smaller zoom shows more land.
        double zoomBefore = view.Zoom;
        app.Host.Tap(MapRig.Centre(screen.Node.FindDeep("MyPosition")!));
        app.Until(() => view.Markers.Count == 2, "the visitor's marker", 15);
        app.Host.Advance(1.6f);
        // The place's marker was added first, so the visitor's is at index 1.
        var me = view.Markers[1];
        Assert.NotNull(me.Icon);
        // Compared to four decimals, about 11 metres of latitude, which leaves room for float
        // rounding.
        Assert.Equal(53.1090, me.Latitude, 4);
        Assert.Equal(-7.8800, me.Longitude, 4);
        // Despite its name, LatLong holds the longitude in X and the latitude in Y.
        Assert.Equal(new System.Numerics.Vector2(-7.88f, 53.109f), MapRig.Controller.LatLong);
        Assert.True(view.Zoom < zoomBefore, "the view zoomed out to show both");
        var (pw, ph) = view.PixelSize;
        // A smaller zoom alone does not prove that the visitor is in view, so the position is also
        // converted to pixels and held against the picture's size.
        var (x, y) = view.ToPixel(me.Longitude, me.Latitude);
        Assert.InRange(x, 0, pw);
        Assert.InRange(y, 0, ph);
    }

    [Fact]
    public void One_you_are_here_dot_follows_the_visitor_while_the_place_map_is_shown()
    {
        using var app = MapRig.Start();
        app.Loader.GetVillageDiscount(false);
        app.Until(() => app.Loader.data.villageDiscounts.Count > 0, "the offers");
        TrailsHandler.instance.villageDiscount = app.Loader.data.villageDiscounts[0];
        app.Show(ScreenType.DiscountPoiMap);
        var screen = app.View<ScreenVillageDiscountPoiMapUI>(ScreenType.DiscountPoiMap);
        var c = MapRig.Controller;
        app.Until(() => c.markers.Count == 1 && !LoadingUI.instance.IsShown, "the offer's marker", 20);
        // The visitor walks south-east at 4 m/s.
        LocationService.Current.SetProvider(new RouteLocationProvider([(53.1090, -7.8800), (53.1050, -7.8740)], 4, Time.TimeSinceStart));
        var button = MapRig.Centre(screen.Node.FindDeep("MyPosition")!);
        // Three taps on the same button must leave one dot; a marker added on each tap would give
        // four in the counts below.
        for (int i = 0; i < 3; i++)
        {
            app.Host.Tap(button);
            app.Until(() => c.HereMarker != null && !LoadingUI.instance.IsShown, "the visitor's dot", 15);
            app.Host.Advance(2);
        }
        var view = c.View!;
        Assert.Equal(2, view.Markers.Count);
        Assert.Equal(2, c.markers.Count);
        var dot = c.HereMarker!;
        Assert.NotNull(dot.Icon);
        // Read before the next ten seconds, as the same dot object moves and its old latitude
        // would be gone.
        double lat = dot.Latitude;
        // Ten seconds at 4 m/s is 40 metres. The route runs about 445 metres south and 400 east,
        // so roughly 30 metres go south, or 0.00027 degrees, just over the 0.0002 asked for below.
        app.Host.Advance(10);
        // The dot is moved, not replaced, so a reference to it stays valid while the visitor
        // walks.
        Assert.Same(dot, c.HereMarker);
        Assert.True(dot.Latitude < lat - 0.0002, $"the dot walked south ({lat} to {dot.Latitude})");
        // The controller's own list must follow the dot too, with latitude in Y; a stale entry
        // there would leave it disagreeing with the marker on the view.
        Assert.Equal((float)dot.Latitude, c.markers[1].Y, 4);
        // Re-centre fits the place and the one dot where the visitor is now.
        screen.ResetZoom();
        app.Host.Advance(2);
        var (pw, ph) = view.PixelSize;
        foreach (var m in view.Markers)
        {
            var (x, y) = view.ToPixel(m.Longitude, m.Latitude);
            Assert.InRange(x, 0, pw);
            Assert.InRange(y, 0, ph);
        }
        // Leaving the map stops the location service kept for the dot.
        screen.OnBack();
        app.Host.Advance(3);
        Assert.False(c.IsMapActive());
        Assert.Equal(LocationServiceStatus.Stopped, LocationService.Current.Status);
    }

    [Fact]
    public void On_a_watched_walking_trail_the_map_shows_the_visitor_without_being_asked()
    {
        using var app = MapRig.Start(new Dictionary<string, string?> { ["Location:Latitude"] = "53.1049", ["Location:Longitude"] = "-7.8712" });
        MapRig.OpenTrailMap(app);
        var c = MapRig.Controller;
        app.Until(() => c.HereMarker != null, "the visitor's dot", 10);
        // Eight stops and the dot make nine on the view, while mapsMarkers keeps to the stops.
        Assert.Equal(9, c.View!.Markers.Count);
        Assert.Equal(8, c.mapsMarkers.Count);
        Assert.Equal(53.1049, c.HereMarker!.Latitude, 4);
        // Not asked for, the dot does not pull the view: the fit stays on the stops.
        Assert.Equal(8, c.markers.Count);
    }

    /// <summary>
    /// Checks that this text is absent would also pass if the wording changed, so the
    /// once-per-visit test, which waits for it to appear, guards the constant as well.
    /// </summary>
    private const string LocationOff = "we can't find you...";

    [Fact]
    public void With_location_services_off_no_popup_covers_the_splash_or_the_walkthrough()
    {
        // Uses AppRig directly because MapRig.Start begins in the app scene and would pass over
        // the splash.
        using var app = new AppRig(settings: new Dictionary<string, string?> { ["Location:Provider"] = "off" });
        app.Until(() => app.Current == ScreenType.Walkthrough, "the walkthrough", 60);
        Assert.False(app.Host.IsTextVisible(LocationOff), "no popup over the splash");
        // Well past the watch's first checks.
        app.Host.Advance(16);
        Assert.False(app.Host.IsTextVisible(LocationOff), "no popup over the walkthrough");
        app.Tap("Skip");
        Assert.NotEqual(ScreenType.Walkthrough, app.Current);
        app.Host.Advance(12);
        Assert.False(app.Host.IsTextVisible(LocationOff), "no popup on a screen without a map");
    }

    [Fact]
    public void With_location_services_off_a_map_screen_asks_once_per_visit()
    {
        using var app = MapRig.Start(new Dictionary<string, string?> { ["Location:Provider"] = "off" });
        // With no map screen open, twelve seconds must go by without a popup, so that the one
        // awaited below comes from opening the map.
        app.Host.Advance(12);
        Assert.False(app.Host.IsTextVisible(LocationOff));
        // The trail map asks when it opens, once: switching tabs and waiting does not ask again.
        var stops = MapRig.OpenTrailMap(app);
        // The popup has to be seen and dismissed first; otherwise the later absence checks could
        // not tell "asked once" from "not asked yet".
        app.Until(() => app.Host.IsTextVisible(LocationOff), "the location popup", 5);
        app.Tap("OK");
        stops.OpenTab(false);
        app.Host.Advance(1);
        stops.OpenTab(true);
        app.Host.Advance(12);
        Assert.False(app.Host.IsTextVisible(LocationOff), "asked once in this visit");
        // A stop's page and back belong to the same visit of the trail.
        stops.OnClickShowPoiDetailsScreen();
        app.Until(() => app.Current == ScreenType.PhysicalPoiDetails, "the stop's page", 5);
        app.Host.Advance(1);
        app.View<ScreenPhysicalTrailsListDetailsUI>(ScreenType.PhysicalPoiDetails).OnBack();
        // Eight markers show that the trail map is filled again, not merely that its screen is
        // current.
        app.Until(() => app.Current == ScreenType.PhysicalPoi && MapRig.Controller.mapsMarkers.Count == 8, "the trail map again", 5);
        app.Host.Advance(8);
        Assert.False(app.Host.IsTextVisible(LocationOff), "not asked again after a stop's page");
        // A new visit of a map screen asks again.
        stops.OnBack();
        app.Host.Advance(2);
        var screen = OpenEventMap(app);
        app.Until(() => app.Host.IsTextVisible(LocationOff), "the popup on the event map", 5);
        app.Tap("OK");
        app.Host.Advance(12);
        Assert.False(app.Host.IsTextVisible(LocationOff));
        // Asking for directions waits for location services until the visitor goes back.
        var links = Links(app);
        // Links is registered only now, as nothing earlier in this test asks for directions.
        screen.OpenMapViaLink();
        app.Host.Advance(8);
        Assert.True(LoadingUI.instance.IsShown, "the overlay waits for location services");
        Assert.True(MapRig.Controller.IsWaitingForLocationServices);
        Assert.Empty(links.Opened);
        screen.OnBack();
        app.Host.Advance(1);
        Assert.False(LoadingUI.instance.IsShown);
        // Switching location on after going back shows that the waiting request was dropped and
        // not just hidden: one still pending would send its link within the next four seconds.
        LocationService.Current.IsEnabledByUser = true;
        app.Host.Advance(4);
        Assert.Empty(links.Opened);
    }

    [Fact]
    public void Directions_go_out_once_location_services_are_switched_on()
    {
        using var app = MapRig.Start(new Dictionary<string, string?> { ["Location:Provider"] = "off" });
        var links = Links(app);
        var screen = OpenEventMap(app);
        screen.OpenMapViaLink();
        // Three seconds without a link show that the request is waiting, so the link below results
        // from the switch and not from the call itself.
        app.Host.Advance(3);
        Assert.Empty(links.Opened);
        LocationService.Current.IsEnabledByUser = true;
        app.Until(() => links.Opened.Count == 1, "the link after switching on", 10);
        // No coordinates are set in this test, so the origin is the provider's default position,
        // written with all five decimals.
        Assert.Contains("&origin=53.10512,-7.87205&", links.Opened[0]);
    }

    /// <summary>
    /// A silent provider ends in the time limit and a failing one in an immediate error. Both must
    /// lead to the same link and the same stopped service, with only the popup differing.
    /// </summary>
    [Theory]
    [InlineData("silent", "Timed out")]
    [InlineData("failing", "Unable to determine device location")]
    public void Without_a_fix_directions_name_no_origin_and_the_location_service_is_stopped_again(string provider, string popup)
    {
        using var app = MapRig.Start();
        var links = Links(app);
        // Replaced after the start and before directions are asked for, so the request meets this
        // provider. Any key other than "silent" picks the failing one.
        LocationService.Current.SetProvider(provider == "silent" ? new SilentProvider() : new FailingProvider());
        var screen = OpenEventMap(app);
        screen.OpenMapViaLink();
        app.Until(() => app.Host.IsTextVisible(popup), "the popup", 15);
        // The link still goes out after the popup: a missing position costs the origin, not the
        // directions.
        app.Until(() => links.Opened.Count == 1, "the link", 5);
        var ev = app.Loader.data.sculptureEvents[0];
        // The maps service starts from the device's own position, never from the sea off Africa.
        Assert.Equal("https://www.google.com/maps/dir/?api=1&destination=" + ev.latitude + "," + ev.logitude, links.Opened[0]);
        Assert.DoesNotContain("origin", links.Opened[0]);
        // LogLines is searched for a whole line equal to the popup's text, not for a part of one.
        Assert.Contains(popup, app.LogLines);
        // The request started the service itself, so it also has to stop it when no position
        // comes.
        Assert.Equal(LocationServiceStatus.Stopped, LocationService.Current.Status);
    }

    [Fact]
    public void A_fix_leaves_a_location_service_running_that_it_did_not_start()
    {
        using var app = MapRig.Start(new Dictionary<string, string?> { ["Location:Latitude"] = "53.1058", ["Location:Longitude"] = "-7.8745" });
        var links = Links(app);
        var screen = OpenEventMap(app);
        LocationService.Current.Start();
        // The service must be running before directions are asked for, or the request could count
        // as the one that started it.
        app.Until(() => LocationService.Current.Status == LocationServiceStatus.Running, "the service");
        screen.OpenMapViaLink();
        app.Until(() => links.Opened.Count == 1, "the link", 15);
        Assert.Contains("&origin=53.1058,-7.8745&", links.Opened[0]);
        // The counterpart of the stopped status after a failed fix: a service that was already in
        // use keeps running for its other user.
        Assert.Equal(LocationServiceStatus.Running, LocationService.Current.Status);
    }

    /// <summary>
    /// One bad field is enough, so each case spoils only one of the two. The comma case matters
    /// because .NET's default float parsing accepts group separators and would read "53,1058" as
    /// 531058.
    /// </summary>
    [Theory]
    [InlineData("abc", "-7.8745")]
    [InlineData("53.1058", "")]
    [InlineData("53,1058", "-7.8745")]
    public void A_place_whose_coordinate_is_not_a_number_offers_no_map_and_sends_no_directions(string latitude, string longitude)
    {
        using var app = MapRig.Start();
        var links = Links(app);
        // The stop's page hides its Map button.
        var poi = app.Loader.data.trailPois[0];
        // Changes the loaded stop in memory before its page is shown, so the page decides about
        // its button with the bad value.
        poi.latitude = latitude;
        poi.longitude = longitude;
        // A stop belongs to the trail whose num equals its intro_id, and both are selected before
        // the page opens.
        TrailsHandler.instance.CurrentTrail = app.Loader.data.trails.First(t => t.num == poi.intro_id);
        TrailsHandler.instance.CurrentTrailPoi = poi;
        app.Show(ScreenType.PhysicalPoiDetails);
        var page = app.View<ScreenPhysicalTrailsListDetailsUI>(ScreenType.PhysicalPoiDetails);
        app.Host.Advance(1);
        Assert.False(page.mapBtnObj.ActiveSelf, "no Map button");
        // An event's Map button says the place is unknown instead of opening a map.
        app.Loader.GetSculptureEvetns(false);
        app.Until(() => app.Loader.data.sculptureEvents.Count > 0, "the events");
        var ev = app.Loader.data.sculptureEvents[0];
        ev.latitude = latitude;
        ev.logitude = longitude;
        TrailsHandler.instance.sculptureEvent = ev;
        app.Show(ScreenType.EventsDetails);
        app.View<ScreenEventDetailsUI>(ScreenType.EventsDetails).ShowGoogleMap();
        app.Until(() => app.Host.IsTextVisible("Unable to determine event location."), "the popup");
        // The popup alone would not show that the map stayed closed, so the list of open screens
        // is checked too.
        Assert.DoesNotContain(ScreenType.EventPoiMap, app.Controller.currentScreens);
        // Asked directly, the controller opens nothing.
        MapRig.Controller.OpenMapViaLink(longitude, latitude);
        // The call above takes the longitude first. Time has to pass before the checks, since a
        // link or an overlay could come later than the call.
        app.Host.Advance(3);
        Assert.Empty(links.Opened);
        Assert.False(LoadingUI.instance.IsShown);
    }

    /// <summary>
    /// The skippable form lets Skip.If report a case as skipped. Setting the variable to null
    /// removes it, while the second case names a bus path that does not exist, so the two fail at
    /// different steps and log different lines.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, "no D-Bus system bus")]
    [InlineData("unix:path=/nonexistent/kelmoor-bus", "GeoClue2 did not give a position")]
    public void A_failed_location_service_says_so_and_places_no_visitor_marker(string? bus, string logged)
    {
        // The variable belongs to the whole process, so the old value is kept for the finally
        // block. The new one is set before the app starts, as the provider needs it when it looks
        // for the bus.
        var old = Environment.GetEnvironmentVariable("DBUS_SYSTEM_BUS_ADDRESS");
        Environment.SetEnvironmentVariable("DBUS_SYSTEM_BUS_ADDRESS", bus);
        try
        {
            // Without the variable this case needs a machine without a system bus; on one with a bus it is reported as skipped.
            Skip.If(bus == null && GeoClueLocationProvider.SystemBusAddress() != null, "this machine has a D-Bus system bus");
            using var app = MapRig.Start(new Dictionary<string, string?> { ["Location:Provider"] = "geoclue" });
            var screen = OpenEventMap(app);
            screen.ShowMyPosition();
            app.Until(() => app.Host.IsTextVisible("Unable to determine device location"), "the failure popup", 8);
            // The single marker is the event's: a failed fix must not leave a visitor at a default
            // position.
            Assert.Single(MapRig.Controller.View!.Markers);
            Assert.Contains(app.LogLines, l => l.Contains(logged, StringComparison.Ordinal));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DBUS_SYSTEM_BUS_ADDRESS", old);
        }
    }

    [Fact]
    public void A_tile_server_that_does_not_answer_leaves_the_land_colour_and_the_marker()
    {
        // Points the tiles at a local port where no server is expected, so the fetches fail
        // without the content server being touched.
        using var app = MapRig.Start(new Dictionary<string, string?> { ["Map:TileUrl"] = "http://127.0.0.1:9/{z}/{x}/{y}.png" });
        var screen = OpenEventMap(app);
        // Until the tile fetches have failed and the map has drawn what it has.
        app.Settle();
        var view = MapRig.Controller.View!;
        // Without a drawn tile, the colour sampled below can come only from the background.
        Assert.Equal(0, view.LastTiles.Drawn);
        using var shot = app.Host.Render();
        using var bitmap = SkiaSharp.SKBitmap.FromImage(shot);
        var land = Kelmoor.UIKit.Theme.MapBackground.ToSK();
        var c = bitmap.GetPixel(20, 300);
        // The channel differences may add up to 3, for instance one step per channel.
        Assert.True(Math.Abs(c.Red - land.Red) + Math.Abs(c.Green - land.Green) + Math.Abs(c.Blue - land.Blue) <= 3, $"{c} is the land colour");
        Assert.Single(view.Markers);
        // Failed tiles must not close the screen; the marker and its controls stay usable.
        Assert.True(screen.IsCanvasEnabled);
    }

    [Fact]
    public void The_stop_map_names_the_stop_and_a_stop_without_a_place_says_so()
    {
        using var app = MapRig.Start();
        var poi = app.Loader.data.trailPois[0];
        TrailsHandler.instance.CurrentTrailPoi = poi;
        app.Show(ScreenType.PhysicalPoiMap);
        app.Until(() => MapRig.Controller.markers.Count == 1 && !LoadingUI.instance.IsShown, "the stop's marker", 20);
        Assert.True(app.Host.IsTextVisible(poi.Name));
        var m = MapRig.Controller.View!.Markers[0];
        Assert.Equal(double.Parse(poi.latitude, CultureInfo.InvariantCulture), m.Latitude, 4);
        // It opens where the town map names its streets (from zoom 16), with the stop in the middle of the map above the card.
        app.Host.Advance(4f);
        var view = MapRig.Controller.View!;
        // Two separate checks: the view follows the setting, and the setting itself is 16.
        Assert.Equal(MapSettings.PlaceZoom, view.Zoom, 3);
        Assert.Equal(16, MapSettings.PlaceZoom);
        var screen = app.View<ScreenPhysicalMapUI>(ScreenType.PhysicalPoiMap);
        var (pw, ph) = view.PixelSize;
        var (x, y) = view.ToPixel(m.Longitude, m.Latitude);
        // mapClearBottom is in design units, and UiScale turns it into pixels to match ToPixel. In
        // a picture 900 pixels high with 200 covered by the card, the stop belongs at (900 - 200)
        // / 2 = 350.
        float clear = screen.mapClearBottom * Runtime.Current.UiScale;
        // Positions travel as 32-bit floats: within a pixel.
        Assert.InRange(x, pw / 2f - 1, pw / 2f + 1);
        Assert.InRange(y, (ph - clear) / 2f - 1, (ph - clear) / 2f + 1);
        app.View<ScreenPhysicalMapUI>(ScreenType.PhysicalPoiMap).OnBack();
        app.Host.Advance(3);
        Assert.False(MapRig.Controller.IsMapActive());
        // CurrentTrailPoi still refers to this same object, so emptying its longitude is enough
        // for the next Show to meet a stop without a place. The map was closed first, so the last
        // check shows that it stayed closed.
        poi.longitude = "";
        app.Show(ScreenType.PhysicalPoiMap);
        app.Until(() => app.Host.IsTextVisible("Unable to determine trail location."), "the popup");
        Assert.False(MapRig.Controller.IsMapActive());
    }
}
