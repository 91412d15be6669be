using System.Text.Json.Nodes;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor;

/// <summary>The content loader: fetches each content list, judges the reply, fills the store and announces the list on the event bus.</summary>
/// <remarks>Survives the change from "Splash" to "App". Loaders return at once; results arrive as WebRequestCompleted.</remarks>
public partial class ApiHandler : Singleton<ApiHandler>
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

    /// <summary>Longest wait between two tries of a direct request that failed in transport.</summary>
    public const float MaxRetrySeconds = 30f;

    // Bumped by every reset, so the waits of an earlier reload (retries, the media step) give up.
    private int _reloadGeneration;
    private int _directPending;

    /// <summary>Direct requests still being sent or waiting to be tried again.</summary>
    public int DirectRequestsPending => _directPending;

    public override void OnAwake()
    {
        base.OnAwake();
        Node.SurviveSceneLoads();
    }

    protected override void Start() => ClearData();

    /// <summary>Empties the store (all but the language list) and the loaded flags.</summary>
    public void ClearData()
    {
        _reloadGeneration++;
        DropQueuedOfEarlierReloads();
        EndListsPhase();
        ForgetKeptReplies();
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
    public virtual void StartMediaStep() => _ = PrepareForDownloding();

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
        var canvas = PopupCanvas();
        while (isEnter)
        {
            if (!isEnableMsg)
            {
                isEnableMsg = true;
                ShowPopup(UIText("Internet_Connection", "Internet Connection"), UIText("Internet_Connection_Message", "Please check your connection and try again!!"));
            }
            else
            {
                bool open = canvas != null && !canvas.IsDestroyed && canvas.Enabled;
                isEnableMsg = isEnter = open;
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
                if (o != null && o["status"] is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String
                    && v.GetValue<string>() == "success")
                {
                    return Verdict.Good;
                }
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or InvalidOperationException)
            {
                reply = null;
            }
        }
        if (reply == null)
        {
            // No text, or text that is not JSON at all: nothing the server said can be shown.
            ShowPopup(UIText("Unknown_Error", "Unknown Error"), UIText("Unknown_Error_Message", "We couldn't connect you to the server.\nTry again later."));
            return Verdict.NoReply;
        }
        Log.Error("Invalid API Response.");
        ShowPopup(UIText("Error", "Error"), ContentJson.ToText(o?["message"]));
        reply = null;
        return Verdict.Failed;
    }

    /// <summary>Replaces a store list with the records of the reply's "data" array, in order.</summary>
    private static void FillList<T>(ref List<T> list, JsonNode reply) where T : class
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
        Services.Get(path, guarded, false, true, true, false);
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
        _ = DirectWithRetry(url, OfThisReload(path, callBack, _reloadGeneration), _reloadGeneration);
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
                if (!failed || !StillWanted(generation)) return;
                Log.Warning("Trying " + url + " again in " + wait + " s");
                await BackOff(wait);
                if (!StillWanted(generation)) return;
                wait = Math.Min(wait * 2, MaxRetrySeconds);
            }
        }
        finally
        {
            _directPending--;
        }
    }

    private bool StillWanted(int generation) => !IsDestroyed && generation == _reloadGeneration && Runtime.TryCurrent != null;

    /// <summary>True while the reload that started this wait is the latest and the loader lives.</summary>
    protected bool IsCurrentReload(int generation) => StillWanted(generation);

    protected int ReloadGeneration => _reloadGeneration;

    // ---- screens ----

    protected static void ShowPopup(string title, string msg)
    {
        if (_quietPopups)
        {
            Log.Info("Not shown again while trying: \"" + title + "\": " + msg);
            return;
        }
        var c = UIController.instance;
        if (c == null || c.IsDestroyed)
        {
            Log.Error("No screen controller to show \"" + title + "\": " + msg);
            return;
        }
        try { c.ShowPopupMsg(title, msg); }
        catch (Exception e) { Log.Exception(e); }
    }

    protected static void ShowLoading()
    {
        var l = LoadingUI.instance;
        if (l == null || l.IsDestroyed) return;
        try { l.OnScreenShow(); }
        catch (Exception e) { Log.Exception(e); }
    }

    protected static void HideLoading()
    {
        var l = LoadingUI.instance;
        if (l == null || l.IsDestroyed) return;
        try { l.OnScreenHide(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static Canvas? PopupCanvas()
    {
        var c = UIController.instance;
        if (c == null || c.IsDestroyed) return null;
        try { return c.getScreen(ScreenType.PopupMSG).Node.GetComponent<Canvas>(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>Tells the screen that shows the first download how many files it will fetch: the splash screen in "Splash", the language screen elsewhere.</summary>
    protected static void TellDownloadScreen(int count)
    {
        var c = UIController.instance;
        if (c == null || c.IsDestroyed)
        {
            Log.Error("No screen controller to show the download of " + count + " files.");
            return;
        }
        var type = SceneManager.GetActiveScene().Name == "Splash" ? ScreenType.Splash : ScreenType.MultiLanguage;
        try
        {
            if (c.getScreen(type) is IDownloadReceiver r) r.StartDownloading(count);
            else Log.Error("The " + type + " screen does not show downloads.");
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
