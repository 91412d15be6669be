/*
 * Covers the trails that are read rather than walked: their stop list, the details page with its
 * media buttons, and the way back. StopRig supplies the app, the handler holding the current trail
 * and stop, and the loaded records. Tests either go through OpenList and work from the list, or
 * open a stop directly with rig.Open. Several change a stop's record first, and do so before
 * opening it, because the page is filled from that record.
 */
using Kelmoor.Platform;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Trails;

public class InformationalTrailTests
{
    /// <summary>
    /// The trail has to be current before its stops are requested and the screen shown; the final
    /// second lets the list settle.
    /// </summary>
    private static void OpenList(StopRig rig)
    {
        rig.Handler.CurrentTrail = rig.Trail("2");
        rig.App.Loader.GetTrailPois(false);
        rig.App.Show(ScreenType.InformationalPoi);
        rig.Host.Advance(1f);
    }

    [Fact]
    public void The_stop_list_shows_the_trails_stops_and_a_row_opens_the_stops_details()
    {
        using var rig = new StopRig();
        OpenList(rig);
        var list = rig.App.View<ScreenInformationalTrailsUI>(ScreenType.InformationalPoi);
        var stops = rig.App.Loader.data.trailPois.Where(p => p.intro_id == "2").ToList();
        // Compares names in sequence, so the rows must follow the order of the loaded data and
        // none may be missing or extra.
        Assert.Equal(stops.Select(s => s.Name), list.contentParent.Children.Select(r => r.GetComponent<SculpTrailPoi>()!.poi.Name));
        Assert.True(rig.Host.IsTextVisible(rig.Trail("2").title));

        rig.App.Tap(stops[1].Name);
        Assert.Equal(ScreenType.InformationalPoiDetails, rig.App.Current);
        Assert.Equal(stops[1].Name, rig.InfoDetails.txtname.Content);
        Assert.Equal(stops.Count, rig.InfoDetails.otherPoiList.Count);
        // The strip of other stops has an entry for each stop of the trail, in the same order, and
        // hides the one being viewed: here index 1, the row just tapped.
        Assert.False(rig.InfoDetails.otherPoiList[1].Node.ActiveSelf);
    }

    [Fact]
    public void The_list_ignores_stops_announced_for_a_walking_trail_and_back_clears_the_trail()
    {
        using var rig = new StopRig();
        OpenList(rig);
        var list = rig.App.View<ScreenInformationalTrailsUI>(ScreenType.InformationalPoi);
        int rows = list.contentParent.Children.Count;
        rig.Handler.CurrentTrail = rig.Trail("1");
        // Raised by hand while trail 1 is current, as if that trail's stops had arrived. An
        // unchanged row count shows that this list did not take them in.
        Events.OnWebRequestComplete(API_TYPE.API_TRAIL_POIS, "{}");
        rig.Host.Advance(1f);
        Assert.Equal(rows, list.contentParent.Children.Count);
        rig.Host.Back();
        rig.Host.Advance(1f);
        Assert.Equal(ScreenType.TrailList, rig.App.Current);
        Assert.Null(rig.Handler.CurrentTrail);
    }

    [Fact]
    public void Back_in_landscape_only_turns_the_display_and_a_second_back_returns_to_the_list()
    {
        using var rig = new StopRig();
        OpenList(rig);
        rig.Open("2", "9");
        Display.Orientation = ScreenOrientation.LandscapeLeft;
        // Gives the turned display two frames to take effect before Back is pressed.
        rig.Host.Step(2);
        rig.Host.Back();
        rig.Host.Advance(1.5f);
        Assert.Equal(ScreenType.InformationalPoiDetails, rig.App.Current);
        Assert.Equal(ScreenOrientation.Portrait, Display.CurrentOrientation);
        // The first Back is used up by the rotation, so the stop is still current; the second one
        // clears it.
        Assert.Equal("9", rig.Handler.CurrentTrailPoi!.num);
        rig.Host.Back();
        rig.Host.Advance(1f);
        Assert.Equal(ScreenType.InformationalPoi, rig.App.Current);
        Assert.Null(rig.Handler.CurrentTrailPoi);
    }

    [Theory]
    [InlineData(false, "URL is Empty.")]
    [InlineData(true, null)]
    public void The_360_web_buttons_open_their_address_or_say_it_is_empty(bool withAddress, string? message)
    {
        using var rig = new StopRig();
        var links = new RecordingLinkHandler();
        // Swaps in a recorder, so an opened address can be read back from the test.
        rig.Host.Runtime.Register<ILinkHandler>(links);
        var stop = rig.Stop("11");
        // Without an address the case relies on stop 11 having no 360 video of its own, which
        // matches its button row in the test further down.
        if (withAddress) stop.video_360_url = "https://example.org/360.html";
        rig.Open("2", stop);
        rig.InfoDetails.Open360Web();
        rig.Host.Advance(0.5f);
        if (message != null)
        {
            Assert.True(rig.Host.IsTextVisible(message));
            Assert.Empty(links.Opened);
        }
        else Assert.Equal("https://example.org/360.html", Assert.Single(links.Opened));
        rig.InfoDetails.OpenImage360Web();
        // Last needs at least one entry, so in the case without a video address this also proves
        // that the image button opened something.
        Assert.Equal(stop.image_360_url, links.Opened.Last());
    }

    // Every button used to stay, most of them answering "not available"; only the ones with something behind them show now.
    [Theory]
    [InlineData("9", "QuizButton")]
    [InlineData("10", "Image360Button,Video360Button,QuizButton")]
    [InlineData("11", "Image360Button,QuizButton")]
    [InlineData("12", "")]
    public void The_detail_screen_shows_only_the_media_buttons_with_something_behind_them(string stop, string shown)
    {
        using var rig = new StopRig();
        rig.Open("2", stop);
        var buttons = new[] { "GuideButton", "Image360Button", "Video360Button", "QuizButton" }
            .Where(name => rig.InfoDetails.Node.FindDeep(name)!.ActiveInHierarchy);
        // Names are joined in the order of the array above, so the expected strings must keep that
        // order. Stop 10, for instance, has all but the guide.
        Assert.Equal(shown, string.Join(",", buttons));
        // With no button left, as for stop 12, the container around them is switched off too.
        Assert.Equal(shown.Length > 0, rig.InfoDetails.guideBtnObj.Parent!.ActiveSelf);
    }

    [Fact]
    public void A_missing_medium_still_answers_with_its_popup()
    {
        using var rig = new StopRig();
        rig.Open("2", "12");
        // Called directly because stop 12 does not show its quiz button.
        rig.InfoDetails.OpenQuizScreen();
        rig.Host.Advance(0.5f);
        Assert.True(rig.Host.IsTextVisible("Quiz not available."));
    }

    [Fact]
    public void Short_and_long_texts_are_cleaned_of_their_html()
    {
        using var rig = new StopRig();
        var stop = rig.Stop("9");
        stop.short_desc = "<p>Old&nbsp;market</p>";
        stop.description = "<p>First</p><p>Second</p>";
        rig.Open("2", stop);
        Assert.Equal("Old market", rig.InfoDetails.txtShortDesc.Content);
        // A paragraph boundary becomes one blank line, and the outer tags leave no line breaks at
        // either end.
        Assert.Equal("First\n\nSecond", rig.InfoDetails.txtDescription.Content);
    }
}
