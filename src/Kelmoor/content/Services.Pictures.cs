using Kelmoor.Platform;
using SkiaSharp;

namespace Kelmoor;

// Picture downloads of the offline media cache: {P}/Images/{name}, kept as they came (PNG, JPEG or any format the decoder reads).
public partial class Services
{
    /// <summary>A picture, from the cache or from the network; the callback gets it decoded whole.</summary>
    public static Task Download(string url, Action<Texture>? downloadedTexture = null) => Download(url, downloadedTexture, null);

    /// <summary>A picture, from the cache or from the network; the callback gets it decoded at the size it is drawn
    /// (<paramref name="drawSize"/> in pixels, covered without distortion; none decodes it whole). The file on disk stays whole.</summary>
    /// <remarks>Progress is announced once a frame under the picture's cache name and ends with 1. A picture that fails is
    /// logged and nothing else happens. Checks and decoding run on worker threads.</remarks>
    public static async Task Download(string url, Action<Texture>? downloadedTexture, SKSizeI? drawSize) =>
        await DownloadPicture(url, downloadedTexture, drawSize, null);

    /// <summary>Like <see cref="Download(string, Action{Texture}?, SKSizeI?)"/>; <paramref name="ready"/> is set as soon as the
    /// next download may begin, which for a picture without a callback is when its decoding has been admitted.</summary>
    /// <param name="progress">Where progress goes instead of the event bus (the first download orders it).</param>
    internal static async Task<MediaResult> DownloadPicture(string url, Action<Texture>? downloadedTexture, SKSizeI? drawSize, TaskCompletionSource? ready,
        Action<string, float>? progress = null)
    {
        using var pending = Pending("a picture download");
        progress ??= FrameOutbox.Over(Events.DownloadProgress);
        try
        {
            if (string.IsNullOrEmpty(url)) return MediaResult.Skipped("no address");
            var name = MediaName.Safe(url, false, out var why);
            if (name == null)
            {
                Log.Error(url + " - not cached: " + why);
                return MediaResult.Skipped(why);
            }
            Directory.CreateDirectory(ImagesPath);
            var path = ImagesPath + name;
            if (InFlight.Of(path) is { } running) await running;
            if (File.Exists(path) && !CacheLengths.IsComplete(path)) CacheLengths.Discard(path, "not the length it was saved with");
            if (File.Exists(path))
            {
                var cached = await PictureFromCache(path, name, downloadedTexture, drawSize, progress);
                // A cached file that does not decode is damaged: fetched again, once.
                if (cached.Outcome != MediaOutcome.Failed || !CacheLengths.Discard(path, cached.Reason)) return cached;
            }
            Log.Info("File NOT Found");
            return await PictureFromNetwork(url, path, name, downloadedTexture, drawSize, ready, progress);
        }
        finally
        {
            ready?.TrySetResult();
        }
    }

    private static async Task<MediaResult> PictureFromCache(string path, string name, Action<Texture>? downloadedTexture, SKSizeI? drawSize,
        Action<string, float> progress)
    {
        if (downloadedTexture == null)
        {
            // Nobody shows it: there is nothing to decode.
            progress(name, 1f);
            return MediaResult.Cached;
        }
        var load = LoadPicture(path, drawSize);
        while (!load.IsCompleted)
        {
            progress(name, 0f);
            await FrameOrEnd(load);
        }
        progress(name, 1f);
        try
        {
            var image = await load;
            DeliverPicture(downloadedTexture, image);
            return MediaResult.Cached;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error("file://" + path + " - " + e.Message);
            return MediaResult.Failed(e.Message);
        }
    }

    private static async Task<SKImage> LoadPicture(string path, SKSizeI? drawSize)
    {
        var header = await Task.Run(() => PictureDecoder.ReadHeader(path)) ?? throw new InvalidDataException("Not a picture.");
        ThrowIfTooLarge(header);
        return await PictureWork.Current.Run(header.Pixels, () => PictureDecoder.Decode(path, drawSize));
    }

    private static async Task<MediaResult> PictureFromNetwork(string url, string path, string name, Action<Texture>? downloadedTexture, SKSizeI? drawSize,
        TaskCompletionSource? ready, Action<string, float> progress)
    {
        // Until the picture is in place, a download of the same name waits for this one instead of fetching it again.
        using (InFlight.Begin(path))
        {
            using var transfer = MediaTransfer.Start(url, path, StallTimeOutSeconds);
            while (!transfer.IsDone)
            {
                progress(name, transfer.Progress);
                await FrameOrEnd(transfer.Completion);
            }
            progress(name, 1f);
            if (!transfer.Succeeded || transfer.BytesReceived == 0)
            {
                transfer.DiscardFile();
                var error = transfer.Succeeded ? "No bytes arrived" : transfer.Error;
                Log.Error(url + " - " + error);
                return MediaResult.Failed(error);
            }
            return await SavePicture(url, path, transfer.TempPath, downloadedTexture, drawSize, ready);
        }
    }

    private static async Task<MediaResult> SavePicture(string url, string path, string downloaded, Action<Texture>? downloadedTexture, SKSizeI? drawSize,
        TaskCompletionSource? ready)
    {
        try
        {
            // Checked on a worker (its header, and its pixels only when it is shown); once it has a place there the next file may start.
            var temp = AtomicFile.TempNameFor(path);
            using var writing = MediaTemporaries.Hold(temp);
            var pixels = downloadedTexture == null ? 1 : await Task.Run(() => PictureDecoder.ReadHeader(downloaded)?.Pixels ?? 1);
            var display = await PictureWork.Current.Run(pixels,
                () => PictureWork.Store(downloaded, temp, downloadedTexture != null, drawSize, PictureDecoder.DefaultMaxPixels), ready);
            try
            {
                if (display != null) DeliverPicture(downloadedTexture!, display);
                File.Move(temp, path, true);
                CacheLengths.Record(path);
            }
            catch
            {
                AtomicFile.TryDelete(temp);
                throw;
            }
            Log.Info("Image saved");
            return MediaResult.Fetched;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error(url + " - " + e.Message);
            if (WriteFailures.IsLocal(e)) WriteFailures.Report(path, e);
            return MediaResult.Failed(e.Message);
        }
        finally
        {
            AtomicFile.TryDelete(downloaded);
        }
    }

    /// <summary>Resumes at the next frame, or as soon as <paramref name="work"/> ends if that is sooner: progress is reported once a
    /// frame, and a finished transfer does not wait for a frame to be followed up.</summary>
    /// <summary>Marks a download or request as under way in its app until disposed, where the caller resumes: the reply and what it
    /// leads to belong to it. The transfers inside mark the real I/O themselves.</summary>
    internal static IDisposable? Pending(string what) => Runtime.TryCurrent?.Work.Begin(what, inWallTime: false);

    internal static Task FrameOrEnd(Task work) => work.IsCompleted ? Task.CompletedTask : Task.WhenAny(work, Wait.NextFrame());

    private static void ThrowIfTooLarge(PictureHeader header)
    {
        if (header.Pixels <= PictureDecoder.DefaultMaxPixels) return;
        throw new InvalidDataException($"The picture is {header.Width}x{header.Height} ({header.Pixels / 1_000_000.0:0.#} megapixels), over the limit of " +
            $"{PictureDecoder.DefaultMaxPixels / 1_000_000} megapixels; it was not decoded.");
    }

    private static void DeliverPicture(Action<Texture> callback, SKImage image)
    {
        try { callback(new Texture(image)); }
        catch (Exception e) { Log.Exception(e); }
    }
}
