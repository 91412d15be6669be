using System.Runtime.InteropServices;
using SkiaSharp;

namespace Kelmoor.MediaGen.Encode;

/// <summary>Renders frames with Skia and streams them as raw RGBA (straight alpha) into a writer.</summary>
public sealed class Frames : IDisposable
{
    readonly SKSurface _surface;
    readonly byte[] _rgba;
    readonly GCHandle _pin;
    readonly SKImageInfo _straight;

    public int Width { get; }
    public int Height { get; }

    public Frames(int width, int height)
    {
        Width = width;
        Height = height;
        _surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("cannot create a drawing surface");
        _rgba = new byte[width * height * 4];
        _pin = GCHandle.Alloc(_rgba, GCHandleType.Pinned);
        _straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
    }

    /// <summary>Clears, draws one frame and returns its straight-alpha RGBA bytes (valid until the next call).</summary>
    public byte[] Render(Action<SKCanvas> draw)
    {
        var canvas = _surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();
        if (!_surface.ReadPixels(_straight, _pin.AddrOfPinnedObject(), Width * 4, 0, 0))
            throw new InvalidOperationException("cannot read the frame back");
        return _rgba;
    }

    public void Dispose()
    {
        _surface.Dispose();
        if (_pin.IsAllocated) _pin.Free();
    }
}
