/*
 * Paints the sky above a horizon and the clouds that drift in it. Draw lays down the gradient,
 * glow and sun disc, and belongs before DrawClouds, which paints over it. Layout creates the
 * clouds once from an Rng; DrawClouds can then be called repeatedly with different drift values,
 * since it changes only the drawn position and leaves each Cloud as it is.
 */
using SkiaSharp;

namespace Kelmoor.MediaGen.Drawing;

/// <summary>One soft cumulus: a row of overlapping puffs, lit from above.</summary>
public readonly record struct Cloud(float X, float Y, float Width, float[] Puffs, float Depth);

/// <summary>Sky gradient, sun glow and drifting clouds.</summary>
public static class Sky
{
    public static void Draw(SKCanvas canvas, float width, float horizonY, Mood mood, float sunX)
    {
        // The fill runs 2 units past the horizon so no seam opens where the ground begins.
        using (var sky = Paints.Vertical(0, horizonY, mood.SkyTop, Colors.Lerp(mood.SkyTop, mood.SkyHorizon, 0.55f), mood.SkyHorizon))
            canvas.DrawRect(0, 0, width, horizonY + 2, sky);
        float sunY = horizonY * mood.SunY;
        float glowR = horizonY * (mood.SunVisible ? 0.9f : 1.3f);
        using (var glow = Paints.Radial(new SKPoint(sunX, sunY), glowR,
                   mood.Sun.Alpha(mood.SunVisible ? 0.55f : 0.25f), mood.Sun.Alpha(0.12f), mood.Sun.Alpha(0f)))
            canvas.DrawRect(0, 0, width, horizonY + 2, glow);
        // A hidden sun leaves just the wider, fainter glow above, without halo or disc.
        if (!mood.SunVisible) return;
        float r = horizonY * 0.045f;
        using (var halo = Paints.Soft(mood.Sun.Alpha(0.7f), r * 0.8f))
            canvas.DrawCircle(sunX, sunY, r * 1.5f, halo);
        using (var disc = Paints.Fill(Colors.Lerp(mood.Sun, SKColors.White, 0.6f)))
            canvas.DrawCircle(sunX, sunY, r, disc);
    }

    /// <summary>Lays out clouds across <paramref name="spanWidth"/>, leaving the band near the horizon fairly clear.</summary>
    public static List<Cloud> Layout(Rng rng, float spanWidth, float horizonY, int count, float scale = 1f)
    {
        var clouds = new List<Cloud>(count);
        for (int i = 0; i < count; i++)
        {
            float depth = rng.Range(0.2f, 1f);
            float w = horizonY * rng.Range(0.4f, 0.85f) * (0.45f + depth * 0.7f) * scale;
            int n = rng.Int(5, 9);
            var puffs = new float[n];
            for (int k = 0; k < n; k++) puffs[k] = rng.Range(0.45f, 1f);
            // Each cloud gets its own slot, which avoids bunching. With 4 clouds over 1000 units,
            // cloud 2 lands between 525 and 725. A count of zero skips the loop, so nothing is
            // divided by it.
            float x = (i + rng.Range(0.1f, 0.9f)) / count * spanWidth;
            // Near clouds sit high and far ones low: depth 1 centres on 0.22 of horizonY and depth
            // 0.2 on 0.62, each give or take 0.08.
            float y = horizonY * (0.22f + (1f - depth) * 0.5f + rng.Range(-0.08f, 0.08f));
            clouds.Add(new Cloud(x, y, w, puffs, depth));
        }
        return clouds;
    }

    /// <summary>Draws the clouds shifted by <paramref name="drift"/>; with a wrap width they repeat seamlessly.</summary>
    public static void DrawClouds(SKCanvas canvas, IEnumerable<Cloud> clouds, Mood mood, float drift, float wrapWidth = 0)
    {
        foreach (var c in clouds)
        {
            // Parallax: a cloud at depth 0.2 moves 0.52 of the drift, one at depth 1 the whole of
            // it.
            float x = c.X + drift * (0.4f + c.Depth * 0.6f);
            if (wrapWidth > 0)
            {
                // C#'s % keeps the sign, so a second step is needed for leftward drift: with width
                // 800, -30 stays -30, then becomes 770.
                x = ((x % wrapWidth) + wrapWidth) % wrapWidth;
                DrawCloud(canvas, c, x, mood);
                // A cloud near either edge is drawn again one wrap width away. The test uses its
                // full width, which covers the 0.7 w its layer extends from the centre.
                if (x + c.Width > wrapWidth) DrawCloud(canvas, c, x - wrapWidth, mood);
                if (x - c.Width < 0) DrawCloud(canvas, c, x + wrapWidth, mood);
            }
            else
            {
                DrawCloud(canvas, c, x, mood);
            }
        }
    }

    static void DrawCloud(SKCanvas canvas, Cloud c, float x, Mood mood)
    {
        float w = c.Width;
        int n = c.Puffs.Length;
        float baseY = c.Y;
        float left = x - w / 2;
        float top = baseY - w * 0.55f;
        var bounds = new SKRect(left - w * 0.2f, top - w * 0.1f, left + w * 1.2f, baseY + w * 0.1f);
        // Puffs are drawn opaque into a layer that is then faded and softened as one, so overlaps don't show.
        using var layer = new SKPaint
        {
            Color = SKColors.White.Alpha(0.6f + c.Depth * 0.35f),
            ImageFilter = SKImageFilter.CreateBlur(w * 0.012f, w * 0.012f),
        };
        canvas.SaveLayer(bounds, layer);
        // Cutting at baseY gives the flat underside. The clip lies inside the layer, so the blur
        // applied on Restore softens the cut as well.
        canvas.ClipRect(new SKRect(bounds.Left, bounds.Top, bounds.Right, baseY));
        using (var white = Paints.Fill(SKColors.White))
        {
            canvas.DrawOval(x, baseY - w * 0.03f, w * 0.5f, w * 0.09f, white);
            for (int k = 0; k < n; k++)
            {
                float t = (k + 0.5f) / n;
                float bulge = MathF.Sin(t * MathF.PI);
                // The sine makes middle puffs largest. With w 200 and a puff of 1, the radius is
                // 36 at the centre and about 21 at t 0.1.
                float r = w * 0.12f * c.Puffs[k] * (0.6f + bulge * 0.9f);
                canvas.DrawCircle(left + t * w, baseY - r * 0.55f - bulge * w * 0.07f, r, white);
            }
        }
        var side = mood.LightSide;
        using (var shade = Paints.Vertical(top, baseY, mood.CloudLit, mood.CloudLit, Colors.Lerp(mood.CloudShade, mood.SkyHorizon, 0.2f)))
        {
            // SrcATop colours only what the puffs already cover and keeps their alpha, so the
            // rectangle itself doesn't show. The highlight below relies on the same mode and must
            // follow this shading.
            shade.BlendMode = SKBlendMode.SrcATop;
            canvas.DrawRect(bounds, shade);
        }
        using (var lit = Paints.Radial(new SKPoint(x - side * w * 0.25f, top + w * 0.1f), w * 0.5f, SKColors.White.Alpha(0.8f), SKColors.White.Alpha(0)))
        {
            lit.BlendMode = SKBlendMode.SrcATop;
            canvas.DrawRect(bounds, lit);
        }
        canvas.Restore();
    }
}
