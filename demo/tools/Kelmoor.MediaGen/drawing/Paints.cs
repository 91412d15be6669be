/*
 * Builds antialiased SKPaint objects, either in one colour (fill, stroke, blurred fill) or with a
 * gradient shader whose end colours carry on past its ends through clamping. Each call makes a new
 * paint, which is why the drawing code takes them in using statements.
 */
using SkiaSharp;

namespace Kelmoor.MediaGen.Drawing;

/// <summary>Paint shortcuts; callers dispose what they get.</summary>
public static class Paints
{
    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// A blur of 0.01 or less leaves the mask filter null and the edge sharp.
    /// </summary>
    public static SKPaint Soft(SKColor color, float blur) => new()
    {
        Color = color, IsAntialias = true, Style = SKPaintStyle.Fill,
        MaskFilter = blur > 0.01f ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) : null,
    };

    public static SKPaint Vertical(float top, float bottom, params SKColor[] colors) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, SKShaderTileMode.Clamp),
    };

    public static SKPaint Linear(SKPoint from, SKPoint to, params SKColor[] colors) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(from, to, colors, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// The radius is held at 0.5 or more, so a tiny shape still gets a gradient with some extent:
    /// 0.1 becomes 0.5.
    /// </summary>
    public static SKPaint Radial(SKPoint centre, float radius, params SKColor[] colors) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateRadialGradient(centre, Math.Max(radius, 0.5f), colors, SKShaderTileMode.Clamp),
    };
}
