using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>The language a first start opens in: the system's, when the guide has it.</summary>
public static class SystemLanguage
{
    /// <summary>The language index of a POSIX locale name ("de_DE.UTF-8", "pl", "ga_IE@euro"), or null when it names none of the guide's languages.</summary>
    public static int? IndexOf(string? locale, IReadOnlyList<Locale> locales)
    {
        if (string.IsNullOrEmpty(locale)) return null;
        int end = locale.IndexOfAny(['_', '.', '@', '-']);
        var code = (end < 0 ? locale : locale[..end]).ToLowerInvariant();
        for (int i = 0; i < locales.Count; i++)
        {
            if (string.Equals(locales[i].Code, code, StringComparison.OrdinalIgnoreCase)) return i;
        }
        return null;
    }

    /// <summary>With no stored language, takes the system's (English when the guide lacks it), so that every reader of the
    /// preference (the locale, the content language, the language screen) starts from the same choice.</summary>
    public static void ApplyOnFirstStart(IReadOnlyList<Locale> locales)
    {
        if (Prefs.HasKey(GameData.MULTI_LANGUAGE)) return;
        var system = Runtime.Current.Options.SystemLocale;
        int index = IndexOf(system, locales) ?? 0;
        // Kept in memory only: until the visitor confirms a language, the next start asks the system again.
        Prefs.SetInt(GameData.MULTI_LANGUAGE, index);
        Log.Info("First start: the system language (" + (system ?? "none") + ") gives language " + (LANGUAGES)index);
    }
}
