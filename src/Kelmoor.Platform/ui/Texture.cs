using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>A decoded picture held in memory, shown by image widgets.</summary>
public sealed class Texture : IDisposable
{
    public Texture(SKImage image) => Image = image;

    public SKImage Image { get; }

    public int Width => Image.Width;

    public int Height => Image.Height;

    public bool IsDestroyed { get; private set; }

    /// <summary>Decodes PNG, JPEG, WebP or GIF bytes; null when they are not a picture.</summary>
    public static Texture? Decode(ReadOnlySpan<byte> bytes)
    {
        var image = SKImage.FromEncodedData(bytes);
        return image == null ? null : new Texture(image);
    }

    public void Dispose()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Image.Dispose();
    }
}
