/*
 * Checks how the visitor's position turns into arrivals, notices and recorded visits on a walking
 * trail. OpenTrail starts each test about 530 m from the first stop; a test then swaps the
 * location provider to jump or walk, and waits on the list from Listen, where zone entries and
 * exits land in order. ArrivalWatch answers for distance and zone, the details page turns presence
 * into a visit, and SavedDataHandler keeps it. The location service, the events and the saved data
 * are reached through statics, so setting them up is a matter of order, not of passing objects.
 */
using Kelmoor.Platform;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Trails;

public class ArrivalTests
{
    // North-west of the sculpture trail, 530 m from its first stop (The Heron, 53.10640, -7.87470).
    private static readonly (double, double) Away = (53.1100, -7.8800);
    private static readonly (double, double) Heron = (53.10640, -7.87470);

    /// <summary>
    /// Returns a live list that keeps growing as the event fires. Call it after OpenTrail and
    /// before moving the visitor, so that entry 0 is the first arrival; entries then alternate
    /// between arriving (true) and leaving (false).
    /// </summary>
    private static List<(string Num, bool In)> Listen()
    {
        var heard = new List<(string, bool)>();
        Events.OnNearestSculpture += (num, inside) => heard.Add((num, inside));
        return heard;
    }

    /// <summary>
    /// Replaces the provider outright, so the visitor jumps to the point without crossing the
    /// ground between.
    /// </summary>
    private static void StandAt((double Lat, double Lon) p) =>
        LocationService.Current.SetProvider(new FixedLocationProvider(p.Lat, p.Lon, startSeconds: 0.5f));

    /// <summary>
    /// The route begins at the current clock time, so the walk starts from its first point at the
    /// moment of the call.
    /// </summary>
    private static void WalkTo((double Lat, double Lon) from, (double Lat, double Lon) to) =>
        LocationService.Current.SetProvider(new RouteLocationProvider([from, to], 10, Time.TimeSinceStart));

    /// <summary>
    /// Sets the position and the current trail before showing the stop list, then waits until a
    /// distance is known. Without that wait, ArrivalWatch.Live or its distance could still be null
    /// when a test reads it.
    /// </summary>
    private static StopRig OpenTrail()
    {
        var rig = new StopRig();
        StandAt(Away);
        rig.Handler.CurrentTrail = rig.Trail("1");
        rig.App.Show(ScreenType.PhysicalPoi);
        rig.App.Until(() => ArrivalWatch.Live?.DistanceTo("1") != null, "the distance to the first stop");
        return rig;
    }

    [Theory]
    [InlineData("You are near The Heron at Kell Bridge.", "You are near The Heron at Kell Bridge.")]
    [InlineData("  ", "You are at The Heron")]
    public void Walking_into_a_stop_zone_raises_the_event_once_shows_the_notice_and_Open_shows_the_stop(string message, string shown)
    {
        using var rig = OpenTrail();
        var heard = Listen();
        // Set before the walk because the notice takes its wording from the stop. A message of
        // blanks counts as none, and the notice falls back to the built-in arrival text with the
        // stop's name.
        rig.Stop("1").n_message = message;
        Assert.InRange(ArrivalWatch.Live!.DistanceTo("1")!.Value, 520, 550);
        Assert.False(rig.Host.IsTextVisible(shown));

        WalkTo(Away, Heron);
        // The walk has some 530 m to cover, so this wait gets a far larger limit than the jumps
        // made with StandAt.
        rig.App.Until(() => heard.Count > 0, "the arrival", 80);
        Assert.Equal(("1", true), heard[0]);
        rig.App.Until(() => rig.Host.IsTextVisible(shown) && rig.Host.IsTextVisible("Open"), "the arrival notice", 2);
        // The walk ends at the stop: standing there gives no second notice.
        rig.Host.Advance(3);
        Assert.Single(heard);

        rig.App.Tap("Open");
        rig.App.Until(() => rig.App.Current == ScreenType.PhysicalPoiDetails, "the stop's page", 5);
        Assert.Equal("1", rig.Handler.CurrentTrailPoi!.num);
        Assert.Equal("The Heron", rig.Details.txtname.Content);
        Assert.False(rig.Host.IsTextVisible(shown));
        // Opened on site: that is the visit.
        Assert.True(SavedDataHandler.instance.IsVisited("1"));
        Assert.Equal("Visited", rig.Details.txtVisit.Content);
        // It used to lock once visited; it stays live so that a visit can be taken back.
        Assert.True(rig.Details.visitBtn.Interactable);

        WalkTo(Heron, Away);
        rig.App.Until(() => heard.Count > 1, "the leaving", 80);
        // Comparing the whole list also proves that nothing was raised twice between arriving and
        // leaving.
        Assert.Equal(new[] { ("1", true), ("1", false) }, heard);
    }

    [Fact]
    public void A_page_opened_away_from_its_stop_is_no_visit_until_the_visitor_marks_it()
    {
        using var rig = OpenTrail();
        // The visitor still stands at the far point, so opening stop 4 must not record a visit.
        rig.Open("1", "4");
        Assert.False(SavedDataHandler.instance.IsVisited("4"));
        Assert.Equal("Mark as visited", rig.Details.txtVisit.Content);

        rig.Details.MarkAsVisited();
        Assert.True(SavedDataHandler.instance.IsVisited("4"));
        Assert.Equal("Visited", rig.Details.txtVisit.Content);
        rig.App.Show(ScreenType.PhysicalPoi);
        // The stop list as the trail row fills it.
        rig.App.Loader.GetTrailPois(true);
        var list = rig.App.View<ScreenPhysicalTrailsListUI>(ScreenType.PhysicalPoi);
        // Looks the row up afresh on each call and gives null while it does not exist, which lets
        // the wait below poll for it.
        SculpTrailPoi? Row(string num) => list.contentParent.GetComponentsInChildren<SculpTrailPoi>().FirstOrDefault(r => r.poi?.num == num);
        rig.App.Until(() => Row("4") != null, "the stop rows", 10);
        Assert.True(Row("4")!.chips!.visitedBadge!.ActiveSelf);
        Assert.False(Row("3")!.chips!.visitedBadge!.ActiveSelf);
        // Exactly one saved entry may match stop 4; a duplicate would fail here as well as a
        // missing one.
        Assert.Single(SavedDataHandler.instance._saveData.mySculptures, m => m.Num == "4");
    }

    [Fact]
    public void A_visit_can_be_taken_back_and_standing_in_the_zone_does_not_mark_it_again_until_the_visitor_walks_in_anew()
    {
        using var rig = OpenTrail();
        var heard = Listen();
        StandAt(Heron);
        rig.App.Until(() => heard.Count == 1, "the arrival", 10);
        rig.Open("1", "1");
        Assert.True(SavedDataHandler.instance.IsVisited("1"));

        Assert.Equal("Visited", rig.Details.txtVisit.Content);
        // On a visited stop this call only asks: the visit goes once "Undo visit" is tapped. On an
        // unvisited stop the same call marks it at once.
        rig.Details.MarkAsVisited();
        rig.Host.Advance(0.5f);
        Assert.True(rig.Host.IsTextVisible(@"Not visited after all\?"));
        Assert.True(rig.Host.IsTextVisible("The Heron will no longer count as visited."));
        // Cancel keeps the visit.
        rig.App.Tap("Cancel");
        Assert.True(SavedDataHandler.instance.IsVisited("1"));
        rig.Details.MarkAsVisited();
        rig.App.Tap("Undo visit");
        Assert.False(SavedDataHandler.instance.IsVisited("1"));
        Assert.Equal("Mark as visited", rig.Details.txtVisit.Content);
        Assert.False(rig.Details.visitBg.Outline == null, "the unvisited look");

        // The page shown again while still standing there stays unvisited.
        rig.Details.SetPoiDetails();
        rig.Host.Advance(0.5f);
        // Presence alone is not enough after an undo. The visitor has not left the zone, so
        // refilling the page must respect the choice; only a new arrival, as forced below, lifts
        // it.
        Assert.False(SavedDataHandler.instance.IsVisited("1"));

        // Out of the zone and in again: being there counts once more.
        StandAt(Away);
        rig.App.Until(() => heard.Count == 2, "the leaving", 10);
        StandAt(Heron);
        rig.App.Until(() => heard.Count == 3, "the second arrival", 10);
        rig.Details.SetPoiDetails();
        Assert.True(SavedDataHandler.instance.IsVisited("1"));

        // And a visit marked by hand is undone the same way.
        rig.Open("1", "4");
        rig.Details.MarkAsVisited();
        Assert.True(SavedDataHandler.instance.IsVisited("4"));
        rig.Details.MarkAsVisited();
        rig.App.Tap("Undo visit");
        Assert.False(SavedDataHandler.instance.IsVisited("4"));
    }

    [Fact]
    public void Location_switched_off_leaves_the_zone_and_hides_the_distances_and_closing_the_trail_leaves_too()
    {
        using var rig = OpenTrail();
        var heard = Listen();
        StandAt(Heron);
        rig.App.Until(() => heard.Count == 1, "the arrival", 10);
        var watch = ArrivalWatch.Live!;
        Assert.True(watch.IsInside("1"));
        Assert.True(watch.IsNearest("1"));

        LocationService.Current.IsEnabledByUser = false;
        rig.Host.Step(2);
        // The position has not changed, yet switching location off counts as leaving, so an entry
        // is always closed by an exit before the next arrival.
        Assert.Equal(new[] { ("1", true), ("1", false) }, heard);
        Assert.Null(watch.DistanceTo("1"));
        Assert.False(watch.IsNearest("1"));

        LocationService.Current.IsEnabledByUser = true;
        rig.App.Until(() => heard.Count == 3, "the arrival once location is back", 10);
        Assert.Equal(("1", true), heard[2]);

        // Back on the trail list no trail is open: the zone is left and location stops.
        rig.App.Show(ScreenType.TrailList);
        rig.Host.Step(2);
        // Fourth event in all: in, out by the switch, in again, out by closing the trail.
        Assert.Equal(("1", false), heard[3]);
        Assert.Equal(LocationServiceStatus.Stopped, LocationService.Current.Status);
        Assert.Null(watch.DistanceTo("1"));
    }

    // The banner used to lie over the header for its 8 s, its Open button over the menu button.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_arrival_notice_leaves_the_header_and_the_tabs_usable_and_a_tap_on_the_menu_opens_the_menu(bool onAnotherStop)
    {
        using var rig = OpenTrail();
        var heard = Listen();
        if (onAnotherStop) rig.Open("1", "4");
        // Fetched after the optional Open, so the header measured is that of the page the banner
        // lies over.
        var screen = rig.App.Controller.getScreen(rig.App.Current)!;
        StandAt(Heron);
        rig.App.Until(() => heard.Count == 1, "the arrival", 10);
        rig.Host.Advance(1.5f);
        // Single also demands that exactly one popup is showing.
        var banner = NotificationPopups().Single(n => n.IsShown);
        var card = banner.movePanelAnimate.Node.WorldRect;
        var header = screen.Node.FindDeep("Header")!;
        Assert.False(card.Overlaps(header.WorldRect), $"banner {card} over the header {header.WorldRect}");
        // The tabs are looked up only when the stop list is the current screen.
        if (!onAnotherStop) Assert.False(card.Overlaps(screen.Node.FindDeep("Tabs")!.WorldRect), "banner over the List/Map tabs");
        Assert.True(rig.Host.IsTextVisible("Open"));

        rig.Host.Tap(header.FindDeep("MenuButton")!.WorldRect.Center);
        rig.Host.Advance(1f);
        Assert.Contains(ScreenType.Menu, rig.App.Controller.currentScreens);
        // The tap must not reach the banner's Open button, which would have made stop 1 current;
        // the stop stays 4, or null on the list.
        Assert.Equal(onAnotherStop ? "4" : null, rig.Handler.CurrentTrailPoi?.num);
    }

    [Fact]
    public void An_arrival_while_the_stop_page_is_open_shows_no_banner()
    {
        using var rig = OpenTrail();
        var heard = Listen();
        rig.Open("1", "1");
        StandAt(Heron);
        rig.App.Until(() => heard.Count == 1, "the arrival", 10);
        rig.Host.Advance(1);
        // Holds when each popup is hidden and also when none has been created.
        Assert.All(NotificationPopups(), n => Assert.False(n.IsShown));
    }

    /// <summary>
    /// Searches all roots of the runtime, since a popup need not sit under the current screen.
    /// Hidden popups can be among the results, so callers look at IsShown.
    /// </summary>
    private static IEnumerable<NotificationPopup> NotificationPopups() =>
        Runtime.Current.AllRoots().SelectMany(r => r.GetComponentsInChildren<NotificationPopup>(true));
}
