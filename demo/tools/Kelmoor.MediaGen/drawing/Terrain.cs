/*
 * Paints the ground layers of a landscape: distant hills, a hill of fields, meadow, grass tufts,
 * river, bog and path. Each public drawing method stands alone, so the caller decides the
 * back-to-front order. Hill and Patchwork follow a Ridge, while the others work between a top and
 * bottom y. Perspective comes from squared or growing steps that crowd detail towards the horizon,
 * and distance from blending colours towards the mood's haze.
 */
using SkiaSharp;

namespace Kelmoor.MediaGen.Drawing;

/// <summary>Hills, patchwork fields, hedges, water and bog.</summary>
public static class Terrain
{
    static readonly SKColor[] FieldGreens =
    [
        SKColor.Parse("#7FA653"), SKColor.Parse("#94B65E"), SKColor.Parse("#6D9A4B"), SKColor.Parse("#A9C26E"),
        SKColor.Parse("#5E8A45"), SKColor.Parse("#C9C27A"), SKColor.Parse("#88AE62"),
    ];

    /// <summary>
    /// Blends in a straight line between the two ends, so 0.75 is three quarters of the way to
    /// near. GrassTint affects the near colour alone, and so fades out with distance.
    /// </summary>
    public static SKColor Grass(Mood mood, float depth)
    {
        // depth 0 = far (hazy, bluish), 1 = near (rich).
        var near = SKColor.Parse("#5F9148").Shade(mood.GrassTint);
        var far = Colors.Lerp(SKColor.Parse("#7E9F78"), mood.Haze, 0.45f);
        return Colors.Lerp(far, near, depth);
    }

    /// <summary>A hill band with a lit crest and the haze of distance.</summary>
    public static void Hill(SKCanvas canvas, Ridge ridge, float x0, float x1, float bottom, Mood mood, float depth)
    {
        var top = Grass(mood, depth);
        var low = top.Shade(-0.12f);
        using var path = ridge.Area(x0, x1, bottom);
        // The gradient starts above BaseY by 30 percent of the hill's depth, so crests that rise
        // over the base line still get a change of tone.
        using (var fill = Paints.Vertical(ridge.BaseY - (bottom - ridge.BaseY) * 0.3f, bottom, top.Shade(0.08f), low))
            canvas.DrawPath(path, fill);
    }

    /// <summary>A near hill of fields divided by hedgerows, clipped to the ridge.</summary>
    public static void Patchwork(SKCanvas canvas, Ridge ridge, float x0, float x1, float bottom, Mood mood, Rng rng, float depth)
    {
        using var area = ridge.Area(x0, x1, bottom);
        canvas.Save();
        canvas.ClipPath(area, antialias: true);
        float span = bottom - ridge.BaseY;
        // Rows are offsets from the ridge line, starting above it so the crest is covered. With
        // span 200 they begin at -60 and -48, and each later gap is 1.25 to 1.6 times the last,
        // until 240 is passed. If bottom is not below BaseY, the loop adds nothing and no fields
        // are drawn.
        var rows = new List<float> { -span * 0.3f };
        float d = span * 0.06f;
        while (rows[^1] < span * 1.2f)
        {
            rows.Add(rows[^1] + d);
            d *= rng.Range(1.25f, 1.6f);
        }
        var hedge = Colors.Lerp(SKColor.Parse("#2F5A33"), mood.Haze, 0.35f * (1 - depth));
        for (int r = 0; r < rows.Count - 1; r++)
        {
            float top = rows[r], bot = rows[r + 1];
            float cell = (x1 - x0) * rng.Range(0.12f, 0.3f) * (0.6f + r * 0.15f);
            // Starting up to one cell left of x0 keeps the field edges of different rows from
            // lining up.
            float x = x0 - rng.Range(0, cell);
            float slant = rng.Range(-0.4f, 0.4f);
            while (x < x1)
            {
                float w = cell * rng.Range(0.6f, 1.4f);
                var c = Colors.Lerp(rng.Pick(FieldGreens).Shade(mood.GrassTint), mood.Haze, 0.35f * (1 - depth));
                using var cellPath = new SKPath();
                float a = x, b = x + w;
                cellPath.MoveTo(a, ridge.At(a) + top);
                // Edges are sampled every 6 units so they bend with the ridge. The lower edge runs
                // back from right to left, shifted by slant times the row's height. The slant is
                // shared along a row, so neighbouring fields meet on the same sloping line.
                for (float t = a; t <= b; t += 6) cellPath.LineTo(t, ridge.At(t) + top);
                cellPath.LineTo(b + slant * (bot - top), ridge.At(b) + bot);
                for (float t = b; t >= a; t -= 6) cellPath.LineTo(t + slant * (bot - top), ridge.At(t) + bot);
                cellPath.Close();
                using (var fill = Paints.Vertical(ridge.At(a) + top, ridge.At(a) + bot, c.Shade(0.06f), c.Shade(-0.06f)))
                    canvas.DrawPath(cellPath, fill);
                // The width grows with the row but is capped by the span, so the deep front rows
                // don't get oversized hedges; the floor keeps far ones visible.
                using (var line = Paints.Stroke(hedge.Alpha(0.6f), Math.Max(1.2f, Math.Min((bot - top) * 0.03f, span * 0.01f))))
                    canvas.DrawLine(b, ridge.At(b) + top, b + slant * (bot - top), ridge.At(b) + bot, line);
                x = b;
            }
            // Hedgerow along the row boundary, with a few bushy trees.
            using var hedgePath = new SKPath();
            hedgePath.MoveTo(x0, ridge.At(x0) + bot);
            for (float t = x0; t <= x1; t += 6) hedgePath.LineTo(t, ridge.At(t) + bot);
            float hw = Math.Max(1.5f, Math.Min((bot - top) * 0.045f, span * 0.014f));
            using (var hp = Paints.Stroke(hedge, hw)) canvas.DrawPath(hedgePath, hp);
            int bushes = rng.Int(2, 6);
            using var bushPaint = Paints.Fill(hedge);
            for (int k = 0; k < bushes; k++)
            {
                float bx = rng.Range(x0, x1);
                float br = hw * rng.Range(1.5f, 3f);
                canvas.DrawCircle(bx, ridge.At(bx) + bot - br * 0.6f, br, bushPaint);
            }
        }
        // The clip ends here because the crest light fills the area path itself. Painted last, it
        // falls across fields and hedges alike.
        canvas.Restore();
        // Soft light along the crest.
        using var crest = Paints.Vertical(ridge.BaseY - span * 0.2f, ridge.BaseY + span * 0.25f, mood.Light.Alpha(0.18f), mood.Light.Alpha(0f));
        canvas.DrawPath(area, crest);
    }

    /// <summary>Foreground meadow from the horizon line down.</summary>
    public static void Meadow(SKCanvas canvas, float width, float top, float bottom, Mood mood)
    {
        var far = Grass(mood, 0.75f);
        var near = Grass(mood, 1f).Shade(-0.1f);
        using var fill = Paints.Vertical(top, bottom, far, near);
        // The rectangle reaches one width past each side, leaving cover if the canvas is shifted
        // sideways, and 2 units below the bottom.
        canvas.DrawRect(-width, top, width * 3, bottom - top + 2, fill);
    }

    /// <summary>Small grass tufts for texture near the viewer.</summary>
    public static void Tufts(SKCanvas canvas, Rng rng, float x0, float x1, float top, float bottom, Mood mood, int count)
    {
        var dark = Grass(mood, 1f).Shade(-0.25f).Alpha(0.55f);
        var light = Grass(mood, 1f).Shade(0.25f).Alpha(0.5f);
        using var dp = Paints.Stroke(dark, 1.5f);
        using var lp = Paints.Stroke(light, 1.5f);
        for (int i = 0; i < count; i++)
        {
            // The square root pushes tufts towards the viewer: a draw of 0.25 lands half way down,
            // not a quarter.
            float y = top + (bottom - top) * MathF.Sqrt(rng.Next());
            float x = rng.Range(x0, x1);
            // Size grows from 2 at the top by about 3.5 percent of the band's height at the
            // bottom. The + 1 avoids dividing by zero when top equals bottom.
            float s = (y - top) / (bottom - top + 1) * (bottom - top) * 0.035f + 2;
            dp.StrokeWidth = lp.StrokeWidth = Math.Max(1f, s * 0.18f);
            for (int k = -1; k <= 1; k++)
            {
                var p = k == 0 ? lp : dp;
                // Three blades fan out from one root: a light middle one 1.1 s tall and two dark
                // outer ones 0.8 s tall, with a slight shared lean to the right.
                canvas.DrawLine(x, y, x + k * s * 0.5f + s * 0.1f, y - s * (1.1f - Math.Abs(k) * 0.3f), p);
            }
        }
    }

    /// <summary>A river winding from the horizon to the bottom edge, reflecting the sky.</summary>
    public static void River(SKCanvas canvas, Rng rng, float width, float horizonY, float bottom, Mood mood)
    {
        float cx = width * rng.Range(0.3f, 0.7f);
        float swing = width * rng.Range(0.12f, 0.22f);
        float phase = rng.Range(0, MathF.Tau);
        using var path = new SKPath();
        var left = new List<SKPoint>();
        var right = new List<SKPoint>();
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 40f;
            float y = horizonY + (bottom - horizonY) * t * t;
            // Multiplying the swing by t pins the river to cx at the horizon and lets the bends
            // widen towards the viewer.
            float x = cx + swing * MathF.Sin(phase + t * 4.2f) * t;
            float half = width * (0.004f + 0.2f * t * t);
            left.Add(new SKPoint(x - half, y));
            right.Add(new SKPoint(x + half, y));
        }
        path.MoveTo(left[0]);
        foreach (var p in left) path.LineTo(p);
        for (int i = right.Count - 1; i >= 0; i--) path.LineTo(right[i]);
        path.Close();
        // The bank is stroked before the water fill, which covers the inner half of the stroke and
        // leaves a thin rim outside.
        using (var bank = Paints.Stroke(SKColor.Parse("#6B5B3E").Alpha(0.55f), width * 0.012f))
            canvas.DrawPath(path, bank);
        using (var water = Paints.Vertical(horizonY, bottom, Colors.Lerp(mood.SkyHorizon, mood.SkyTop, 0.2f), Colors.Lerp(mood.SkyTop, SKColor.Parse("#2D5566"), 0.45f)))
            canvas.DrawPath(path, water);
        canvas.Save();
        canvas.ClipPath(path, antialias: true);
        using var glint = Paints.Stroke(SKColors.White.Alpha(0.35f), 2f);
        for (int i = 0; i < 28; i++)
        {
            float t = rng.Range(0.1f, 1f);
            float y = horizonY + (bottom - horizonY) * t * t;
            // Glints repeat the centreline formula above, so a change to one must be made in both.
            // The clip trims those whose sideways scatter or length carries them past the bank.
            float x = cx + swing * MathF.Sin(phase + t * 4.2f) * t + rng.Range(-0.12f, 0.12f) * width * t * t;
            glint.StrokeWidth = 1 + t * 3;
            canvas.DrawLine(x - t * 30, y, x + t * 30, y, glint);
        }
        canvas.Restore();
    }

    /// <summary>Open bog: ochre and russet moor with dark pools that mirror the sky.</summary>
    public static void Bog(SKCanvas canvas, Rng rng, float width, float horizonY, float bottom, Mood mood)
    {
        var far = Colors.Lerp(SKColor.Parse("#A58F5B"), mood.Haze, 0.35f);
        var near = SKColor.Parse("#7A5F38").Shade(mood.GrassTint);
        using (var fill = Paints.Vertical(horizonY, bottom, far, near))
            canvas.DrawRect(-width, horizonY, width * 3, bottom - horizonY + 2, fill);
        // Heather patches in the accent colour, kept soft.
        var heather = Colors.Lerp(Colors.Heather, SKColor.Parse("#8E5A7A"), 0.6f);
        for (int i = 0; i < 70; i++)
        {
            float t = rng.Next();
            // Squaring t packs patches near the horizon, while their width, also tied to t
            // squared, grows towards the viewer.
            float y = horizonY + (bottom - horizonY) * t * t;
            float x = rng.Range(-0.05f, 1.05f) * width;
            float rw = width * (0.01f + 0.09f * t * t) * rng.Range(0.5f, 1.5f);
            var c = (rng.Chance(0.5f) ? heather : SKColor.Parse("#9C7B3C")).Alpha(0.35f + 0.3f * t);
            using var p = Paints.Soft(c, rw * 0.2f);
            canvas.DrawOval(x, y, rw, rw * 0.18f, p);
        }
        for (int i = 0; i < 9; i++)
        {
            float t = rng.Range(0.08f, 0.9f);
            float y = horizonY + (bottom - horizonY) * t * t + 2;
            float x = rng.Range(0.05f, 0.95f) * width;
            // With width 1000, a pool at t 0.9 has a horizontal radius of about 117 and a vertical
            // one of 14. That flatness makes it read as lying on the ground. Pools are painted
            // after the patches so the heather doesn't cover them.
            float rw = width * (0.02f + 0.12f * t * t);
            using var pool = Paints.Vertical(y - rw * 0.1f, y + rw * 0.1f, Colors.Lerp(mood.SkyHorizon, mood.SkyTop, 0.4f), mood.SkyTop.Shade(-0.25f));
            using var rim = Paints.Stroke(SKColor.Parse("#5A4526").Alpha(0.6f), Math.Max(1, rw * 0.02f));
            canvas.DrawOval(x, y, rw, rw * 0.12f, pool);
            canvas.DrawOval(x, y, rw, rw * 0.12f, rim);
        }
    }

    /// <summary>A gravel path narrowing to a point near the horizon.</summary>
    public static void Path(SKCanvas canvas, float width, float farX, float farY, float nearX, float bottom, float nearWidth, Mood mood, float curve = 0)
    {
        // The far end is 4 percent of nearWidth: a path 200 wide starts 8 across. A curve value
        // bends the far part one way and the near part 0.3 as much the other way, giving a shallow
        // S. Both edges use the same shifts, so they must be changed together.
        using var path = new SKPath();
        path.MoveTo(farX - nearWidth * 0.02f, farY);
        path.CubicTo(farX + curve, farY + (bottom - farY) * 0.4f, nearX - nearWidth / 2 - curve * 0.3f, bottom - (bottom - farY) * 0.3f, nearX - nearWidth / 2, bottom);
        path.LineTo(nearX + nearWidth / 2, bottom);
        path.CubicTo(nearX + nearWidth / 2 - curve * 0.3f, bottom - (bottom - farY) * 0.3f, farX + curve, farY + (bottom - farY) * 0.4f, farX + nearWidth * 0.02f, farY);
        path.Close();
        var gravel = Colors.Lerp(SKColor.Parse("#D8CBB0"), mood.Light, 0.2f);
        using var fill = Paints.Vertical(farY, bottom, Colors.Lerp(gravel, mood.Haze, 0.4f), gravel.Shade(-0.12f));
        canvas.DrawPath(path, fill);
        using var edge = Paints.Stroke(SKColor.Parse("#9C8F72").Alpha(0.35f), Math.Max(1.5f, width * 0.002f));
        canvas.DrawPath(path, edge);
    }
}
