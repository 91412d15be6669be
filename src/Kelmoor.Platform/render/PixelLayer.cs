using System.Runtime.InteropServices;
using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>
/// A raster layer in memory we own: redrawn only inside damaged rectangles, split into horizontal bands drawn
/// on worker threads when the area is large. Its image wraps the same pixels (no copy).
/// </summary>
internal sealed unsafe class PixelLayer : IDisposable
{
    private void* _pixels;
    private SKImage? _image;

    /// <summary>Where the buffer sits in the layer's drawing space, in pixels.</summary>
    public SKRectI Bounds { get; private set; }

    public int Width => Bounds.Width;

    public int Height => Bounds.Height;

    /// <summary>Counts content changes.</summary>
    public int Version { get; private set; }

    /// <summary>The rectangle (in drawing space) changed by the last update.</summary>
    public SKRectI LastDamage { get; private set; }

    public SKImage? Image => _image;

    /// <summary>Every pixel is opaque: composited without blending.</summary>
    public bool Opaque { get; set; }

    public bool IsAllocated => _pixels != null;

    /// <summary>The last frame that showed this layer.</summary>
    public long LastUsed { get; private set; }

    public void MarkUsed(long frame) => LastUsed = Math.Max(LastUsed, frame);

    /// <summary>Makes the buffer cover these bounds; answers true when it had to be (re)made, which damages everything.</summary>
    public bool EnsureBounds(SKRectI bounds)
    {
        if (_pixels != null && bounds.Width == Bounds.Width && bounds.Height == Bounds.Height)
        {
            bool moved = bounds != Bounds;
            Bounds = bounds;
            return moved;
        }
        Free();
        Bounds = bounds;
        if (bounds.Width > 0 && bounds.Height > 0) _pixels = NativeMemory.AllocZeroed((nuint)bounds.Width * (nuint)bounds.Height * 4);
        return true;
    }

    private SKImageInfo Info => new(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);

    /// <summary>Moves the pixels inside an area (drawing space) by an offset; what moves out of the area is dropped.</summary>
    public void Move(SKRectI area, SKPointI offset)
    {
        if (_pixels == null) return;
        var a = SKRectI.Intersect(area, Bounds);
        var dst = SKRectI.Intersect(new SKRectI(a.Left + offset.X, a.Top + offset.Y, a.Right + offset.X, a.Bottom + offset.Y), a);
        if (dst.IsEmpty) return;
        int stride = Width * 4;
        int rowBytes = dst.Width * 4;
        var basePtr = (byte*)_pixels;
        int x0 = dst.Left - Bounds.Left, srcX0 = x0 - offset.X;
        // Rows are copied in the order that never overwrites a row still to be read.
        int first = dst.Top - Bounds.Top, last = dst.Bottom - Bounds.Top - 1;
        int step = offset.Y > 0 ? -1 : 1;
        int y = offset.Y > 0 ? last : first;
        for (int i = 0; i <= last - first; i++, y += step)
        {
            var from = basePtr + (long)(y - offset.Y) * stride + srcX0 * 4;
            var to = basePtr + (long)y * stride + x0 * 4;
            Buffer.MemoryCopy(from, to, rowBytes, rowBytes);
        }
    }

    /// <summary>Clears and redraws the damaged part (drawing space) from the picture, after moving scrolled pixels; answers the pixels drawn.</summary>
    public long Raster(SKPicture picture, SKRectI damage, int bands, Shift? shift = null)
    {
        if (_pixels == null) return 0;
        if (shift is { } sh)
        {
            Move(sh.Area, sh.Offset);
            LastDamage = SKRectI.Intersect(sh.Area, Bounds);
        }
        var d = SKRectI.Intersect(damage, Bounds);
        if (d.IsEmpty)
        {
            if (shift != null) Refresh();
            return 0;
        }
        long area = (long)d.Width * d.Height;
        int n = area < 120_000 ? 1 : Math.Clamp(bands, 1, Math.Max(1, d.Height / 32));
        var ptr = (IntPtr)_pixels;
        var info = Info;
        var origin = Bounds.Location;
        void Band(int i)
        {
            int y0 = d.Top + d.Height * i / n;
            int y1 = d.Top + d.Height * (i + 1) / n;
            using var surface = SKSurface.Create(info, ptr, info.RowBytes);
            var c = surface.Canvas;
            c.Translate(-origin.X, -origin.Y);
            c.ClipRect(new SKRect(d.Left, y0, d.Right, y1));
            c.Clear(SKColors.Transparent);
            c.DrawPicture(picture);
            c.Flush();
        }
        if (n == 1) Band(0);
        else Parallel.For(0, n, new ParallelOptions { MaxDegreeOfParallelism = n }, Band);
        LastDamage = shift != null ? Damage.Union(LastDamage, d) : d;
        Refresh();
        return area;
    }

    private void Refresh()
    {
        Version++;
        // A new image for new content: Skia may key caches on an image's identity.
        var old = _image;
        var info = Info;
        _image = SKImage.FromPixels(new SKPixmap(Opaque ? info.WithAlphaType(SKAlphaType.Opaque) : info, (IntPtr)_pixels, info.RowBytes));
        old?.Dispose();
    }

    private void Free()
    {
        _image?.Dispose();
        _image = null;
        if (_pixels != null) NativeMemory.Free(_pixels);
        _pixels = null;
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    // A renderer dropped with its runtime still gives its pixel memory back (the image wrapper finalises itself).
    ~PixelLayer()
    {
        if (_pixels != null) NativeMemory.Free(_pixels);
        _pixels = null;
    }
}
