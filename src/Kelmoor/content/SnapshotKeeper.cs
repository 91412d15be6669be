using System.Text.Json.Nodes;
using Kelmoor.Platform;

namespace Kelmoor;

// A guide that starts without its server: each complete reload leaves a snapshot of its replies; a start that cannot reach the
// server fills the store from it, and a reload in the background replaces it once the server answers again.
public partial class ApiHandler
{
    private readonly Dictionary<string, string> _keptReplies = new();
    private DateTimeOffset? _snapshotTime;
    private bool _fromSnapshot;
    private bool _quietMedia;
    private Task _snapshotWrites = Task.CompletedTask;

    /// <summary>Ends when every snapshot file asked for so far is written (they are written on a worker, one after the other).</summary>
    public Task SnapshotWrites => _snapshotWrites;

    /// <summary>True while the store holds the snapshot of an earlier reload because the server could not be reached.</summary>
    public bool IsOffline { get; private set; }

    /// <summary>When the reload ended whose snapshot the store holds; none while online.</summary>
    public DateTimeOffset? OfflineSince { get; private set; }

    /// <summary>Raised when the guide goes offline and when it is live again.</summary>
    public event Action? OfflineChanged;

    /// <summary>Is there a snapshot in the language of this language index?</summary>
    public bool HasSnapshotFor(int languageIndex) => ContentSnapshot.Exists(data.LanguageRecord(languageIndex)?.num);

    /// <summary>Fills the store from the snapshot of the current language through the lists' own callbacks, ends the first download
    /// with nothing to fetch (the cache answers from disk) and looks for the server in the background; false when there is none.</summary>
    public bool TryStartFromSnapshot()
    {
        var snapshot = ContentSnapshot.Read(currentLanguage?.num);
        if (snapshot == null)
        {
            Log.Info("No content snapshot in language " + (currentLanguage?.num ?? "none") + " to start from.");
            return false;
        }
        Log.Warning("The server cannot be reached: the guide starts from its content of " + snapshot.Reloaded.ToString("u") + ".");
        ClearData();
        AllDataFetched = false;
        _fromSnapshot = true;
        Apply(snapshot.Replies);
        SetOffline(true, snapshot.Reloaded);
        if (downloadReceiver != null) downloadReceiver.StartDownloading(0);
        else TellDownloadScreen(0);
        AllDataFetched = true;
        _ = LookForTheServer(ReloadGeneration);
        return true;
    }

    /// <summary>Keeps a good reply of this reload for its snapshot; after the snapshot was written, a list that comes later joins it.</summary>
    private void Keep(string path, string reply)
    {
        if (_fromSnapshot) return;
        _keptReplies[path] = reply;
        var language = currentLanguage?.num;
        if (_snapshotTime is { } time && language != null) WriteLater(new[] { (path, reply) }, language, time);
    }

    // The files are flushed to the disk, which can take longer than a frame: a worker writes them, in the order asked, and the
    // outcome is logged back on the main thread.
    private void WriteLater(IReadOnlyList<(string Path, string Reply)> replies, string language, DateTimeOffset time, string? saved = null)
    {
        var previous = _snapshotWrites;
        var folder = ContentSnapshot.Folder;
        _snapshotWrites = Run();

        async Task Run()
        {
            try
            {
                await previous;
                var errors = await Task.Run(() => replies.Select(r => ContentSnapshot.Write(r.Path, language, r.Reply, time, folder)).OfType<string>().ToList());
                foreach (var e in errors) Log.Error(e);
                if (errors.Count == 0 && saved != null) Log.Info(saved);
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>At the end of a reload: saves its replies when every list the first download needs came whole, and the guide is live.</summary>
    private void SnapshotIfComplete()
    {
        if (_fromSnapshot) return;
        // A reload ran to its end against the server: the content is live again, whether or not it makes a snapshot.
        SetOffline(false, null);
        var language = currentLanguage?.num;
        var missing = ContentSnapshot.Lists.Where(l => l.Needed && !_keptReplies.ContainsKey(l.Path)).Select(l => l.Path).ToArray();
        if (language == null || missing.Length > 0)
        {
            Log.Warning("No content snapshot of this reload: " + (language == null ? "no language" : string.Join(", ", missing) + " did not come whole") + ".");
            return;
        }
        var time = DateTimeOffset.UtcNow;
        _snapshotTime = time;
        var replies = _keptReplies.Select(kv => (kv.Key, kv.Value)).ToList();
        WriteLater(replies, language, time, "Saved the content snapshot of " + replies.Count + " lists in language " + language + ".");
    }

    private void ForgetKeptReplies()
    {
        _keptReplies.Clear();
        _snapshotTime = null;
        _fromSnapshot = false;
        _quietMedia = false;
    }

    private void SetOffline(bool offline, DateTimeOffset? since)
    {
        if (IsOffline == offline && OfflineSince == since) return;
        IsOffline = offline;
        OfflineSince = since;
        try { OfflineChanged?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Hands each kept reply to its list's callback, in the order of a reload, as if it had just arrived.</summary>
    private void Apply(IReadOnlyDictionary<string, string> replies)
    {
        foreach (var (path, _, _) in ContentSnapshot.Lists)
        {
            if (!replies.TryGetValue(path, out var reply)) continue;
            try { CallBackFor(path)(reply); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private Action<string> CallBackFor(string path) => path switch
    {
        GameData.API_MENULIST => MenuListCallBack,
        GameData.API_LOADINGSCREEN => FetchWalkthroughScreenCallBack,
        GameData.API_TRAILS => SculpturesTrailsCallBack,
        GameData.API_POIS => TrailPoisCallBack,
        GameData.API_EVENTS => SculptureEventsCallBack,
        GameData.API_LOCAL_LINKS => LocalLinkCallBack,
        GameData.API_ABOUT_US => AboutUsCallBack,
        GameData.API_ABOUT_THIS_APP => AboutThisAppCallBack,
        GameData.API_SHARE_WITH_OTHER => ShareWithOthersCallBack,
        GameData.API_DISCOUNTS => VillageDiscountCallBack,
        _ => throw new ArgumentException("No list at " + path),
    };

    /// <summary>While offline: asks for every list after 1 s, 2 s, 4 s … at most 30 s; once the server gives each needed list whole,
    /// the store takes them through the same callbacks, the media step fetches what is missing without a progress screen and the
    /// guide is live again.</summary>
    private async Task LookForTheServer(int generation)
    {
        float wait = 1f;
        while (IsCurrentReload(generation) && IsOffline)
        {
            await BackOff(wait);
            wait = Math.Min(wait * 2, MaxRetrySeconds);
            if (!IsCurrentReload(generation)) return;
            var replies = await FetchEveryList();
            if (replies == null || !IsCurrentReload(generation)) continue;
            Log.Info("The server answers again: the guide reloads in the background.");
            ClearData();
            AllDataFetched = false;
            _quietMedia = true;
            Apply(replies);
            SetOffline(false, null);
            StartMediaStep();
            return;
        }
    }

    /// <summary>Every list of the snapshot from the server, one after the other; none when a needed one does not come whole.</summary>
    private async Task<Dictionary<string, string>?> FetchEveryList()
    {
        var replies = new Dictionary<string, string>();
        foreach (var (path, _, needed) in ContentSnapshot.Lists)
        {
            var url = Services.RequestUrl(path, path == GameData.API_SHARE_WITH_OTHER);
            var reply = await HttpTransport.GetAsync(url, Services.TimeOutSeconds);
            if (reply.Succeeded && IsGoodEnvelope(reply.Body))
            {
                replies[path] = reply.Body;
                continue;
            }
            if (!needed) continue;
            Log.Info("Still offline: " + url + " " + (reply.Error.Length > 0 ? reply.Error : "gave no usable reply") + ".");
            return null;
        }
        return replies;
    }

    private static bool IsGoodEnvelope(string body)
    {
        try
        {
            return JsonNode.Parse(body) is JsonObject o && o["status"] is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String
                && v.GetValue<string>() == "success";
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
