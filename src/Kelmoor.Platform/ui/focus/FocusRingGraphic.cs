/*
 * Strokes a rounded outline in the graphic's colour, with setters that ask for a redraw only when
 * a value really changes. Pointer hits are turned off in the constructor.
 */
using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>The keyboard focus ring: a rounded outline drawn inside its rectangle.</summary>
public sealed class FocusRingGraphic : Graphic
{
    private float _radius = 24;
    private float _width = 8;

    public FocusRingGraphic() => RaycastTarget = false;

    public float CornerRadius { get => _radius; set { if (_radius != value) { _radius = value; SetVerticesDirty(); } } }

    public float StrokeWidth { get => _width; set { if (_width != value) { _width = value; SetVerticesDirty(); } } }

    public override void Draw(SKCanvas canvas, SKRect rect, float alpha)
    {
        float a = alpha * Color.A;
        if (a <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        // Canvas units are design units scaled to pixels; keep at least one pixel of line.
        float scale = canvas.TotalMatrix.ScaleX;
        // The floor is 1.5 pixels: at scale 0.1 the default 8 units would be 0.8 pixels, so 15
        // units are used.
        float width = Math.Max(_width, scale > 0 ? 1.5f / scale : _width);
        // Half the stroke falls outside its path, so this inset keeps the line within the
        // rectangle.
        var inner = SKRect.Inflate(rect, -width / 2, -width / 2);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = width,
            Color = new SKColor((byte)(Color.R * 255), (byte)(Color.G * 255), (byte)(Color.B * 255), (byte)Math.Clamp(MathF.Round(a * 255), 0, 255)),
        };
        float r = Math.Min(_radius, Math.Min(inner.Width, inner.Height) / 2);
        canvas.DrawRoundRect(inner, r, r, paint);
    }
}
