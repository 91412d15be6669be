using Kelmoor.Platform;
using SkiaSharp;

namespace Kelmoor;

/// <summary>Picture decoding and PNG encoding on worker threads, within a budget of pixels held in memory at once.</summary>
/// <remarks>Admission and release happen on the main thread; only the pixel work leaves it.</remarks>
internal static class PictureWork
{
    /// <summary>Decoded pixels that may be in memory at once (about 256 MB of RGBA).</summary>
    public const long PixelBudget = 64_000_000;

    private static readonly int MaxJobs = Math.Clamp(Environment.ProcessorCount - 1, 1, 8);

    // Fast settings: the cache is rewritten rarely and read often, and zlib level 1 with the Sub filter
    // is several times quicker to write than the defaults for a file about 15 % larger.
    private static readonly SKPngEncoderOptions Png = new(SKPngEncoderFilterFlags.Sub, 1);

    private static readonly Queue<(long Pixels, TaskCompletionSource Admit)> Waiting = new();
    private static long _inUse;
    private static int _jobs;

    public static void Reset()
    {
        Waiting.Clear();
        _inUse = 0;
        _jobs = 0;
        // The first picture opened loads the codecs; done here on a worker, it costs no frame later.
        _ = Task.Run(Warm);
    }

    private static void Warm()
    {
        try
        {
            using var bitmap = new SKBitmap(new SKImageInfo(2, 2, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var pixmap = bitmap.PeekPixels();
            using var png = pixmap.Encode(Png);
            using var codec = png == null ? null : SKCodec.Create(png);
            _ = codec?.Info;
            _ = PictureDecoder.CoverSize(new SKSizeI(2, 2), new SKSizeI(1, 1));
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or TypeInitializationException)
        {
            Kelmoor.Platform.Log.Warning("Pictures cannot be decoded here: " + e.Message);
        }
    }

    /// <summary>Waits until the pixels fit in the budget (a picture larger than the whole budget waits until nothing else runs).</summary>
    public static Task Admit(long pixels)
    {
        pixels = Math.Clamp(pixels, 1, PixelBudget);
        if (Waiting.Count == 0 && Fits(pixels))
        {
            Take(pixels);
            return Task.CompletedTask;
        }
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Waiting.Enqueue((pixels, tcs));
        return tcs.Task;
    }

    public static void Release(long pixels)
    {
        pixels = Math.Clamp(pixels, 1, PixelBudget);
        _inUse = Math.Max(0, _inUse - pixels);
        _jobs = Math.Max(0, _jobs - 1);
        // First come, first served: a large picture is not overtaken for ever by small ones.
        while (Waiting.Count > 0 && Fits(Waiting.Peek().Pixels))
        {
            var (p, admit) = Waiting.Dequeue();
            Take(p);
            admit.TrySetResult();
        }
    }

    private static bool Fits(long pixels) => _jobs < MaxJobs && (_inUse == 0 || _inUse + pixels <= PixelBudget);

    private static void Take(long pixels)
    {
        _inUse += pixels;
        _jobs++;
    }

    /// <summary>Worker side of a network picture: decodes the downloaded file, writes it as PNG to a temporary name beside
    /// the target and, when asked, keeps a copy scaled to cover <paramref name="fit"/> for display.</summary>
    public static (string PngTemp, SKImage? Display) Convert(string downloaded, string target, bool keepDisplay, SKSizeI? fit)
    {
        using var bitmap = PictureDecoder.DecodeBitmap(downloaded);
        var pngTemp = AtomicFile.TempNameFor(target);
        try
        {
            using (var pixmap = bitmap.PeekPixels())
            using (var data = pixmap.Encode(Png) ?? throw new InvalidDataException("The picture could not be written as PNG."))
            using (var fs = new FileStream(pngTemp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                data.SaveTo(fs);
                fs.Flush(true);
            }
            SKImage? display = null;
            if (keepDisplay) display = Scaled(bitmap, fit);
            return (pngTemp, display);
        }
        catch
        {
            AtomicFile.TryDelete(pngTemp);
            throw;
        }
    }

    /// <summary>An immutable copy of the bitmap, scaled down to cover <paramref name="fit"/> when it is larger.</summary>
    public static SKImage Scaled(SKBitmap bitmap, SKSizeI? fit)
    {
        var size = fit is { Width: > 0, Height: > 0 } f ? PictureDecoder.CoverSize(new SKSizeI(bitmap.Width, bitmap.Height), f) : new SKSizeI(bitmap.Width, bitmap.Height);
        if (size.Width == bitmap.Width && size.Height == bitmap.Height)
        {
            return SKImage.FromPixelCopy(bitmap.PeekPixels()) ?? throw new InvalidDataException("The picture could not be kept.");
        }
        using var resized = bitmap.Resize(new SKImageInfo(size.Width, size.Height, bitmap.ColorType, bitmap.AlphaType), new SKSamplingOptions(SKCubicResampler.Mitchell))
            ?? throw new InvalidDataException("The picture could not be resized.");
        resized.SetImmutable();
        return SKImage.FromBitmap(resized) ?? throw new InvalidDataException("The picture could not be kept.");
    }
}
