using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>How a reload that fetches every list first ended.</summary>
public enum Redownload
{
    /// <summary>Every list came; the store holds them and the first download runs, reporting to the receiver.</summary>
    Started,

    /// <summary>A list the guide needs did not come; nothing was changed.</summary>
    Offline,

    /// <summary>Another reload began meanwhile (a language change); it goes on and this one was dropped.</summary>
    Superseded,
}

/// <summary>Reloads that change nothing until they can change everything: "download everything again" of the offline data screen
/// and a language change ask the server for every list first and, only once each needed list came whole, replace the store with
/// them and run the first download. Until then the old content stays on screen and stored.</summary>
internal sealed class WholeReload(ApiHandler loader)
{
    private (IDownloadReceiver Receiver, int Generation)? _shownBy;

    /// <summary>Every list in the current language first; then the store takes them and the first download runs, its file count
    /// going to <paramref name="receiver"/>. Offline, the store and the cache stay as they are.</summary>
    public Task<Redownload> DownloadEverythingAgain(IDownloadReceiver receiver) => Run(loader.currentLanguage, receiver, null);

    /// <summary>Every list in <paramref name="language"/> first; only when each needed one came whole does <paramref name="switched"/>
    /// run (the preference and the texts' locale follow), the loader take the language and the store the lists, and the first
    /// download run for <paramref name="receiver"/>. Otherwise the old language stays, on screen and stored.</summary>
    public Task<Redownload> SwitchLanguage(MultiLanguage language, IDownloadReceiver receiver, Action switched) => Run(language, receiver, switched);

    private async Task<Redownload> Run(MultiLanguage? language, IDownloadReceiver receiver, Action? switched)
    {
        var h = loader;
        int generation = h.ReloadGeneration;
        var replies = await FetchEveryList(language?.num);
        if (!h.IsCurrentReload(generation)) return Redownload.Superseded;
        if (replies == null) return Redownload.Offline;
        Log.Info((switched != null ? "Changing the language to " + language?.num : "Downloading everything again") + ": " + replies.Count + " lists arrived.");
        if (switched != null)
        {
            h.currentLanguage = language;
            try { switched(); }
            catch (Exception e) { Log.Exception(e); }
        }
        h.ClearData();
        h.AllDataFetched = false;
        _shownBy = (receiver, h.ReloadGeneration);
        Apply(h, replies);
        h.Snapshots.SetOffline(false, null);
        h.StartMediaStep();
        return Redownload.Started;
    }

    /// <summary>Fetches the language flags that are not in the picture cache (they belong to the language list, not to a reload).</summary>
    public async Task FetchMissingFlags()
    {
        foreach (var language in loader.data.multiLanguages.ToArray())
        {
            if (!Services.ImageFileExist("", language.icon)) await language.DonwloadAssets();
        }
    }

    /// <summary>The screen that asked for this reload's first download, if one did.</summary>
    public IDownloadReceiver? ShownByThisReload() => _shownBy is { } s && s.Generation == loader.ReloadGeneration ? s.Receiver : null;

    /// <summary>Hands each reply to its list's callback, in the order of a reload, as if it had just arrived.</summary>
    public static void Apply(ApiHandler h, IReadOnlyDictionary<string, string> replies)
    {
        foreach (var (path, _, _) in ContentSnapshot.Lists)
        {
            if (!replies.TryGetValue(path, out var reply)) continue;
            try { h.Receive(ContentLists.At(path), reply); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Every list of the snapshot from the server in a language, one after the other; none when a needed one does not come whole.</summary>
    public static async Task<Dictionary<string, string>?> FetchEveryList(string? languageNum)
    {
        var replies = new Dictionary<string, string>();
        foreach (var (path, _, needed) in ContentSnapshot.Lists)
        {
            var url = Services.RequestUrl(path, ContentLists.At(path).EnglishOnly, languageNum);
            var reply = await HttpTransport.GetAsync(url, Services.TimeOutSeconds);
            if (reply.Succeeded && ApiHandler.IsGoodEnvelope(reply.Body))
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
}
