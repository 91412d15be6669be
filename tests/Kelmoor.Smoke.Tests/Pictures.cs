using SkiaSharp;

namespace Kelmoor.Smoke.Tests;

/// <summary>Compares screen pictures region by region.</summary>
public static class Pictures
{
    /// <summary>Mean absolute difference per colour channel (0..255) over a pixel region of two same-sized pictures.</summary>
    public static double Difference(SKBitmap a, SKBitmap b, SKRectI region)
    {
        double sum = 0;
        long n = 0;
        for (int y = region.Top; y < region.Bottom; y += 2)
        {
            for (int x = region.Left; x < region.Right; x += 2)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
                n += 3;
            }
        }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>The bounding box of pixels that differ clearly between two pictures, or empty.</summary>
    public static SKRectI ChangedRegion(SKBitmap a, SKBitmap b, int threshold = 40)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) < threshold) continue;
                x0 = Math.Min(x0, x);
                y0 = Math.Min(y0, y);
                x1 = Math.Max(x1, x);
                y1 = Math.Max(y1, y);
            }
        }
        return x1 < 0 ? SKRectI.Empty : new SKRectI(x0, y0, x1 + 1, y1 + 1);
    }
}
