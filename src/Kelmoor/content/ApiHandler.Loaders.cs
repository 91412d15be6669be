/*
 * Loads the guide's content lists and texts into the store and announces each one when it can be
 * read. A list the store already holds is announced with null and no request is sent; otherwise
 * Queued or Direct asks for it and drops the reply if a newer reload has begun meanwhile. On a
 * good reply the callback fills the store and hands the raw text to Keep before it raises the
 * event, so listeners find the new data. Five callbacks also set the loaded flags that
 * PrepareForDownloding polls. The language list goes its own way, because it outlives reloads.
 */
using System.Text.Json.Nodes;
using Kelmoor.Platform;

namespace Kelmoor;

// One loader per content list, each with the callback that receives its reply.
public partial class ApiHandler
{
    public void GetMenuList()
    {
        Log.Info("Fetch menu Data...");
        // ClearData empties this list at the start of a reload, so LoadInitData gets past this
        // test and sends a request. A good reply without records leaves the count at 0, and the
        // next call asks again.
        if (data.menuList.Count > 0)
        {
            Events.OnWebRequestComplete(API_TYPE.API_MENU, null);
            return;
        }
        Queued(GameData.API_MENULIST, MenuListCallBack);
    }

    public void MenuListCallBack(string obj)
    {
        var reply = ParseResponse(obj);
        // ParseResponse has already shown the popup and hidden the overlay. The media step does
        // not wait for the menu, so a failed reply is neither announced nor asked for again here.
        if (reply == null) return;
        FillList(ref data.menuList, reply);
        Keep(GameData.API_MENULIST, obj);
        Events.OnWebRequestComplete(API_TYPE.API_MENU, obj);
        HideLoading();
    }

    public void GetWalkthroughScreen()
    {
        if (data.walkThroughs.Count > 0)
        {
            Events.OnWebRequestComplete(API_TYPE.API_LOADINGSCREEN, null);
            return;
        }
        Queued(GameData.API_LOADINGSCREEN, FetchWalkthroughScreenCallBack);
    }

    public void FetchWalkthroughScreenCallBack(string obj)
    {
        // Judge leaves the overlay alone, so the HideLoading below serves both outcomes. AskAgain
        // acts only while a reload waits for its lists or this path already has a wait noted; its
        // tries come back to this callback after 1 s, 2 s, 4 s and so on up to 30 s, with popups
        // suppressed.
        if (Judge(obj, out var reply) == Verdict.Good)
        {
            FillList(ref data.walkThroughs, reply!);
            Keep(GameData.API_LOADINGSCREEN, obj);
            Events.OnWebRequestComplete(API_TYPE.API_LOADINGSCREEN, obj);
        }
        else AskAgain(GameData.API_LOADINGSCREEN, FetchWalkthroughScreenCallBack, direct: false);
        // Set after a failed reply too: the flag tells that an answer came, not that the store has
        // records.
        isWalkthroughLoaded = true;
        HideLoading();
    }

    public void GetSculpturesTrails(bool showLoading = true)
    {
        if (data.trails.Count > 0)
        {
            Events.OnWebRequestComplete(API_TYPE.API_TRAILS, null);
            return;
        }
        // Comes after the store test, so a list served from the store never raises the overlay.
        // LoadInitData passes false to load without it.
        if (showLoading) ShowLoading();
        Direct(GameData.API_TRAILS, SculpturesTrailsCallBack);
    }

    public void SculpturesTrailsCallBack(string obj)
    {
        var reply = ParseResponse(obj);
        if (reply != null)
        {
            FillList(ref data.trails, reply);
            // Parse has to run on the fresh records before the event below, or listeners would
            // meet trails that are not parsed yet.
            foreach (var t in data.trails) t.Parse();
            Keep(GameData.API_TRAILS, obj);
        }
        else AskAgain(GameData.API_TRAILS, SculpturesTrailsCallBack, direct: true);
        // Raised for a failed reply as well, with the text as it came, so a listener cannot take
        // this event as proof that the trails are filled.
        Events.OnWebRequestComplete(API_TYPE.API_TRAILS, obj);
        HideLoading();
        isTrailsLoaded = true;
    }

    public void GetTrailPois(bool showLoading = true)
    {
        if (data.trailPois.Count > 0)
        {
            Events.OnWebRequestComplete(API_TYPE.API_TRAIL_POIS, null);
            return;
        }
        if (showLoading) ShowLoading();
        Direct(GameData.API_POIS, TrailPoisCallBack);
    }

    public void TrailPoisCallBack(string obj)
    {
        var reply = ParseResponse(obj);
        if (reply != null)
        {
            FillList(ref data.trailPois, reply);
            Keep(GameData.API_POIS, obj);
        }
        else AskAgain(GameData.API_POIS, TrailPoisCallBack, direct: true);
        Events.OnWebRequestComplete(API_TYPE.API_TRAIL_POIS, obj);
        HideLoading();
        isPoisLoaded = true;
    }

    public void GetSculptureEvetns(bool showLoading = true)
    {
        if (data.sculptureEvents.Count > 0)
        {
            Events.OnWebRequestComplete(API_TYPE.API_EVENTS, null);
            return;
        }
        if (showLoading) ShowLoading();
        Queued(GameData.API_EVENTS, SculptureEventsCallBack);
    }

    public void SculptureEventsCallBack(string obj)
    {
        if (Judge(obj, out var reply) == Verdict.Good)
        {
            // A reply that came good is no error.
            Log.Info("Event : " + ContentJson.ToText(reply));
            FillList(ref data.sculptureEvents, reply!);
            Keep(GameData.API_EVENTS, obj);
            Log.Info("<color=green>Fetched Events</color>");
            Events.OnWebRequestComplete(API_TYPE.API_EVENTS, obj);
        }
        else AskAgain(GameData.API_EVENTS, SculptureEventsCallBack, direct: false);
        HideLoading();
        isEventsLoaded = true;
    }

    public void GetVillageDiscount(bool showLoading = true)
    {
        if (data.villageDiscounts.Count > 0)
        {
            Events.OnWebRequestComplete(API_TYPE.API_DISCOUNTS, null);
            return;
        }
        if (showLoading) ShowLoading();
        Queued(GameData.API_DISCOUNTS, VillageDiscountCallBack);
    }

    public void VillageDiscountCallBack(string obj)
    {
        // Discounts have no loaded flag and no further try: a failed reply ends with Judge's popup
        // and no event.
        if (Judge(obj, out var reply) == Verdict.Good)
        {
            FillList(ref data.villageDiscounts, reply!);
            Keep(GameData.API_DISCOUNTS, obj);
            Events.OnWebRequestComplete(API_TYPE.API_DISCOUNTS, obj);
        }
        HideLoading();
    }

    public void GetLocalLinks()
    {
        if (data.localLinks.Count > 0)
        {
            Events.OnWebRequestComplete(API_TYPE.API_LOCAL_LINK, null);
            return;
        }
        Queued(GameData.API_LOCAL_LINKS, LocalLinkCallBack);
    }

    public void LocalLinkCallBack(string obj)
    {
        var reply = ParseResponse(obj);
        if (reply == null)
        {
            // Its flag stays unset, so without another try the media step would wait for ever.
            AskAgain(GameData.API_LOCAL_LINKS, LocalLinkCallBack, direct: false);
            return;
        }
        FillList(ref data.localLinks, reply);
        Keep(GameData.API_LOCAL_LINKS, obj);
        Events.OnWebRequestComplete(API_TYPE.API_LOCAL_LINK, obj);
        HideLoading();
        // Reached only with a good reply, so the media step is held until the links have really
        // come.
        isLocalLinksLoaded = true;
    }

    public void GetAboutUsDetails(bool showLoading = true)
    {
        // There is no store test here: each call sends a request, even when the text is already
        // loaded.
        if (showLoading) ShowLoading();
        Direct(GameData.API_ABOUT_US, AboutUsCallBack);
    }

    public void AboutUsCallBack(string obj)
    {
        if (Judge(obj, out var reply) == Verdict.Good)
        {
            // Here "data" is a single text and not an array of records, so FillList does not
            // apply.
            data.AboutUs = ContentJson.TextValue(reply!["data"]);
            Keep(GameData.API_ABOUT_US, obj);
            Events.OnWebRequestComplete(API_TYPE.API_ABOUT_US, obj);
        }
        HideLoading();
    }

    public void GetAboutThisApp(bool showLoading = true)
    {
        if (showLoading) ShowLoading();
        Direct(GameData.API_ABOUT_THIS_APP, AboutThisAppCallBack);
    }

    public void AboutThisAppCallBack(string obj)
    {
        if (Judge(obj, out var reply) == Verdict.Good)
        {
            data.AboutThisApp = ContentJson.TextValue(reply!["data"]);
            Keep(GameData.API_ABOUT_THIS_APP, obj);
            Events.OnWebRequestComplete(API_TYPE.API_ABOUT_THIS_APP, obj);
        }
        HideLoading();
    }

    /// <summary>The share text and link, in the current language: the app is recommended in the words the visitor reads.</summary>
    public void GetShareWithOthers(bool showLoading = true)
    {
        if (showLoading) ShowLoading();
        Direct(GameData.API_SHARE_WITH_OTHER, ShareWithOthersCallBack);
    }

    public void ShareWithOthersCallBack(string obj)
    {
        if (Judge(obj, out var reply) == Verdict.Good)
        {
            var payload = reply!["data"];
            // A reply can have the status "success" and still carry no usable link: with "data" as
            // null, a text or an array, share stays null, the popup is shown, and the stored link,
            // Keep and the event are left untouched.
            var share = payload is JsonObject ? ContentJson.Map<ShareWithOther>(payload.ToJsonString()) : null;
            if (share == null)
            {
                // Absent, null, or anything but an object: there is nothing to share.
                ShowPopup(UIText("App_Link_Title", "Opps!"), UIText("App_Link_Failed", "Something went wrong, Unable to fetch app link."));
            }
            else
            {
                data.shareWithOther = share;
                Keep(GameData.API_SHARE_WITH_OTHER, obj);
                Events.OnWebRequestComplete(API_TYPE.API_SHARE_WITH_OTHER, obj);
            }
        }
        HideLoading();
    }

    /// <summary>The language list: waits for a network, then serves the store's list (fetching missing flags) or requests it.</summary>
    public async Task GetLanguageList()
    {
        // Looks for a network once a second for as long as it takes. The popup task is not
        // awaited, and ShowInternetMessage returns at once while its popup is open, so repeated
        // rounds do not stack popups.
        while (!App.InternetReachable)
        {
            // A guide running from its snapshot already says it is offline: the flags can wait without a popup over every screen.
            if (!IsOffline) _ = ShowInternetMessage();
            await Wait.Delay(1f);
        }
        // ClearData spares this list and the shipped store brings language records, so a request
        // is needed only when there are none. MultiLanguageCallBack then makes the announcement.
        if (data.multiLanguages.Count == 0)
        {
            // The language list belongs to no reload: a reload leaves it queued.
            Services.Get(GameData.API_MULTI_LANGUAGE, MultiLanguageCallBack, false, true, true, false);
            return;
        }
        // The loop runs over a copy because MultiLanguageCallBack may refill the list during an
        // await, and changing a list while it is enumerated throws.
        foreach (var language in data.multiLanguages.ToArray())
        {
            if (language.texture2D == null) await language.DonwloadAssets();
        }
        Events.OnWebRequestComplete(API_TYPE.API_MULTI_LANGUAGE, null);
    }

    public void MultiLanguageCallBack(string obj)
    {
        var reply = ParseResponse(obj);
        if (reply == null) return;
        FillList(ref data.multiLanguages, reply);
        // Not awaited, so the callback returns while the flags are still loading; the event and
        // the end of the overlay come from the task.
        _ = FetchFlagsThenAnnounce(obj);
    }

    private async Task FetchFlagsThenAnnounce(string obj)
    {
        // Flags are fetched one after another, and the languages are announced only after the
        // last, so a language screen can draw them at once.
        foreach (var language in data.multiLanguages.ToArray()) await language.DonwloadAssets();
        Events.OnWebRequestComplete(API_TYPE.API_MULTI_LANGUAGE, obj);
        HideLoading();
    }
}
