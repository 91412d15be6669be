using System.Globalization;

namespace Kelmoor;

/// <summary>Coordinates as the records carry them: texts with a point as the decimal separator, whatever the system's language.</summary>
public static class Coordinates
{
    /// <summary>Reads one coordinate; false for an empty text or one that is not a finite number.</summary>
    public static bool TryParse(string? text, out float value)
    {
        value = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) return false;
        value = v;
        return true;
    }

    /// <summary>True when both texts are numbers, so the place can be shown and given to the maps service.</summary>
    public static bool IsPlace(string? longitude, string? latitude) => TryParse(longitude, out _) && TryParse(latitude, out _);

    /// <summary>Reads a (longitude, latitude) pair; throws <see cref="FormatException"/> naming the text that is not a number.</summary>
    public static System.Numerics.Vector2 Parse(string longitude, string latitude)
    {
        if (!TryParse(longitude, out var lon)) throw new FormatException($"The longitude \"{longitude}\" is not a number.");
        if (!TryParse(latitude, out var lat)) throw new FormatException($"The latitude \"{latitude}\" is not a number.");
        return new System.Numerics.Vector2(lon, lat);
    }

    /// <summary>A float's shortest text with a point, for links and logs.</summary>
    public static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Format(double value) => value.ToString(CultureInfo.InvariantCulture);
}
