/*
 * Drives the in-app share sheet inside a running app and checks what reaches the clipboard, the
 * link handler and the log. The tests start either from MenuOpen, where sharing goes through the
 * menu and the loader's share data, or from SheetOpen, which builds a NativeShare directly with
 * its own text and link. Both hand back a live AppRig that the caller disposes. The sheet and the
 * link handler are looked up in Runtime.Current, so a rig must exist before either is read, and a
 * test can register another link handler before it taps.
 */
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Device;

public class ShareTests
{
    private const string ShareLink = "https://www.kelmoor.example/app";
    /// <summary>
    /// The link is part of the text itself. That is why an empty Url still leaves the reader an
    /// address, and why the mail test can check that the link isn't added a second time.
    /// </summary>
    private const string ShareText = "Discover Kelmoor, a small town with a big story! Get the free Kelmoor guide app for the sculpture trail, events and local offers. " + ShareLink;

    /// <summary>
    /// Looked up again on each read, so it follows the runtime of the rig in use. The cast throws
    /// if another kind of sheet is registered.
    /// </summary>
    private static InAppShareSheet Sheet => (InAppShareSheet)Runtime.Current.Get<IShareSheet>()!;

    /// <summary>
    /// The trail list is shown before the menu so that the menu lies over a known screen; the
    /// cancel test compares the screen stack with exactly that order.
    /// </summary>
    private static AppRig MenuOpen()
    {
        var app = new AppRig();
        app.ToWalkthrough();
        app.Show(ScreenType.TrailList);
        app.OpenMenu();
        return app;
    }

    [Fact]
    public void With_the_share_data_loaded_the_sheet_opens_at_once_without_a_link_and_copying_the_text_reports_the_share()
    {
        using var app = MenuOpen();
        Assert.NotNull(app.Loader.data.shareWithOther);
        // Counted before the tap, because the start-up may already have asked for the share data.
        // Later checks compare with this number instead of with zero or one.
        int asked = app.Requests("master.php?api=share_text");
        app.Host.TapText("Share this app");
        app.Host.Step();
        Assert.True(Sheet.IsOpen);
        var r = Sheet.Current!;
        Assert.Equal("Kelmoor Guide", r.Subject);
        // The direct share carries no link of its own; the share text says where the app is.
        Assert.Equal(ShareText, r.Text);
        Assert.Equal("", r.Url);
        // The count has not moved, so the sheet was filled from the data already loaded.
        Assert.Equal(asked, app.Requests("master.php?api=share_text"));
        app.Host.Advance(1f);
        // The menu marks the share entry while the sheet is up.
        var menu = app.View<UI.ScreenMenuUI>(ScreenType.Menu);
        // Index 5 is the share entry's place in the menu's label list; adding or moving an entry
        // above it shifts the index.
        Assert.Equal(FontStyle.Bold, menu.labelTextList[5].FontStyle);
        Assert.True(menu.shareWithOthers!.IsOn);

        app.Tap("Copy text", 0.2f);
        Assert.Equal(ShareText, Clipboard.Current.GetText());
        Assert.True(app.Host.IsTextVisible("Copied"));
        Assert.Contains("Share result: Shared, selected app: Copy text", app.LogLines);
        // The sheet stays up for a moment so that "Copied" can be read; it is visible after 0.2 s
        // and must be gone 1.5 s later.
        app.Host.Advance(1.5f);
        Assert.False(Sheet.IsOpen);
    }

    [Fact]
    public void Without_share_data_the_overlay_shows_and_the_sheet_follows_the_reply_with_the_link()
    {
        using var app = MenuOpen();
        // Cleared after the menu has opened, so the tap finds no data and has to ask the server.
        app.Loader.data.shareWithOther = null;
        int asked = app.Requests("master.php?api=share_text");
        app.Host.TapText("Share this app");
        app.Host.Step();
        var handler = app.View<UI.ScreenMenuUI>(ScreenType.Menu).Node.GetComponent<NativeShareHandler>()!;
        // The flag is up while the reply is awaited and drops once the sheet opens, in step with
        // the loading overlay.
        Assert.True(handler.isShareInit);
        Assert.True(LoadingUI.instance.IsShown);
        Assert.False(Sheet.IsOpen);
        app.Until(() => Sheet.IsOpen, "the sheet after the share data");
        Assert.False(handler.isShareInit);
        // This pattern and the longer one below are both held against the one starting count, so
        // requests made before the tap must have carried lang_id=1 as well.
        Assert.Equal(asked + 1, app.Requests("master.php?api=share_text&"));
        // Asked for in the current language (English: lang_id 1), so the recommendation reads as the app does.
        Assert.Equal(asked + 1, app.Requests("master.php?api=share_text&lang_id=1"));
        // On this path the sheet gets the link in Url too, unlike the direct share, which leaves
        // it empty.
        Assert.Equal(ShareLink, Sheet.Current!.Url);
        app.Host.Advance(1f);

        app.Tap("E-mail", 0.2f);
        var links = (RecordingLinkHandler)Runtime.Current.Get<ILinkHandler>()!;
        var mail = links.Opened[^1];
        // Subject and body are percent-encoded: a space becomes %20 and a comma %2C, so neither
        // can be taken for a part of the mailto address.
        Assert.StartsWith("mailto:?subject=Kelmoor%20Guide&body=Discover%20Kelmoor%2C%20a%20small%20town", mail);
        // The link is in the text already, so it comes once.
        Assert.EndsWith("offers.%20https%3A%2F%2Fwww.kelmoor.example%2Fapp", mail);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(mail, "kelmoor.example"));
        Assert.Contains("Share result: Shared, selected app: E-mail", app.LogLines);
    }

    [Fact]
    public void A_share_data_reply_for_someone_else_opens_no_sheet_and_cancel_reports_not_shared()
    {
        using var app = MenuOpen();
        int asked = app.Requests("master.php?api=share_text");
        app.Loader.GetShareWithOthers(false);
        // Waits for the request to go out, then gives the reply a second to arrive; without that,
        // the closed sheet might just mean that no reply had come yet.
        app.Until(() => app.Requests("master.php?api=share_text") == asked + 1, "the other share-data request");
        app.Host.Advance(1f);
        Assert.False(Sheet.IsOpen);

        app.Host.TapText("Share this app");
        app.Host.Advance(1f);
        app.Tap("Cancel");
        Assert.False(Sheet.IsOpen);
        // Cancelling names no app, so the expected line ends right after the colon and its space.
        Assert.Contains("Share result: NotShared, selected app: ", app.LogLines);
        // The sheet left; the menu below it is still open.
        Assert.Equal(new[] { ScreenType.TrailList, ScreenType.Menu }, app.Controller.currentScreens);
    }

    /// <summary>
    /// Opens the sheet without the menu or the loader, so a test can choose a text that does not
    /// contain the link. LogShareResult is the callback because the tests read the outcome from its
    /// "Share result:" lines.
    /// </summary>
    private static AppRig SheetOpen(string title, string text, string url)
    {
        var app = new AppRig();
        app.ToWalkthrough();
        app.Show(ScreenType.UpcomingEvents);
        new NativeShare().SetSubject("Kelmoor Guide").SetTitle(title).SetText(text).SetUrl(url).SetCallback(NativeShareHandler.LogShareResult).Share();
        app.Host.Advance(1f);
        Assert.True(Sheet.IsOpen);
        return app;
    }

    [Fact]
    public void Copy_text_puts_the_link_after_the_text_so_the_copy_leads_somewhere()
    {
        using var app = SheetOpen("Harvest fair", "Music and stalls on the green.", "https://fair.example/2025");
        app.Tap("Copy text", 0.2f);
        // A blank line separates text and link. The link is added here because the text does not
        // hold it already.
        Assert.Equal("Music and stalls on the green.\n\nhttps://fair.example/2025", Clipboard.Current.GetText());
    }

    [Fact]
    public void An_email_share_that_cannot_open_a_mail_app_says_so_in_a_popup()
    {
        using var app = SheetOpen("Harvest fair", "Music and stalls on the green.", "https://fair.example/2025");
        // Registered once the sheet is open and before the tap, in place of the rig's recording
        // handler. The opener's path does not exist, so starting it fails.
        Runtime.Current.Register<ILinkHandler>(new Kelmoor.Platform.Desktop.DesktopLinkHandler { Opener = "/nonexistent/xdg-open" });
        app.Tap("E-mail", 1f);
        Assert.Contains("Share result: NotShared, selected app: E-mail", app.LogLines);
        Assert.Equal(new[] { ScreenType.UpcomingEvents, ScreenType.PopupMSG }, app.Controller.currentScreens);
        Assert.True(app.Host.IsTextVisible("No e-mail app"));
        app.Host.Advance(1f);
        Assert.False(Sheet.IsOpen);
    }

    // xdg-open starts and then finds no mail program: the share used to be logged as "Shared".
    [Fact]
    public void An_email_share_whose_opener_starts_and_then_fails_is_not_shared_and_says_so()
    {
        using var app = SheetOpen("Harvest fair", "Music and stalls on the green.", "https://fair.example/2025");
        var opener = Path.Combine(app.DataDir, "failing-opener");
        // The script starts normally and then exits with 3, so the failure shows in the exit code
        // and not in the start.
        File.WriteAllText(opener, "#!/bin/sh\nexit 3\n");
        // A file written by WriteAllText has no execute bit, and without one the start itself
        // would fail, which is the case of the test above. Windows has no such modes.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Runtime.Current.Register<ILinkHandler>(new Kelmoor.Platform.Desktop.DesktopLinkHandler { Opener = opener });
        app.Tap("E-mail", 0.2f);
        // The outcome is known when a real process has ended, so the test waits for the log line
        // instead of a fixed time.
        app.Until(() => app.LogLines.Any(l => l.StartsWith("Share result: ")), "the share's result", 10);
        Assert.Contains("Share result: NotShared, selected app: E-mail", app.LogLines);
        Assert.DoesNotContain("Share result: Shared, selected app: E-mail", app.LogLines);
        app.Until(() => app.Host.IsTextVisible("No e-mail app"), "the popup", 3);
    }

    [Theory]
    [InlineData(120f, true)]
    [InlineData(600f, false)]
    public void The_sheet_follows_its_handle_down_and_closes_past_a_quarter_or_springs_back(float distance, bool staysOpen)
    {
        using var app = SheetOpen("Harvest fair", "Music and stalls on the green.", "https://fair.example/2025");
        var sheet = Sheet;
        var handle = Runtime.Current.AllRoots().Single(r => r.Name == "ShareSheet").FindDeep("Grabber")!;
        var from = handle.WorldRect.Center;
        var node = handle.Parent!;
        // Y grows upwards, so subtracting the distance drags the handle down: 120 must spring back
        // and 600 must close the sheet.
        app.Host.Drag(from, from - new System.Numerics.Vector2(0, distance), 0.6f);
        app.Host.Advance(1.2f);
        Assert.Equal(staysOpen, sheet.IsOpen);
        // The last argument is a number of decimals, so a rest of 0.04 from the spring still
        // counts as zero.
        if (staysOpen) Assert.Equal(0f, node.AnchoredPosition.Y, 1);
        else Assert.Contains("Share result: NotShared, selected app: ", app.LogLines);
    }
}
