using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>The offline media cache's part of a reload: the first download. It waits for the lists, lists the media files of the
/// store that are not cached, tells the download screen how many there are, fetches them and sets AllDataFetched, then fetches
/// the trails' map for offline use in the background.</summary>
/// <remarks>The list of files, AllDataFetched and filename are the loader's fields; a newer reload ends this one.</remarks>
internal sealed class FirstDownload(ApiHandler loader)
{
    private Task _offlineMap = Task.CompletedTask;

    /// <summary>Seconds the offline map waits once the "App" scene is active, so that the start screen's first frames come first.</summary>
    private const float OfflineMapSettleSeconds = 1f;

    private enum Listing
    {
        NoFile,
        Listed,
        Cached,
        NotCacheable,
    }

    /// <summary>What the last background fetch of the offline map did; none until one has ended.</summary>
    public OfflineMap.Outcome? OfflineMapOutcome { get; private set; }

    /// <summary>What the last first download did; none before one has run to its end.</summary>
    public MediaDownloadSummary? Summary { get; private set; }

    /// <summary>True from the end of a first download until its offline map tiles are fetched (or the fetch was given up).</summary>
    public bool OfflineMapFetching => !_offlineMap.IsCompleted;

    /// <summary>Transfers of the first download kept in flight at once (setting Media:Parallel, default 4; 1 fetches one file at a time).</summary>
    public static int Parallel => Math.Clamp(AppConfig.GetInt("Media:Parallel", 4), 1, 16);

    /// <summary>Waits until the walkthrough, trails, stops, events and local links are loaded, lists the media files missing from the cache,
    /// tells the download screen how many there are, fetches them (<see cref="Parallel"/> transfers at once, progress reported in list
    /// order) and sets AllDataFetched.</summary>
    /// <remarks>Pictures are encoded on worker threads while the next file is fetched; AllDataFetched waits for every save.
    /// The players' waits before a fresh video or narration is handed over are left out: the callbacks here only log.</remarks>
    public async Task Run()
    {
        var h = loader;
        int generation = h.ReloadGeneration;
        // Looked at every frame rather than once a second: the test is five flags, and a second here is a second of the first start.
        while (!h.AllListsLoaded || h.listsAlsoAwaited?.Invoke() == false)
        {
            await Wait.NextFrame();
            if (!h.IsCurrentReload(generation)) return;
        }
        h.EndListsPhase();
        h.DownloadFiles ??= new List<ItemType>();
        h.DownloadFiles.Clear();
        var summary = new MediaDownloadSummary();
        foreach (var item in MediaOfTheStore(h.data))
        {
            switch (AddFile(item))
            {
                case Listing.NoFile: continue;
                case Listing.Cached: summary.AlreadyCached++; break;
                case Listing.NotCacheable: summary.NotCacheable++; break;
            }
            summary.Offered++;
        }
        Log.Info("<color=green>Start Downloding data..</color> " + h.DownloadFiles.Count + "</color>");
        var receiver = h.downloadReceiver ?? h.Whole.ShownByThisReload();
        if (receiver != null) receiver.StartDownloading(h.DownloadFiles.Count);
        else if (h.Snapshots.QuietMedia) Log.Info("Fetching " + h.DownloadFiles.Count + " media files in the background.");
        else ApiHandler.TellDownloadScreen(h.DownloadFiles.Count);
        // Held by a screen that started the load early (the splash, behind its own time): the files wait until it is ready to show them.
        if (h.mediaHold is { IsCompleted: false } hold)
        {
            await hold;
            if (!h.IsCurrentReload(generation)) return;
        }

        var files = h.DownloadFiles.ToArray();
        var order = new OrderedProgress(files.Length, () => h.IsCurrentReload(generation));
        var results = new Task<MediaResult>[files.Length];
        var slots = new List<Task>();
        int parallel = Parallel;
        for (int i = 0; i < files.Length; i++)
        {
            // A slot frees when its file no longer needs the network: a picture once its decoding is admitted, anything else when it ends.
            while (slots.Count >= parallel)
            {
                await Task.WhenAny(slots);
                slots.RemoveAll(t => t.IsCompleted);
            }
            if (!h.IsCurrentReload(generation)) return;
            int index = i;
            var (ready, result) = Fetch(files[i], order.For(index));
            results[i] = result;
            result.ContinueWith(_ => order.Complete(index), TaskScheduler.FromCurrentSynchronizationContext()).Forget("the progress of " + files[i].url);
            slots.Add(ready);
        }
        for (int i = 0; i < files.Length; i++) Count(summary, files[i].url, await results[i]);
        // The last files' progress may still wait for its frame: the screens hear it before the download counts as done.
        while (!order.Finished) await Wait.NextFrame();
        if (!h.IsCurrentReload(generation)) return;
        Summary = summary;
        h.AllDataFetched = true;
        Log.Info("All Data Loaded");
        h.Snapshots.SnapshotIfComplete();
        _offlineMap = FetchOfflineMap(generation);
    }

    // The trails' map for offline use, in the background once the app has opened: it is not part of the first start's wait.
    private async Task FetchOfflineMap(int generation)
    {
        var h = loader;
        var wanted = OfflineMap.Wanted(h.data);
        if (wanted.Count == 0) return;
        while (SceneManager.GetActiveScene().Name == "Splash")
        {
            await Wait.Delay(0.25f);
            if (!h.IsCurrentReload(generation)) return;
        }
        await Wait.Delay(OfflineMapSettleSeconds);
        if (!h.IsCurrentReload(generation)) return;
        OfflineMapOutcome = await OfflineMap.Fetch(wanted, Runtime.Current.PersistentDataPath, () => h.IsCurrentReload(generation));
    }

    // One file of the first download: when the next may start, and how it ended.
    private static (Task Ready, Task<MediaResult> Result) Fetch(ItemType item, Action<string, float> progress)
    {
        var prefix = item.prefix;
        switch (item.fileType)
        {
            case FileType.IMAGE:
                var ready = new TaskCompletionSource();
                var save = Services.DownloadPicture(item.url, null, null, ready, progress);
                return (Task.WhenAny(ready.Task, save), save);
            case FileType.AUDIO:
                var audio = Services.DownloadNarration(item.url, _ => Log.Info("<color=green>" + prefix + " : audio Download completed.</color>"), false, progress);
                return (audio, audio);
            case FileType.VIDEO:
            case FileType.VIDEO360:
                var video = Services.DownloadVideo(item.url, _ => Log.Info("<color=green>" + prefix + " : Transparent video Download completed.</color>"), false, progress);
                return (video, video);
            default:
                var none = Task.FromResult(MediaResult.Skipped("no known kind"));
                return (none, none);
        }
    }

    /// <summary>Sets filename to the picture's cache name and tells whether it is cached.</summary>
    public bool ImageExist(string prefix, string url)
    {
        loader.filename = MediaName.Raw(url ?? "", false);
        return Services.ImageFileExist(prefix, url ?? "");
    }

    /// <summary>Sets filename to the video's or narration's cache name and tells whether it is cached; a video address without an extension counts as cached.</summary>
    public bool VideoAudioExist(string prefix, string url, bool isVideoFile)
    {
        url ??= "";
        if (isVideoFile && !Services.IsEmptyMedia(url) && !MediaName.HasExtension(url)) return true;
        loader.filename = MediaName.Raw(url, isVideoFile);
        return Services.FileExist(prefix, url, isVideoFile);
    }

    /// <summary>Lists a media file for the first download unless it is cached, cannot be cached, or is of no known kind.</summary>
    public void AddFileForDownlod(ItemType itemType) => AddFile(itemType);

    private Listing AddFile(ItemType itemType)
    {
        if (itemType.fileType == FileType.NONE)
        {
            Log.Info("File Not match");
            return Listing.NoFile;
        }
        var url = itemType.url ?? "";
        if (Services.IsEmptyMedia(url)) return Listing.NoFile;
        bool video = itemType.fileType is FileType.VIDEO or FileType.VIDEO360;
        if (video && !MediaName.HasExtension(url)) return Listing.NotCacheable;
        if (MediaName.Safe(url, video, out var why) == null)
        {
            Log.Error(url + " - not cached: " + why);
            return Listing.NotCacheable;
        }
        bool present = itemType.fileType switch
        {
            FileType.IMAGE => ImageExist(itemType.prefix, url),
            FileType.AUDIO => VideoAudioExist(itemType.prefix, url, false),
            _ => VideoAudioExist(itemType.prefix, url, true),
        };
        if (present) return Listing.Cached;
        loader.DownloadFiles ??= new List<ItemType>();
        loader.DownloadFiles.Add(itemType);
        return Listing.Listed;
    }

    /// <summary>Every media file of the store that the first download offers, in its order.</summary>
    private static IEnumerable<ItemType> MediaOfTheStore(ApiData data)
    {
        foreach (var w in data.walkThroughs ?? new()) yield return new ItemType(FileType.IMAGE, w.title, w.image);
        foreach (var t in data.trails ?? new()) yield return new ItemType(FileType.IMAGE, t.title, t.cover_image);
        foreach (var p in data.trailPois ?? new())
        {
            yield return new ItemType(FileType.IMAGE, p.Name, p.thumbnail);
            yield return new ItemType(FileType.VIDEO, p.Name, p.transparent_video);
            yield return new ItemType(FileType.VIDEO360, p.Name, p.standard_video_file_url);
            yield return new ItemType(FileType.VIDEO360, p.Name, p.video_360_file);
            yield return new ItemType(FileType.AUDIO, p.Name, p.audio_file);
            foreach (var i in p.poi_images ?? new()) yield return new ItemType(FileType.IMAGE, i.num, i.images);
        }
        foreach (var e in data.sculptureEvents ?? new())
        {
            yield return new ItemType(FileType.IMAGE, e.name, e.main_image);
            foreach (var i in e.multiple_images ?? new()) yield return new ItemType(FileType.IMAGE, i.num, i.image);
        }
        foreach (var v in data.villageDiscounts ?? new()) yield return new ItemType(FileType.IMAGE, v.business_name, v.image);
        foreach (var l in data.localLinks ?? new())
        {
            yield return new ItemType(FileType.IMAGE, l.num, l.cover_image);
            foreach (var i in l.multiple_images ?? new()) yield return new ItemType(FileType.IMAGE, i.num, i.images);
        }
    }

    private static void Count(MediaDownloadSummary summary, string url, MediaResult result)
    {
        switch (result.Outcome)
        {
            case MediaOutcome.Fetched: summary.Fetched++; break;
            case MediaOutcome.Cached: summary.AlreadyCached++; break;
            case MediaOutcome.Skipped: summary.NotCacheable++; break;
            case MediaOutcome.Failed: summary.Failures.Add((url, result.Reason)); break;
        }
    }
}
