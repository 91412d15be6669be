using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>The size and format a picture file declares in its header.</summary>
public readonly record struct PictureHeader(int Width, int Height, SKEncodedImageFormat Format)
{
    public long Pixels => (long)Width * Height;
}

/// <summary>Picture decoding for worker threads: reads the header first, refuses pictures over a pixel limit,
/// and decodes at the size a picture is drawn (JPEG scaled in the decoder, then resampled).</summary>
public static class PictureDecoder
{
    /// <summary>Pictures with more pixels than this are refused unread (40 megapixels).</summary>
    public const long DefaultMaxPixels = 40_000_000;

    /// <summary>The header of a picture file; null when the file is no picture Skia reads.</summary>
    public static PictureHeader? ReadHeader(string path)
    {
        using var codec = OpenCodec(path, out var stream);
        using (stream)
        {
            if (codec == null) return null;
            var size = OrientedSize(codec);
            return new PictureHeader(size.Width, size.Height, codec.EncodedFormat);
        }
    }

    /// <summary>Decodes a picture file whole, or scaled down so that it still covers <paramref name="fit"/> pixels
    /// (a picture drawn with cover fit needs no more). Orientation tags are applied.</summary>
    /// <exception cref="InvalidDataException">Not a picture, over <paramref name="maxPixels"/>, or unreadable.</exception>
    public static SKImage Decode(string path, SKSizeI? fit = null, long maxPixels = DefaultMaxPixels)
    {
        using var bitmap = DecodeBitmap(path, fit, maxPixels);
        bitmap.SetImmutable();
        return SKImage.FromBitmap(bitmap) ?? throw new InvalidDataException("The picture could not be kept.");
    }

    /// <summary>Like <see cref="Decode"/>, as a bitmap the caller owns (RGBA, premultiplied).</summary>
    public static SKBitmap DecodeBitmap(string path, SKSizeI? fit = null, long maxPixels = DefaultMaxPixels)
    {
        using var codec = OpenCodec(path, out var stream);
        using (stream)
        {
            if (codec == null) throw new InvalidDataException("Not a picture.");
            var oriented = OrientedSize(codec);
            long pixels = (long)oriented.Width * oriented.Height;
            if (pixels > maxPixels)
            {
                throw new InvalidDataException($"The picture is {oriented.Width}x{oriented.Height} ({pixels / 1_000_000.0:0.#} megapixels), over the limit of {maxPixels / 1_000_000.0:0.#}.");
            }
            var target = fit is { Width: > 0, Height: > 0 } f ? CoverSize(oriented, f) : oriented;
            bool swap = Swaps(codec.EncodedOrigin);
            var targetRaw = swap ? new SKSizeI(target.Height, target.Width) : target;

            // The JPEG decoder scales by 1/2, 1/4 or 1/8 for nearly nothing; only scales that stay at least as big are used.
            var raw = codec.Info.Size;
            var decodeSize = raw;
            if (targetRaw.Width < raw.Width)
            {
                var scaled = codec.GetScaledDimensions((float)targetRaw.Width / raw.Width);
                if (scaled.Width >= targetRaw.Width && scaled.Height >= targetRaw.Height) decodeSize = scaled;
            }
            var alpha = codec.Info.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Premul;
            var info = new SKImageInfo(decodeSize.Width, decodeSize.Height, SKColorType.Rgba8888, alpha);
            var bitmap = new SKBitmap(info);
            var result = codec.GetPixels(info, bitmap.GetPixels());
            if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput)
            {
                bitmap.Dispose();
                throw new InvalidDataException("The picture could not be decoded: " + result + ".");
            }
            if (decodeSize != targetRaw)
            {
                var resized = bitmap.Resize(new SKImageInfo(targetRaw.Width, targetRaw.Height, SKColorType.Rgba8888, alpha), new SKSamplingOptions(SKCubicResampler.Mitchell));
                bitmap.Dispose();
                bitmap = resized ?? throw new InvalidDataException("The picture could not be resized.");
            }
            return Orient(bitmap, codec.EncodedOrigin);
        }
    }

    /// <summary>The smallest size of the same aspect that covers <paramref name="fit"/>; never larger than the picture.</summary>
    public static SKSizeI CoverSize(SKSizeI picture, SKSizeI fit)
    {
        if (picture.Width <= 0 || picture.Height <= 0) return picture;
        double scale = Math.Max((double)fit.Width / picture.Width, (double)fit.Height / picture.Height);
        if (scale >= 1) return picture;
        return new SKSizeI(Math.Max(1, (int)Math.Ceiling(picture.Width * scale)), Math.Max(1, (int)Math.Ceiling(picture.Height * scale)));
    }

    private static SKCodec? OpenCodec(string path, out SKStream? stream)
    {
        stream = null;
        var file = new SKFileStream(path);
        if (!file.IsValid)
        {
            file.Dispose();
            throw new FileNotFoundException("No picture file.", path);
        }
        // The codec owns the stream once it was made from it.
        var codec = SKCodec.Create(file);
        if (codec == null) stream = file;
        return codec;
    }

    private static SKSizeI OrientedSize(SKCodec codec)
    {
        var s = codec.Info.Size;
        return Swaps(codec.EncodedOrigin) ? new SKSizeI(s.Height, s.Width) : s;
    }

    private static bool Swaps(SKEncodedOrigin o) => o is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;

    private static SKBitmap Orient(SKBitmap bitmap, SKEncodedOrigin origin)
    {
        if (origin is SKEncodedOrigin.TopLeft or SKEncodedOrigin.Default) return bitmap;
        int w = bitmap.Width, h = bitmap.Height;
        bool swap = Swaps(origin);
        var rotated = new SKBitmap(new SKImageInfo(swap ? h : w, swap ? w : h, bitmap.ColorType, bitmap.AlphaType));
        using (var c = new SKCanvas(rotated))
        {
            c.SetMatrix(origin switch
            {
                SKEncodedOrigin.TopRight => new SKMatrix(-1, 0, w, 0, 1, 0, 0, 0, 1),
                SKEncodedOrigin.BottomRight => new SKMatrix(-1, 0, w, 0, -1, h, 0, 0, 1),
                SKEncodedOrigin.BottomLeft => new SKMatrix(1, 0, 0, 0, -1, h, 0, 0, 1),
                SKEncodedOrigin.LeftTop => new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1),
                SKEncodedOrigin.RightTop => new SKMatrix(0, -1, h, 1, 0, 0, 0, 0, 1),
                SKEncodedOrigin.RightBottom => new SKMatrix(0, -1, h, -1, 0, w, 0, 0, 1),
                _ => new SKMatrix(0, 1, 0, -1, 0, w, 0, 0, 1),
            });
            c.DrawBitmap(bitmap, 0, 0);
        }
        bitmap.Dispose();
        return rotated;
    }
}
