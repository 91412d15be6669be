/*
 * Turns language records into drop-down options, one per record and in the same order, so an
 * option's index is its record's position. Fill takes the text from NameOf and the picture from
 * FlagOf, which falls back to a drawn badge. Both kinds of picture are cached, so filling again
 * reuses the sprites.
 */
using Kelmoor.Platform;
using SkiaSharp;

namespace Kelmoor.UI;

/// <summary>The options of a language drop-down: each record's name with its flag (or a badge with its code while the flag is missing).</summary>
public static class LanguageOptions
{
    private static readonly Dictionary<string, Sprite> Badges = new();
    /// <summary>
    /// Keyed by the texture object and held weakly: an entry does not keep its texture alive, while
    /// badges stay for the life of the process.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture, Sprite> Flags = new();

    public static void Fill(Dropdown dropdown, IEnumerable<MultiLanguage>? languages)
    {
        dropdown.ClearOptions();
        var options = new List<Dropdown.OptionData>();
        foreach (var l in languages ?? Array.Empty<MultiLanguage>())
        {
            options.Add(new Dropdown.OptionData(NameOf(l), FlagOf(l)));
        }
        dropdown.AddOptions(options);
        dropdown.RefreshShownValue();
    }

    /// <summary>The language's name in that language ("Deutsch"), from the app's locales by code; the server's name when the app has no such locale.</summary>
    public static string NameOf(MultiLanguage language)
    {
        var code = language.isocode ?? "";
        if (code.Length > 0)
        {
            foreach (var locale in Localization.AvailableLocales)
            {
                // Whole codes are compared: "DE" matches a locale "de", but "de-AT" does not and
                // gets the server's name.
                if (string.Equals(locale.Code, code, StringComparison.OrdinalIgnoreCase) && !string.IsNullOrEmpty(locale.Name)) return locale.Name;
            }
        }
        return language.name ?? "";
    }

    public static Sprite FlagOf(MultiLanguage language)
    {
        var tex = language.texture2D;
        if (tex?.Image != null)
        {
            if (!Flags.TryGetValue(tex, out var sprite))
            {
                sprite = Sprite.FromImage(tex.Image, name: language.name);
                Flags.Add(tex, sprite);
            }
            return sprite;
        }
        return Badge(string.IsNullOrEmpty(language.isocode) ? language.name ?? "?" : language.isocode);
    }

    // A round badge with the language's code, drawn once per code.
    private static Sprite Badge(string code)
    {
        // Shortened before the lookup, so "en" and "en-GB" share the badge "EN"; a record without
        // a code but named "Deutsch" gets "DE".
        code = code.Length > 2 ? code[..2] : code;
        code = code.ToUpperInvariant();
        // Held from lookup to storing, so two threads cannot both draw the same badge.
        lock (Badges)
        {
            if (Badges.TryGetValue(code, out var cached)) return cached;
            const int size = 96;
            using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
            var c = surface.Canvas;
            c.Clear(SKColors.Transparent);
            using var fill = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#1E5A4C") };
            c.DrawCircle(size / 2f, size / 2f, size / 2f, fill);
            using var font = new SKFont(Fonts.GetTypeface(null, FontStyle.Bold), 38);
            using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
            float w = font.MeasureText(code);
            var metrics = font.Metrics;
            // Ascent is negative in Skia. With ascent -36 and descent 8 the baseline is 48 + 14 =
            // 62, so the text spans 26 to 70, centred on 48.
            c.DrawText(code, (size - w) / 2f, size / 2f - (metrics.Ascent + metrics.Descent) / 2f, font, ink);
            var sprite = Sprite.FromImage(surface.Snapshot(), name: "badge-" + code);
            Badges[code] = sprite;
            return sprite;
        }
    }
}
