using System.Text.RegularExpressions;
using Kelmoor.Platform;

namespace Kelmoor;

// The offline media cache's part of the service: its state, folders and presence tests. Downloads are in
// Services.Pictures.cs and Services.AudioVideo.cs.
public partial class Services
{
    public static string pathAV { get => S.pathAV; set => S.pathAV = value; }

    public static bool isDownloding { get => S.isDownloding; set => S.isDownloding = value; }

    /// <summary>The downloads of the video screen now open (or last open): the group that <see cref="isStop"/> stops.</summary>
    public static DownloadStop ScreenDownloads { get => S.ScreenDownloads; private set => S.ScreenDownloads = value; }

    /// <summary>The stop request of the video screen's downloads. Setting it stops the downloads that carry
    /// <see cref="ScreenDownloads"/>, and only those; clearing it after a stop starts a new group for the next screen, so a
    /// screen that was left never stops a later download (narration, another video).</summary>
    public static bool isStop
    {
        get => ScreenDownloads.IsSet;
        set
        {
            if (value) ScreenDownloads.Set();
            else if (ScreenDownloads.IsSet) ScreenDownloads = new DownloadStop();
        }
    }

    private static readonly FloatSetting VideoReadyDelay = new("Media:VideoReadyDelaySeconds", 0.4f);
    private static readonly FloatSetting AudioReadyDelay = new("Media:AudioReadyDelaySeconds", 0.8f);
    private static readonly FloatSetting StallTimeOut = new("Media:StallTimeOutSeconds", 30f);

    /// <summary>Seconds between saving a video and handing over its path (setting Media:VideoReadyDelaySeconds, default 0.4).</summary>
    public static float VideoReadyDelaySeconds { get => VideoReadyDelay.Value; set => VideoReadyDelay.Value = value; }

    /// <summary>Seconds waited after a narration arrived from the network (setting Media:AudioReadyDelaySeconds, default 0.8).</summary>
    public static float AudioReadyDelaySeconds { get => AudioReadyDelay.Value; set => AudioReadyDelay.Value = value; }

    /// <summary>Seconds without a byte after which a media transfer is given up (setting Media:StallTimeOutSeconds, default 30).</summary>
    public static float StallTimeOutSeconds { get => StallTimeOut.Value; set => StallTimeOut.Value = value; }

    /// <summary>{P}/Images/, where pictures are cached as they came.</summary>
    public static string ImagesPath => Path.Combine(App.PersistentDataPath, GameData.ImagesDirectoryPath) + "/";

    // Temporary names that AtomicFile and MediaTransfer give, beside their targets.
    private static readonly Regex TempName = new(@"^\..*\.[0-9a-f]{8}\.tmp$", RegexOptions.CultureInvariant);

    partial void PrepareMediaFolders()
    {
        pathAV = App.PersistentDataPath + "/AudioVideos/";
        isStop = false;
        isDownloding = false;
        S.transfers = 0;
        VideoReadyDelay.Reset();
        AudioReadyDelay.Reset();
        StallTimeOut.Reset();
        PictureWork.Warm();
        try
        {
            Directory.CreateDirectory(Path.Combine(App.PersistentDataPath, "AppData", GameData.VIDEO_DOWNLOAD_FOLDER));
            Directory.CreateDirectory(Path.Combine(App.PersistentDataPath, "AppData", GameData.VIDEO_FOLDER));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only data folder is still read: its cache serves what it holds.
            WriteFailures.Report(Path.Combine(App.PersistentDataPath, "AppData"), e);
        }
        RemoveStaleTemporaries();
        if (Runtime.Current.Get<SavesSwept>() == null)
        {
            Runtime.Current.Register(new SavesSwept());
            RemoveStaleSaveTemporaries(App.PersistentDataPath);
        }
    }

    private sealed class SavesSwept;

    /// <summary>Deletes the temporary files of saves that a killed run left (the save file, the preferences, the snapshot, the logs
    /// under data/). Run once, as the app's first service wakes: nothing of this run writes them yet, and the folder lock keeps
    /// other processes out.</summary>
    public static int RemoveStaleSaveTemporaries(string dataPath)
    {
        int removed = 0;
        foreach (var dir in new[] { dataPath, Path.Combine(dataPath, ContentSnapshot.FolderName), Path.Combine(dataPath, "data") })
        {
            if (!Directory.Exists(dir)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(dir))
                {
                    if (!TempName.IsMatch(Path.GetFileName(file)) || MediaTemporaries.IsLive(file)) continue;
                    AtomicFile.TryDelete(file);
                    removed++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (removed > 0) Log.Warning("Removed " + removed + " unfinished save(s) left by an earlier run.");
        return removed;
    }

    /// <summary>Deletes what transfers that never ended (the app was killed) left in the cache folders; files this process is
    /// still writing (a download that goes on while the next scene wakes its service) are left alone.</summary>
    public static int RemoveStaleTemporaries()
    {
        int removed = 0;
        foreach (var dir in new[] { ImagesPath, pathAV })
        {
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir))
            {
                if (!TempName.IsMatch(Path.GetFileName(file)) || MediaTemporaries.IsLive(file)) continue;
                AtomicFile.TryDelete(file);
                removed++;
            }
        }
        if (removed > 0) Log.Warning("Removed " + removed + " unfinished download(s) from the media cache.");
        // Parts of cut-off videos and narration are kept for the next attempt to go on from, but not for ever.
        int parts = OfflineStorage.RemoveStaleParts(App.PersistentDataPath, DateTime.UtcNow);
        if (parts > 0) Log.Warning("Removed " + parts + " stale partial download file(s) from the media cache.");
        return removed + parts;
    }

    /// <summary>A picture of this address is cached ({P}/Images/{name}). Addresses under 5 characters count as present.</summary>
    public static bool ImageFileExist(string prefix, string url)
    {
        if (IsEmptyMedia(url)) return true;
        var name = MediaName.Raw(url, false);
        return MediaName.Check(name).Length == 0 && CacheLengths.IsComplete(ImagesPath + name);
    }

    /// <summary>A video ({name.ext}) or narration ({name}) of this address is cached in pathAV. Addresses under 5 characters count as present.</summary>
    public static bool FileExist(string prefix, string url, bool isVideoFile)
    {
        if (IsEmptyMedia(url)) return true;
        var name = MediaName.Raw(url, isVideoFile);
        // Complete, and for a video a video: an error page kept under its name by an earlier build counts as missing.
        return MediaName.Check(name).Length == 0 && CacheLengths.IsComplete(AVPath + name) && (!isVideoFile || VideoSignature.Looks(AVPath + name));
    }

    /// <summary>Media fields shorter than this hold no address.</summary>
    internal static bool IsEmptyMedia(string? url) => url == null || url.Length < 5;

    // pathAV as set when the service woke; before that, the folder under the current data path.
    private static string AVPath => pathAV.Length > 0 ? pathAV : App.PersistentDataPath + "/AudioVideos/";
}
