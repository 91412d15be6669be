using Kelmoor.Platform;

namespace Kelmoor;

// Narration and video downloads of the offline media cache: pathAV + {name} (narration) or {name.ext} (video), the bytes as served.
public partial class Services
{
    /// <summary>Any video file: the callback gets a playable address, the cached file's path, or the remote address
    /// when the download failed (the player streams it). An empty or extension-less address reports nothing.
    /// A download given <paramref name="stop"/> ends when that group is stopped; without one it is never stopped.</summary>
    public static Task Download360Video(string url, Action<string>? localUrl, DownloadStop? stop = null) => DownloadVideo(url, localUrl, true, stop: stop);

    /// <summary>A narration as a clip loaded whole; the callback gets it on success only. A download given
    /// <paramref name="stop"/> ends when that group is stopped; without one it is never stopped.</summary>
    public static Task DownloadAudio(string url, Action<AudioClip>? audioClip, DownloadStop? stop = null) => DownloadNarration(url, audioClip, true, stop: stop);

    /// <summary>A video and its separate sound, one after the other, optionally under the loading overlay; the callback gets
    /// the video's playable address and the clip, either of which may be none. Both belong to the video screen's downloads
    /// (<paramref name="stop"/>, or a new <see cref="ScreenDownloads"/> group), which <see cref="isStop"/> stops.</summary>
    public static async Task DownloadVideoAndAudio(string videoURL, string audioURL, bool isShowLoading, Action<string?, AudioClip?> callback, DownloadStop? stop = null)
    {
        isStop = false;
        stop ??= ScreenDownloads;
        string? address = null;
        AudioClip? clip = null;
        if (isShowLoading) Overlay(true);
        await Download360Video(videoURL, a => address = a, stop);
        await DownloadAudio(audioURL, c => clip = c, stop);
        if (isShowLoading) Overlay(false);
        try { callback(address, clip); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Deletes the cached file at <paramref name="localUrl"/> when the server's copy has another size, so the caller fetches it again.</summary>
    /// <remarks>When the HEAD request fails or names no Content-Length, the cached file is kept: offline, it is all there is.</remarks>
    public static async Task CheckForUpdateTheVideo(string url, string localUrl)
    {
        if (!File.Exists(localUrl)) return;
        long? remote = await MediaTransfer.HeadLengthAsync(url, TimeOutSeconds);
        if (remote == null)
        {
            Log.Warning("Kept " + localUrl + ": the size of " + url + " could not be learnt.");
            return;
        }
        long local;
        try { local = new FileInfo(localUrl).Length; }
        catch (IOException) { return; }
        if (local == remote) return;
        Log.Info("Delete File From : " + localUrl);
        try { File.Delete(localUrl); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Could not delete " + localUrl + ": " + e.Message); }
    }

    /// <remarks>With <paramref name="settle"/>, a freshly saved file is handed over after <see cref="VideoReadyDelaySeconds"/>, as the
    /// players expect; the first download, whose callbacks only log, leaves the wait out.</remarks>
    internal static async Task<MediaResult> DownloadVideo(string url, Action<string>? localUrl, bool settle, Action<string, float>? progress = null, DownloadStop? stop = null)
    {
        bool Stopped() => DownloadStop.IsStopped(stop);
        using var pending = Pending("a video download");
        progress ??= FrameOutbox.Over(Events.DownloadProgress);
        if (string.IsNullOrEmpty(url) || !MediaName.HasExtension(url)) return MediaResult.Skipped("no address with an extension");
        var name = MediaName.Safe(url, true, out var why);
        if (name == null)
        {
            Log.Error(url + " - not cached: " + why);
            Hand(localUrl, url);
            return MediaResult.Skipped(why);
        }
        Directory.CreateDirectory(pathAV);
        var local = pathAV + name;
        if (InFlight.Of(local) is { } running) await running;
        await CheckForUpdateTheVideo(url, local);
        if (File.Exists(local) && !CacheLengths.IsComplete(local)) CacheLengths.Discard(local, "not the length it was saved with");
        else if (File.Exists(local) && !VideoSignature.Looks(local)) CacheLengths.Discard(local, "no video container");
        if (File.Exists(local))
        {
            Hand(localUrl, local);
            return MediaResult.Cached;
        }
        Log.Info("File NOT Found");
        BeginTransfer();
        var transfer = MediaTransfer.Start(url, local, StallTimeOutSeconds, resumable: true);
        using var marked = InFlight.Begin(local);
        try
        {
            while (!transfer.IsDone && !Stopped())
            {
                progress(name, transfer.Progress);
                await FrameOrEnd(transfer.Completion);
            }
            if (Stopped())
            {
                transfer.Abort();
                await transfer.Completion;
            }
            if (!transfer.Succeeded)
            {
                Events.DownloadFailed();
                Log.Error(url + " - " + transfer.Error);
                Hand(localUrl, url);
                return MediaResult.Failed(transfer.Error);
            }
            if (transfer.BytesReceived == 0 || Stopped()) return MediaResult.Failed(Stopped() ? "Stopped" : "No bytes arrived");
            if (!VideoSignature.Looks(transfer.TempPath))
            {
                // An error page or a login page under the video's address: not kept, so it is asked for again next time.
                const string notVideo = "The reply is no video file (no video container's signature)";
                Events.DownloadFailed();
                Log.Error(url + " - " + notVideo);
                Hand(localUrl, url);
                return MediaResult.Failed(notVideo);
            }
            File.Move(transfer.TempPath, local, true);
            CacheLengths.Record(local);
            if (settle) await Wait.Delay(VideoReadyDelaySeconds);
            Hand(localUrl, local);
            return MediaResult.Fetched;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file could not be put in place: a failed download like any other, so the player streams instead of waiting.
            Events.DownloadFailed();
            Log.Error(url + " - " + e.Message);
            Hand(localUrl, url);
            return MediaResult.Failed(e.Message);
        }
        finally
        {
            transfer.DiscardFile();
            transfer.Dispose();
            EndTransfer();
        }
    }

    /// <remarks>With <paramref name="settle"/>, a narration from the network is judged after <see cref="AudioReadyDelaySeconds"/>, as the
    /// players expect; the first download leaves the wait out.</remarks>
    internal static async Task<MediaResult> DownloadNarration(string url, Action<AudioClip>? audioClip, bool settle, Action<string, float>? progress = null, DownloadStop? stop = null)
    {
        bool Stopped() => DownloadStop.IsStopped(stop);
        using var pending = Pending("a narration download");
        progress ??= FrameOutbox.Over(Events.DownloadProgress);
        if (string.IsNullOrEmpty(url) || !MediaName.HasExtension(url)) return MediaResult.Skipped("no address with an extension");
        BeginTransfer();
        MediaTransfer? transfer = null;
        IDisposable? marked = null;
        try
        {
            var name = MediaName.Safe(url, false, out var why);
            if (name == null)
            {
                Log.Error(url + " - not cached: " + why);
                return MediaResult.Skipped(why);
            }
            Log.Info("File Name : " + name);
            Directory.CreateDirectory(pathAV);
            var local = pathAV + name;
            if (InFlight.Of(local) is { } running) await running;
            await CheckForUpdateTheVideo(url, local);
            if (File.Exists(local) && !CacheLengths.IsComplete(local)) CacheLengths.Discard(local, "not the length it was saved with");

            bool cached = File.Exists(local);
            Task<byte[]>? read = null;
            if (cached) read = Task.Run(() => File.ReadAllBytes(local));
            else
            {
                Log.Info("Audio File NOT Found.");
                transfer = MediaTransfer.Start(url, local, StallTimeOutSeconds, resumable: true);
                marked = InFlight.Begin(local);
            }
            while (!(cached ? read!.IsCompleted : transfer!.IsDone) && !Stopped())
            {
                progress(name, cached ? 0f : transfer!.Progress);
                await FrameOrEnd(cached ? read! : transfer!.Completion);
            }
            if (!cached && settle) await Wait.Delay(AudioReadyDelaySeconds);

            // What the transfer holds now is the result; one still running when the stop came counts as failed.
            string error;
            if (cached)
            {
                if (read!.IsCompletedSuccessfully)
                {
                    var bytes = await read;
                    var clip = await Task.Run(() => AudioClip.FromMpeg(bytes, name));
                    if (clip != null)
                    {
                        Hand(audioClip, clip);
                        return MediaResult.Cached;
                    }
                    error = "file://" + local + " holds no MPEG audio";
                    CacheLengths.Discard(local, "no MPEG audio");
                }
                else error = read.IsFaulted ? read.Exception!.InnerException!.Message : "Stopped before the file was read";
            }
            else if (transfer!.IsDone && transfer.Succeeded && transfer.BytesReceived > 0)
            {
                var temp = transfer.TempPath;
                var clip = await Task.Run(() => AudioClip.FromMpeg(File.ReadAllBytes(temp), name));
                if (clip != null && Stopped())
                {
                    Hand(audioClip, clip);
                    return MediaResult.Failed("Stopped");
                }
                if (clip != null)
                {
                    // Put in place before the clip is handed over: a file that cannot be saved is a failed download, reported once.
                    File.Move(temp, local, true);
                    CacheLengths.Record(local);
                    Log.Info("Audio saved");
                    Hand(audioClip, clip);
                    return MediaResult.Fetched;
                }
                error = url + " holds no MPEG audio";
            }
            else error = !transfer.IsDone ? "Stopped before the transfer ended" : transfer.Succeeded ? "No bytes arrived" : transfer.Error;
            Events.DownloadFailed();
            Log.Error(error);
            return MediaResult.Failed(error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Events.DownloadFailed();
            Log.Error(url + " - " + e.Message);
            return MediaResult.Failed(e.Message);
        }
        finally
        {
            if (transfer != null)
            {
                transfer.Dispose();
                transfer.DiscardFile();
            }
            marked?.Dispose();
            EndTransfer();
        }
    }

    // isDownloding stays set while any of the transfers that may run side by side is under way.

    private static void BeginTransfer()
    {
        S.transfers++;
        isDownloding = true;
    }

    private static void EndTransfer()
    {
        S.transfers = Math.Max(0, S.transfers - 1);
        isDownloding = S.transfers > 0;
    }

    private static void Hand<T>(Action<T>? callback, T value)
    {
        if (callback == null) return;
        try { callback(value); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void Overlay(bool show)
    {
        if (show) IContentScreens.Current?.ShowLoading();
        else IContentScreens.Current?.HideLoading();
    }
}
