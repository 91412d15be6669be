using System.Text.Json.Nodes;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>One content list the loader fetches: its request, where its reply goes in the store, the loaded flag it sets and the
/// notification it raises, and how it behaves when the reply fails.</summary>
public sealed class ContentList
{
    public required API_TYPE Type { get; init; }

    /// <summary>The address path under the base address.</summary>
    public required string Path { get; init; }

    /// <summary>Through the one-at-a-time request queue; otherwise sent at once and tried again while the transfer fails.</summary>
    public bool Queued { get; init; }

    /// <summary>Asked for in English whatever the language.</summary>
    public bool EnglishOnly { get; init; }

    /// <summary>How many records of the list the store holds; a list with any is announced from the store without a request.
    /// None: the list is fetched on every request.</summary>
    public Func<ApiData, int>? Stored { get; init; }

    /// <summary>Fills the store from a good reply; false when the reply holds nothing to keep (the visitor was told).</summary>
    public required Func<ApiData, JsonNode, bool> Fill { get; init; }

    /// <summary>Sets the list's loaded flag; none for a list without one.</summary>
    public Action<ApiHandler>? SetLoaded { get; init; }

    /// <summary>Written to the log before the store is looked at.</summary>
    public string? LoadLog { get; init; }

    /// <summary>A failed reply is still announced (with its text).</summary>
    public bool AnnounceFailure { get; init; }

    /// <summary>A failed reply that is not asked for again still sets the loaded flag.</summary>
    public bool FlagOnFailure { get; init; }

    /// <summary>A list the start needs: during a reload a failed reply is asked for again with back-off, and its flag waits for a
    /// good one.</summary>
    public bool AskAgain { get; init; }
}

/// <summary>The loader's table of lists, in the order of a full reload.</summary>
public static class ContentLists
{
    public static readonly ContentList Menu = new()
    {
        Type = API_TYPE.API_MENU, Path = GameData.API_MENULIST, Queued = true, Stored = d => d.menuList.Count,
        Fill = Records<Menu>(d => d.menuList, (d, l) => d.menuList = l), LoadLog = "Fetch menu Data...", AskAgain = true,
    };

    public static readonly ContentList Walkthrough = new()
    {
        Type = API_TYPE.API_LOADINGSCREEN, Path = GameData.API_LOADINGSCREEN, Queued = true, Stored = d => d.walkThroughs.Count,
        Fill = Records<WalkThrough>(d => d.walkThroughs, (d, l) => d.walkThroughs = l), SetLoaded = h => h.isWalkthroughLoaded = true,
        FlagOnFailure = true, AskAgain = true,
    };

    public static readonly ContentList Trails = new()
    {
        Type = API_TYPE.API_TRAILS, Path = GameData.API_TRAILS, Stored = d => d.trails.Count,
        Fill = (d, reply) =>
        {
            Records<Trail>(x => x.trails, (x, l) => x.trails = l)(d, reply);
            foreach (var t in d.trails) t.Parse();
            return true;
        },
        SetLoaded = h => h.isTrailsLoaded = true, AnnounceFailure = true, FlagOnFailure = true, AskAgain = true,
    };

    public static readonly ContentList Pois = new()
    {
        Type = API_TYPE.API_TRAIL_POIS, Path = GameData.API_POIS, Stored = d => d.trailPois.Count,
        Fill = Records<Poi>(d => d.trailPois, (d, l) => d.trailPois = l), SetLoaded = h => h.isPoisLoaded = true,
        AnnounceFailure = true, FlagOnFailure = true, AskAgain = true,
    };

    public static readonly ContentList Events = new()
    {
        Type = API_TYPE.API_EVENTS, Path = GameData.API_EVENTS, Queued = true, Stored = d => d.sculptureEvents.Count,
        Fill = (d, reply) =>
        {
            // A reply that came good is no error.
            Log.Info("Event : " + ContentJson.ToText(reply));
            Records<SculptureEvent>(x => x.sculptureEvents, (x, l) => x.sculptureEvents = l)(d, reply);
            Log.Info("<color=green>Fetched Events</color>");
            return true;
        },
        SetLoaded = h => h.isEventsLoaded = true, FlagOnFailure = true, AskAgain = true,
    };

    public static readonly ContentList Discounts = new()
    {
        Type = API_TYPE.API_DISCOUNTS, Path = GameData.API_DISCOUNTS, Queued = true, Stored = d => d.villageDiscounts.Count,
        Fill = Records<VillageDiscount>(d => d.villageDiscounts, (d, l) => d.villageDiscounts = l),
    };

    public static readonly ContentList LocalLinks = new()
    {
        Type = API_TYPE.API_LOCAL_LINK, Path = GameData.API_LOCAL_LINKS, Queued = true, Stored = d => d.localLinks.Count,
        Fill = Records<LocalLink>(d => d.localLinks, (d, l) => d.localLinks = l), SetLoaded = h => h.isLocalLinksLoaded = true, AskAgain = true,
    };

    public static readonly ContentList AboutUs = new()
    {
        Type = API_TYPE.API_ABOUT_US, Path = GameData.API_ABOUT_US,
        Fill = (d, reply) =>
        {
            d.AboutUs = ContentJson.TextValue(reply["data"]);
            return true;
        },
    };

    public static readonly ContentList AboutThisApp = new()
    {
        Type = API_TYPE.API_ABOUT_THIS_APP, Path = GameData.API_ABOUT_THIS_APP,
        Fill = (d, reply) =>
        {
            d.AboutThisApp = ContentJson.TextValue(reply["data"]);
            return true;
        },
    };

    /// <summary>The share text and link, in the current language: the app is recommended in the words the visitor reads.</summary>
    public static readonly ContentList ShareWithOthers = new()
    {
        Type = API_TYPE.API_SHARE_WITH_OTHER, Path = GameData.API_SHARE_WITH_OTHER,
        Fill = (d, reply) =>
        {
            var payload = reply["data"];
            var share = payload is JsonObject ? ContentJson.Map<ShareWithOther>(payload.ToJsonString()) : null;
            if (share == null)
            {
                // Absent, null, or anything but an object: there is nothing to share.
                ApiHandler.ShowPopup(UITextTables.TextOr("App_Link_Title", "Opps!"), UITextTables.TextOr("App_Link_Failed", "Something went wrong, Unable to fetch app link."));
                return false;
            }
            d.shareWithOther = share;
            return true;
        },
    };

    /// <summary>Every list of the table, in the order a full reload asks for them (discounts last: no reload asks for them).</summary>
    public static readonly IReadOnlyList<ContentList> All =
        new[] { Menu, Walkthrough, Trails, Pois, Events, AboutUs, AboutThisApp, ShareWithOthers, LocalLinks, Discounts };

    /// <summary>The list at this address path.</summary>
    public static ContentList At(string path) => All.FirstOrDefault(l => l.Path == path) ?? throw new ArgumentException("No list at " + path);

    /// <summary>Replaces a store list with the records of the reply's "data" array, in order (<see cref="ApiHandler.FillList{T}"/>).</summary>
    private static Func<ApiData, JsonNode, bool> Records<T>(Func<ApiData, List<T>?> get, Action<ApiData, List<T>> set) where T : class => (d, reply) =>
    {
        var list = get(d) ?? new List<T>();
        ApiHandler.FillList(ref list, reply);
        set(d, list);
        return true;
    };
}
