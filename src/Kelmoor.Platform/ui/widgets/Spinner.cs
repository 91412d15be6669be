using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>A rotating arc that shows something is loading. It asks for frames only while it is actually drawn.</summary>
public class Spinner : Graphic
{
    public Spinner()
    {
        Color = Color.FromHex("C8553D");
        RaycastTarget = false;
    }

    /// <summary>Stroke width in design units; 0 uses a tenth of the size.</summary>
    public float Thickness { get; set; }

    /// <summary>Length of the arc in degrees.</summary>
    public float ArcDegrees { get; set; } = 270f;

    /// <summary>Degrees per second, clockwise.</summary>
    public float Speed { get; set; } = 360f;

    /// <summary>A faint full circle under the arc, in this colour (transparent for none).</summary>
    public Color TrackColor { get; set; } = Color.Clear;

    protected internal override void Update()
    {
        // Hidden, faded out, clipped away or off screen: no frames are asked for.
        if (Visibility.IsOnScreen(Node)) SetVerticesDirty();
    }

    public override void Draw(SKCanvas canvas, SKRect rect, float alpha)
    {
        float a = alpha * Color.A;
        if (a <= 0) return;
        float size = Math.Min(rect.Width, rect.Height);
        float th = Thickness > 0 ? Thickness : size / 10f;
        var oval = new SKRect(rect.MidX - size / 2 + th / 2, rect.MidY - size / 2 + th / 2, rect.MidX + size / 2 - th / 2, rect.MidY + size / 2 - th / 2);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = th, StrokeCap = SKStrokeCap.Round };
        if (TrackColor.A > 0)
        {
            paint.Color = TrackColor.ToSK(alpha);
            canvas.DrawOval(oval, paint);
        }
        paint.Color = Color.ToSK(alpha);
        float start = (float)(Time.UnscaledTime * Speed % 360.0);
        using var path = new SKPath();
        path.AddArc(oval, start, ArcDegrees);
        canvas.DrawPath(path, paint);
    }
}
