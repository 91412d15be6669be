using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.UIKit;

public class UIControllerTests
{
    [Fact]
    public void Start_shows_the_start_screen_one_frame_later_and_every_canvas_starts_off()
    {
        using var rt = new TestRuntime();
        var (c, views) = TestScreens.BuildController(ScreenType.TrailList, ScreenType.Menu);
        Assert.All(views.Values, v => Assert.False(v.IsCanvasEnabled));
        rt.Step(); // Start runs, waits a frame
        Assert.Empty(c.currentScreens);
        rt.Step();
        Assert.Equal(new[] { ScreenType.TrailList }, c.currentScreens);
        Assert.True(views[ScreenType.TrailList].IsCanvasEnabled);
        Assert.False(views[ScreenType.Menu].IsCanvasEnabled);
    }

    [Fact]
    public void Menu_entry_closes_the_menu_then_swaps_screens_after_the_delay()
    {
        using var rt = new TestRuntime();
        var (c, views) = TestScreens.BuildController(ScreenType.TrailList, ScreenType.Menu, ScreenType.UpcomingEvents);
        rt.Step(2);
        c.ShowScreen(ScreenType.Menu);
        Assert.Equal(new[] { ScreenType.TrailList, ScreenType.Menu }, c.currentScreens);

        // The menu has to go first: the swap then finds the trail list on top, hides it and
        // records it as the previous screen. In the other order the menu would be the screen it
        // leaves.
        c.HideScreen(ScreenType.Menu);
        c.ShowNextScreen(ScreenType.UpcomingEvents);
        Assert.Equal(ScreenType.TrailList, c.previousScreen);
        Assert.Empty(c.currentScreens);
        // The list is still empty 0.15 seconds after the swap and filled at 0.25, so the delay
        // ends between the two.
        rt.Advance(0.15f);
        Assert.Empty(c.currentScreens);
        rt.Advance(0.1f);
        Assert.Equal(new[] { ScreenType.UpcomingEvents }, c.currentScreens);
    }

    [Fact]
    public void First_swap_of_an_empty_controller_hides_nothing_and_shows_on_a_later_frame()
    {
        using var rt = new TestRuntime();
        var (c, views) = TestScreens.BuildController(ScreenType.TrailList, ScreenType.AboutUs);
        c.StartScreen = ScreenType.None;
        c.Screens.Add(new UIScreen(ScreenType.None, views[ScreenType.AboutUs]));
        // One frame only: Start has run as far as its wait and has not shown its screen yet, so
        // the controller is still empty when the swap is asked for.
        rt.Step();
        c.currentScreens.Clear();
        c.ShowNextScreen(ScreenType.AboutUs);
        Assert.Empty(c.currentScreens);
        Assert.Equal(ScreenType.None, c.previousScreen);
        Assert.DoesNotContain("hide", views[ScreenType.TrailList].Calls);
        rt.Step();
        // Contains is used rather than an exact list because the waiting Start may add its own
        // entry in this same frame.
        Assert.Contains(ScreenType.AboutUs, c.currentScreens);
    }

    [Fact]
    public void Swap_to_the_popup_keeps_previous_screen_and_two_popups_stack_two_entries()
    {
        using var rt = new TestRuntime();
        var (c, views) = TestScreens.BuildController(ScreenType.TrailList, ScreenType.AboutUs, ScreenType.PopupMSG);
        rt.Step(2);
        c.ShowNextScreen(ScreenType.AboutUs);
        rt.Advance(0.3f);
        Assert.Equal(ScreenType.TrailList, c.previousScreen);
        // A swap to the popup is not recorded as a step, so the previous screen stays the trail
        // list and not About us.
        c.ShowNextScreen(ScreenType.PopupMSG);
        Assert.Equal(ScreenType.TrailList, c.previousScreen);
        rt.Advance(0.3f);

        c.ShowPopupMsg("A", "first");
        c.ShowPopupMsg("B", "second");
        var popup = views[ScreenType.PopupMSG];
        Assert.Equal(("B", "second"), (popup.Title, popup.Msg));
        // One entry comes from the swap and one from each ShowPopupMsg, three in all, although
        // there is a single view and it shows just the last text.
        Assert.Equal(3, c.currentScreens.Count(s => s == ScreenType.PopupMSG));
        c.HideScreen(ScreenType.PopupMSG);
        // Hiding removed one entry, not all of them, so a popup entry is still on top.
        Assert.Equal(ScreenType.PopupMSG, c.getCurrentScreen());
    }

    [Fact]
    public void Hiding_a_screen_that_is_not_open_still_tells_its_view()
    {
        using var rt = new TestRuntime();
        var (c, views) = TestScreens.BuildController(ScreenType.TrailList, ScreenType.Quiz);
        rt.Step(2);
        c.HideScreen(ScreenType.Quiz);
        Assert.Equal(new[] { ScreenType.TrailList }, c.currentScreens);
        // The view gets the whole hide sequence even though the controller had no entry to remove.
        Assert.Equal(new[] { "hide", "hidden" }, views[ScreenType.Quiz].Calls);
        Assert.Equal(CanvasState.Inactive, views[ScreenType.Quiz].State);
    }

    [Fact]
    public void Swapping_to_the_current_screen_hides_and_shows_it_again()
    {
        using var rt = new TestRuntime();
        var (c, views) = TestScreens.BuildController(ScreenType.TrailList);
        rt.Step(2);
        c.ShowNextScreen(ScreenType.TrailList);
        rt.Advance(0.25f);
        // The first show comes from the start screen, hide and hidden come at the swap, and the
        // second show follows once the delay is over.
        Assert.Equal(new[] { "show", "hide", "hidden", "show" }, views[ScreenType.TrailList].Calls);
        Assert.Equal(new[] { ScreenType.TrailList }, c.currentScreens);
    }

    [Fact]
    public void An_unregistered_type_logs_an_error_and_leaves_the_open_list_alone()
    {
        using var rt = new TestRuntime().CaptureLog();
        var (c, _) = TestScreens.BuildController(ScreenType.TrailList);
        rt.Step(2);
        // ShowScreen looks the type up at once, so the caller gets the exception. ShowNextScreen
        // looks it up later inside its routine, where no caller can catch it, so it ends in the
        // log.
        Assert.Throws<InvalidOperationException>(() => c.ShowScreen(ScreenType.Quiz));
        c.ShowNextScreen(ScreenType.Quiz);
        rt.Advance(0.3f);
        // The swap had already hidden the trail list when the lookup failed, so nothing is open
        // now.
        Assert.Empty(c.currentScreens);
        // The failed lookup is an exception the routine runner reports, so it is logged as one.
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Exception && l.Message.Contains("Quiz"));
    }

    /// <summary>
    /// The cases show that strong becomes b, the non-breaking space entity becomes a space and
    /// paragraph tags vanish without leaving a line break, so two paragraphs run together. Other
    /// tags pass through as they are.
    /// </summary>
    [Theory]
    [InlineData("<p><strong>A&nbsp;B</strong></p>", "<b>A B</b>")]
    [InlineData("<p>One</p><p>Two</p>", "OneTwo")]
    [InlineData("<em>kept</em> <br/>", "<em>kept</em> <br/>")]
    [InlineData("", "")]
    public void HtmlToStringParse_applies_the_five_replacements_only(string input, string expected)
    {
        using var rt = new TestRuntime();
        var (c, _) = TestScreens.BuildController(ScreenType.TrailList);
        Assert.Equal(expected, c.HtmlToStringParse(input));
    }

    [Fact]
    public void ChangeOrientation_to_portrait_releases_to_auto_rotation_after_two_seconds()
    {
        using var rt = new TestRuntime();
        var (c, _) = TestScreens.BuildController(ScreenType.TrailList);
        rt.Step(2);
        c.ChangeOrientation(ScreenOrientation.Portrait);
        // The two waits bracket the two seconds: at 1.9 the screen is still held in portrait, at
        // 2.1 it has been released.
        rt.Advance(1.9f);
        Assert.Equal(ScreenOrientation.Portrait, Display.Orientation);
        rt.Advance(0.2f);
        Assert.Equal(ScreenOrientation.AutoRotation, Display.Orientation);
        Assert.True(Display.AutorotateToPortrait);
        Assert.False(Display.AutorotateToLandscapeLeft);
        Assert.False(Display.AutorotateToLandscapeRight);
    }

    [Fact]
    public void RefreshContent_skips_destroyed_elements_and_completes()
    {
        using var rt = new TestRuntime();
        var (c, _) = TestScreens.BuildController(ScreenType.TrailList);
        rt.Step(2);
        var a = new Node("a").AddComponent<Box>();
        var b = new Node("b").AddComponent<Box>();
        // Destroyed before the call, so the refresh is handed one live and one dead element and
        // must still finish.
        b.Node.Destroy();
        var toggles = new List<bool>();
        var task = c.RefreshContent(new Component[] { a, b });
        // Ten frames at most, so a refresh that never ends fails the check below rather than
        // hanging the run. The state after each frame is kept because the element is switched off
        // only in passing and is on again at the end.
        for (int i = 0; i < 10 && !task.IsCompleted; i++)
        {
            rt.Step();
            toggles.Add(a.Enabled);
        }
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Contains(false, toggles);
        Assert.True(a.Enabled);
    }

    [Fact]
    public void Back_twice_within_a_second_runs_once_and_the_watch_stops_on_hide()
    {
        using var rt = new TestRuntime();
        var (c, views) = TestScreens.BuildController(ScreenType.AboutUs);
        rt.Step(2);
        var v = views[ScreenType.AboutUs];
        // The watch is started by hand. The first press counts, the one 0.5 seconds later falls
        // within the pause and is dropped, and the one at 1.1 seconds counts again.
        v.StartStopBackKey(true);
        rt.PressBack();
        rt.Advance(0.5f);
        rt.PressBack();
        Assert.Equal(1, v.BackCount);
        rt.Advance(0.6f);
        rt.PressBack();
        Assert.Equal(2, v.BackCount);
        c.HideScreen(ScreenType.AboutUs);
        // Waits out the one-second pause, so the last press can be ignored only because hiding
        // stopped the watch.
        rt.Advance(1.1f);
        rt.PressBack();
        Assert.Equal(2, v.BackCount);
    }

    [Fact]
    public void Hiding_without_an_animator_turns_the_canvas_off_before_the_state_change()
    {
        using var rt = new TestRuntime();
        var (c, views) = TestScreens.BuildController(ScreenType.TrailList);
        rt.Step(2);
        var v = views[ScreenType.TrailList];
        // Stays null until the event fires, and both checks fail on null, so a missing event is
        // caught as well as a wrong order.
        bool? canvasOnAtEvent = null;
        v.OnScreenStateChanged += s => canvasOnAtEvent = v.IsCanvasEnabled;
        c.HideScreen(ScreenType.TrailList);
        Assert.False(canvasOnAtEvent);
        v.Show();
        Assert.True(canvasOnAtEvent);
    }
}
