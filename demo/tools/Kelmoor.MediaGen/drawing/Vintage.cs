using SkiaSharp;

namespace Kelmoor.MediaGen.Drawing;

/// <summary>Old-photograph look for archive pictures: sepia tones, soft contrast, a darkened edge and a worn border.</summary>
public static class Vintage
{
    static readonly float[] Sepia =
    [
        0.36f, 0.72f, 0.18f, 0, 0.03f,
        0.31f, 0.62f, 0.15f, 0, 0.01f,
        0.24f, 0.48f, 0.12f, 0, -0.02f,
        0, 0, 0, 1, 0,
    ];

    public static void Draw(SKCanvas canvas, float w, float h, ulong seed, Action draw)
    {
        using (var layer = new SKPaint { ColorFilter = SKColorFilter.CreateColorMatrix(Sepia) })
        {
            canvas.SaveLayer(layer);
            draw();
            canvas.Restore();
        }
        using (var edge = Paints.Radial(new SKPoint(w / 2, h / 2), MathF.Max(w, h) * 0.72f,
                   SKColors.Transparent, SKColors.Transparent, new SKColor(40, 28, 16, 120)))
            canvas.DrawRect(0, 0, w, h, edge);
        // Fine speckles of age, the same for every frame of one file.
        var rng = new Rng(seed ^ 0xA11CEUL);
        using var dust = Paints.Fill(new SKColor(60, 45, 30, 50));
        for (int i = 0; i < 260; i++)
            canvas.DrawCircle(rng.Range(0, w), rng.Range(0, h), rng.Range(0.4f, 1.4f) * MathF.Max(1, h / 700), dust);
        using var border = Paints.Stroke(new SKColor(242, 232, 212), MathF.Max(w, h) * 0.025f, SKStrokeCap.Butt);
        canvas.DrawRect(0, 0, w, h, border);
    }
}
