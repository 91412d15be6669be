/*
 * Checks the trail list's rows and what a tap on them does, on an app started by MapRig with its
 * trail data loaded. Most tests go through Rows, which opens the list and hands back the row
 * components. Tests that need broken data change the loader's lists in memory first and then ask
 * the loader to publish them again, so that the screen is built from the changed data.
 */
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Trails;

public class TrailListTests
{
    /// <summary>
    /// Waits until there are as many rows as trails before reading them, so callers get the full
    /// list in display order.
    /// </summary>
    private static List<SculptureTrail> Rows(AppRig app)
    {
        app.Show(ScreenType.TrailList);
        var list = app.View<ScreenTrailList_UI>(ScreenType.TrailList);
        app.Until(() => list.contentParent.Children.Count == app.Loader.data.trails.Count, "a row per trail");
        return list.contentParent.Children.Select(c => c.GetComponent<SculptureTrail>()!).ToList();
    }

    [Fact]
    public void Rows_show_the_stop_count_and_time_by_kind_of_trail()
    {
        using var app = MapRig.Start();
        var rows = Rows(app);
        var walking = rows.Single(r => r.trail.type == TRAIL_TYPE.Physical);
        Assert.Equal("8 stops", walking.txtPoiCount.Content);
        Assert.Equal("2 hours", walking.txtPoiTime.Content);
        Assert.True(walking.timeChip!.ActiveSelf);
        Assert.Equal(IconKind.Pin, walking.imgStopsPointIcon.Kind);
        var reading = rows.Single(r => r.trail.type == TRAIL_TYPE.Informational);
        Assert.Equal("4 points", reading.txtPoiCount.Content);
        Assert.False(reading.timeChip!.ActiveSelf, "only walking trails show a time");
        Assert.Equal(IconKind.Info, reading.imgStopsPointIcon.Kind);
        var tour = rows.Single(r => r.trail.type == TRAIL_TYPE.Image360Url);
        // Children are picked by position here, so reordering the row's child nodes changes what
        // this line checks.
        Assert.False(tour.Node.Children[2].ActiveSelf, "a 360° row hides its third child");
        Assert.False(tour.countChip!.ActiveSelf, "no stops, no count");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void Chips_fit_their_whole_text_in_every_language(int language)
    {
        // The language is stored before the app starts, so the chips are laid out with translated
        // text from the beginning.
        using var app = MapRig.Start(storedLanguage: language);
        var walking = Rows(app).Single(r => r.trail.type == TRAIL_TYPE.Physical);
        app.Host.Step(2);
        foreach (var label in new[] { walking.txtPoiCount, walking.txtPoiTime })
        {
            // PreferredWidth is what the text needs on its own; a label narrower than that could
            // not show it whole.
            Assert.True(label.PreferredWidth <= label.Node.Rect.Width, $"\"{label.Content}\" needs {label.PreferredWidth} but has {label.Node.Rect.Width}");
        }
    }

    [Fact]
    public void An_informational_trail_opens_its_stop_list_instead_of_a_refusal()
    {
        using var app = MapRig.Start();
        Rows(app);
        app.Tap("Kelmoor Through Time");
        app.Until(() => app.Current == ScreenType.InformationalPoi, "the informational stop list");
        Assert.False(app.Host.IsTextVisible("Trail not match..."));
        Assert.Equal("2", TrailsHandler.instance.CurrentTrail?.num);
    }

    [Fact]
    public void A_walking_trail_whose_stops_are_all_missing_says_so_and_stays()
    {
        using var app = MapRig.Start();
        app.Loader.data.trailPois.RemoveAll(p => p.intro_id == "1");
        // Runs after the stops are removed and before the rows are built. With no stop left for
        // the trail, the tap must leave both the screen and the selected trail unset.
        app.Loader.GetSculpturesTrails(false);
        Rows(app);
        app.Tap("Kelmoor Sculpture Trail");
        app.Until(() => app.Host.IsTextVisible("POI not found."), "the popup");
        Assert.DoesNotContain(ScreenType.PhysicalPoi, app.Controller.currentScreens);
        Assert.Null(TrailsHandler.instance.CurrentTrail);
    }

    [Fact]
    public void A_stop_without_a_name_shows_its_row_without_the_name_line()
    {
        using var app = MapRig.Start();
        var poi = app.Loader.data.trailPois.First(p => p.num == "4");
        poi.Name = "";
        // The stop list belongs to the current trail, so the trail is chosen before the screen is
        // shown.
        TrailsHandler.instance.CurrentTrail = app.Loader.data.trails.First(t => t.type == TRAIL_TYPE.Physical);
        app.Show(ScreenType.PhysicalPoi);
        app.Loader.GetTrailPois(false);
        var stops = MapRig.Stops(app);
        app.Until(() => stops.contentParent.Children.Count == 8, "eight rows");
        // Rows count from zero and follow the stop numbers, so index 3 is the stop with num "4".
        var row = stops.contentParent.Children[3].GetComponent<SculpTrailPoi>()!;
        Assert.False(row.txtname.Node.ActiveSelf);
        Assert.True(row.txtShortDesc.Node.ActiveSelf);
    }
}
