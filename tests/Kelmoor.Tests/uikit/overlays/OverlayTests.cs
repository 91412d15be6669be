/*
 * Tests the message popup, download popup, loading overlay and notification inside a UIKitScene,
 * which supplies the runtime, host, controller and overlays. A test opens an overlay through the
 * controller or directly, advances app time past its animation, and checks visible text, open
 * screens, canvas state or hit testing. Download progress needs no time to pass, because raising
 * Events.DownloadProgress updates the popup at once. The last two tests look at the cost and
 * layout of the popup card: the graphics drawn during its fade and the height the layout pass
 * gives it.
 */
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.UIKit;

public class OverlayTests
{
    [Fact]
    public void Popup_shows_over_the_screen_and_its_callback_runs_once_per_close()
    {
        using var s = new UIKitScene();
        // Separate counters show that closing a later popup does not run an earlier popup's
        // callback again.
        int first = 0, second = 0;
        s.Controller.ShowPopupMsg("Oops!", "POI not found.", () => first++);
        s.Rt.Advance(0.8f);
        Assert.True(s.Host.IsTextVisible("Oops!"));
        Assert.True(s.Host.IsTextVisible("POI not found."));
        Assert.True(s.Host.IsTextVisible("Kelmoor")); // the screen below stays open
        s.Host.Screenshot(Path.Combine(UIKitScene.ShotDir, "popup.png"));
        Assert.True(s.Host.TapText("OK"));
        // A single step is enough for the callback to run and the popup to leave currentScreens;
        // the texts are checked as cleared only after the closing animation.
        s.Rt.Step();
        Assert.Equal(1, first);
        Assert.Equal(new[] { ScreenType.TrailList }, s.Controller.currentScreens);
        s.Rt.Advance(0.6f);
        Assert.Equal(1, first);
        Assert.Equal("", s.Popup.txtTitle.Content);
        Assert.Equal("", s.Popup.txtMsg.Content);
        Assert.False(s.Popup.IsCanvasEnabled);

        s.Controller.ShowPopupMsg("Oops!!", "Timed out", () => second++);
        s.Rt.Advance(0.8f);
        s.Host.Back(); // the back key closes it too
        s.Rt.Advance(1.2f);
        Assert.Equal((1, 1), (first, second));
        Assert.False(s.Host.IsTextVisible("Timed out"));

        // No callback is given this time: closing must work without one and leave both counters as
        // they were.
        s.Controller.ShowPopupMsg("Internet Connection", "Please check your connection and try again!!");
        s.Rt.Advance(0.8f);
        s.Host.TapText("OK");
        s.Rt.Advance(0.6f);
        Assert.Equal((1, 1), (first, second));
        Assert.Equal(new[] { ScreenType.TrailList }, s.Controller.currentScreens);
    }

    /// <summary>
    /// The percentage is cut, not rounded, so 0.999 shows 99%, and progress outside 0 to 1 is
    /// clamped. The 0.29 case guards the cut: as a float it lies just under 0.29, and multiplying
    /// it in double precision would give 28.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "Tour video (50%)", 0.5f)]
    [InlineData(1.2f, "Tour video (100%)", 1f)]
    [InlineData(-0.1f, "Tour video (0%)", 0f)]
    [InlineData(0.999f, "Tour video (99%)", 0.999f)]
    [InlineData(0.29f, "Tour video (29%)", 0.29f)]
    public void Download_popup_shows_the_whole_percentage_of_each_progress(float progress, string text, float bar)
    {
        using var s = new UIKitScene();
        s.Controller.ShowDownlodingPopup("Tour video");
        // The event's file name is not shown; the label keeps the name passed to
        // ShowDownlodingPopup.
        Events.DownloadProgress("ignored-file-name.mp4", progress);
        Assert.Equal(text, s.Download.txtDownalodName.Content);
        Assert.Equal(bar, s.Download.downlodProgress.Value, 4);
    }

    [Fact]
    public void Download_popup_listens_while_hidden_and_its_close_button_only_hides_it()
    {
        using var s = new UIKitScene();
        // The popup has not been opened, so the name is set directly; the progress event must
        // still reach it.
        s.Download.DownlodAssetName = "Guide";
        Events.DownloadProgress("x", 0.25f);
        Assert.Equal("Guide (25%)", s.Download.txtDownalodName.Content);
        s.Controller.ShowDownlodingPopup("Guide");
        s.Rt.Advance(0.8f);
        Events.DownloadProgress("x", 0.42f);
        s.Rt.Step();
        s.Host.Screenshot(Path.Combine(UIKitScene.ShotDir, "download.png"));
        Assert.True(s.Host.TapText("Close"));
        s.Rt.Advance(0.6f);
        Assert.DoesNotContain(ScreenType.PopupDownloding, s.Controller.currentScreens);
        // Closing only hid the popup, so the text still follows the download. Disabling the
        // component below is what stops it listening.
        Events.DownloadProgress("x", 0.75f);
        Assert.Equal("Guide (75%)", s.Download.txtDownalodName.Content);
        s.Download.Enabled = false;
        Events.DownloadProgress("x", 0.9f);
        Assert.Equal("Guide (75%)", s.Download.txtDownalodName.Content);
    }

    [Fact]
    public void Loading_overlay_blocks_touches_while_shown()
    {
        using var s = new UIKitScene();
        s.Loading.OnScreenShow();
        s.Rt.Advance(0.5f);
        s.Host.Screenshot(Path.Combine(UIKitScene.ShotDir, "loading.png"));
        var hit = s.Rt.Runtime.Events.HitTest(new System.Numerics.Vector2(540, 1500));
        Assert.NotNull(hit);
        Assert.True(hit!.IsChildOf(s.Loading.Node));
        s.Loading.OnScreenHide();
        s.Rt.Advance(0.5f);
        hit = s.Rt.Runtime.Events.HitTest(new System.Numerics.Vector2(540, 1500));
        // Passes when the point hits nothing as well as when it hits something outside the
        // overlay.
        Assert.False(hit != null && hit.IsChildOf(s.Loading.Node));
    }

    [Fact]
    public void Notification_leaves_by_itself_after_4_s_and_an_early_hide_cancels_the_scheduled_one()
    {
        using var s = new UIKitScene();
        var canvas = s.Notification._canvas;
        s.Notification.Show("Saved for offline use");
        s.Rt.Advance(1f);
        Assert.True(s.Host.IsTextVisible("Saved for offline use"));
        s.Host.Screenshot(Path.Combine(UIKitScene.ShotDir, "notification.png"));
        // 4.1 s after Show, so the scheduled hide has fired; the next 0.6 s let the panel finish
        // leaving.
        s.Rt.Advance(3.1f);
        s.Rt.Advance(0.6f);
        Assert.False(canvas.Enabled);

        s.Notification.Show("First");
        s.Rt.Advance(1f);
        s.Notification.HideNotification();
        s.Rt.Advance(0.6f);
        Assert.False(canvas.Enabled);
        s.Notification.Show("Second");
        // 4.2 s since the first message but only 2.6 s since the second, so a leftover hide from
        // the first would have closed the second by now.
        s.Rt.Advance(2.6f); // past the first message's 4 s: its cancelled hide must not fire
        Assert.True(canvas.Enabled);
        Assert.True(s.Notification.movePanelAnimate.Node.ActiveSelf);
        // 4.6 s after the second Show: its own 4 s plus time to leave.
        s.Rt.Advance(2f);
        Assert.False(canvas.Enabled);
    }

    [Fact]
    public void Popup_fading_in_composites_its_cached_card_instead_of_redrawing_it()
    {
        using var s = new UIKitScene();
        s.Controller.ShowPopupMsg("Oops!", "POI not found.");
        s.Rt.Step();
        // This first frame draws the card into its layer, so it is rendered before the counters
        // are reset.
        using (s.Host.Render()) { }
        var stats = ((SkiaRenderer)s.Rt.Runtime.Renderer!).Stats;
        stats.Reset();
        for (int i = 0; i < 10; i++)
        {
            s.Rt.Step();
            using (s.Host.Render()) { }
        }
        // If the fade had already ended, the counts would say nothing about drawing during a fade.
        Assert.True(s.Popup.Parent.GetComponent<CanvasGroup>()!.Alpha < 1f); // still fading
        // The dim changes colour every frame; the card's graphics are drawn once into its layer, not per frame.
        int visible = s.Rt.Runtime.Events.CanvasesInDrawOrder().Sum(c => c.Node.GetComponentsInChildren<Graphic>().Count(g => g.IsActiveAndEnabled));
        int card = s.Popup.Parent.GetComponentsInChildren<Graphic>().Count(g => g.IsActiveAndEnabled);
        Assert.True(card >= 5);
        // Each frame may draw at most the visible graphics outside the card: with 12 visible and 5
        // of them in the card, that is 70 over ten frames. One redraw of the card per frame could
        // exceed this.
        Assert.InRange(stats.GraphicsDrawn, 0, 10 * (visible - card));
        // At least one layer composited in each of the ten frames.
        Assert.True(stats.LayersComposited >= 10);
    }

    [Fact]
    public void Popup_card_fits_its_message_through_the_layout_pass_and_rests_when_nothing_changes()
    {
        using var s = new UIKitScene();
        s.Controller.ShowPopupMsg("Oops!", "POI not found.");
        s.Rt.Advance(0.8f);
        var card = s.Popup.txtMsg.Node.Parent!;
        var button = card.Find("Close")!;
        float shortCard = card.SizeDelta.Y;
        // Padding, title, gap, message, gap and extra, button, padding: the card is as tall as what it holds.
        float expected = 2 * Theme.GapLarge + s.Popup.txtTitle.Node.SizeDelta.Y + s.Popup.txtMsg.Node.SizeDelta.Y
            + 2 * Theme.GapSmall + Theme.GapSmall + button.SizeDelta.Y;
        Assert.Equal(expected, shortCard, 1);
        Assert.True(button.WorldRect.YMin > card.WorldRect.YMin, "the button sits inside the card");

        s.Popup.txtMsg.Content = string.Join(" ", Enumerable.Repeat("The trail map could not be loaded.", 6));
        s.Rt.Step();
        // The longer message wraps, so the card must grow by more than one font size within a
        // single step.
        Assert.True(card.SizeDelta.Y > shortCard + s.Popup.txtMsg.FontSize, $"card {card.SizeDelta.Y} after {shortCard}");
        // The button moves with the card's bottom edge and keeps the large gap above it.
        Assert.Equal(card.WorldRect.YMin + Theme.GapLarge, button.WorldRect.YMin, 1);

        s.Rt.Advance(1f);
        Assert.False(s.Rt.Runtime.Layout.IsDirty);
        float settled = card.SizeDelta.Y;
        // A further step must not mark the layout dirty again; a card that kept resizing itself
        // would never come to rest.
        s.Rt.Step();
        Assert.False(s.Rt.Runtime.Layout.IsDirty);
        Assert.Equal(settled, card.SizeDelta.Y);
    }
}
