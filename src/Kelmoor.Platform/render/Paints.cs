using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>Shared drawing helpers for the widgets; everything here is called on the main thread while recording.</summary>
internal static class Paints
{
    public static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear);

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

    /// <summary>
    /// Draws a picture into a rounded rectangle given in device pixels (the canvas matrix is reset). Only the four
    /// corners go through an anti-aliased clip; the rest is a plain copy.
    /// </summary>
    public static void DrawRoundedDevice(SKCanvas canvas, SKImage image, SKRect src, SKRectI dst, int radius, SKSamplingOptions sampling, SKPaint paint)
    {
        var d = SKRect.Create(dst.Left, dst.Top, dst.Width, dst.Height);
        int r = Math.Min(radius, Math.Min(dst.Width, dst.Height) / 2);
        if (r <= 0)
        {
            canvas.DrawImage(image, src, d, sampling, paint);
            return;
        }
        void Piece(SKRect clip, bool round)
        {
            if (clip.Width <= 0 || clip.Height <= 0) return;
            canvas.Save();
            canvas.ClipRect(clip, SKClipOperation.Intersect, false);
            if (round) canvas.ClipRoundRect(new SKRoundRect(d, r, r), SKClipOperation.Intersect, true);
            canvas.DrawImage(image, src, d, sampling, paint);
            canvas.Restore();
        }
        int l = dst.Left, t = dst.Top, rt = dst.Right, b = dst.Bottom;
        Piece(new SKRect(l + r, t, rt - r, b), false);
        Piece(new SKRect(l, t + r, l + r, b - r), false);
        Piece(new SKRect(rt - r, t + r, rt, b - r), false);
        Piece(new SKRect(l, t, l + r, t + r), true);
        Piece(new SKRect(rt - r, t, rt, t + r), true);
        Piece(new SKRect(l, b - r, l + r, b), true);
        Piece(new SKRect(rt - r, b - r, rt, b), true);
    }

    /// <summary>The canvas maps local space to pixels by scale and translation only.</summary>
    public static bool IsAxisAligned(SKMatrix m) => m.SkewX == 0 && m.SkewY == 0 && m.ScaleX > 0 && m.ScaleY > 0 && m.Persp0 == 0 && m.Persp1 == 0;

    public static SKRectI RoundDevice(SKRect r) => new((int)MathF.Round(r.Left), (int)MathF.Round(r.Top), (int)MathF.Round(r.Right), (int)MathF.Round(r.Bottom));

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
