using System.Runtime.InteropServices;
using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>A picture for <see cref="RawImage"/>: a fixed image, or a pixel buffer updated frame by frame (video, camera).</summary>
public sealed class Texture : IDisposable
{
    private readonly object _gate = new();
    private SKImage? _image;
    private byte[]? _pixels;
    private bool _dirty;
    private bool _disposed;

    /// <summary>A texture with no pixels yet; <see cref="Update"/> fills it.</summary>
    public Texture() { }

    public Texture(SKImage image)
    {
        _image = image ?? throw new ArgumentNullException(nameof(image));
        Width = image.Width;
        Height = image.Height;
    }

    public static Texture FromImage(SKImage image) => new(image);

    public static Texture FromBytes(ReadOnlySpan<byte> bytes) =>
        new(Sprite.Decode(bytes) ?? throw new InvalidDataException($"Not a picture ({bytes.Length} bytes)."));

    public static Texture FromFile(string path) => FromBytes(File.ReadAllBytes(path));

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Counts content changes; widgets showing the texture redraw when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Raised on the main thread after the pixels changed.</summary>
    public event Action? Changed;

    /// <summary>Replaces the pixels with straight-alpha RGBA rows (width × 4 bytes each). Callable from any thread.</summary>
    public void Update(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (rgba.Length < width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height}, got {rgba.Length}.", nameof(rgba));
        lock (_gate)
        {
            if (_disposed) return;
            if (_pixels == null || _pixels.Length != width * height * 4) _pixels = new byte[width * height * 4];
            rgba[..(width * height * 4)].CopyTo(_pixels);
            Width = width;
            Height = height;
            _dirty = true;
        }
        var rt = Runtime.TryCurrent;
        if (rt == null) return;
        if (rt.Context.IsMainThread) RaiseChanged();
        else rt.Context.Post(_ => RaiseChanged(), null);
    }

    /// <summary>Replaces the picture with a finished image (a map frame drawn on the main thread); the texture takes ownership.</summary>
    public void SetImage(SKImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        lock (_gate)
        {
            if (_disposed) return;
            // The old image may still be drawn by a band worker; it is released by the collector.
            _image = image;
            _pixels = null;
            _dirty = false;
            Width = image.Width;
            Height = image.Height;
        }
        RaiseChanged();
    }

    private void RaiseChanged()
    {
        Version++;
        Changed?.Invoke();
    }

    /// <summary>The current pixels as an immutable image, or null before the first update.</summary>
    public SKImage? Image
    {
        get
        {
            lock (_gate)
            {
                if (_dirty && _pixels != null)
                {
                    _dirty = false;
                    var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                    var handle = GCHandle.Alloc(_pixels, GCHandleType.Pinned);
                    try
                    {
                        using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), Width * 4);
                        // The old image may still be drawn by a band worker; it is released by the collector.
                        _image = SKImage.FromPixelCopy(pixmap);
                    }
                    finally
                    {
                        handle.Free();
                    }
                }
                return _image;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _pixels = null;
        }
    }
}
