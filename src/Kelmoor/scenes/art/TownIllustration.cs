/*
 * Paints a layered landscape with SkiaSharp whenever Draw is called, working strictly from back to
 * front: sky, sun, birds, four hills with the town on the third, foreground, trail and marker.
 * Positions are fractions of the rectangle's width and height, while the sizes of the sun,
 * buildings and marker come from the width alone, so they keep their shape at any aspect ratio.
 * One fill paint is passed through the helpers, which leave their last colour in it, so each step
 * sets its own colour or shader before drawing.
 */
using Kelmoor.Platform;
using SkiaSharp;

namespace Kelmoor.Scenes.Art;

/// <summary>The splash picture: Kelmoor on its hill at dawn, with the trail winding up to it. Drawn as vectors, so it is sharp at any size.</summary>
public sealed class TownIllustration : Graphic
{
    private static readonly SKColor SkyTop = SKColor.Parse("#F7F1E8");
    private static readonly SKColor SkyLow = SKColor.Parse("#F1D3BA");
    private static readonly SKColor Sun = SKColor.Parse("#EDA77F");
    /// <summary>
    /// The greens darken from the far hill to the foreground, which gives the flat shapes their
    /// depth; keep that order when changing one.
    /// </summary>
    private static readonly SKColor FarHill = SKColor.Parse("#C3D1BE");
    private static readonly SKColor MidHill = SKColor.Parse("#93B39D");
    private static readonly SKColor TownHill = SKColor.Parse("#5E8E79");
    private static readonly SKColor Town = SKColor.Parse("#3B6B5B");
    private static readonly SKColor NearHill = SKColor.Parse("#2C6654");
    private static readonly SKColor Ground = SKColor.Parse("#1E5A4C");
    private static readonly SKColor GroundLow = SKColor.Parse("#143E34");
    private static readonly SKColor Heather = SKColor.Parse("#C8553D");

    /// <summary>Where the foreground begins, as a fraction of the height; content is laid over the part below.</summary>
    public float GroundLine { get; set; } = 0.66f;

    /// <summary>
    /// Draws nothing for an empty rectangle. The graphic's own alpha multiplies the one passed in:
    /// 0.5 with a Color.A of 0.5 gives 63 of 255.
    /// </summary>
    public override void Draw(SKCanvas canvas, SKRect rect, float alpha)
    {
        float w = rect.Width, h = rect.Height;
        if (w <= 0 || h <= 0) return;
        byte a = (byte)Math.Clamp(alpha * Color.A * 255f, 0, 255);
        canvas.Save();
        // Clipping comes before the translation because the rectangle is still in the caller's
        // coordinates; after it everything is measured from 0,0.
        canvas.ClipRect(rect);
        canvas.Translate(rect.Left, rect.Top);
        // A fading picture is drawn opaque into a layer that is blended once. Applying the alpha
        // shape by shape would let the hills show through each other. The extra Restore at the end
        // needs the same condition.
        if (a < 255) canvas.SaveLayer(new SKPaint { Color = new SKColor(255, 255, 255, a) });

        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };

        // Sky
        using (var sky = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h * 0.6f), new[] { SkyTop, SkyLow }, SKShaderTileMode.Clamp))
        {
            paint.Shader = sky;
            canvas.DrawRect(0, 0, w, h, paint);
            // The shader has to be cleared before it is disposed, and while one is set the paint's
            // colour contributes only its alpha.
            paint.Shader = null;
        }

        // Sun with a soft halo
        var sunCentre = new SKPoint(w * 0.70f, h * 0.455f);
        float sunR = w * 0.085f;
        // The halo reaches full transparency exactly at the radius of the circle it fills, so no
        // rim shows.
        using (var halo = SKShader.CreateRadialGradient(sunCentre, sunR * 3.2f, new[] { Sun.WithAlpha(110), Sun.WithAlpha(0) }, SKShaderTileMode.Clamp))
        {
            paint.Shader = halo;
            canvas.DrawCircle(sunCentre, sunR * 3.2f, paint);
            paint.Shader = null;
        }
        paint.Color = Sun;
        canvas.DrawCircle(sunCentre, sunR, paint);

        // Two birds
        using (var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w * 0.004f, StrokeCap = SKStrokeCap.Round, Color = Town.WithAlpha(150) })
        {
            DrawBird(canvas, stroke, w * 0.24f, h * 0.395f, w * 0.028f);
            DrawBird(canvas, stroke, w * 0.31f, h * 0.375f, w * 0.02f);
        }

        // Hills, far to near
        FillHill(canvas, paint, FarHill, w, h, h * 0.53f, new[] { (0.0f, 0.535f), (0.18f, 0.50f), (0.42f, 0.525f), (0.66f, 0.49f), (0.86f, 0.515f), (1.0f, 0.50f) });
        FillHill(canvas, paint, MidHill, w, h, h * 0.57f, new[] { (0.0f, 0.56f), (0.22f, 0.545f), (0.48f, 0.575f), (0.74f, 0.55f), (1.0f, 0.565f) });

        // The town's own hill, crowned with its buildings
        FillHill(canvas, paint, TownHill, w, h, h * 0.6f, new[] { (0.0f, 0.62f), (0.2f, 0.60f), (0.42f, 0.575f), (0.6f, 0.58f), (0.8f, 0.605f), (1.0f, 0.615f) });
        // The base line at 0.582 lies just under the hill's crest, which is at 0.575 to 0.58 in
        // the middle, so the central buildings stand in the hill and not above it. The near hill
        // is painted afterwards and overlaps the slope below.
        DrawTown(canvas, paint, w, h, h * 0.582f);

        FillHill(canvas, paint, NearHill, w, h, h * 0.63f, new[] { (0.0f, 0.635f), (0.3f, 0.645f), (0.55f, 0.63f), (0.8f, 0.64f), (1.0f, 0.625f) });

        // Foreground where the download panel sits
        float g = h * GroundLine;
        // The gradient starts at g, and the parts of the wavy edge that rise above it take the
        // clamped first colour. FillHill has just left an opaque colour in the paint; a
        // translucent one would make the ground translucent too.
        using (var ground = SKShader.CreateLinearGradient(new SKPoint(0, g), new SKPoint(0, h), new[] { Ground, GroundLow }, SKShaderTileMode.Clamp))
        {
            paint.Shader = ground;
            using var fg = new SKPath();
            // With the default GroundLine of 0.66 the edge runs from 0.67 of the height on the
            // left to 0.656 on the right.
            fg.MoveTo(0, g + h * 0.01f);
            fg.CubicTo(w * 0.3f, g - h * 0.012f, w * 0.62f, g + h * 0.018f, w, g - h * 0.004f);
            fg.LineTo(w, h);
            fg.LineTo(0, h);
            fg.Close();
            canvas.DrawPath(fg, paint);
            paint.Shader = null;
        }

        // The trail winding up to the town, and a marker where it arrives
        using (var trail = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, Color = SkyTop.WithAlpha(70), StrokeWidth = w * 0.018f })
        {
            using var path = new SKPath();
            // The trail and the marker use fixed fractions, so a change of GroundLine moves the
            // ground beneath them but not them.
            path.MoveTo(w * 0.12f, h * 0.697f);
            path.CubicTo(w * 0.36f, h * 0.682f, w * 0.30f, h * 0.655f, w * 0.47f, h * 0.64f);
            path.CubicTo(w * 0.52f, h * 0.634f, w * 0.45f, h * 0.612f, w * 0.44f, h * 0.60f);
            canvas.DrawPath(path, trail);
        }
        // The tip hangs 8.5 hundredths of the width above the town's base, clear of the house
        // below it, whose roof peaks at 4.4 + 2.6 = 7.
        DrawMarker(canvas, paint, w * 0.43f, h * 0.582f - w * 0.085f, w * 0.03f);

        if (a < 255) canvas.Restore();
        canvas.Restore();
    }

    /// <summary>
    /// Fills from the crest down to the bottom edge, so nearer layers can cover the lower part
    /// without gaps. Crest points are fractions ordered left to right; the first needs X 0 and the
    /// last X 1 to meet the edges.
    /// </summary>
    private static void FillHill(SKCanvas canvas, SKPaint paint, SKColor color, float w, float h, float baseY, (float X, float Y)[] crest)
    {
        using var path = new SKPath();
        path.MoveTo(0, h);
        path.LineTo(0, crest[0].Y * h);
        for (int i = 1; i < crest.Length; i++)
        {
            var (x0, y0) = crest[i - 1];
            var (x1, y1) = crest[i];
            float mx = (x0 + x1) / 2f;
            // Both control points sit at the middle X with the heights of the two ends, so the
            // curve is level at every crest point and joins without a kink. From (0, 0.62) to
            // (0.2, 0.60) they are (0.1, 0.62) and (0.1, 0.60).
            path.CubicTo(mx * w, y0 * h, mx * w, y1 * h, x1 * w, y1 * h);
        }
        path.LineTo(w, h);
        path.Close();
        paint.Color = color;
        canvas.DrawPath(path, paint);
    }

    private static void DrawTown(SKCanvas canvas, SKPaint paint, float w, float h, float ground)
    {
        paint.Color = Town;
        // One unit is a hundredth of the width; ground is the y of the base line, and heights are
        // subtracted from it because y grows downwards.
        float u = w / 100f;
        // Trees to the left
        canvas.DrawCircle(28 * u, ground - 1.6f * u, 2.6f * u, paint);
        canvas.DrawCircle(31.5f * u, ground - 2.4f * u, 3.2f * u, paint);
        // Houses with pitched roofs, left to right: (x, width, wall height)
        (float X, float W, float H)[] houses =
        {
            (34f, 5.5f, 3.6f), (39.8f, 4.6f, 4.4f), (44.6f, 6.0f, 3.4f), (56.8f, 5.2f, 4.2f), (62.2f, 6.4f, 3.3f), (68.8f, 4.8f, 4.0f),
        };
        foreach (var (x, hw, hh) in houses)
        {
            // The wall continues 2 units below the base line to sink into the curved hill: a wall
            // height of 3.6 gives a rectangle 5.6 high.
            canvas.DrawRect(x * u, ground - hh * u, hw * u, hh * u + 2 * u, paint);
            using var roof = new SKPath();
            roof.MoveTo((x - 0.4f) * u, ground - hh * u);
            roof.LineTo((x + hw / 2f) * u, ground - (hh + 2.6f) * u);
            roof.LineTo((x + hw + 0.4f) * u, ground - hh * u);
            roof.Close();
            canvas.DrawPath(roof, paint);
        }
        // Church with its spire
        canvas.DrawRect(50.8f * u, ground - 6.5f * u, 6f * u, 8.5f * u, paint);
        using (var spire = new SKPath())
        {
            spire.MoveTo(50.4f * u, ground - 6.5f * u);
            spire.LineTo(53.8f * u, ground - 16.5f * u);
            spire.LineTo(57.2f * u, ground - 6.5f * u);
            spire.Close();
            canvas.DrawPath(spire, paint);
        }
        // Round tower
        canvas.DrawRect(74.5f * u, ground - 10f * u, 2.6f * u, 12f * u, paint);
        using (var cap = new SKPath())
        {
            cap.MoveTo(74.1f * u, ground - 10f * u);
            cap.LineTo(75.8f * u, ground - 13.2f * u);
            cap.LineTo(77.5f * u, ground - 10f * u);
            cap.Close();
            canvas.DrawPath(cap, paint);
        }
        // Trees to the right
        canvas.DrawCircle(80f * u, ground - 1.4f * u, 2.8f * u, paint);
        // Lit windows
        paint.Color = SkyLow.WithAlpha(200);
        // A second pass, so no wall or roof drawn later can cover a window. The first house gets
        // its window at x 34 + 5.5 * 0.3 = 35.65.
        foreach (var (x, hw, hh) in houses)
        {
            canvas.DrawRect((x + hw * 0.3f) * u, ground - hh * 0.65f * u, 0.9f * u, 1.1f * u, paint);
        }
        canvas.DrawCircle(53.8f * u, ground - 4.2f * u, 0.9f * u, paint);
    }

    private static void DrawMarker(SKCanvas canvas, SKPaint paint, float x, float tipY, float r)
    {
        // A teardrop standing on its tip: the trail's stop marker.
        using var path = new SKPath();
        float cy = tipY - r * 2.1f;
        path.MoveTo(x, tipY);
        path.CubicTo(x - r * 0.35f, tipY - r * 0.7f, x - r, cy + r * 0.55f, x - r, cy);
        // Sweeps clockwise from the left side over the top to the right, ending where the closing
        // curve starts; without a forced move the outline stays one contour.
        path.ArcTo(new SKRect(x - r, cy - r, x + r, cy + r), 180, 180, false);
        path.CubicTo(x + r, cy + r * 0.55f, x + r * 0.35f, tipY - r * 0.7f, x, tipY);
        path.Close();
        paint.Color = Heather;
        canvas.DrawPath(path, paint);
        paint.Color = SkyTop;
        canvas.DrawCircle(x, cy, r * 0.38f, paint);
    }

    /// <summary>
    /// The wings meet at (x, y) and s is half the span; the caller's stroke paint sets colour and
    /// thickness.
    /// </summary>
    private static void DrawBird(SKCanvas canvas, SKPaint stroke, float x, float y, float s)
    {
        using var path = new SKPath();
        path.MoveTo(x - s, y - s * 0.35f);
        path.QuadTo(x - s * 0.45f, y - s * 0.5f, x, y);
        path.QuadTo(x + s * 0.45f, y - s * 0.5f, x + s, y - s * 0.35f);
        canvas.DrawPath(path, stroke);
    }
}
