using Kelmoor.Platform;

namespace Kelmoor;

// "Download everything again" of the offline data screen: a reload whose first download reports to that screen.
public partial class ApiHandler
{
    /// <summary>How a request to download everything again ended.</summary>
    public enum Redownload
    {
        /// <summary>Every list came; the store holds them and the first download runs, reporting to the receiver.</summary>
        Started,

        /// <summary>A list the guide needs did not come; nothing was changed.</summary>
        Offline,

        /// <summary>Another reload began meanwhile (a language change); it goes on and this one was dropped.</summary>
        Superseded,
    }

    private (IDownloadReceiver Receiver, int Generation)? _shownBy;

    /// <summary>Asks the server for every list first and, only once each needed list came whole, replaces the store with them and runs
    /// the first download (<see cref="PrepareForDownloding"/>), whose file count goes to <paramref name="receiver"/>. Offline, the store
    /// and the cache stay as they are.</summary>
    public async Task<Redownload> DownloadEverythingAgain(IDownloadReceiver receiver)
    {
        int generation = ReloadGeneration;
        var replies = await FetchEveryList();
        if (!IsCurrentReload(generation)) return Redownload.Superseded;
        if (replies == null) return Redownload.Offline;
        Log.Info("Downloading everything again: " + replies.Count + " lists arrived.");
        ClearData();
        AllDataFetched = false;
        _shownBy = (receiver, ReloadGeneration);
        Apply(replies);
        SetOffline(false, null);
        StartMediaStep();
        return Redownload.Started;
    }

    /// <summary>Fetches the language flags that are not in the picture cache (they belong to the language list, not to a reload).</summary>
    public async Task FetchMissingFlags()
    {
        foreach (var language in data.multiLanguages.ToArray())
        {
            if (!Services.ImageFileExist("", language.icon)) await language.DonwloadAssets();
        }
    }

    /// <summary>True while the latest reload is the one <paramref name="receiver"/> asked for.</summary>
    public bool IsShownBy(IDownloadReceiver receiver) => ReferenceEquals(ShownByThisReload(), receiver);

    /// <summary>The screen that asked for this reload's first download, if one did.</summary>
    private IDownloadReceiver? ShownByThisReload() => _shownBy is { } s && s.Generation == ReloadGeneration ? s.Receiver : null;
}
