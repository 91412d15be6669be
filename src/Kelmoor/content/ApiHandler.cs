using System.Text.Json.Nodes;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor;

/// <summary>The content loader: fetches each content list, judges the reply, fills the store and announces the list on the event bus.</summary>
/// <remarks>Survives the change from "Splash" to "App". Loaders return at once; results arrive as WebRequestCompleted. One loader
/// serves every list of <see cref="ContentLists"/>; the first download (<see cref="FirstDownload"/>), the snapshots
/// (<see cref="SnapshotKeeper"/>) and the reloads that fetch every list first (<see cref="WholeReload"/>) are types of their own.
/// Popups and the overlay go through <see cref="IContentScreens"/>.</remarks>
public class ApiHandler : Singleton<ApiHandler>, IOfflineState
{
    public ApiData data = ApiData.Shipped();
    public MultiLanguage? currentLanguage;
    public bool isWalkthroughLoaded;
    public bool isTrailsLoaded;
    public bool isPoisLoaded;
    public bool isEventsLoaded;
    public bool isLocalLinksLoaded;
    public List<ItemType> DownloadFiles = new();
    public bool AllDataFetched;
    public string filename = "";
    public bool isEnableMsg;
    public bool isEnter;

    /// <summary>Gets the first download's file count instead of the splash or language screen when set (a run without screens).</summary>
    public IDownloadReceiver? downloadReceiver;

    /// <summary>A further condition the first download waits for before it lists the files (a sync that also loads the offers, whose
    /// pictures are listed only when they are in the store); none waits for the five lists alone.</summary>
    public Func<bool>? listsAlsoAwaited;

    /// <summary>While set and not yet completed, the first download lists its files and tells the screen, but fetches them only
    /// once this completes.</summary>
    public Task? mediaHold;

    /// <summary>Longest wait between two tries of a request that failed.</summary>
    public const float MaxRetrySeconds = 30f;

    // Bumped by every reset, so the waits of an earlier reload (retries, the media step) give up.
    private int _reloadGeneration;
    private int _directPending;

    // True from the start of a reload until its media step stops waiting for the lists.
    private bool _listsPhase;
    private readonly Dictionary<string, float> _envelopeWaits = new();
    private TaskCompletionSource _retryNow = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private sealed class Quiet
    {
        public bool Popups;
    }

    // Per app, as the handler's static state was for the one app of a phone.
    private static bool _quietPopups
    {
        get => AppScope.Current.Get<Quiet>().Popups;
        set => AppScope.Current.Get<Quiet>().Popups = value;
    }

    private FirstDownload? _download;
    private SnapshotKeeper? _snapshots;
    private WholeReload? _wholeReload;

    internal FirstDownload Download => _download ??= new FirstDownload(this);

    internal SnapshotKeeper Snapshots => _snapshots ??= new SnapshotKeeper(this);

    internal WholeReload Whole => _wholeReload ??= new WholeReload(this);

    /// <summary>Direct requests still being sent or waiting to be tried again.</summary>
    public int DirectRequestsPending => _directPending;

    public override void OnAwake()
    {
        base.OnAwake();
        Node.SurviveSceneLoads();
        Runtime.Current.Register<IOfflineState>(this);
    }

    protected override void Start() => ClearData();

    /// <summary>Empties the store (all but the language list) and the loaded flags.</summary>
    public void ClearData()
    {
        _reloadGeneration++;
        DropQueuedOfEarlierReloads();
        EndListsPhase();
        Snapshots.Forget();
        DownloadFiles ??= new List<ItemType>();
        DownloadFiles.Clear();
        data.walkThroughs?.Clear();
        data.menuList?.Clear();
        data.trails?.Clear();
        data.trailPois?.Clear();
        data.sculptureEvents?.Clear();
        data.villageDiscounts?.Clear();
        data.localLinks?.Clear();
        data.AboutUs = "";
        data.AboutThisApp = "";
        data.shareWithOther = null;
        isLocalLinksLoaded = false;
        isWalkthroughLoaded = false;
        isTrailsLoaded = false;
        isPoisLoaded = false;
        isEventsLoaded = false;
    }

    /// <summary>Full reload: clears the store, requests every list, then starts the media step.</summary>
    public void LoadInitData()
    {
        ClearData();
        AllDataFetched = false;
        BeginListsPhase();
        GetMenuList();
        GetWalkthroughScreen();
        GetSculpturesTrails(false);
        GetTrailPois(false);
        GetSculptureEvetns(false);
        GetAboutUsDetails(false);
        GetAboutThisApp(false);
        GetShareWithOthers(false);
        GetLocalLinks();
        Log.Info("Load init data..");
        StartMediaStep();
    }

    /// <summary>The step that ends a reload: the first media download (PrepareForDownloding), which waits for the lists and ends with AllDataFetched.</summary>
    public virtual void StartMediaStep() => PrepareForDownloding().Forget("the first download");

    // ---- the first download, the snapshots and the whole reloads, under the names their callers use ----

    /// <summary>What the last background fetch of the offline map did; none until one has ended.</summary>
    public OfflineMap.Outcome? OfflineMapOutcome => Download.OfflineMapOutcome;

    /// <summary>What the last first download did; none before one has run to its end.</summary>
    public MediaDownloadSummary? DownloadSummary => Download.Summary;

    /// <summary>True from the end of a first download until its offline map tiles are fetched (or the fetch was given up).</summary>
    public bool OfflineMapFetching => Download.OfflineMapFetching;

    /// <summary>Transfers of the first download kept in flight at once (setting Media:Parallel, default 4; 1 fetches one file at a time).</summary>
    public static int MediaParallel => FirstDownload.Parallel;

    /// <summary>The first download: waits for the lists, fetches the media they name that is not cached and sets AllDataFetched.</summary>
    public Task PrepareForDownloding() => Download.Run();

    /// <summary>Lists a media file for the first download unless it is cached, cannot be cached, or is of no known kind.</summary>
    public void AddFileForDownlod(ItemType itemType) => Download.AddFileForDownlod(itemType);

    /// <summary>Sets filename to the picture's cache name and tells whether it is cached.</summary>
    public bool ImageExist(string prefix, string url) => Download.ImageExist(prefix, url);

    /// <summary>Sets filename to the video's or narration's cache name and tells whether it is cached; a video address without an extension counts as cached.</summary>
    public bool VideoAudioExist(string prefix, string url, bool isVideoFile) => Download.VideoAudioExist(prefix, url, isVideoFile);

    /// <summary>Ends when every snapshot file asked for so far is written.</summary>
    public Task SnapshotWrites => Snapshots.Writes;

    /// <summary>True while the store holds the snapshot of an earlier reload because the server could not be reached.</summary>
    public bool IsOffline => Snapshots.IsOffline;

    /// <summary>When the reload ended whose snapshot the store holds; none while online.</summary>
    public DateTimeOffset? OfflineSince => Snapshots.OfflineSince;

    /// <summary>Raised when the guide goes offline and when it is live again.</summary>
    public event Action? OfflineChanged
    {
        add => Snapshots.OfflineChanged += value;
        remove => Snapshots.OfflineChanged -= value;
    }

    /// <summary>Is there a snapshot in the language of this language index?</summary>
    public bool HasSnapshotFor(int languageIndex) => Snapshots.HasSnapshotFor(languageIndex);

    /// <summary>Fills the store from the current language's snapshot and looks for the server in the background; false when there is none.</summary>
    public bool TryStartFromSnapshot() => Snapshots.TryStartFromSnapshot();

    /// <summary>Asks for every list first and, only once each needed list came whole, replaces the store and runs the first download
    /// for <paramref name="receiver"/>; offline, the store and the cache stay as they are.</summary>
    public Task<Redownload> DownloadEverythingAgain(IDownloadReceiver receiver) => Whole.DownloadEverythingAgain(receiver);

    /// <summary>A language change as one step: every list in the new language first; the old language stays on screen and stored
    /// until they all came, then <paramref name="switched"/> runs and the store and the first download follow.</summary>
    public Task<Redownload> SwitchLanguage(MultiLanguage language, IDownloadReceiver receiver, Action switched) => Whole.SwitchLanguage(language, receiver, switched);

    /// <summary>Fetches the language flags that are not in the picture cache (they belong to the language list, not to a reload).</summary>
    public Task FetchMissingFlags() => Whole.FetchMissingFlags();

    /// <summary>True while the latest reload is the one <paramref name="receiver"/> asked for.</summary>
    public bool IsShownBy(IDownloadReceiver receiver) => ReferenceEquals(Whole.ShownByThisReload(), receiver);

    // ---- the lists: one loader and one callback each, all through the table ----

    public void GetMenuList() => Load(ContentLists.Menu);

    public void MenuListCallBack(string obj) => Receive(ContentLists.Menu, obj);

    public void GetWalkthroughScreen() => Load(ContentLists.Walkthrough);

    public void FetchWalkthroughScreenCallBack(string obj) => Receive(ContentLists.Walkthrough, obj);

    public void GetSculpturesTrails(bool showLoading = true) => Load(ContentLists.Trails, showLoading);

    public void SculpturesTrailsCallBack(string obj) => Receive(ContentLists.Trails, obj);

    public void GetTrailPois(bool showLoading = true) => Load(ContentLists.Pois, showLoading);

    public void TrailPoisCallBack(string obj) => Receive(ContentLists.Pois, obj);

    public void GetSculptureEvetns(bool showLoading = true) => Load(ContentLists.Events, showLoading);

    public void SculptureEventsCallBack(string obj) => Receive(ContentLists.Events, obj);

    public void GetVillageDiscount(bool showLoading = true) => Load(ContentLists.Discounts, showLoading);

    public void VillageDiscountCallBack(string obj) => Receive(ContentLists.Discounts, obj);

    public void GetLocalLinks() => Load(ContentLists.LocalLinks);

    public void LocalLinkCallBack(string obj) => Receive(ContentLists.LocalLinks, obj);

    public void GetAboutUsDetails(bool showLoading = true) => Load(ContentLists.AboutUs, showLoading);

    public void AboutUsCallBack(string obj) => Receive(ContentLists.AboutUs, obj);

    public void GetAboutThisApp(bool showLoading = true) => Load(ContentLists.AboutThisApp, showLoading);

    public void AboutThisAppCallBack(string obj) => Receive(ContentLists.AboutThisApp, obj);

    /// <summary>The share text and link, in the current language: the app is recommended in the words the visitor reads.</summary>
    public void GetShareWithOthers(bool showLoading = true) => Load(ContentLists.ShareWithOthers, showLoading);

    public void ShareWithOthersCallBack(string obj) => Receive(ContentLists.ShareWithOthers, obj);

    /// <summary>The one loader: a list the store holds is announced at once; otherwise it is asked for (with the overlay when asked).</summary>
    private void Load(ContentList list, bool showLoading = false)
    {
        if (list.LoadLog != null) Log.Info(list.LoadLog);
        if (list.Stored?.Invoke(data) > 0)
        {
            Events.OnWebRequestComplete(list.Type, null);
            return;
        }
        if (showLoading) ShowLoading();
        Request(list, reply => Receive(list, reply));
    }

    private void Request(ContentList list, Action<string> callBack)
    {
        if (list.Queued) Queued(list.Path, callBack);
        else Direct(list.Path, callBack, list.EnglishOnly);
    }

    /// <summary>The one callback: judges the reply, fills the store, keeps the reply for the snapshot, announces the list and sets
    /// its flag. A failed reply of a list the start needs, during a reload, is asked for again and its flag waits for a good one.</summary>
    internal void Receive(ContentList list, string? obj)
    {
        bool good = Judge(obj, out var reply) == Verdict.Good && list.Fill(data, reply!);
        bool askedAgain = false;
        if (good) Snapshots.Keep(list.Path, obj!);
        else if (list.AskAgain) askedAgain = AskAgain(list);
        if (good || list.AnnounceFailure) Events.OnWebRequestComplete(list.Type, obj);
        HideLoading();
        if (good || (list.FlagOnFailure && !askedAgain)) list.SetLoaded?.Invoke(this);
    }

    /// <summary>The language list: waits for a network, then serves the store's list (fetching missing flags) or requests it.</summary>
    public async Task GetLanguageList()
    {
        while (!App.InternetReachable)
        {
            // A guide running from its snapshot already says it is offline: the flags can wait without a popup over every screen.
            if (!IsOffline) ShowInternetMessage().Forget("the connection popup");
            await Wait.Delay(1f);
        }
        if (data.multiLanguages.Count == 0)
        {
            // The language list belongs to no reload: a reload leaves it queued.
            Services.Get(GameData.API_MULTI_LANGUAGE, MultiLanguageCallBack, withTimeOut: false, isToBeAddedToScheduler: true, isFromScheduler: true,
                isOnlyEnglish: false);
            return;
        }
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
        FetchFlagsThenAnnounce(obj).Forget("the language flags");
    }

    private async Task FetchFlagsThenAnnounce(string obj)
    {
        foreach (var language in data.multiLanguages.ToArray()) await language.DonwloadAssets();
        Events.OnWebRequestComplete(API_TYPE.API_MULTI_LANGUAGE, obj);
        HideLoading();
    }

    /// <summary>The reply as a JSON node when its status is "success"; otherwise tells the visitor, hides the overlay and answers none.</summary>
    public JsonNode? ParseResponse(string? obj)
    {
        if (Judge(obj, out var reply) == Verdict.Good) return reply;
        HideLoading();
        return null;
    }

    /// <summary>Shows the connection popup once until the visitor closes it; calls meanwhile do nothing.</summary>
    public async Task ShowInternetMessage()
    {
        if (isEnter) return;
        isEnter = true;
        var open = IContentScreens.Current?.WatchMessage();
        while (isEnter)
        {
            if (!isEnableMsg)
            {
                isEnableMsg = true;
                ShowPopup(UITextTables.TextOr("Internet_Connection", "Internet Connection"),
                    UITextTables.TextOr("Internet_Connection_Message", "Please check your connection and try again!!"));
            }
            else
            {
                isEnableMsg = isEnter = open?.Invoke() == true;
            }
            await Wait.Delay(1f);
        }
        isEnableMsg = isEnter = false;
    }

    // ---- reply judging ----

    private enum Verdict
    {
        NoReply,
        Failed,
        Good,
    }

    /// <summary>The three-way test every callback makes, with its popups; the overlay is left to the caller.</summary>
    private static Verdict Judge(string? obj, out JsonNode? reply)
    {
        reply = null;
        JsonObject? o = null;
        if (!string.IsNullOrWhiteSpace(obj))
        {
            try
            {
                reply = JsonNode.Parse(obj);
                o = reply as JsonObject;
                if (IsSuccess(o)) return Verdict.Good;
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or InvalidOperationException)
            {
                reply = null;
            }
        }
        if (reply == null)
        {
            // No text, or text that is not JSON at all: nothing the server said can be shown.
            ShowPopup(UITextTables.TextOr("Unknown_Error", "Unknown Error"), UITextTables.TextOr("Unknown_Error_Message", "We couldn't connect you to the server.\nTry again later."));
            return Verdict.NoReply;
        }
        Log.Error("Invalid API Response.");
        ShowPopup(UITextTables.TextOr("Error", "Error"), ContentJson.ToText(o?["message"]));
        reply = null;
        return Verdict.Failed;
    }

    private static bool IsSuccess(JsonObject? o) =>
        o != null && o["status"] is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String && v.GetValue<string>() == "success";

    /// <summary>True when the text is a reply whose status is "success"; tells nobody.</summary>
    internal static bool IsGoodEnvelope(string? body)
    {
        if (string.IsNullOrWhiteSpace(body)) return false;
        try { return IsSuccess(JsonNode.Parse(body) as JsonObject); }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or InvalidOperationException) { return false; }
    }

    /// <summary>Replaces a store list with the records of the reply's "data" array, in order.</summary>
    internal static void FillList<T>(ref List<T> list, JsonNode reply) where T : class
    {
        list ??= new List<T>();
        list.Clear();
        if (reply["data"] is not JsonArray items) return;
        foreach (var item in items)
        {
            if (item is not JsonObject)
            {
                Log.Warning("Skipped a " + typeof(T).Name + " entry that is not a JSON object: " + ContentJson.ToText(item));
                continue;
            }
            var record = ContentJson.Map<T>(item.ToJsonString());
            if (record != null) list.Add(record);
        }
    }

    // ---- requests ----

    /// <summary>A request through the queue whose reply is taken only while its reload is the latest.</summary>
    private void Queued(string path, Action<string> callBack)
    {
        var guarded = OfThisReload(path, callBack, _reloadGeneration);
        _queuedOfThisReload.Add(guarded);
        Services.Get(path, guarded, withTimeOut: false, isToBeAddedToScheduler: true, isFromScheduler: true, isOnlyEnglish: false);
    }

    // Callbacks of the queued requests of the latest reload, so that the next reload can take them out of the queue.
    private readonly HashSet<Action<string>> _queuedOfThisReload = new();

    /// <summary>Wraps a callback so that a reply arriving after a newer reload has begun is logged and dropped: it would put
    /// the earlier reload's content (another language, say) over the newer one's.</summary>
    private Action<string> OfThisReload(string path, Action<string> callBack, int generation) => reply =>
    {
        if (generation != _reloadGeneration || IsDestroyed)
        {
            Log.Warning("Dropped the reply to " + path + " of an earlier reload.");
            return;
        }
        callBack(reply);
    };

    private void DropQueuedOfEarlierReloads()
    {
        if (_queuedOfThisReload.Count == 0) return;
        // The one in flight leaves too: its completion finds it gone and does not send it again.
        int dropped = Services.APIRequestScheduler?.RequestQueue.RemoveAll(r => _queuedOfThisReload.Contains(r.OnServiceCallBack)) ?? 0;
        if (dropped > 0) Log.Info("Dropped " + dropped + " queued requests of an earlier reload.");
        _queuedOfThisReload.Clear();
    }

    /// <summary>A request sent at once, beside the queue. One that fails in transport is tried again after 1 s, 2 s, 4 s … at most 30 s, until it is answered or a reload replaces it.</summary>
    private void Direct(string path, Action<string> callBack, bool isOnlyEnglish = false)
    {
        var url = Services.RequestUrl(path, isOnlyEnglish);
        DirectWithRetry(url, OfThisReload(path, callBack, _reloadGeneration), _reloadGeneration).Forget(url);
    }

    private async Task DirectWithRetry(string url, Action<string> callBack, int generation)
    {
        _directPending++;
        try
        {
            float wait = 1f;
            while (true)
            {
                bool failed = false;
                await Services.SendGet(url, false, callBack, _ => failed = true);
                if (!failed || !IsCurrentReload(generation)) return;
                Log.Warning("Trying " + url + " again in " + wait + " s");
                await BackOff(wait);
                if (!IsCurrentReload(generation)) return;
                wait = Math.Min(wait * 2, MaxRetrySeconds);
            }
        }
        finally
        {
            _directPending--;
        }
    }

    /// <summary>True while the reload that started this wait is the latest and the loader lives.</summary>
    internal bool IsCurrentReload(int generation) => !IsDestroyed && generation == _reloadGeneration && Runtime.TryCurrent != null;

    internal int ReloadGeneration => _reloadGeneration;

    // ---- trying again ----

    /// <summary>True while the latest reload still waits for some of the lists its media step needs.</summary>
    public bool WaitingForLists => _listsPhase && !AllListsLoaded;

    /// <summary>How many of the five lists the media step waits for have come.</summary>
    public int ListsLoaded => (isWalkthroughLoaded ? 1 : 0) + (isTrailsLoaded ? 1 : 0) + (isPoisLoaded ? 1 : 0) + (isEventsLoaded ? 1 : 0)
        + (isLocalLinksLoaded ? 1 : 0);

    internal bool AllListsLoaded => ListsLoaded == 5;

    /// <summary>Ends every wait before another try at once (the visitor asked to try again); the queue sends on its next tick.</summary>
    public void RetryNow()
    {
        Log.Info("Trying every list again now.");
        var waiting = _retryNow;
        _retryNow = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        foreach (var path in _envelopeWaits.Keys.ToArray()) _envelopeWaits[path] = 1f;
        waiting.TrySetResult();
    }

    /// <summary>True while the loader itself asks for this list again after a failed reply (a caller need not ask too).</summary>
    public bool IsAskingAgain(API_TYPE type) => ContentLists.All.FirstOrDefault(l => l.Type == type) is { AskAgain: true } list && _envelopeWaits.ContainsKey(list.Path);

    /// <summary>A wait of the back-off that the visitor's "Try again" ends early.</summary>
    internal Task BackOff(float seconds) => Task.WhenAny(Wait.Delay(seconds), _retryNow.Task);

    /// <summary>After a failed reply of a list the start needs, while its reload still waits for its lists (or the list is being
    /// asked for again already): the list is asked for again after 1 s, 2 s, 4 s … at most 30 s, until it comes or a newer reload
    /// begins. The tries show no popup; the start-up screen tells the visitor it is still trying. False when it is not asked again.</summary>
    private bool AskAgain(ContentList list)
    {
        var path = list.Path;
        if (!_listsPhase && !_envelopeWaits.ContainsKey(path)) return false;
        int generation = ReloadGeneration;
        float wait = _envelopeWaits.TryGetValue(path, out var w) ? w : 1f;
        _envelopeWaits[path] = Math.Min(wait * 2, MaxRetrySeconds);
        Log.Warning("Asking for " + path + " again in " + wait + " s");
        Later().Forget("the next try of " + path);
        return true;

        async Task Later()
        {
            await BackOff(wait);
            if (!IsCurrentReload(generation)) return;
            Request(list, reply =>
            {
                _quietPopups = true;
                try { Receive(list, reply); }
                finally { _quietPopups = false; }
            });
        }
    }

    private void BeginListsPhase()
    {
        _listsPhase = true;
        _envelopeWaits.Clear();
    }

    internal void EndListsPhase() => _listsPhase = false;

    // ---- what the visitor is told (through the screens' interface) ----

    /// <summary>Shows the connection popup whose button tries again; the texts follow the selected locale.</summary>
    public void ShowRetryMessage(Action retry)
    {
        var screens = IContentScreens.Current;
        if (screens == null) return;
        // A server that answers with errors is reachable: the visitor's connection is not to blame.
        if (ServerTrouble.ServerFailing)
            screens.ShowMessage(UITextTables.TextOr("Server_Problem_Title", "Server problem"),
                UITextTables.TextOr("Server_Problem_Message", "The guide's server has a problem and could not answer. Please try again later."), retry,
                UITextTables.TextOr("Try_Again", "Try again"));
        else
            screens.ShowMessage(UITextTables.TextOr("Internet_Connection", "Internet Connection"),
                UITextTables.TextOr("Internet_Connection_Message", "Please check your connection and try again!!"), retry, UITextTables.TextOr("Try_Again", "Try again"));
    }

    /// <summary>Tells the visitor that the data folder cannot be written and what to do about it.</summary>
    public void ShowDataFolderMessage(string folder)
    {
        Log.Info("Told the visitor that " + folder + " cannot be written.");
        if (DataFolder.ReadInPlace)
        {
            ShowPopup(UITextTables.TextOr("Data_Folder_Title", "Cannot save the guide"), string.Format(UITextTables.TextOr("Data_Folder_ReadOnly_Message",
                "The folder {0} cannot be written. The guide shows what it holds and keeps nothing new until it can be written."), folder));
            return;
        }
        ShowPopup(UITextTables.TextOr("Data_Folder_Title", "Cannot save the guide"),
            string.Format(UITextTables.TextOr("Data_Folder_Message", "The folder {0} cannot be written. Free some space, make it writable, or start with --data-dir and another folder. Until then the guide runs from memory and keeps nothing."), folder));
    }

    /// <summary>A "UI_Text" entry, or the English text where no table is installed (<see cref="UITextTables.TextOr"/>).</summary>
    internal static string UIText(string key, string english) => UITextTables.TextOr(key, english);

    internal static void ShowPopup(string title, string msg)
    {
        if (_quietPopups)
        {
            Log.Info("Not shown again while trying: \"" + title + "\": " + msg);
            return;
        }
        var screens = IContentScreens.Current;
        if (screens == null)
        {
            Log.Error("No screen controller to show \"" + title + "\": " + msg);
            return;
        }
        screens.ShowMessage(title, msg);
    }

    internal static void ShowLoading() => IContentScreens.Current?.ShowLoading();

    internal static void HideLoading() => IContentScreens.Current?.HideLoading();

    /// <summary>Tells the screen that shows the first download how many files it will fetch: the splash screen in "Splash", the language screen elsewhere.</summary>
    internal static void TellDownloadScreen(int count)
    {
        var screens = IContentScreens.Current;
        if (screens == null) Log.Error("No screen controller to show the download of " + count + " files.");
        else screens.StartDownloading(count);
    }
}
