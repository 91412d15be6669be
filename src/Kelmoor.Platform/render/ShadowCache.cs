/*
 * Draws a rounded rectangle's blurred shadow, working in device pixels where it can. Draw maps the
 * shape through the canvas matrix, derives a whole-pixel size, radius and margin, then takes one
 * of three paths: a patch from GetPatch stretched by DrawNine, an image from GetExact copied as it
 * is, or an uncached blur in DrawDirect. Both getters fill their dictionary through Blur while
 * holding its lock. The images they return stay in the cache, so callers must not dispose them.
 */
using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>
/// Blurred shadows drawn from cached pictures: a blur costs far more than a copy, so each (radius, blur, colour)
/// is blurred once at pixel resolution as a nine-patch and stretched to any size; shapes too small for the patch
/// are cached at their exact size.
/// </summary>
internal static class ShadowCache
{
    private static readonly Dictionary<(int R, int M, uint Color), SKImage> Patches = new();
    private static readonly Dictionary<(int W, int H, int R, int M, uint Color), SKImage> Exact = new();

    /// <summary>Images blurred since start; the benchmark and tests read it.</summary>
    public static int BlursMade { get; private set; }

    /// <summary>Draws the shadow of a rounded rectangle given in the canvas's local space.</summary>
    /// <param name="shapeCoversCentre">The shape is drawn opaque on top, so the shadow's middle need not be painted.</param>
    public static void Draw(SKCanvas canvas, SKRect shape, float radius, float blur, SKColor color, bool shapeCoversCentre)
    {
        if (color.Alpha == 0 || shape.Width <= 0 || shape.Height <= 0) return;
        var m = canvas.TotalMatrix;
        // Cached images are upright pixels, so a rotated, skewed, mirrored or perspective canvas
        // cannot use them.
        if (m.SkewX != 0 || m.SkewY != 0 || m.Persp0 != 0 || m.Persp1 != 0 || m.ScaleX <= 0 || m.ScaleY <= 0)
        {
            DrawDirect(canvas, shape, radius, blur, color);
            return;
        }
        // Sigma and radius are single numbers, so unequal axes are averaged: scales 2 and 1 give
        // 1.5.
        float scale = (m.ScaleX + m.ScaleY) / 2;
        var dev = m.MapRect(shape);
        // Whole-pixel edges let an exact image be copied without resampling and keep the size
        // usable as a cache key.
        dev = new SKRect(MathF.Round(dev.Left), MathF.Round(dev.Top), MathF.Round(dev.Right), MathF.Round(dev.Bottom));
        int w = (int)dev.Width, h = (int)dev.Height;
        if (w <= 0 || h <= 0) return;
        float sigma = Math.Max(0.5f, blur * scale / 2);
        // A Gaussian has almost faded out three sigmas away. Blur 8 at scale 2 gives sigma 8 and
        // margin 24.
        int margin = (int)MathF.Ceiling(sigma * 3);
        int r = (int)MathF.Ceiling(Math.Min(radius * scale, Math.Min(w, h) / 2f));
        canvas.Save();
        canvas.ResetMatrix();
        using var paint = new SKPaint { IsAntialias = false };
        // Both corners must fit along each axis. With margin 24 and r 20 the shape needs 88
        // pixels; there the middle strip is 0 wide and DrawNine skips it.
        if (w >= 2 * (margin + r) && h >= 2 * (margin + r))
        {
            var patch = GetPatch(r, margin, sigma, color);
            int corner = 2 * margin + r;
            var dst = new SKRect(dev.Left - margin, dev.Top - margin, dev.Right + margin, dev.Bottom + margin);
            DrawNine(canvas, patch, corner, dst, shapeCoversCentre, paint);
        }
        else
        {
            var img = GetExact(w, h, r, margin, sigma, color);
            canvas.DrawImage(img, dev.Left - margin, dev.Top - margin, paint);
        }
        canvas.Restore();
    }

    private static void DrawNine(SKCanvas canvas, SKImage img, int corner, SKRect dst, bool skipCentre, SKPaint paint)
    {
        int s = img.Width;
        float[] sx = { 0, corner, corner + 1, s };
        float[] sy = { 0, corner, corner + 1, s };
        float[] dx = { dst.Left, dst.Left + corner, dst.Right - corner, dst.Right };
        float[] dy = { dst.Top, dst.Top + corner, dst.Bottom - corner, dst.Bottom };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear);
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                // The centre piece starts margin + r inside the shape's edges, so an opaque shape
                // on top hides it.
                if (skipCentre && i == 1 && j == 1) continue;
                var d = new SKRect(dx[i], dy[j], dx[i + 1], dy[j + 1]);
                if (d.Width <= 0 || d.Height <= 0) continue;
                canvas.DrawImage(img, new SKRect(sx[i], sy[j], sx[i + 1], sy[j + 1]), d, sampling, paint);
            }
        }
    }

    private static SKImage GetPatch(int r, int margin, float sigma, SKColor color)
    {
        // Sigma is not in the key: blurs whose margins round up alike share the patch made first.
        var key = (r, margin, (uint)color);
        lock (Patches)
        {
            if (Patches.TryGetValue(key, out var img)) return img;
            // The extra pixel is the strip that stretches. For r 20 and margin 24 the shape is 89
            // and the image 137, which is two corners of 68 plus 1.
            int shapeSize = 2 * (r + margin) + 1;
            int size = shapeSize + 2 * margin;
            img = Blur(size, size, new SKRect(margin, margin, margin + shapeSize, margin + shapeSize), r, sigma, color);
            if (Patches.Count > 64) Patches.Clear();
            Patches[key] = img;
            return img;
        }
    }

    private static SKImage GetExact(int w, int h, int r, int margin, float sigma, SKColor color)
    {
        var key = (w, h, r, margin, (uint)color);
        lock (Exact)
        {
            if (Exact.TryGetValue(key, out var img)) return img;
            img = Blur(w + 2 * margin, h + 2 * margin, new SKRect(margin, margin, margin + w, margin + h), r, sigma, color);
            if (Exact.Count > 256) Exact.Clear();
            Exact[key] = img;
            return img;
        }
    }

    private static SKImage Blur(int w, int h, SKRect shape, int r, float sigma, SKColor color)
    {
        BlursMade++;
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var paint = new SKPaint { IsAntialias = true, Color = color, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma) };
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.DrawRoundRect(shape, r, r, paint);
        return surface.Snapshot();
    }

    private static void DrawDirect(SKCanvas canvas, SKRect shape, float radius, float blur, SKColor color)
    {
        // Sigma stays in local units here, because the canvas matrix scales the blur along with
        // the shape.
        using var paint = new SKPaint { IsAntialias = true, Color = color, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.5f, blur / 2)) };
        Paints.RoundRect(canvas, shape, radius, paint);
    }
}
