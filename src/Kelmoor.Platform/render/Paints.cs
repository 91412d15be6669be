using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>Shared drawing helpers for the widgets; everything here is called on the main thread while recording.</summary>
internal static class Paints
{
    public static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    [ThreadStatic] private static SKPaint? _fill;

    /// <summary>A reusable fill paint, reset to anti-aliased fill of the colour.</summary>
    public static SKPaint Fill(SKColor color)
    {
        var p = _fill ??= new SKPaint();
        p.Reset();
        p.IsAntialias = true;
        p.Style = SKPaintStyle.Fill;
        p.Color = color;
        return p;
    }

    public static void RoundRect(SKCanvas canvas, SKRect r, float radius, SKPaint paint)
    {
        if (radius <= 0) canvas.DrawRect(r, paint);
        else canvas.DrawRoundRect(r, ClampRadius(r, radius), ClampRadius(r, radius), paint);
    }

    public static float ClampRadius(SKRect r, float radius) => Math.Max(0, Math.Min(radius, Math.Min(r.Width, r.Height) / 2));

    public static SKRoundRect ToRoundRect(SKRect r, float radius)
    {
        float cr = ClampRadius(r, radius);
        return new SKRoundRect(r, cr, cr);
    }

    /// <summary>Where a picture of this size lands in the rectangle, and which part of it is shown.</summary>
    public static (SKRect Src, SKRect Dst) Fit(int imageW, int imageH, SKRect rect, ImageScaleMode mode, SKRect? uv = null)
    {
        var src = new SKRect(0, 0, imageW, imageH);
        if (uv is { } u)
        {
            // UV rectangles count from the bottom of the picture, as texture coordinates do.
            src = new SKRect(u.Left * imageW, (1 - u.Bottom) * imageH, u.Right * imageW, (1 - u.Top) * imageH);
        }
        if (mode == ImageScaleMode.Stretch || src.Width <= 0 || src.Height <= 0 || rect.Width <= 0 || rect.Height <= 0) return (src, rect);
        float ia = src.Width / src.Height, ra = rect.Width / rect.Height;
        if (mode == ImageScaleMode.Contain)
        {
            if (ia > ra)
            {
                float h = rect.Width / ia;
                return (src, new SKRect(rect.Left, rect.MidY - h / 2, rect.Right, rect.MidY + h / 2));
            }
            float w = rect.Height * ia;
            return (src, new SKRect(rect.MidX - w / 2, rect.Top, rect.MidX + w / 2, rect.Bottom));
        }
        if (ia > ra)
        {
            float sw = src.Height * ra;
            float cx = src.MidX;
            return (new SKRect(cx - sw / 2, src.Top, cx + sw / 2, src.Bottom), rect);
        }
        float sh = src.Width / ra;
        float cy = src.MidY;
        return (new SKRect(src.Left, cy - sh / 2, src.Right, cy + sh / 2), rect);
    }

    private static readonly Dictionary<SKColor, SKColorFilter> Tints = new();

    /// <summary>A colour filter multiplying a picture by a tint (cached per colour).</summary>
    public static SKColorFilter? Tint(SKColor c)
    {
        if (c == SKColors.White) return null;
        lock (Tints)
        {
            if (!Tints.TryGetValue(c, out var f))
            {
                if (Tints.Count > 256) Tints.Clear();
                f = SKColorFilter.CreateBlendMode(c, SKBlendMode.Modulate);
                Tints[c] = f;
            }
            return f;
        }
    }
}
