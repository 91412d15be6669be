/*
 * Converts between hex text, float channels and Skia's 8-bit colours. Blending and alpha changes
 * stay in floats and return new values; channels are rounded and limited only on the way to Skia.
 */
using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>A colour with float channels in 0..1, straight (not premultiplied) alpha.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Alpha comes last: "#FF000080" gives red with A = 128/255, about 0.5. Lengths other than 6 or
    /// 8 throw.
    /// </summary>
    public static Color FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return s.Length switch
        {
            6 => new Color(P(0) / 255f, P(2) / 255f, P(4) / 255f),
            8 => new Color(P(0) / 255f, P(2) / 255f, P(4) / 255f, P(6) / 255f),
            _ => throw new FormatException($"Not a colour: {hex}"),
        };
    }

    public Color WithA(float a) => this with { A = a };

    /// <summary>
    /// t is not clamped, so values outside 0..1 extrapolate.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public SKColor ToSK() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    public SKColor ToSK(float alphaMul) => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A * alphaMul));

    /// <summary>
    /// Clamping keeps an out-of-range channel from wrapping in the byte cast.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
