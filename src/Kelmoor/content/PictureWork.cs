using Kelmoor.Platform;
using SkiaSharp;

namespace Kelmoor;

/// <summary>Picture checks, decoding and the rare PNG encoding on worker threads, within a budget of pixels held in memory at once.</summary>
/// <remarks>One per runtime, so that it lives across scene loads and ends with the app. Admission is asked on the main
/// thread; the budget is given back by the worker that used it, so it never waits for a frame.</remarks>
internal sealed class PictureWork
{
    /// <summary>Decoded pixels that may be in memory at once (about 256 MB of RGBA).</summary>
    public const long PixelBudget = 64_000_000;

    private static readonly int MaxJobs = Math.Clamp(Environment.ProcessorCount - 1, 1, 5);

    // Fast settings: the cache is rewritten rarely and read often. zlib level 1 with the Up filter writes the demo's photographs about
    // five times quicker than the defaults, for files about 25 % larger (10 % quicker and 13 % smaller than with the Sub filter).
    private static readonly SKPngEncoderOptions Png = new(SKPngEncoderFilterFlags.Up, 1);

    private static int _warmed;

    private readonly object _gate = new();
    private readonly Queue<(long Pixels, TaskCompletionSource Admit)> _waiting = new();
    private long _inUse;
    private int _jobs;

    /// <summary>The current runtime's picture work.</summary>
    public static PictureWork Current
    {
        get
        {
            var rt = Runtime.Current;
            var work = rt.Get<PictureWork>();
            if (work == null) rt.Register(work = new PictureWork());
            return work;
        }
    }

    /// <summary>Loads the picture codecs on a worker once, so that the first picture costs no frame.</summary>
    public static void Warm()
    {
        if (Interlocked.Exchange(ref _warmed, 1) == 1) return;
        Task.Run(() =>
        {
            try
            {
                using var bitmap = new SKBitmap(new SKImageInfo(2, 2, SKColorType.Rgba8888, SKAlphaType.Premul));
                using var pixmap = bitmap.PeekPixels();
                using var png = pixmap.Encode(Png);
                using var codec = png == null ? null : SKCodec.Create(png);
                _ = codec?.Info;
            }
            catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or TypeInitializationException)
            {
                Log.Warning("Pictures cannot be decoded here: " + e.Message);
            }
        }).Forget("PictureWork.Run");
    }

    /// <summary>Runs <paramref name="work"/> on a worker once its pixels fit in the budget (a picture larger than the whole budget
    /// waits until nothing else runs). <paramref name="admitted"/> is set when it starts.</summary>
    public Task<T> Run<T>(long pixels, Func<T> work, TaskCompletionSource? admitted = null)
    {
        pixels = Math.Clamp(pixels, 1, PixelBudget);
        return RunAsync(pixels, work, admitted);
    }

    private async Task<T> RunAsync<T>(long pixels, Func<T> work, TaskCompletionSource? admitted)
    {
        await Admit(pixels);
        admitted?.TrySetResult();
        return await Task.Run(() =>
        {
            try { return work(); }
            finally { Release(pixels); }
        });
    }

    private Task Admit(long pixels)
    {
        lock (_gate)
        {
            if (_waiting.Count == 0 && Fits(pixels))
            {
                Take(pixels);
                return Task.CompletedTask;
            }
            var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _waiting.Enqueue((pixels, tcs));
            return tcs.Task;
        }
    }

    private void Release(long pixels)
    {
        var admit = new List<TaskCompletionSource>();
        lock (_gate)
        {
            _inUse = Math.Max(0, _inUse - pixels);
            _jobs = Math.Max(0, _jobs - 1);
            // First come, first served: a large picture is not overtaken for ever by small ones.
            while (_waiting.Count > 0 && Fits(_waiting.Peek().Pixels))
            {
                var (p, tcs) = _waiting.Dequeue();
                Take(p);
                admit.Add(tcs);
            }
        }
        foreach (var tcs in admit) tcs.TrySetResult();
    }

    private bool Fits(long pixels) => _jobs < MaxJobs && (_inUse == 0 || _inUse + pixels <= PixelBudget);

    private void Take(long pixels)
    {
        _inUse += pixels;
        _jobs++;
    }

    /// <summary>Worker side of a network picture: checks it (its header names a format the decoder reads, a size within
    /// <paramref name="maxPixels"/>; a PNG also by its chunks and checksums) and puts it at <paramref name="temp"/> as it came, without
    /// decoding it unless it is shown; then a copy scaled to cover <paramref name="fit"/> is kept for display. A PNG that fails the
    /// check is decoded and written again as PNG.</summary>
    /// <returns>The picture for display, when asked for.</returns>
    /// <exception cref="InvalidDataException">Not a picture, too large, or unreadable.</exception>
    public static SKImage? Store(string downloaded, string temp, bool keepDisplay, SKSizeI? fit, long maxPixels)
    {
        var header = PictureDecoder.ReadHeader(downloaded) ?? throw new InvalidDataException("Not a picture.");
        if (header.Pixels > maxPixels)
        {
            throw new InvalidDataException($"The picture is {header.Width}x{header.Height} ({header.Pixels / 1_000_000.0:0.#} megapixels), over the limit of " +
                $"{maxPixels / 1_000_000} megapixels; it was not decoded.");
        }
        if (header.Width <= 0 || header.Height <= 0) throw new InvalidDataException("The picture has no size.");
        if (header.Format == SKEncodedImageFormat.Png && !PngFile.IsWhole(downloaded, out _)) return Convert(downloaded, temp, keepDisplay, fit);
        try
        {
            var display = keepDisplay ? PictureDecoder.Decode(downloaded, fit) : null;
            File.Move(downloaded, temp);
            return display;
        }
        catch
        {
            AtomicFile.TryDelete(temp);
            throw;
        }
    }

    /// <summary>Decodes the downloaded file, writes it as PNG to <paramref name="pngTemp"/> and, when asked, keeps a copy scaled to
    /// cover <paramref name="fit"/> for display.</summary>
    public static SKImage? Convert(string downloaded, string pngTemp, bool keepDisplay, SKSizeI? fit)
    {
        using var bitmap = PictureDecoder.DecodeBitmap(downloaded);
        try
        {
            using (var pixmap = bitmap.PeekPixels())
            using (var data = pixmap.Encode(Png) ?? throw new InvalidDataException("The picture could not be written as PNG."))
            using (var fs = new FileStream(pngTemp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                data.SaveTo(fs);
                fs.Flush(true);
            }
            return keepDisplay ? Scaled(bitmap, fit) : null;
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
