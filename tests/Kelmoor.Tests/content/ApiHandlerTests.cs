/*
 * Drives an ApiHandler through a ContentRig, which records popups, log lines, raised events and
 * requests and, unless built with RigServer.None, answers from a content server that can be told
 * to fail. A test starts one loader or a full reload, steps the rig until a condition holds, then
 * compares the data store with what the server holds. Requests go out either directly or through a
 * queue that sends one at a time, and the expected order and retries depend on which. Faults have
 * to be added before the load that is to meet them. What is asserted before the first step
 * happened inside the call itself.
 */
using Kelmoor.ContentServer;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Content;

public class ApiHandlerTests
{
    private static readonly string[] Direct = { "trails.php", "pois.php", "master.php?api=about_us&", "master.php?api=about_app&", "master.php?api=share_text&" };

    /// <summary>
    /// The menu has no flag among these five, so a true result says nothing about the menu list.
    /// </summary>
    private static bool AllLoaded(ApiHandler h) => h.isWalkthroughLoaded && h.isTrailsLoaded && h.isPoisLoaded && h.isEventsLoaded && h.isLocalLinksLoaded;

    [Fact]
    public void Full_reload_sends_five_requests_at_once_and_queues_four_one_at_a_time_then_ends_in_the_media_step()
    {
        // The index counts from zero and lang_id from one: index 1 is sent as lang_id=2, which is
        // Spanish here.
        using var rig = new ContentRig(languageIndex: 1);
        var language = rig.Handler.currentLanguage;
        var languages = rig.Data.multiLanguages;
        rig.Handler.LoadInitData();
        Assert.False(rig.Handler.AllDataFetched);
        Assert.Contains("Load init data..", rig.LogLines);
        var queued = new[] { "menu.php?lang_id=2", "loadingscreen.php?lang_id=2", "events_list.php?lang_id=2", "local_links.php?lang_id=2" };
        // No step has run yet, so LoadInitData itself fills the queue, and in this order.
        Assert.Equal(queued, rig.Queued);

        rig.StepUntil(() => rig.Handler.AllDataFetched, what: "the reload");
        var requests = rig.Requests.ToList();
        bool IsQueued(string r) => queued.Contains(r);
        // The direct requests are sorted before comparing because they leave together and their
        // order of arrival is not fixed. The queued ones below are compared unsorted, since their
        // order is part of the rule.
        Assert.Equal(
            new[] { "master.php?api=about_app&lang_id=2", "master.php?api=about_us&lang_id=2", "master.php?api=share_text&lang_id=2", "pois.php?lang_id=2", "trails.php?lang_id=2" },
            requests.Where(r => !IsQueued(r)).Order());
        Assert.Equal(queued, requests.Where(IsQueued));
        // The direct ones went out at once, before the queue's second tick.
        Assert.True(requests.FindLastIndex(r => !IsQueued(r)) < requests.IndexOf(queued[1]), string.Join(", ", requests));
        Assert.True(AllLoaded(rig.Handler));
        Assert.Equal(rig.ServerCount("menu", "es"), rig.Data.menuList.Count);
        Assert.Equal(rig.ServerCount("loadingscreen", "es"), rig.Data.walkThroughs.Count);
        Assert.Equal(rig.ServerCount("trails", "es"), rig.Data.trails.Count);
        Assert.Equal(rig.ServerCount("pois", "es"), rig.Data.trailPois.Count);
        Assert.Equal(rig.ServerCount("events_list", "es"), rig.Data.sculptureEvents.Count);
        Assert.Equal(rig.ServerCount("local_links", "es"), rig.Data.localLinks.Count);
        // The comparisons above would also hold for 0 and 0, so this makes sure the server really
        // had something to deliver.
        Assert.All(new[] { rig.Data.menuList.Count, rig.Data.trails.Count, rig.Data.trailPois.Count, rig.Data.localLinks.Count }, n => Assert.True(n > 0));
        Assert.DoesNotContain(rig.Data.trails, t => t.type == TRAIL_TYPE.NONE);
        Assert.Contains(rig.Data.trailPois, p => p.poi_images.Count > 0);
        Assert.NotEqual("", rig.Data.AboutUs);
        Assert.NotEqual("", rig.Data.AboutThisApp);
        Assert.NotEqual("", rig.Data.shareWithOther!.share_link);
        Assert.Empty(rig.Data.villageDiscounts); // discounts load when the menu opens them
        // Compares references, not contents: a reload has to leave the language record and the
        // language list themselves in place, because ClearData and LoadInitData are not meant to
        // replace them.
        Assert.Same(language, rig.Handler.currentLanguage);
        Assert.Same(languages, rig.Data.multiLanguages);
        Assert.Equal(6, rig.Data.multiLanguages.Count);
        Assert.DoesNotContain(rig.Requests, r => r.StartsWith("language.php") || r.StartsWith("village_discounts.php"));
        Assert.NotEmpty(rig.Handler.DownloadFiles);
        // The view notes the total passed at each start, so a list of one number proves both that
        // the download began once and that it was told the full count of files.
        Assert.Equal(new[] { rig.Handler.DownloadFiles.Count }, rig.Views[ScreenType.MultiLanguage].DownloadsStarted);
        Assert.Contains("All Data Loaded", rig.LogLines);
        Assert.Empty(rig.Popups);
        foreach (var t in new[] { API_TYPE.API_MENU, API_TYPE.API_LOADINGSCREEN, API_TYPE.API_TRAILS, API_TYPE.API_TRAIL_POIS, API_TYPE.API_EVENTS,
                     API_TYPE.API_ABOUT_US, API_TYPE.API_ABOUT_THIS_APP, API_TYPE.API_SHARE_WITH_OTHER, API_TYPE.API_LOCAL_LINK })
        {
            // Data holds the reply text, and is null when a list is announced from the store.
            // Counting only entries with data therefore shows that each type was answered by the
            // server exactly once.
            Assert.Single(rig.Raised, r => r.Type == t && r.Data != null);
        }
    }

    /// <summary>
    /// The about and share loaders are left out because they fill no list. About us, for one, is
    /// requested again even when its text is already there.
    /// </summary>
    public static TheoryData<string> ShortCutLoaders => new() { "menu", "walkthrough", "trails", "pois", "events", "discounts", "links" };

    [Theory]
    [MemberData(nameof(ShortCutLoaders))]
    public void A_list_already_in_the_store_is_announced_at_once_without_a_request(string loader)
    {
        using var rig = new ContentRig();
        var d = rig.Data;
        // One blank entry per list is enough, as the loaders only need to find the list not empty.
        d.menuList.Add(new Menu());
        d.walkThroughs.Add(new WalkThrough());
        d.trails.Add(new Trail());
        d.trailPois.Add(new Poi());
        d.sculptureEvents.Add(new SculptureEvent());
        d.villageDiscounts.Add(new VillageDiscount());
        d.localLinks.Add(new LocalLink());
        var expected = Load(rig.Handler, loader);
        // Checked before any step: the announcement is raised within the loader call, with null in
        // place of a reply.
        Assert.Equal(new[] { (expected, (string?)null) }, rig.Raised);
        Assert.Empty(rig.Queue.RequestQueue);
        // Stepping on gives a request sent late, or a second announcement, the chance to show up
        // before the checks.
        rig.Test.StepFor(2.5f);
        Assert.Empty(rig.Requests);
        Assert.Single(rig.Raised);
    }

    /// <summary>
    /// Calls the loader behind a short name and returns the type its announcement should carry, so
    /// a theory can compare the two. An unknown name throws, which makes a misspelt test row fail
    /// instead of passing without a load.
    /// </summary>
    private static API_TYPE Load(ApiHandler h, string loader)
    {
        switch (loader)
        {
            case "menu": h.GetMenuList(); return API_TYPE.API_MENU;
            case "walkthrough": h.GetWalkthroughScreen(); return API_TYPE.API_LOADINGSCREEN;
            case "trails": h.GetSculpturesTrails(true); return API_TYPE.API_TRAILS;
            case "pois": h.GetTrailPois(true); return API_TYPE.API_TRAIL_POIS;
            case "events": h.GetSculptureEvetns(true); return API_TYPE.API_EVENTS;
            case "discounts": h.GetVillageDiscount(true); return API_TYPE.API_DISCOUNTS;
            case "links": h.GetLocalLinks(); return API_TYPE.API_LOCAL_LINK;
            case "about": h.GetAboutUsDetails(true); return API_TYPE.API_ABOUT_US;
            case "aboutapp": h.GetAboutThisApp(true); return API_TYPE.API_ABOUT_THIS_APP;
            case "share": h.GetShareWithOthers(true); return API_TYPE.API_SHARE_WITH_OTHER;
            default: throw new ArgumentException(loader);
        }
    }

    // Loader; whether a failed envelope is still announced (with the reply); which loaded flag it sets (none: no flag changes).
    [Theory]
    [InlineData("menu", false, "")]
    [InlineData("walkthrough", false, "isWalkthroughLoaded")]
    [InlineData("trails", true, "isTrailsLoaded")]
    [InlineData("pois", true, "isPoisLoaded")]
    [InlineData("events", false, "isEventsLoaded")]
    [InlineData("discounts", false, "")]
    [InlineData("links", false, "")]
    [InlineData("about", false, "")]
    [InlineData("aboutapp", false, "")]
    [InlineData("share", false, "")]
    public void A_failed_envelope_shows_the_servers_message_and_leaves_the_list_empty(string loader, bool announced, string flag)
    {
        using var rig = new ContentRig();
        // Every path is armed although only one loader runs. The single master.php entry serves
        // about, aboutapp and share, whose requests differ only in the query.
        foreach (var path in new[] { "menu.php", "loadingscreen.php", "trails.php", "pois.php", "events_list.php", "village_discounts.php", "local_links.php", "master.php" })
        {
            rig.S.Faults.Add(path, FaultKind.FailedEnvelope);
        }
        var type = Load(rig.Handler, loader);
        rig.StepUntil(() => rig.Popups.Count > 0, what: "the popup");
        // Lets anything raised just after the popup arrive, so that the exact lists compared below
        // are complete.
        rig.Test.StepFor(0.5f);
        // The inner quotes belong to the expected text: the popup shows the message as JSON, so a
        // string keeps its quotes.
        Assert.Equal(new[] { ("Error", "\"Maintenance\"") }, rig.Popups);
        Assert.Contains("Invalid API Response.", rig.LogLines);
        Assert.Equal(announced ? new[] { type } : Array.Empty<API_TYPE>(), rig.Raised.Select(r => r.Type));
        Assert.All(rig.Raised, r => Assert.Contains("\"Maintenance\"", r.Data));
        var flags = new[] { "isWalkthroughLoaded", "isTrailsLoaded", "isPoisLoaded", "isEventsLoaded", "isLocalLinksLoaded" };
        // With an empty flag name no comparison matches and all five have to be false. GetField
        // finds public fields only, so turning a flag into a property would make this lookup
        // return null and the test fail.
        foreach (var f in flags) Assert.Equal(f == flag, (bool)typeof(ApiHandler).GetField(f)!.GetValue(rig.Handler)!);
        Assert.Empty(rig.Data.menuList);
        Assert.Empty(rig.Data.trails);
        Assert.Equal("", rig.Data.AboutUs);
        Assert.Null(rig.Data.shareWithOther);
        Assert.Single(rig.Requests); // a failed envelope is an answer: nothing is sent again
    }

    /// <summary>
    /// The rows fix what does not count as success: other words, the boolean true, "SUCCESS" in
    /// capitals, and an array around the envelope. A missing message shows as null, an object
    /// message stays an object, and letters such as ü are not escaped.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"error\",\"message\":\"Wartung \\\"heute\\\" – ü\"}", "\"Wartung \\\"heute\\\" – ü\"")]
    [InlineData("{\"status\":\"fail\",\"message\":{\"code\":7}}", "{\"code\":7}")]
    [InlineData("{\"status\":\"failed\"}", "null")]
    [InlineData("{\"status\":true,\"message\":\"m\"}", "\"m\"")]
    [InlineData("{\"status\":\"SUCCESS\",\"message\":\"m\"}", "\"m\"")]
    [InlineData("[{\"status\":\"success\"}]", "null")]
    public void The_error_popup_shows_the_message_as_compact_json(string reply, string shown)
    {
        // Needs no server, since the reply text is handed straight to the parser.
        using var rig = new ContentRig(server: RigServer.None);
        Assert.Null(rig.Handler.ParseResponse(reply));
        Assert.Equal(new[] { ("Error", shown) }, rig.Popups);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("<html>")]
    public void A_callback_without_a_json_reply_shows_unknown_error(string? reply)
    {
        using var rig = new ContentRig(server: RigServer.None);
        rig.Handler.SculptureEventsCallBack(reply!);
        Assert.Equal(new[] { ("Unknown Error", "We couldn't connect you to the server.\nTry again later.") }, rig.Popups);
        // Outside a reload, a load that ended badly still counts as ended, so the flag goes up
        // although nothing is announced and the list stays empty. Code that reads the flag cannot
        // conclude that events are there.
        Assert.True(rig.Handler.isEventsLoaded);
        Assert.Empty(rig.Raised);
        // Comes after the popups were compared, so whatever this extra call shows cannot disturb
        // that check.
        Assert.Null(rig.Handler.ParseResponse(reply));
    }

    [Fact]
    public void Events_reply_is_logged_whole_and_fills_the_list()
    {
        using var rig = new ContentRig(server: RigServer.None);
        // The bare 3 between the two events is not an object. It has to be skipped without losing
        // the event after it, so the nums read "1" and "2".
        var reply = "{\"status\":\"success\",\"data\":[{\"num\":\"1\",\"name\":\"Fair – Ç\"},3,{\"num\":\"2\"}]}";
        rig.Handler.SculptureEventsCallBack(reply);
        // At info level: it used to be logged as an error although the reply came good.
        Assert.Contains(rig.Test.Logs, l => l.Message == "Event : " + reply && l.Level == LogLevel.Info);
        Assert.DoesNotContain(rig.Test.Logs, l => l.Level == LogLevel.Error);
        Assert.Contains("<color=green>Fetched Events</color>", rig.LogLines);
        Assert.Equal(new[] { "1", "2" }, rig.Data.sculptureEvents.Select(e => e.num));
        Assert.Equal(new[] { (API_TYPE.API_EVENTS, (string?)reply) }, rig.Raised);
    }

    /// <summary>
    /// All three rows report success, so the envelope passes and it is the data that is refused:
    /// null, absent, or a string where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"success\",\"data\":null}")]
    [InlineData("{\"status\":\"success\"}")]
    [InlineData("{\"status\":\"success\",\"data\":\"link\"}")]
    public void Share_reply_without_data_shows_opps_and_keeps_the_share_data(string reply)
    {
        using var rig = new ContentRig(server: RigServer.None);
        // An earlier result that must survive as the same object, so a bad reply does not take
        // away share data that was already usable.
        var before = new ShareWithOther { share_text = "old" };
        rig.Data.shareWithOther = before;
        rig.Handler.ShareWithOthersCallBack(reply);
        Assert.Equal(new[] { ("Opps!", "Something went wrong, Unable to fetch app link.") }, rig.Popups);
        Assert.Same(before, rig.Data.shareWithOther);
        Assert.Empty(rig.Raised);
    }

    [Fact]
    public void About_pages_keep_the_strings_value_and_are_fetched_again_every_time()
    {
        using var rig = new ContentRig(languageIndex: 1);
        rig.Handler.GetAboutUsDetails();
        rig.StepUntil(() => rig.Raised.Count == 1);
        var es = rig.S.Content.Languages.Single(l => l.IsoCode == "es");
        // GetValue gives the bare string, so the stored page text must come without the JSON
        // quotes that the error popup keeps.
        Assert.Equal(rig.S.Content.Data("about_us", es)!.GetValue<string>(), rig.Data.AboutUs);
        // AboutUs is already filled at this point. Unlike the list loaders, this one does not
        // answer from the store, so a second request must go out.
        rig.Handler.GetAboutUsDetails(false);
        rig.StepUntil(() => rig.Raised.Count == 2);
        Assert.Equal(new[] { "master.php?api=about_us&lang_id=2", "master.php?api=about_us&lang_id=2" }, rig.Requests);
    }

    [Fact]
    public void Clearing_empties_every_list_but_the_languages_and_keeps_all_data_fetched()
    {
        using var rig = new ContentRig();
        rig.Handler.LoadInitData();
        rig.StepUntil(() => rig.Handler.AllDataFetched);
        // Makes sure the download list has an entry when ClearData runs, so finding it empty
        // afterwards means something.
        rig.Handler.DownloadFiles.Add(new ItemType(FileType.IMAGE, "p", "https://h/p.png"));
        rig.Handler.ClearData();
        var d = rig.Data;
        // AllDataFetched says that a reload has finished, not that the lists are filled: here it
        // is true while they are all empty.
        Assert.True(rig.Handler.AllDataFetched);
        Assert.Empty(rig.Handler.DownloadFiles);
        Assert.All(new System.Collections.ICollection[] { d.walkThroughs, d.menuList, d.trails, d.trailPois, d.sculptureEvents, d.villageDiscounts, d.localLinks },
            Assert.Empty);
        Assert.Equal(("", "", null), (d.AboutUs, d.AboutThisApp, d.shareWithOther));
        Assert.Equal(6, d.multiLanguages.Count);
        Assert.False(rig.Handler.isWalkthroughLoaded || rig.Handler.isTrailsLoaded || rig.Handler.isPoisLoaded || rig.Handler.isEventsLoaded || rig.Handler.isLocalLinksLoaded);
    }

    [Fact]
    public void Start_clears_the_store_on_the_first_frame_and_the_loader_survives_scene_loads()
    {
        using var rig = new ContentRig(server: RigServer.None);
        Assert.Equal("DontDestroyOnLoad", rig.Handler.Node.Scene.Name);
        var second = new Node("ApiHandler 2").AddComponent<ApiHandler>();
        Assert.Same(second, ApiHandler.instance);
        // Added after the component was created but before its first frame, so it is the Start of
        // that frame that removes it. Data put in the store this early is lost, apart from the
        // languages.
        second.data.trails.Add(new Trail());
        second.data.AboutUs = "x";
        rig.Test.Step();
        Assert.Empty(second.data.trails);
        Assert.Equal("", second.data.AboutUs);
        Assert.Equal(6, second.data.multiLanguages.Count);
    }

    [Fact]
    public void Connection_popup_shows_once_until_closed_then_can_show_again()
    {
        using var rig = new ContentRig(server: RigServer.None);
        // Four calls a second apart, all while the first popup is still open, must add no further
        // popup.
        for (int i = 0; i < 4; i++)
        {
            _ = rig.Handler.ShowInternetMessage();
            rig.Test.StepFor(1);
        }
        Assert.Equal(new[] { ("Internet Connection", "Please check your connection and try again!!") }, rig.Popups);
        rig.Controller.HideScreen(ScreenType.PopupMSG);
        _ = rig.Handler.ShowInternetMessage();
        Assert.Single(rig.Popups); // still the watch of the first popup
        // The watch needs up to about a second to notice that the popup was closed. Until then a
        // new call is swallowed, as the check above shows; after 1.1 s it is heard again.
        rig.Test.StepFor(1.1f);
        _ = rig.Handler.ShowInternetMessage();
        Assert.Equal(2, rig.Popups.Count);
    }

    [Fact]
    public void Language_list_waits_for_a_network_then_serves_the_store_or_requests_the_list()
    {
        using var rig = new ContentRig();
        rig.Test.Runtime.InternetReachable = false;
        var task = rig.Handler.GetLanguageList();
        // Three seconds without a network: the task must neither finish nor fail, and the
        // connection popup must not repeat.
        rig.Test.StepFor(3);
        Assert.False(task.IsCompleted);
        Assert.Single(rig.Popups, p => p.Title == "Internet Connection");
        rig.Test.Runtime.InternetReachable = true;
        rig.StepUntil(() => task.IsCompleted);
        // The store already holds the languages, so once the network is back the list is announced
        // from there, with null data.
        Assert.Equal(new[] { (API_TYPE.API_MULTI_LANGUAGE, (string?)null) }, rig.Raised);
        // The prefix has to match the log letter for letter, "frmo" included. Six lines mean one
        // flag for each language.
        Assert.Equal(6, rig.LogLines.Count(l => l.StartsWith("<color=green>Language flag image download frmo URL : ")));

        // With the list emptied the same call has to take the other path: it queues a request, and
        // the later announcement carries the reply.
        rig.Data.multiLanguages.Clear();
        _ = rig.Handler.GetLanguageList();
        Assert.Equal(new[] { GameData.BaseURL + "language.php?lang_id=1" }, rig.Queue.RequestQueue.Select(r => r.URL));
        rig.StepUntil(() => rig.Raised.Count == 2);
        Assert.Equal(new[] { "English", "Spanish", "German", "Irish", "Italian", "Polish" }, rig.Data.multiLanguages.Select(l => l.name));
        Assert.NotNull(rig.Raised[1].Data);
    }

    [Fact]
    public void Every_list_still_loads_when_each_endpoint_fails_its_first_three_requests()
    {
        using var rig = new ContentRig(languageIndex: 4);
        // Set below the 3000 ms delay armed next, so the delayed reply counts as a time-out and
        // not as a slow success.
        Services.RequestTimeOutSeconds = 0.5f;
        foreach (var path in new[] { "menu.php", "loadingscreen.php", "trails.php", "pois.php", "events_list.php", "local_links.php",
                     "master.php?api=about_us", "master.php?api=about_app", "master.php?api=share_text" })
        {
            // Each fault is used up by one request, in the order added: an HTML error page, a
            // time-out and a truncated reply, after which the fourth try gets the real answer.
            rig.S.Faults.Add(path, FaultKind.HtmlError);
            rig.S.Faults.Add(path, FaultKind.Delay, delayMs: 3000);
            rig.S.Faults.Add(path, FaultKind.Truncated);
        }
        rig.Handler.LoadInitData();
        // The wait names the about and share data itself instead of relying on AllDataFetched to
        // cover them.
        rig.StepUntil(() => rig.Handler.AllDataFetched && rig.Data.shareWithOther != null && rig.Data.AboutThisApp != "" && rig.Data.AboutUs != "", 60, "the reload");
        Assert.Equal(rig.ServerCount("trails", "it"), rig.Data.trails.Count);
        Assert.Equal(rig.ServerCount("pois", "it"), rig.Data.trailPois.Count);
        Assert.Equal(rig.ServerCount("menu", "it"), rig.Data.menuList.Count);
        Assert.Equal(rig.ServerCount("local_links", "it"), rig.Data.localLinks.Count);
        Assert.Equal(36, rig.Requests.Length); // nine addresses, four tries each
        Assert.Empty(rig.S.Faults.Armed);
        var trails = GameData.BaseURL + "trails.php?lang_id=5";
        // Three failures give three waits, each twice the one before. The text after " again in "
        // is the wait alone.
        Assert.Equal(new[] { "1 s", "2 s", "4 s" }, rig.LogLines.Where(l => l.StartsWith("Trying " + trails + " again in ")).Select(l => l.Split(" again in ")[1]));
        // Lost or unreadable replies are retried without telling the user; only a failed envelope
        // brings up the server's message.
        Assert.Empty(rig.Popups);
        Assert.Equal(0, rig.Handler.DirectRequestsPending);
    }

    [Fact]
    public void Retries_back_off_up_to_thirty_seconds_and_stop_when_a_reload_replaces_them()
    {
        using var rig = new ContentRig();
        // Far more failures than the test can use up, so no try ever succeeds.
        rig.S.Faults.Add("trails.php", FaultKind.HtmlError, count: 1000);
        rig.Handler.GetSculpturesTrails(false);
        rig.StepUntil(() => rig.LogLines.Count(l => l.EndsWith(" again in 30 s")) == 2, 60, "the longest wait twice");
        var waits = rig.LogLines.Where(l => l.StartsWith("Trying ")).Select(l => l.Split(" again in ")[1]).ToArray();
        // Doubling would make the sixth wait 32 s. The first 30 shows the cap and the second that
        // the wait stays there.
        Assert.Equal(new[] { "1 s", "2 s", "4 s", "8 s", "16 s", "30 s", "30 s" }, waits);
        // A request waiting for its next try still counts as pending, although nothing is on its
        // way at that moment.
        Assert.Equal(1, rig.Handler.DirectRequestsPending);
        Assert.False(rig.Handler.isTrailsLoaded);

        // Clearing alone, with no new load after it, is enough to make the waiting retry give up.
        // It notices only when it next looks, hence the wait for the pending count to fall.
        rig.Handler.ClearData();
        rig.StepUntil(() => rig.Handler.DirectRequestsPending == 0, 60, "the retry to give up");
        int sent = rig.Requests.Length;
        // Longer than the 30 s cap, so a retry that had survived would be due by now and would
        // raise the request count.
        rig.Test.Advance(35);
        rig.Test.StepFor(0.5f);
        Assert.Equal(sent, rig.Requests.Length);
    }

    [Theory]
    [InlineData("local_links.php")]
    [InlineData("loadingscreen.php")]
    [InlineData("trails.php")]
    [InlineData("events_list.php")]
    [InlineData("menu.php")]
    public void A_failed_envelope_during_a_reload_is_asked_again_with_back_off_and_the_reload_ends(string path)
    {
        using var rig = new ContentRig();
        rig.S.Faults.Add(path, FaultKind.FailedEnvelope, count: 3);
        rig.Handler.LoadInitData();
        // The menu is not among the lists the first download waits for: it is waited for here.
        rig.StepUntil(() => rig.Handler.AllDataFetched && rig.Data.walkThroughs.Count > 0 && rig.Data.trails.Count > 0 && rig.Data.localLinks.Count > 0
            && rig.Data.menuList.Count > 0, 60, "the reload and the list that failed");
        // Leaves time for a needless fifth request or a second popup to appear before the exact
        // counts are checked.
        rig.Test.StepFor(2);

        // These retries are logged as "Asking for" with the bare path, apart from the "Trying"
        // lines with a full address that follow a lost request. The waits double in the same way.
        Assert.Equal(new[] { "1 s", "2 s", "4 s" },
            rig.LogLines.Where(l => l.StartsWith("Asking for " + path + " again in ")).Select(l => l.Split(" again in ")[1]));
        // The server's message is shown once; the tries after it stay quiet.
        Assert.Equal(new[] { ("Error", "\"Maintenance\"") }, rig.Popups);
        Assert.Equal(4, rig.Requests.Count(r => r.StartsWith(path)));
        Assert.Equal(rig.ServerCount("local_links"), rig.Data.localLinks.Count);
        Assert.Equal(rig.ServerCount("loadingscreen"), rig.Data.walkThroughs.Count);
        Assert.Equal(rig.ServerCount("trails"), rig.Data.trails.Count);
        Assert.Equal(rig.ServerCount("menu"), rig.Data.menuList.Count);
        Assert.Equal(rig.ServerCount("events_list"), rig.Data.sculptureEvents.Count);
    }

    // The first download lists the media of the store as it is when the lists are in: a list that failed and is asked again must
    // be there by then, or its pictures are never fetched.
    [Theory]
    [InlineData("events_list.php", "isEventsLoaded")]
    [InlineData("loadingscreen.php", "isWalkthroughLoaded")]
    [InlineData("pois.php", "isPoisLoaded")]
    public void A_list_that_failed_during_a_reload_holds_the_first_download_until_it_came(string path, string flag)
    {
        using var rig = new ContentRig();
        rig.S.Faults.Add(path, FaultKind.FailedEnvelope, count: 2);
        var atStart = new CountAtStart(rig.Data);
        // Takes the place of the usual receiver, so the counts are read at the moment the download
        // starts and not after the reload has ended.
        rig.Handler.downloadReceiver = atStart;
        rig.Handler.LoadInitData();
        rig.StepUntil(() => rig.LogLines.Any(l => l.StartsWith("Asking for " + path + " again in ")), 30, "the first failure");
        // The same failure in a single load sets this flag. During a reload it has to stay false,
        // because the first download waits until the list has really come.
        Assert.False((bool)typeof(ApiHandler).GetField(flag)!.GetValue(rig.Handler)!);
        rig.StepUntil(() => rig.Handler.AllDataFetched, 60, "the reload");

        Assert.Equal(rig.ServerCount("events_list"), atStart.Events);
        Assert.Equal(rig.ServerCount("loadingscreen"), atStart.Pages);
        Assert.Equal(rig.ServerCount("pois"), atStart.Stops);
        // Two failed envelopes and then the good reply.
        Assert.Equal(3, rig.Requests.Count(r => r.StartsWith(path)));
    }

    /// <summary>
    /// Notes how full the three lists are when the download is started. The -1 tells a start that
    /// never came from one that found the lists empty.
    /// </summary>
    private sealed class CountAtStart(ApiData data) : IDownloadReceiver
    {
        public int Events = -1, Pages = -1, Stops = -1;

        public void StartDownloading(int totalItems) => (Events, Pages, Stops) = (data.sculptureEvents.Count, data.walkThroughs.Count, data.trailPois.Count);
    }

    [Fact]
    public void Replies_of_an_earlier_reload_are_dropped_and_its_queued_requests_leave_the_queue()
    {
        using var rig = new ContentRig(languageIndex: 1);
        // The Spanish trails come late, after the German reload has begun. So does the head of the Spanish queue, which holds
        // the rest of that queue where it is until the German reload has begun, however long the trails request takes to arrive.
        rig.S.Faults.Add("trails.php?lang_id=2", FaultKind.Delay, delayMs: 3000);
        rig.S.Faults.Add("menu.php?lang_id=2", FaultKind.Delay, delayMs: 3000);
        rig.Handler.LoadInitData();
        rig.StepUntil(() => rig.Requests.Contains("trails.php?lang_id=2"), what: "the Spanish trails request");
        // Nothing has left the Spanish queue yet, so the next reload has all four entries to
        // remove.
        Assert.Equal(4, rig.Queued.Length);

        // Index 2 is German, sent as lang_id=3.
        rig.Handler.currentLanguage = rig.Data.LanguageRecord(2);
        rig.Handler.LoadInitData();
        // Still before any step: LoadInitData removes the old entries and queues its own in one
        // call. The count below is needed because a check over an empty queue would pass.
        Assert.All(rig.Queued, q => Assert.EndsWith("lang_id=3", q));
        Assert.Equal(4, rig.Queued.Length);
        // Marks where the German reload begins, so announcements of the Spanish one are not
        // counted.
        int raisedBefore = rig.Raised.Count;
        rig.StepUntil(() => rig.Handler.AllDataFetched, what: "the German reload");
        // Waits until the late reply has really come in and been refused. Without this the checks
        // below could pass merely because it had not arrived yet.
        rig.StepUntil(() => rig.LogLines.Contains("Dropped the reply to trails.php of an earlier reload."), 10, "the late Spanish trails");
        rig.Test.StepFor(0.5f);

        var german = rig.S.Content.Languages.First(l => l.IsoCode == "de");
        var germanTitles = ((System.Text.Json.Nodes.JsonArray)rig.S.Content.Data("trails", german)!).Select(t => (string)t!["title"]!).ToArray();
        // Compares titles and not counts, since two languages can have equally many trails.
        Assert.Equal(germanTitles, rig.Data.trails.Select(t => t.title));
        Assert.Single(rig.Raised.Skip(raisedBefore), r => r.Type == API_TYPE.API_TRAILS);
        // No request of the Spanish reload reached the server after the queue was emptied of them.
        Assert.DoesNotContain(rig.Requests, r => r.StartsWith("loadingscreen.php?lang_id=2") || r.StartsWith("local_links.php?lang_id=2"));
        Assert.Empty(rig.Queued);
    }

    [Fact]
    public void The_overlay_shows_while_a_list_loads_and_stays_up_while_a_lost_direct_request_is_tried_again()
    {
        using var rig = new ContentRig();
        rig.Handler.GetSculptureEvetns(true);
        Assert.True(rig.Loading.IsShown);
        // The announcement comes before the overlay has faded out, so both are waited for.
        rig.StepUntil(() => rig.Raised.Count == 1 && !rig.Loading.IsShown, what: "the events and the fade-out");

        rig.S.Faults.Add("pois.php", FaultKind.Drop, count: 2);
        rig.Handler.GetTrailPois(true);
        // The first failure is followed by a wait of 1 s and the second by one of 2 s, so this
        // line marks the second. The overlay must be up during that wait too.
        rig.StepUntil(() => rig.LogLines.Any(l => l.Contains("pois.php?lang_id=1 again in 2 s")), what: "the second failure");
        Assert.True(rig.Loading.IsShown);
        Assert.False(rig.Handler.isPoisLoaded);
        rig.StepUntil(() => rig.Handler.isPoisLoaded && !rig.Loading.IsShown, what: "the stops");

        // A full reload loads the same lists but must not bring up this overlay.
        rig.Handler.LoadInitData();
        Assert.False(rig.Loading.IsShown);
    }

    [Fact]
    public void A_request_that_ends_at_once_answers_only_after_the_call_that_sent_it_has_returned()
    {
        using var rig = new ContentRig();
        // An address no request can be made of fails before anything is sent, so the transfer is over inside the call.
        const string url = "http://127.0.0.1:no-port/webservices/master.php?api=share_text";
        var heard = new List<string>();
        // The two callbacks leave different words, so the list shows which one ran. Only the
        // failure callback may.
        var get = Services.SendGet(url, false, _ => heard.Add("get answered"), _ => heard.Add("get failed"));
        Services.Post(url, new KVPList<string, string>(), _ => heard.Add("post failed"), isToBeAddedToScheduler: false, isFromScheduler: true);
        // A caller that notes after the call that it waits for the answer (a share waiting for its data) must be in time.
        Assert.Empty(heard);
        Assert.False(get.IsCompleted);
        rig.StepUntil(() => heard.Count == 2, what: "both answers");
        Assert.Equal(new[] { "get failed", "post failed" }, heard.Order());
        // A few more steps would reveal a callback that runs twice.
        rig.Test.StepFor(0.2f);
        Assert.Equal(2, heard.Count);
    }
}
