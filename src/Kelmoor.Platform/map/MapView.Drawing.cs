/*
 * Draws the overlay that Draw records after the tiles: markers with their labels, then the
 * attribution, then the note about missing pictures while UnavailableNoteShown is set. Positions
 * pass through ToPixel, so the overlay follows the current centre, zoom and picture size, and
 * sizes scale with UiScale. MarkerAt serves taps from MapTouchForwarder by repeating the markers'
 * geometry in reverse drawing order, so a change to a marker's shape or order has to be made in
 * both places.
 */
using SkiaSharp;

namespace Kelmoor.Platform;

// Markers and the attribution, drawn over the tiles in screen pixels.
public sealed partial class MapView
{
    private static readonly SKColor PinColour = new(0xC8, 0x55, 0x3D);
    private static readonly SKColor MutedPinColour = new(0x9A, 0xA5, 0xA0);
    private static SKTypeface? _boldFace;

    /// <summary>
    /// Looked up on first use and then shared by all views; a missing bold face falls back to the
    /// default one.
    /// </summary>
    private static SKTypeface BoldFace => _boldFace ??= SKTypeface.FromFamilyName(SKTypeface.Default.FamilyName, SKFontStyle.Bold) ?? SKTypeface.Default;

    /// <summary>Markers in drawing order: smaller first, so the selected (largest) one is on top; ties keep creation order.</summary>
    private IEnumerable<MapMarker> DrawOrder() => _markers.Select((m, i) => (m, i)).OrderBy(p => p.m.Scale).ThenBy(p => p.i).Select(p => p.m);

    /// <summary>
    /// A marker's full height in map pixels, from which its other measures derive: 132 design units
    /// at UiScale 0.5 and Scale 1 give 66.
    /// </summary>
    private float PinPixels(MapMarker m) => PinHeight * Runtime.Current.UiScale * m.Scale;

    private void DrawMarkers(SKCanvas canvas)
    {
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = SKColors.White };
        foreach (var m in DrawOrder())
        {
            var (x, y) = ToPixel(m.Longitude, m.Latitude);
            float h = PinPixels(m);
            // A pin rises h above its point, so one whose tip is below the bottom edge can still
            // show its head; that side therefore gets the wider margin.
            if (x < -h || y < -h || x > _pixelW + h || y > _pixelH + 2 * h) continue;
            if (m.Icon?.Image is { } icon)
            {
                // An icon is centred on the position, unlike a pin, whose tip marks it; MarkerAt's
                // icon radius of 0.3 h is half this side.
                float s = h * 0.6f;
                canvas.DrawImage(icon, new SKRect(x - s / 2, y - s / 2, x + s / 2, y + s / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            }
            else
            {
                DrawPin(canvas, x, y, h, m.Muted ? MutedPinColour : PinColour, fill, stroke);
            }
            if (m.Label.Length > 0) DrawLabel(canvas, m.Label, x, y + h * 0.12f, h, m.LabelEmphasis);
        }
    }

    private static void DrawPin(SKCanvas canvas, float x, float y, float h, SKColor colour, SKPaint fill, SKPaint stroke)
    {
        // With h = 100 the head has radius 34 and its centre 66 above the tip, so its top lies
        // exactly h above the position.
        float r = h * 0.34f;
        float cy = y - h + r;
        // Soft contact shadow under the tip.
        fill.Color = SKColors.Black.WithAlpha(46);
        canvas.DrawOval(new SKRect(x - r * 0.55f, y - r * 0.16f, x + r * 0.55f, y + r * 0.16f), fill);
        using var path = new SKPath();
        // A teardrop: the head's circle from the left tangent round to the right one, then down to the tip.
        float a = 40f;
        var head = new SKRect(x - r, cy - r, x + r, cy + r);
        // Angles run clockwise from the right: the arc starts at 140 degrees (lower left), sweeps
        // 260 over the top and ends at 40 (lower right). Close then draws the left edge up from
        // the tip.
        path.ArcTo(head, 180 - a, 180 + 2 * a, true);
        path.LineTo(x, y);
        path.Close();
        fill.Color = colour;
        canvas.DrawPath(path, fill);
        stroke.StrokeWidth = Math.Max(1.5f, h * 0.045f);
        stroke.Color = SKColors.White;
        canvas.DrawPath(path, stroke);
        fill.Color = SKColors.White;
        canvas.DrawCircle(x, cy, r * 0.4f, fill);
    }

    private static void DrawLabel(SKCanvas canvas, string text, float x, float y, float h, bool emphasis)
    {
        var face = emphasis ? BoldFace : SKTypeface.Default;
        using var font = new SKFont(face, Math.Max(10, h * (emphasis ? 0.3f : 0.26f)));
        using var halo = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, h * 0.05f), Color = SKColors.White };
        using var ink = new SKPaint { IsAntialias = true, Color = emphasis ? PinColour : new SKColor(0x1D, 0x23, 0x21) };
        // DrawText takes a baseline, while y is the label's top, so the text moves down by one
        // font size.
        float baseline = y + font.Size;
        // The halo goes first; drawn second, its stroke would cover the letters' edges.
        canvas.DrawText(text, x, baseline, SKTextAlign.Center, font, halo);
        canvas.DrawText(text, x, baseline, SKTextAlign.Center, font, ink);
    }

    private void DrawAttribution(SKCanvas canvas)
    {
        if (Attribution.Length == 0) return;
        float scale = Runtime.Current.UiScale;
        using var font = new SKFont(SKTypeface.Default, 26 * scale);
        float w = font.MeasureText(Attribution);
        float pad = 12 * scale;
        // The text has 1.5 pads on either side, hence 3 in the width, and the box sits flush in
        // the corner.
        var box = new SKRect(_pixelW - w - 3 * pad, _pixelH - font.Size - 2.2f * pad, _pixelW, _pixelH);
        using var bg = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(200) };
        canvas.DrawRoundRect(box, 10 * scale, 10 * scale, bg);
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0x5C, 0x66, 0x63) };
        canvas.DrawText(Attribution, box.Left + 1.5f * pad, box.Bottom - 1.1f * pad, SKTextAlign.Left, font, ink);
    }

    // Top left, in the attribution's quiet grey: the markers still work, only the pictures under them are missing.
    private void DrawUnavailableNote(SKCanvas canvas)
    {
        if (UnavailableNote.Length == 0) return;
        float scale = Runtime.Current.UiScale;
        using var font = new SKFont(SKTypeface.Default, 28 * scale);
        float pad = 12 * scale;
        // The cap keeps the box's right edge one pad inside the picture (4 pads are added to w
        // below); the clip cuts off the rest of a longer note.
        float w = Math.Min(font.MeasureText(UnavailableNote), _pixelW - 5 * pad);
        var box = new SKRect(pad, pad, pad + w + 3 * pad, pad + font.Size + 2.2f * pad);
        using var bg = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(215) };
        canvas.DrawRoundRect(box, 10 * scale, 10 * scale, bg);
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0x5C, 0x66, 0x63) };
        canvas.Save();
        canvas.ClipRect(box);
        canvas.DrawText(UnavailableNote, box.Left + 1.5f * pad, box.Bottom - 1.1f * pad, SKTextAlign.Left, font, ink);
        canvas.Restore();
    }

    /// <summary>The front-most marker under a map pixel (origin top left), or none.</summary>
    public MapMarker? MarkerAt(float px, float py)
    {
        // Reversed drawing order, so where markers overlap the first hit is the one seen on top.
        foreach (var m in DrawOrder().Reverse())
        {
            var (x, y) = ToPixel(m.Longitude, m.Latitude);
            float h = PinPixels(m);
            float r = m.Icon != null ? h * 0.3f : h * 0.34f;
            float cy = m.Icon != null ? y : y - h + r;
            // The head plus a little slack for a finger, and the stem down to the tip.
            float slack = Math.Max(6, 16 * Runtime.Current.UiScale);
            // Squared distances spare a root. For a pin with h = 100 and UiScale 1, the circle
            // reaches 34 + 16 = 50 pixels around the head's centre.
            if (MathF.Pow(px - x, 2) + MathF.Pow(py - cy, 2) <= MathF.Pow(r + slack, 2)) return m;
            if (m.Icon == null && Math.Abs(px - x) <= r && py >= cy && py <= y + slack) return m;
        }
        return null;
    }
}
