using Kelmoor.Platform;
using SkiaSharp;

namespace Kelmoor;

// Picture downloads of the offline media cache: {P}/Images/{name}, stored as PNG.
public partial class Services
{
    /// <summary>A picture, from the cache or from the network; the callback gets it decoded whole.</summary>
    public static Task Download(string url, Action<Texture>? downloadedTexture = null) => Download(url, downloadedTexture, null);

    /// <summary>A picture, from the cache or from the network; the callback gets it decoded at the size it is drawn
    /// (<paramref name="drawSize"/> in pixels, covered without distortion; none decodes it whole). The file on disk stays whole.</summary>
    /// <remarks>Progress is announced once a frame under the picture's cache name and ends with 1. A picture that fails is
    /// logged and nothing else happens. Decoding and PNG encoding run on worker threads.</remarks>
    public static async Task Download(string url, Action<Texture>? downloadedTexture, SKSizeI? drawSize) =>
        await DownloadPicture(url, downloadedTexture, drawSize, null);

    /// <summary>Like <see cref="Download(string, Action{Texture}?, SKSizeI?)"/>; <paramref name="ready"/> is set as soon as the
    /// next download may begin, which for a picture without a callback is when its decoding has been admitted.</summary>
    internal static async Task<MediaResult> DownloadPicture(string url, Action<Texture>? downloadedTexture, SKSizeI? drawSize, TaskCompletionSource? ready)
    {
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
            if (File.Exists(path)) return await PictureFromCache(path, name, downloadedTexture, drawSize);
            Log.Info("File NOT Found");
            return await PictureFromNetwork(url, path, name, downloadedTexture, drawSize, ready);
        }
        finally
        {
            ready?.TrySetResult();
        }
    }

    private static async Task<MediaResult> PictureFromCache(string path, string name, Action<Texture>? downloadedTexture, SKSizeI? drawSize)
    {
        if (downloadedTexture == null)
        {
            // Nobody shows it: there is nothing to decode.
            Events.DownloadProgress(name, 1f);
            return MediaResult.Cached;
        }
        var load = LoadPicture(path, drawSize);
        while (!load.IsCompleted)
        {
            Events.DownloadProgress(name, 0f);
            await Wait.NextFrame();
        }
        Events.DownloadProgress(name, 1f);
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
        await PictureWork.Admit(header.Pixels);
        try
        {
            return await Task.Run(() => PictureDecoder.Decode(path, drawSize));
        }
        finally
        {
            PictureWork.Release(header.Pixels);
        }
    }

    private static async Task<MediaResult> PictureFromNetwork(string url, string path, string name, Action<Texture>? downloadedTexture, SKSizeI? drawSize,
        TaskCompletionSource? ready)
    {
        // Until the picture is in place, a download of the same name waits for this one instead of fetching it again.
        using (InFlight.Begin(path))
        {
            using var transfer = MediaTransfer.Start(url, path, StallTimeOutSeconds, durable: false);
            while (!transfer.IsDone)
            {
                Events.DownloadProgress(name, transfer.Progress);
                await Wait.NextFrame();
            }
            Events.DownloadProgress(name, 1f);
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
        long pixels = 0;
        bool admitted = false;
        try
        {
            // Only the header is read here (a few kilobytes of a local file): the pixels are decoded on a worker.
            var header = PictureDecoder.ReadHeader(downloaded) ?? throw new InvalidDataException("Not a picture.");
            ThrowIfTooLarge(header);
            pixels = header.Pixels;
            await PictureWork.Admit(pixels);
            admitted = true;
            // The transfer is over and its decoding has a place: the next file may start while this one is encoded.
            ready?.TrySetResult();
            var (pngTemp, display) = await Task.Run(() => PictureWork.Convert(downloaded, path, downloadedTexture != null, drawSize));
            try
            {
                if (display != null) DeliverPicture(downloadedTexture!, display);
                File.Move(pngTemp, path, true);
            }
            catch
            {
                AtomicFile.TryDelete(pngTemp);
                throw;
            }
            Log.Info("Image saved");
            return MediaResult.Fetched;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error(url + " - " + e.Message);
            return MediaResult.Failed(e.Message);
        }
        finally
        {
            if (admitted) PictureWork.Release(pixels);
            AtomicFile.TryDelete(downloaded);
        }
    }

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
