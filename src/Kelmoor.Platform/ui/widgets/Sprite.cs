using System.Numerics;
using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>A picture for <see cref="Image"/>: an immutable Skia image with an optional nine-slice border.</summary>
public sealed class Sprite : IDisposable
{
    private Sprite(SKImage image, Vector4 border, string name)
    {
        Image = image;
        Border = border;
        Name = name;
    }

    public SKImage Image { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public string Name { get; set; }

    public int Width => Image.Width;

    public int Height => Image.Height;

    /// <summary>Pixels per design unit of the native size.</summary>
    public float PixelsPerUnit { get; init; } = 1f;

    /// <summary>
    /// 200 pixels at 2 pixels per unit give 100 design units.
    /// </summary>
    public Vector2 NativeSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Wraps an image; the sprite takes ownership of it.</summary>
    public static Sprite FromImage(SKImage image, Vector4 border = default, string name = "") =>
        new(image ?? throw new ArgumentNullException(nameof(image)), border, name);

    /// <summary>Decodes PNG, JPEG, WebP or GIF bytes; throws <see cref="InvalidDataException"/> when they are no picture.</summary>
    public static Sprite FromBytes(ReadOnlySpan<byte> bytes, Vector4 border = default, string name = "")
    {
        var image = Decode(bytes) ?? throw new InvalidDataException($"Not a picture{(name.Length > 0 ? ": " + name : "")} ({bytes.Length} bytes).");
        return new Sprite(image, border, name);
    }

    /// <summary>Like <see cref="FromBytes"/>, but answers false for bytes that are no picture.</summary>
    public static bool TryFromBytes(ReadOnlySpan<byte> bytes, out Sprite? sprite, string name = "")
    {
        var image = Decode(bytes);
        sprite = image == null ? null : new Sprite(image, default, name);
        return sprite != null;
    }

    public static Sprite FromFile(string path, Vector4 border = default)
    {
        var bytes = File.ReadAllBytes(path);
        return FromBytes(bytes, border, Path.GetFileName(path));
    }

    /// <summary>Decodes into a raster image (safe to decode on a worker thread and draw from any thread).</summary>
    internal static SKImage? Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) return null;
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null) return null;
        // Pixels are decoded to one fixed colour type. Alpha becomes premultiplied unless the
        // picture is opaque, because ApplyOrientation draws into a bitmap of the same format and
        // Skia canvases don't draw into straight alpha.
        var info = codec.Info.WithColorType(SKColorType.Rgba8888).WithAlphaType(codec.Info.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        // Incomplete input is accepted, so a truncated file still gives a picture with the part
        // that could be decoded.
        if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput) return null;
        ApplyOrientation(codec.EncodedOrigin, bitmap, out var oriented);
        using (oriented)
        {
            var src = oriented ?? bitmap;
            // An immutable bitmap lets the image share its pixels instead of copying them. The
            // image holds its own reference to them, so disposing the bitmaps on return is
            // harmless.
            src.SetImmutable();
            return SKImage.FromBitmap(src);
        }
    }

    private static void ApplyOrientation(SKEncodedOrigin origin, SKBitmap bitmap, out SKBitmap? rotated)
    {
        // Null tells the caller that the bitmap is already upright and can be used without a
        // second copy.
        rotated = null;
        if (origin == SKEncodedOrigin.TopLeft || origin == SKEncodedOrigin.Default) return;
        // These four origins include a quarter turn, so a stored 4000x3000 picture needs a
        // 3000x4000 target.
        bool swap = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        int w = swap ? bitmap.Height : bitmap.Width, h = swap ? bitmap.Width : bitmap.Height;
        rotated = new SKBitmap(new SKImageInfo(w, h, bitmap.ColorType, bitmap.AlphaType));
        using var c = new SKCanvas(rotated);
        c.SetMatrix(OriginMatrix(origin, bitmap.Width, bitmap.Height));
        c.DrawBitmap(bitmap, 0, 0);
    }

    /// <summary>
    /// Maps a stored pixel position to its upright place; w and h are the stored size, before any
    /// swap. For RightTop, x' = h - y and y' = x: in a 4x3 picture the stored corner (0,0) lands at
    /// (3,0), the top right, and (0,3) lands at (0,0).
    /// </summary>
    private static SKMatrix OriginMatrix(SKEncodedOrigin o, int w, int h) => o switch
    {
        SKEncodedOrigin.TopRight => new SKMatrix(-1, 0, w, 0, 1, 0, 0, 0, 1),
        SKEncodedOrigin.BottomRight => new SKMatrix(-1, 0, w, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.BottomLeft => new SKMatrix(1, 0, 0, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.LeftTop => new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightTop => new SKMatrix(0, -1, h, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightBottom => new SKMatrix(0, -1, h, -1, 0, w, 0, 0, 1),
        SKEncodedOrigin.LeftBottom => new SKMatrix(0, 1, 0, -1, 0, w, 0, 0, 1),
        _ => SKMatrix.Identity,
    };

    /// <summary>Frees the picture (once a copy being made from it on a worker is done).</summary>
    public void Dispose() => ScaledImages.Release(Image);

    public override string ToString() => $"Sprite {Name} {Width}x{Height}";
}
