using Kelmoor.Platform;
using SkiaSharp;

namespace Kelmoor.Scenes.Trails;

/// <summary>Pictures the map scene configures: the visitor's position marker.</summary>
public static class MapIcons
{
    /// <summary>A blue dot in a white ring with a soft halo, as maps show "you are here".</summary>
    public static Texture VisitorPosition(int size = 128)
    {
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("Cannot draw the position marker.");
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        float m = size / 2f;
        using var paint = new SKPaint { IsAntialias = true };
        paint.Color = new SKColor(0x2B, 0x7B, 0xE4, 60);
        c.DrawCircle(m, m, m, paint);
        paint.Color = SKColors.White;
        c.DrawCircle(m, m, m * 0.5f, paint);
        paint.Color = new SKColor(0x2B, 0x7B, 0xE4);
        c.DrawCircle(m, m, m * 0.36f, paint);
        return new Texture(surface.Snapshot());
    }
}
