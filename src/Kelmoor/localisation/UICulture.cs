using System.Globalization;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>The culture that dates and numbers on screen are written in: the town's own region for each language of the guide.</summary>
public static class UICulture
{
    /// <summary>The culture of the selected language ("en" is written as in Ireland).</summary>
    public static CultureInfo Current => Of(Localization.SelectedLocale?.Code);

    public static CultureInfo Of(string? code)
    {
        var name = code switch
        {
            "en" => "en-IE",
            "ga" => "ga-IE",
            "es" => "es-ES",
            "de" => "de-DE",
            "it" => "it-IT",
            "pl" => "pl-PL",
            _ => code ?? "en-IE",
        };
        try { return CultureInfo.GetCultureInfo(name); }
        catch (CultureNotFoundException) { return CultureInfo.GetCultureInfo("en-IE"); }
    }
}
