using Kelmoor.Platform;

namespace Kelmoor;

// The offline media cache's part of the loader: the first download after a reload.
public partial class ApiHandler
{
    /// <summary>Waits until the walkthrough, trails, stops, events and local links are loaded, lists the media files to fetch,
    /// tells the download screen how many there are, fetches them and sets AllDataFetched.</summary>
    /// <remarks>Until the media cache lists and downloads files here, the list stays empty, so the screen is told 0 files.</remarks>
    public async Task PrepareForDownloding()
    {
        int generation = ReloadGeneration;
        while (!(isWalkthroughLoaded && isTrailsLoaded && isPoisLoaded && isEventsLoaded && isLocalLinksLoaded))
        {
            await Wait.Delay(1f);
            if (!IsCurrentReload(generation)) return;
        }
        DownloadFiles ??= new List<ItemType>();
        DownloadFiles.Clear();
        Log.Info("<color=green>Start Downloding data..</color> " + DownloadFiles.Count + "</color>");
        TellDownloadScreen(DownloadFiles.Count);
        AllDataFetched = true;
        Log.Info("All Data Loaded");
    }
}
