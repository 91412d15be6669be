using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>A guide that starts without its server: each complete reload leaves a snapshot of its replies; a start that cannot
/// reach the server fills the store from it, and a reload in the background replaces it once the server answers again.</summary>
internal sealed class SnapshotKeeper(ApiHandler loader)
{
    private readonly Dictionary<string, string> _keptReplies = new();
    private DateTimeOffset? _snapshotTime;
    private bool _fromSnapshot;
    private bool _snapshotWanted;
    private Task _snapshotWrites = Task.CompletedTask;

    /// <summary>True while a reload fetches its media without a progress screen (the one that follows an offline start).</summary>
    public bool QuietMedia { get; set; }

    /// <summary>Ends when every snapshot file asked for so far is written (they are written on a worker, one after the other).</summary>
    public Task Writes => _snapshotWrites;

    /// <summary>True while the store holds the snapshot of an earlier reload because the server could not be reached.</summary>
    public bool IsOffline { get; private set; }

    /// <summary>When the reload ended whose snapshot the store holds; none while online.</summary>
    public DateTimeOffset? OfflineSince { get; private set; }

    /// <summary>Raised when the guide goes offline and when it is live again.</summary>
    public event Action? OfflineChanged;

    /// <summary>Is there a snapshot in the language of this language index?</summary>
    public bool HasSnapshotFor(int languageIndex) => ContentSnapshot.Exists(loader.data.LanguageRecord(languageIndex)?.num);

    /// <summary>Fills the store from the snapshot of the current language through the lists' own callbacks, ends the first download
    /// with nothing to fetch (the cache answers from disk) and looks for the server in the background; false when there is none.</summary>
    public bool TryStartFromSnapshot()
    {
        var h = loader;
        var snapshot = ContentSnapshot.Read(h.currentLanguage?.num);
        if (snapshot == null)
        {
            Log.Info("No content snapshot in language " + (h.currentLanguage?.num ?? "none") + " to start from.");
            return false;
        }
        Log.Warning("The server cannot be reached: the guide starts from its content of " + snapshot.Reloaded.ToString("u") + ".");
        h.ClearData();
        h.AllDataFetched = false;
        _fromSnapshot = true;
        WholeReload.Apply(h, snapshot.Replies);
        SetOffline(true, snapshot.Reloaded);
        if (h.downloadReceiver != null) h.downloadReceiver.StartDownloading(0);
        else ApiHandler.TellDownloadScreen(0);
        h.AllDataFetched = true;
        LookForTheServer(h.ReloadGeneration).Forget("the search for the server");
        return true;
    }

    /// <summary>Keeps a good reply of this reload for its snapshot; after the snapshot was written, a list that comes later joins it,
    /// and a snapshot that waited for a list is written once it came.</summary>
    public void Keep(string path, string reply)
    {
        if (_fromSnapshot) return;
        _keptReplies[path] = reply;
        var language = loader.currentLanguage?.num;
        if (_snapshotTime is { } time && language != null) WriteLater(new[] { (path, reply) }, language, time);
        else if (_snapshotWanted && Missing().Length == 0) SnapshotIfComplete();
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

    private string[] Missing() => ContentSnapshot.Lists.Where(l => l.Needed && !_keptReplies.ContainsKey(l.Path)).Select(l => l.Path).ToArray();

    /// <summary>At the end of a reload: saves its replies when every list the first download needs came whole, and the guide is
    /// live; a needed list that is still being asked for is waited for.</summary>
    public void SnapshotIfComplete()
    {
        if (_fromSnapshot) return;
        // A reload ran to its end against the server: the content is live again, whether or not it makes a snapshot.
        SetOffline(false, null);
        var language = loader.currentLanguage?.num;
        var missing = Missing();
        if (language == null || missing.Length > 0)
        {
            _snapshotWanted = language != null;
            Log.Warning("No content snapshot of this reload: " + (language == null ? "no language" : string.Join(", ", missing) + " did not come whole") + ".");
            return;
        }
        _snapshotWanted = false;
        var time = DateTimeOffset.UtcNow;
        _snapshotTime = time;
        var replies = _keptReplies.Select(kv => (kv.Key, kv.Value)).ToList();
        WriteLater(replies, language, time, "Saved the content snapshot of " + replies.Count + " lists in language " + language + ".");
    }

    /// <summary>A reload begins: nothing of the last one is kept.</summary>
    public void Forget()
    {
        _keptReplies.Clear();
        _snapshotTime = null;
        _snapshotWanted = false;
        _fromSnapshot = false;
        QuietMedia = false;
    }

    public void SetOffline(bool offline, DateTimeOffset? since)
    {
        if (IsOffline == offline && OfflineSince == since) return;
        IsOffline = offline;
        OfflineSince = since;
        try { OfflineChanged?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>While offline: asks for every list after 1 s, 2 s, 4 s … at most 30 s; once the server gives each needed list whole,
    /// the store takes them through the same callbacks, the media step fetches what is missing without a progress screen and the
    /// guide is live again.</summary>
    private async Task LookForTheServer(int generation)
    {
        var h = loader;
        float wait = 1f;
        while (h.IsCurrentReload(generation) && IsOffline)
        {
            await h.BackOff(wait);
            wait = Math.Min(wait * 2, ApiHandler.MaxRetrySeconds);
            if (!h.IsCurrentReload(generation)) return;
            var replies = await WholeReload.FetchEveryList(h.currentLanguage?.num);
            if (replies == null || !h.IsCurrentReload(generation)) continue;
            Log.Info("The server answers again: the guide reloads in the background.");
            h.ClearData();
            h.AllDataFetched = false;
            QuietMedia = true;
            WholeReload.Apply(h, replies);
            SetOffline(false, null);
            h.StartMediaStep();
            return;
        }
    }
}
