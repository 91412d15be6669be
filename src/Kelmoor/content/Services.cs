using System.Text;
using System.Text.Json;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>The one place where the content layer talks HTTP: content requests, direct or through the request queue.</summary>
/// <remarks>Operations and state are static; the component ties the queue's life to its scene. Call everything on the main thread:
/// replies are awaited there, so callbacks run there.</remarks>
public partial class Services : Singleton<Services>
{
    // What the content layer's statics hold, one set per app.
    private sealed class State
    {
        public RequestScheduler APIRequestScheduler = null!;
        public bool isSchedulerImplemented = true;
        public string pathAV = "";
        public DownloadStop ScreenDownloads = new();
        public bool isDownloding;
        public int transfers;
    }

    private static State S => AppScope.Current.Get<State>();

    public static RequestScheduler APIRequestScheduler { get => S.APIRequestScheduler; set => S.APIRequestScheduler = value; }

    public static bool isSchedulerImplemented { get => S.isSchedulerImplemented; set => S.isSchedulerImplemented = value; }

    private static readonly FloatSetting TimeOut = new("Content:TimeOutSeconds", 5f);
    private static readonly FloatSetting PostTimeOut = new("Content:PostTimeOutSeconds", 10f);
    private static readonly FloatSetting RequestTimeOut = new("Content:RequestTimeOutSeconds", 30f);
    private static readonly FloatSetting MaxReplyKilobytes = new(MaxReplySetting, 8192f);
    private RequestScheduler? _ownScheduler;

    /// <summary>The setting that bounds a content reply, in kilobytes of the unpacked body.</summary>
    public const string MaxReplySetting = "Content:MaxReplyKilobytes";

    /// <summary>How much of a failed reply's body the log keeps.</summary>
    public const int LoggedBodyChars = 2048;

    /// <summary>The largest content reply accepted, in bytes after decompression (setting Content:MaxReplyKilobytes, default 8192,
    /// far above the largest list); a larger reply fails like a broken one.</summary>
    public static long MaxReplyBytes => (long)Math.Max(1, MaxReplyKilobytes.Value) * 1024;

    /// <summary>Seconds before a request sent with the short time-out is abandoned (setting Content:TimeOutSeconds, default 5).</summary>
    public static float TimeOutSeconds { get => TimeOut.Value; set => TimeOut.Value = value; }

    /// <summary>Seconds before a form post is abandoned (setting Content:PostTimeOutSeconds, default 10).</summary>
    public static float PostTimeOutSeconds { get => PostTimeOut.Value; set => PostTimeOut.Value = value; }

    /// <summary>Seconds before a request sent without the short time-out is abandoned (setting Content:RequestTimeOutSeconds, default 30; 0 waits for ever).</summary>
    public static float RequestTimeOutSeconds { get => RequestTimeOut.Value; set => RequestTimeOut.Value = value; }

    /// <summary>Forgets time-outs set in code, so the settings are read again.</summary>
    public static void ResetTimeOuts()
    {
        TimeOut.Reset();
        PostTimeOut.Reset();
        MaxReplyKilobytes.Reset();
        RequestTimeOut.Reset();
    }

    public override void OnAwake()
    {
        base.OnAwake();
        PrepareMediaFolders();
        _ownScheduler = APIRequestScheduler = new RequestScheduler();
        Log.Info("<color='cyan'>" + Path.Combine(App.PersistentDataPath, "AppData") + "</color>");
    }

    protected override void OnDestroy()
    {
        // The queue dies with its service; its loop ends after the wait it is in.
        if (_ownScheduler != null) _ownScheduler.ActiveScheduler = false;
    }

    /// <summary>Fetches a content endpoint; the callback runs later on the main thread, at most once.</summary>
    public static void Get(string getURL, Action<string> OnServiceCallBack, bool withTimeOut = false, bool isToBeAddedToScheduler = true,
        bool isFromScheduler = false, bool isOnlyEnglish = false)
    {
        var url = RequestUrl(getURL, isOnlyEnglish);
        if (isToBeAddedToScheduler && isSchedulerImplemented)
        {
            if (!QueueRunning(url)) return;
            APIRequestScheduler.AddRequest(new APIRequest(METHOD.GET, url, OnServiceCallBack, null, null, withTimeOut));
            return;
        }
        SendGet(url, withTimeOut, OnServiceCallBack, isFromScheduler ? OnServiceCallBack : null).Forget("Services.SendGet");
    }

    /// <summary>Sends a form post; the callback runs later on the main thread, at most once.</summary>
    public static void Post(string postURL, KVPList<string, string> data, Action<string> OnServiceCallBack, bool isToBeAddedToScheduler = true,
        bool isFromScheduler = false)
    {
        if (isToBeAddedToScheduler && isSchedulerImplemented)
        {
            if (!QueueRunning(postURL)) return;
            APIRequestScheduler.AddRequest(new APIRequest(METHOD.POST, postURL, OnServiceCallBack, data, null, false));
            return;
        }
        SendPost(postURL, data, OnServiceCallBack, isFromScheduler).Forget("Services.SendPost");
    }

    /// <summary>True when the text, trimmed, parses as JSON.</summary>
    public static bool IsValidJson(string? strInput)
    {
        if (string.IsNullOrWhiteSpace(strInput)) return false;
        try
        {
            using var _ = JsonDocument.Parse(strInput.Trim());
            return true;
        }
        catch (JsonException e)
        {
            Console.Error.WriteLine(e.Message);
            return false;
        }
    }

    /// <summary>The address of a content request: the base address, then the current language unless the address has one or the request is English-only.</summary>
    public static string RequestUrl(string getURL, bool isOnlyEnglish) => RequestUrl(getURL, isOnlyEnglish, ApiHandler.instance?.currentLanguage?.num);

    /// <summary>The address of a content request in the language of this num (none: without a language).</summary>
    public static string RequestUrl(string getURL, bool isOnlyEnglish, string? num)
    {
        var url = GameData.GetUrl(getURL);
        if (isOnlyEnglish || url.Contains("lang_id", StringComparison.Ordinal)) return url;
        // Before any language is chosen (the language list itself) the request goes out without one.
        if (string.IsNullOrEmpty(num)) return url;
        return url + (url.Contains('&') ? "lang_id=" : "?lang_id=") + num;
    }

    /// <summary>One direct GET of a complete address. A good JSON reply goes to onReply; anything else is logged and goes to onFailed, if given, with what arrived.</summary>
    public static async Task SendGet(string url, bool withTimeOut, Action<string> onReply, Action<string>? onFailed)
    {
        var reply = await HttpTransport.GetAsync(url, withTimeOut ? TimeOutSeconds : RequestTimeOutSeconds);
        ServerTrouble.Note(reply);
        if (reply.Succeeded && IsValidJson(reply.Body))
        {
            Log.Info("<color=green>" + reply.Body + "</color>");
            Deliver(onReply, reply.Body);
            return;
        }
        Log.Error(url + " API ERROR : " + LoggedBody(reply.Body));
        if (reply.Error.Length > 0) Log.Warning(url + " FAILED : " + reply.Error);
        if (onFailed != null) Deliver(onFailed, reply.Body);
    }

    private static async Task SendPost(string postURL, KVPList<string, string> data, Action<string> callback, bool isFromScheduler)
    {
        Log.Info("<color='blue'> URL :: " + postURL + "</color>");
        var body = new StringBuilder();
        foreach (var kv in data) body.Append(kv.Key).Append(':').Append(kv.Value).Append('\n');
        Log.Info("Body \n" + body);
        var reply = await HttpTransport.PostFormAsync(postURL, data, PostTimeOutSeconds);
        if (reply.Succeeded && IsValidJson(reply.Body))
        {
            Log.Info("<color=green>" + reply.Body + "</color>");
            Deliver(callback, reply.Body);
            return;
        }
        Log.Error("API ERROR : " + (reply.Error.Length > 0 ? reply.Error : "invalid reply"));
        if (isFromScheduler) Deliver(callback, reply.Body);
    }

    /// <summary>The start of a failed body, so a junk reply cannot fill the captured log.</summary>
    public static string LoggedBody(string body) =>
        body.Length <= LoggedBodyChars ? body : body[..LoggedBodyChars] + " … (" + body.Length + " characters in all)";

    private static void Deliver(Action<string> callback, string body)
    {
        try { callback(body); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static bool QueueRunning(string url)
    {
        if (APIRequestScheduler is { ActiveScheduler: true }) return true;
        Log.Error("No request queue is running; " + url + " was not sent.");
        return false;
    }

    // The offline media cache sets its folders up here when the service wakes.
    partial void PrepareMediaFolders();
}
