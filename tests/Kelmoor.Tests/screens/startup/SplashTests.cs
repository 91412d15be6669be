/*
 * Follows the splash from the first step to the App scene: the choice of language, the load of the
 * content, the progress bar, the notices and the popups. Most tests start an AppRig, wait for a
 * state with Until and then compare the splash's fields, the log lines and the server's request
 * log. Tests of the file counting set a splash time of 100000 seconds, so that the splash never
 * goes on by itself, and call StartDownloading and raise the download events by hand. Tests of the
 * timed fill run a sync into the data folder before the start, so that nothing is left to
 * download.
 */
using Kelmoor.ContentServer;
using Kelmoor.Desktop;
using Kelmoor.Platform;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Startup;

public class SplashTests
{
    [Fact]
    public void First_start_with_nothing_stored_applies_English_and_opens_the_walkthrough()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        // The fallback of -1 tells a stored 0 from nothing stored, so this shows that the first
        // start wrote its choice.
        Assert.Equal(0, Prefs.GetInt(GameData.MULTI_LANGUAGE, -1));
        Assert.Equal("English", app.Loader.currentLanguage!.name);
        Assert.Equal("en", Localization.SelectedLocale!.Code);
        Assert.True(app.Host.IsTextVisible("Welcome to Kelmoor"));
        Assert.True(app.Host.IsTextVisible("Skip"));
        var lines = app.LogLines.ToList();
        Assert.True(lines.IndexOf("Location permission is granted.") < lines.IndexOf("Splash Init."));
        // The splash logs a bare "False" when it goes on with a language, and a bare "True" when
        // the stored index has no record.
        Assert.Contains("False", lines);
        Assert.True(app.Requests("menu.php?lang_id=1") >= 1);
    }

    [Fact]
    public void The_lists_load_behind_the_splash_and_the_media_and_their_progress_come_once_the_splash_time_is_over()
    {
        // A long splash, so that real I/O surely ends behind it whatever the machine's speed.
        using var app = new AppRig(settings: new Dictionary<string, string?> { ["Startup:splashTime"] = "60" });
        var splash = app.View<ScreenSplashUI>(ScreenType.Splash);
        app.Until(() => app.LogLines.Contains("Splash Init."), "the splash");
        // The 60 seconds run from here. The next wait allows 59, so the files must be counted
        // while the splash still shows.
        double splashEnds = Time.TimeSinceStart + 60;
        // The lists come while the splash shows and the files are counted...
        app.Until(() => app.LogLines.Any(l => l.StartsWith("<color=green>Start Downloding data..</color> ")), "the files counted behind the splash", 59);
        Assert.True(app.Requests("menu.php?lang_id=1") >= 1);
        app.Host.Advance(1f);
        // ...but no file is fetched and nothing of the download shows before the splash time is over.
        Assert.Equal(0, app.Server!.RequestLog.Count("/media/", "GET"));
        // completeStr stays empty until the splash is told to show the download, so it marks the
        // moment progress begins.
        Assert.Equal("", splash.completeStr);
        app.Until(() => splash.completeStr.Length > 0, "the progress to show", 61);
        // The millisecond of slack only absorbs rounding in the summed step times.
        Assert.True(Time.TimeSinceStart >= splashEnds - 1e-3, "the progress showed at " + Time.TimeSinceStart + " s, before the splash ended at " + splashEnds + " s");
        app.ToWalkthrough();
        Assert.True(app.Server.RequestLog.Count("/media/", "GET") > 0);
        // The end of the splash goes on with the load begun behind it and does not start a second
        // one.
        Assert.Single(app.LogLines, l => l == "Load init data..");
    }

    [Fact]
    public void With_the_load_after_the_splash_nothing_is_asked_for_while_it_shows()
    {
        using var app = new AppRig(settings: new Dictionary<string, string?> { ["Startup:splashTime"] = "4", ["Startup:LoadBehindSplash"] = "false" });
        app.Until(() => app.LogLines.Contains("Splash Init."), "the splash");
        // Half a second short of the 4 second splash, so a request seen here would have come too
        // early.
        app.Host.Advance(3.5f);
        Assert.Equal(0, app.Requests("menu.php"));
        Assert.DoesNotContain("Load init data..", app.LogLines);
        app.ToWalkthrough();
    }

    [Fact]
    public void Stored_index_3_reads_Irish_content_in_the_Irish_locale()
    {
        using var app = new AppRig(storedLanguage: 3);
        // The stored language already picks the locale the splash is read in.
        app.Until(() => app.Host.IsTextVisible("Bealaí, ealaín agus scéalta ó bhaile tuaithe"), "the Irish tagline", 2f);
        app.ToWalkthrough();
        // The stored index counts from 0 and the server's lang_id from 1, so index 3 asks for
        // lang_id=4.
        Assert.Equal("Irish", app.Loader.currentLanguage!.name);
        Assert.Equal("ga", Localization.SelectedLocale!.Code);
        Assert.True(app.Host.IsTextVisible("Fáilte go dtí an Choill Mhór"));
        Assert.True(app.Host.IsTextVisible("Scipeáil"));
        Assert.True(app.Requests("loadingscreen.php?lang_id=4") >= 1);
        // English content is not loaded first and then replaced.
        Assert.Equal(0, app.Requests("loadingscreen.php?lang_id=1"));
    }

    [Fact]
    public void Without_a_record_for_the_stored_index_the_splash_stays_and_loads_nothing()
    {
        using var app = new AppRig(storedLanguage: 3);
        // Done before the app is stepped, so the stored index 3 finds no record when the splash
        // looks for it.
        app.Loader.data.multiLanguages.RemoveAll(l => l.name == "Irish");
        app.Until(() => app.LogLines.Contains("True"), "the missing-language line");
        app.Host.Advance(15);
        Assert.Equal(SplashScene.Name, app.ActiveScene);
        Assert.Null(app.Loader.currentLanguage);
        Assert.Equal(0, app.Requests("menu.php"));
        var splash = app.View<ScreenSplashUI>(ScreenType.Splash);
        // The flag stays set although no content was asked for, and the bar has not moved.
        Assert.True(splash.isAppLoading);
        Assert.Equal(0f, splash.downloadProgress.Value);
        // A second continue is refused by the guard.
        splash.ContinueAndLoadApp();
        // A second pass through the language check would have logged "True" again.
        Assert.Single(app.LogLines, l => l == "True");
        // The stored choice is left alone, not reset to English.
        Assert.Equal(3, Prefs.GetInt(GameData.MULTI_LANGUAGE, -1));
    }

    [Fact]
    public void With_everything_cached_the_bar_fills_over_four_seconds_then_the_app_loads()
    {
        // A sync fills the cache with every file the start-up download would fetch.
        using var app = new AppRig(prepareData: a => Assert.Equal(0, SyncCommand.RunAsync(
            new SyncOptions(a.Server!.BaseURL, a.DataDir, 0) { Out = TextWriter.Null, ClockRate = 8 }, CancellationToken.None).GetAwaiter().GetResult()));
        // The sync's own downloads are in the same request log, so the count is taken before the
        // app runs and compared again at the end.
        int fetched = app.Server!.RequestLog.Count("/media/", "GET");
        var splash = app.View<ScreenSplashUI>(ScreenType.Splash);
        app.UntilPaced(() => splash.completeStr.Length > 0, "the download screen to be told the file count");
        // A total of 0 is what selects the timed fill instead of counting files.
        Assert.Equal(0, splash.totalNumOfItems);
        Assert.Empty(app.Loader.DownloadFiles);
        // Nothing to fetch means no progress listening: a stray progress event changes nothing.
        Events.DownloadProgress("stray.jpg", 0.5f);
        Assert.Equal(0, splash.itemFetched);

        // Two of the four seconds give 0.5. The margin of 0.05 covers the little time by which the
        // fill began before the wait above noticed it.
        app.Host.Advance(2f);
        Assert.InRange(splash.downloadProgress.Value, 0.45f, 0.55f);
        Assert.Matches(@"^Completed (4[5-9]|5[0-5])%$", splash.txtProgress.Content);
        // 4.1 seconds in all, just past the fill. A full bar does not open the App scene at once:
        // the splash is still active here.
        app.Host.Advance(2.1f);
        Assert.Equal("Completed 100%", splash.txtProgress.Content);
        Assert.Equal(SplashScene.Name, app.ActiveScene);
        app.Until(() => app.ActiveScene == AppScene.Name, "the App scene", 3f);
        // "App" took the splash scene's place: nothing else is loaded.
        Assert.Equal(new[] { AppScene.Name }, SceneManager.LoadedScenes.Select(s => s.Name));
        // No media file was fetched beyond those of the sync.
        Assert.Equal(fetched, app.Server.RequestLog.Count("/media/", "GET"));
    }

    /// <summary>
    /// The expected time counts from the full bar, 4 seconds after the fill began. The scene opens
    /// at the later of two moments, both counted from the fill's start: 4 plus afterSlideOut, and
    /// activationWait. For 0.5 and 1 that is 4.5, so 0.5 after the bar is full; for 2 and 1 it is
    /// 6, so 2; for 0.5 and 6 the wait wins at 6, so 2 again.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(2f, 1f, 2f)]
    // A load wait longer than the fill: the scene opens once it is over, counted from the fill's start.
    [InlineData(0.5f, 6f, 2f)]
    public void The_App_scene_loads_while_the_bar_fills_and_opens_once_the_panels_are_out_and_its_wait_is_over(float afterSlideOut, float activationWait, float expected)
    {
        // The cache is filled first, so that the timed fill runs. The settings are strings, and
        // the invariant culture keeps 0.5 from becoming "0,5" on a machine with another culture.
        using var app = new AppRig(prepareData: a => Assert.Equal(0, SyncCommand.RunAsync(
            new SyncOptions(a.Server!.BaseURL, a.DataDir, 0) { Out = TextWriter.Null, ClockRate = 8 }, CancellationToken.None).GetAwaiter().GetResult()),
            settings: new Dictionary<string, string?>
            {
                ["Startup:AfterSlideOutSeconds"] = afterSlideOut.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["Startup:ActivationWaitSeconds"] = activationWait.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
        var splash = app.View<ScreenSplashUI>(ScreenType.Splash);
        app.UntilPaced(() => splash.completeStr.Length > 0, "the timed fill");
        Assert.Equal(0, splash.totalNumOfItems);
        app.Until(() => splash.txtProgress.Content == "Completed 100%", "the bar full", 10);
        double full = Time.TimeSinceStart;
        Assert.Equal(SplashScene.Name, app.ActiveScene);
        app.Until(() => app.ActiveScene == AppScene.Name, "the App scene", 10);
        // The scene may open up to 0.15 seconds late, which leaves room for whole steps, but not
        // early.
        Assert.InRange(Time.TimeSinceStart - full, expected, expected + 0.15);
        app.Until(() => app.Current == ScreenType.Walkthrough, "the walkthrough", 5);
    }

    [Fact]
    public void Ten_files_count_by_name_and_the_app_loads_once_the_tenth_begins()
    {
        // The splash waits for ever here, so only the calls of this test move it.
        using var app = new AppRig(settings: new Dictionary<string, string?> { ["Startup:splashTime"] = "100000" });
        var splash = app.View<ScreenSplashUI>(ScreenType.Splash);
        app.Host.Step(2);
        // Has to come before the events: it sets the expected number and makes the splash listen
        // to progress.
        splash.StartDownloading(10);
        Events.DownloadProgress("a.jpg", 0f);
        // The percentage is the number of files begun plus the fraction of the current one, over
        // the total: (1 + 0) / 10 is 10%. With the same file whole it is (1 + 1) / 10, the 20%
        // below.
        Assert.Equal("Completed 10%", splash.txtProgress.Content);
        Events.DownloadProgress("a.jpg", 0.5f);
        Events.DownloadProgress("a.jpg", 1f);
        // Three events with the same name in a row are one file.
        Assert.Equal(1, splash.itemFetched);
        Assert.Equal("Completed 20%", splash.txtProgress.Content);
        // Eight new names, f2 to f9, which with a.jpg make nine.
        for (int i = 2; i <= 9; i++) Events.DownloadProgress($"f{i}.jpg", 1f);
        Assert.Equal(9, splash.itemFetched);
        // A name seen before, after another one, is a new file again.
        Events.DownloadProgress("f8.jpg", 1f);
        // Only the name just before is compared: f8.jpg follows f9.jpg, so it counts again and
        // makes the tenth.
        Assert.Equal(10, splash.itemFetched);
        // Ten files begun plus a whole fraction of 1 make 11, above the total of 10, and yet the
        // text below stops at 100%.
        Assert.Equal(11f, splash.lastProgress, 3);

        app.Host.Advance(2.3f);
        Assert.Equal("Completed 100%", splash.txtProgress.Content);
        Assert.Equal(SplashScene.Name, app.ActiveScene);
        app.Until(() => app.ActiveScene == AppScene.Name, "the App scene", 3f);
    }

    [Fact]
    public void The_tenth_file_beginning_ends_the_wait_while_it_still_downloads()
    {
        using var app = new AppRig(settings: new Dictionary<string, string?> { ["Startup:splashTime"] = "100000" });
        var splash = app.View<ScreenSplashUI>(ScreenType.Splash);
        app.Host.Step(2);
        splash.StartDownloading(10);
        for (int i = 1; i <= 8; i++) Events.DownloadProgress($"f{i}.jpg", 1f);
        Events.DownloadProgress("f9.jpg", 0.5f);
        // Longer than the 2.3 seconds after which the test above finds the bar full, so time alone
        // does not end the wait. Nine begun and a half give 9.5 of 10, the 95% below.
        app.Host.Advance(2.5f);
        // The ninth half done and the tenth not begun: still waiting.
        Assert.Equal("Completed 95%", splash.txtProgress.Content);
        // Ten begun plus 0.05 is 10.05, past the total of 10, so the wait ends though this file
        // has barely started.
        Events.DownloadProgress("f10.mp4", 0.05f);
        app.Host.Advance(0.25f);
        Assert.Equal("Completed 100%", splash.txtProgress.Content);
        app.Until(() => app.ActiveScene == AppScene.Name, "the App scene while the tenth file still downloads", 3f);
    }

    [Fact]
    public void A_failed_file_is_expected_no_more()
    {
        using var app = new AppRig(settings: new Dictionary<string, string?> { ["Startup:splashTime"] = "100000" });
        var splash = app.View<ScreenSplashUI>(ScreenType.Splash);
        app.Host.Step(2);
        splash.StartDownloading(2);
        Events.DownloadProgress("a.jpg", 1f);
        Events.DownloadFailed();
        // A failure lowers the expected total from 2 to 1, so the splash does not wait for a file
        // that will not come.
        Assert.Equal(1, splash.totalNumOfItems);
        // The text is compared whole, with its trailing space.
        Assert.Contains(app.Logs, l => l.Level == LogLevel.Error && l.Message == "Download Fialed. ");
        // The end says so instead of "Completed 100%", long enough to be read, then the app opens.
        app.Until(() => splash.txtDownloadNote!.Content == "1 file could not be downloaded; it will be fetched next time", "the notice", 5f);
        // One of the two files first asked for arrived. The percentage goes by those two, not by
        // the lowered total of 1, which would give 100%.
        Assert.Equal("Completed 50%", splash.txtProgress.Content);
        app.Until(() => app.ActiveScene == AppScene.Name, "the App scene after the failed file", 5f);
    }

    [Fact]
    public void Continuing_twice_loads_the_content_once()
    {
        using var app = new AppRig(settings: new Dictionary<string, string?> { ["Startup:splashTime"] = "100000" });
        var splash = app.View<ScreenSplashUI>(ScreenType.Splash);
        app.Host.Step(2);
        // Both calls come in the same step, before any answer of the server, so only the splash's
        // own guard can stop the second.
        splash.ContinueAndLoadApp();
        splash.ContinueAndLoadApp();
        app.Until(() => app.Loader.AllDataFetched, "the first download");
        Assert.Equal(1, app.Requests("menu.php"));
        Assert.Equal(1, app.Requests("trails.php"));
        // The second call returns before it gets as far as logging the language check.
        Assert.Single(app.LogLines, l => l == "False");
    }

    [Fact]
    public void A_server_answering_html_errors_brings_the_server_popup_within_ten_seconds_and_try_again_goes_on_once_it_is_fixed()
    {
        using var app = new AppRig(storedLanguage: 2, settings: new Dictionary<string, string?> { ["Startup:splashTime"] = "1" });
        app.Server!.Faults.Add("/webservices/", FaultKind.HtmlError, count: 100_000);
        app.Until(() => app.LogLines.Contains("Load init data.."), "the reload");
        var popup = app.View<PopupMsgUI>(ScreenType.PopupMSG);
        // Timed from the start of the reload: ten seconds for the load to give up, and half a
        // second for the popup to come.
        app.Until(() => app.Current == ScreenType.PopupMSG, "the server's popup", 10.5f);
        app.Host.Advance(1f);
        // Error pages with status 500 come from a server that is there: the connection is not to blame.
        Assert.Equal("Serverproblem", popup.txtTitle.Content);
        Assert.True(app.Host.IsTextVisible("Der Server des Reiseführers hat ein Problem und konnte nicht antworten. Versuche es später noch einmal."));
        app.Host.Screenshot(Shots.Path("splash-retry-540.png"));

        // A try while the server is still broken brings the popup back.
        app.Tap("Erneut versuchen");
        // The tap closes the popup at once, so the wait below sees a new popup and not the one
        // just answered.
        Assert.NotEqual(ScreenType.PopupMSG, app.Current);
        app.Until(() => app.Current == ScreenType.PopupMSG, "the popup after a failed try", 11f);

        // Cleared before the tap, so that this try gets real answers.
        app.Server.Faults.Clear();
        app.Tap("Erneut versuchen");
        app.ToWalkthrough();
        // A plain message gets the built button label back.
        popup.SetMsg("Error", "x");
        // The retry had changed the button's label on this same popup, so a later message must not
        // inherit it.
        Assert.Equal("OK", popup.txtButton!.Content);
    }

    [Fact]
    public void A_first_download_with_failed_files_says_how_many_instead_of_completed_and_the_next_start_fetches_them()
    {
        using var app = new AppRig(settings: new Dictionary<string, string?> { ["Startup:splashTime"] = "1" });
        // Three pictures answered with not found and one audio file with an error page make the
        // four files of the notice.
        app.Server!.Faults.Add("/media/images/", FaultKind.NotFound, count: 3);
        app.Server.Faults.Add("/media/audio/", FaultKind.HtmlError, count: 1);
        var splash = app.View<ScreenSplashUI>(ScreenType.Splash);
        app.Until(() => splash.txtDownloadNote!.Content.Contains("could not be downloaded"), "the notice of failed files", 120);
        Assert.Equal("4 files could not be downloaded; they will be fetched next time", splash.txtDownloadNote!.Content);
        // Two digits, so from 10 to 99: the text may not claim 100 while files are missing.
        Assert.Matches(@"^Completed [1-9]\d%$", splash.txtProgress.Content);
        // The bar itself is full all the same, as nothing more is coming in this start.
        Assert.Equal(1f, splash.downloadProgress.Value);
        // Copied to an array now, because DownloadSummary tells of another download after the next
        // reload.
        var failed = app.Loader.DownloadSummary!.Failures.Select(f => f.Url).ToArray();
        Assert.Equal(4, failed.Length);
        Assert.DoesNotContain(app.LogLines, l => l.Contains("Completed 100%"));
        app.Host.Advance(0.5f);
        Assert.True(app.Host.IsTextVisible("4 files could not be downloaded; they will be fetched next time"));
        app.Host.Screenshot(Shots.Path("splash-failed-files-540.png"));
        app.ToWalkthrough();

        // The next reload fetches what failed (pictures the walkthrough showed meanwhile came through its loader).
        app.Loader.LoadInitData();
        app.Until(() => app.Loader.AllDataFetched, "the next reload", 60);
        Assert.Equal(0, app.Loader.DownloadSummary!.Failed);
        // A failure count of 0 does not show that these files were stored, so each is looked up on
        // disk: audio as a plain file, pictures through the image cache.
        Assert.All(failed, url => Assert.True(url.Contains("/audio/") ? Services.FileExist("", url, false) : Services.ImageFileExist("", url), url));
    }

    [Fact]
    public void Without_a_network_the_connection_popup_shows_once_and_the_splash_waits()
    {
        using var app = new AppRig();
        // Set before the first step, so the app finds no network from the beginning.
        app.Host.Runtime.InternetReachable = false;
        app.Host.Advance(8f);
        Assert.DoesNotContain("Splash Init.", app.LogLines);
        var popup = app.View<PopupMsgUI>(ScreenType.PopupMSG);
        Assert.Equal("Internet Connection", popup.txtTitle.Content);
        // Still a single popup after 8 seconds without a network, not one more for each check.
        Assert.Single(app.Controller.currentScreens, t => t == ScreenType.PopupMSG);
        app.Host.Runtime.InternetReachable = true;
        // Nothing is tapped: the app notices the network by itself and goes on within 3 seconds.
        app.Until(() => app.LogLines.Contains("Splash Init."), "the splash once the network is back", 3f);
    }
}
