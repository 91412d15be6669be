/*
 * Supplies the shared palette and the arithmetic that derives tints from it. Lerp does the
 * blending: Shade chooses its target by the sign of the amount, and Jitter hands Shade a random
 * amount. Alpha works separately, on opacity only.
 */
using SkiaSharp;

namespace Kelmoor.MediaGen.Drawing;

/// <summary>The guide's calm outdoor palette and a few colour operations.</summary>
public static class Colors
{
    public static readonly SKColor Moss = SKColor.Parse("#1E5A4C");
    /// <summary>
    /// Must stay declared above Festive, because static fields initialise in textual order and
    /// Festive copies this value.
    /// </summary>
    public static readonly SKColor Heather = SKColor.Parse("#C8553D");
    public static readonly SKColor OffWhite = SKColor.Parse("#F6F4EF");
    public static readonly SKColor Ink = SKColor.Parse("#1D2321");
    public static readonly SKColor Slate = SKColor.Parse("#5C6663");
    public static readonly SKColor Divider = SKColor.Parse("#E2DED6");

    /// <summary>Warm painted house fronts.</summary>
    public static readonly SKColor[] Facades =
    [
        SKColor.Parse("#E8C07D"), SKColor.Parse("#D98C6B"), SKColor.Parse("#A9BFA0"), SKColor.Parse("#F1E6D0"),
        SKColor.Parse("#8FB3C7"), SKColor.Parse("#C96B6B"), SKColor.Parse("#E4D7A8"), SKColor.Parse("#B7A2C4"),
        SKColor.Parse("#F2D4B4"), SKColor.Parse("#7FA89A"),
    ];

    /// <summary>Bunting, awnings and other cheerful accents that still sit with moss and heather.</summary>
    public static readonly SKColor[] Festive =
    [
        Heather, SKColor.Parse("#E8B04B"), SKColor.Parse("#3D8C7A"), SKColor.Parse("#F4EBDD"),
        SKColor.Parse("#5B8DB8"), SKColor.Parse("#D97B93"),
    ];

    public static SKColor Lerp(SKColor a, SKColor b, float t)
    {
        // Clamping keeps each channel between its two ends, so the byte casts below cannot wrap.
        // They drop the fraction: 0 to 255 at 0.5 gives 127.
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t),
            (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// Replaces the existing opacity, not multiplies it.
    /// </summary>
    public static SKColor Alpha(this SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255f, 0f, 255f));

    /// <summary>
    /// The dark target is opaque, so shading a translucent colour also raises its alpha; call Alpha
    /// after Shade.
    /// </summary>
    public static SKColor Shade(this SKColor c, float amount) =>
        amount >= 0 ? Lerp(c, SKColors.White, amount) : Lerp(c, new SKColor(20, 24, 30), -amount);

    /// <summary>Small random drift of a colour, for variety without leaving the palette.</summary>
    public static SKColor Jitter(this SKColor c, Rng rng, float amount = 0.06f) =>
        c.Shade(rng.Range(-amount, amount));
}
