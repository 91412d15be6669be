/*
 * Draws one of four media symbols as vector paths, so that they stay sharp at any size. Setting
 * Kind marks the graphic for redrawing, and Draw then builds the chosen shape in 24-unit
 * coordinates and scales it to the rectangle. Play and pause are filled, while the other two are
 * stroked outlines.
 */
using Kelmoor.Platform;
using SkiaSharp;

namespace Kelmoor.Media;

public enum MediaGlyphKind
{
    Play,
    Pause,
    SwitchCamera,
    Recentre,
}

/// <summary>The media controls' symbols: filled play and pause shapes and the camera and recentre line drawings, on a 24-unit grid.</summary>
public sealed class MediaGlyph : Graphic
{
    private MediaGlyphKind _kind;

    public MediaGlyph()
    {
        RaycastTarget = false;
    }

    public MediaGlyphKind Kind
    {
        get => _kind;
        set
        {
            if (_kind == value) return;
            _kind = value;
            SetVerticesDirty();
        }
    }

    public override void Draw(SKCanvas canvas, SKRect rect, float alpha)
    {
        float side = Math.Min(rect.Width, rect.Height);
        if (side <= 0) return;
        canvas.Save();
        // The shorter side sets the scale and the symbol is centred: a 100 by 48 rectangle gives a
        // side of 48, an inset of 26 on the left and a scale of 2, which also turns the stroke
        // width of 2 into 4.
        canvas.Translate(rect.MidX - side / 2f, rect.MidY - side / 2f);
        canvas.Scale(side / 24f);
        using var p = new SKPaint { IsAntialias = true, Color = Color.ToSK(alpha), StrokeWidth = 2, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var path = new SKPath();
        switch (_kind)
        {
            case MediaGlyphKind.Play:
                p.Style = SKPaintStyle.Fill;
                path.MoveTo(8, 5); path.LineTo(19, 12); path.LineTo(8, 19); path.Close();
                break;
            case MediaGlyphKind.Pause:
                p.Style = SKPaintStyle.Fill;
                path.AddRoundRect(new SKRect(6.5f, 5, 10.5f, 19), 1, 1);
                path.AddRoundRect(new SKRect(13.5f, 5, 17.5f, 19), 1, 1);
                break;
            case MediaGlyphKind.SwitchCamera:
                p.Style = SKPaintStyle.Stroke;
                path.AddRoundRect(new SKRect(3, 7, 21, 19), 2.5f, 2.5f);
                path.MoveTo(8.5f, 7); path.LineTo(10, 4.5f); path.LineTo(14, 4.5f); path.LineTo(15.5f, 7);
                // Angles run clockwise from the right, so this arc passes over the top from 200°
                // to 340°, and the three points after it form the arrowhead at its end. The second
                // arc mirrors it underneath, from 20° to 160°.
                path.AddArc(new SKRect(8.5f, 9.5f, 15.5f, 16.5f), 200, 140);
                path.MoveTo(15.2f, 9.6f); path.LineTo(15.5f, 11.6f); path.LineTo(13.6f, 11.2f);
                path.AddArc(new SKRect(8.5f, 9.5f, 15.5f, 16.5f), 20, 140);
                path.MoveTo(8.8f, 16.4f); path.LineTo(8.5f, 14.4f); path.LineTo(10.4f, 14.8f);
                break;
            case MediaGlyphKind.Recentre:
                p.Style = SKPaintStyle.Stroke;
                path.AddCircle(12, 12, 7.5f);
                path.AddCircle(12, 12, 2.2f);
                // Each of the four ticks runs from 10 units off the centre to 6.5, crossing the
                // ring at 7.5.
                path.MoveTo(12, 2); path.LineTo(12, 5.5f);
                path.MoveTo(12, 18.5f); path.LineTo(12, 22);
                path.MoveTo(2, 12); path.LineTo(5.5f, 12);
                path.MoveTo(18.5f, 12); path.LineTo(22, 12);
                break;
        }
        canvas.DrawPath(path, p);
        canvas.Restore();
    }
}
