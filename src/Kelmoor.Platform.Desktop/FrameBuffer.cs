using System.Runtime.InteropServices;
using Raylib_cs;
using SkiaSharp;

namespace Kelmoor.Platform.Desktop;

/// <summary>A pinned RGBA buffer with a Skia surface over it and the GPU texture it is uploaded to.</summary>
internal sealed unsafe class FrameBuffer : IDisposable
{
    private readonly byte[] _pixels;
    private readonly GCHandle _pin;

    public FrameBuffer(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = GC.AllocateArray<byte>(width * height * 4, pinned: true);
        _pin = GCHandle.Alloc(_pixels, GCHandleType.Pinned);
        var ptr = _pin.AddrOfPinnedObject();
        // Skia's RGBA order is the texture's byte order, so the upload needs no swizzle.
        Surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul), ptr, width * 4)
            ?? throw new InvalidOperationException($"Cannot make a {width}x{height} drawing surface.");
        var image = new Raylib_cs.Image { Data = (void*)ptr, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(Texture, TextureFilter.Point);
    }

    public int Width { get; }

    public int Height { get; }

    public SKSurface Surface { get; }

    public Texture2D Texture { get; }

    public void Upload()
    {
        Surface.Canvas.Flush();
        Raylib.UpdateTexture(Texture, (void*)_pin.AddrOfPinnedObject());
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(Texture);
        Surface.Dispose();
        _pin.Free();
    }
}
