using System.Globalization;

namespace Kelmoor;

/// <summary>A distance as the stop list and the map write it: metres below a kilometre, kilometres with one decimal above,
/// in the number format of the selected language.</summary>
public static class StopDistance
{
    /// <summary>"8 m", "120 m", "1.2 km" ("1,2 km" in German); empty for a distance that is not a number.</summary>
    /// <remarks>Below 100 m to the metre, then to 10 m: the last digit would only flicker with each fix.</remarks>
    public static string Format(double metres, CultureInfo culture)
    {
        if (!double.IsFinite(metres) || metres < 0) return "";
        double rounded = metres < 100 ? Math.Round(metres) : Math.Round(metres / 10) * 10;
        if (rounded < 1000) return rounded.ToString("0", culture) + " m";
        return (Math.Round(metres / 100) / 10).ToString("0.0", culture) + " km";
    }
}
