namespace Ostrel.Gaming.Engine;

/// <summary>Rounding used by the ratio helpers: single precision, halves to even.</summary>
public static class ScreenRatios
{
    /// <summary>Display width over height in pixels.</summary>
    public static float Current => (float)Kelmoor.Platform.Display.Width / Kelmoor.Platform.Display.Height;

    public static float Round(float value, int digits) => MathF.Round(value, digits, MidpointRounding.ToEven);
}
