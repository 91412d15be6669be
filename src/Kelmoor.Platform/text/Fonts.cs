using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>A typeface for one style, with what Skia must synthesise because the family lacks that face.</summary>
internal readonly record struct ResolvedFont(SKTypeface Typeface, bool FakeBold, bool FakeItalic, bool FakeMedium);

/// <summary>System fonts: the theme's family (Noto Sans, else DejaVu Sans, else the default) and per-letter fallback.</summary>
public static class Fonts
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(string, FontStyle), ResolvedFont> Resolved = new();
    private static readonly Dictionary<(IntPtr, int), SKTypeface?> Fallbacks = new();
    private static string? _defaultFamily;

    /// <summary>The family used when a text names none.</summary>
    public static string DefaultFamily
    {
        get
        {
            lock (Gate)
            {
                return _defaultFamily ??= PickDefault();
            }
        }
    }

    private static string PickDefault()
    {
        foreach (var f in new[] { "Noto Sans", "DejaVu Sans" })
        {
            if (IsInstalled(f)) return f;
        }
        return SKTypeface.Default.FamilyName;
    }

    /// <summary>Finds the default family's faces and loads the shaper once, off the main thread (the font manager's first use reads
    /// the system's font list), so that the first screen's texts do not wait for it.</summary>
    public static void WarmUp()
    {
        foreach (var style in new[] { FontStyle.Normal, FontStyle.Bold, FontStyle.Medium }) Resolve(null, style);
        var tf = GetTypeface(null);
        // A shaper of its own: the shared ones belong to the main thread.
        using var shaper = new SkiaSharp.HarfBuzz.SKShaper(tf);
        using var font = new SKFont(tf, 40);
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16("Kelmoor");
        buffer.GuessSegmentProperties();
        _ = shaper.Shape(buffer, 0, 0, font);
    }

    /// <summary>Whether the system has a family of exactly this name.</summary>
    public static bool IsInstalled(string family)
    {
        using var tf = SKFontManager.Default.MatchFamily(family);
        return tf != null && string.Equals(tf.FamilyName, family, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The typeface for a family (null for the default) and style.</summary>
    public static SKTypeface GetTypeface(string? family, FontStyle style = FontStyle.Normal) => Resolve(family, style).Typeface;

    internal static ResolvedFont Resolve(string? family, FontStyle style)
    {
        family ??= DefaultFamily;
        lock (Gate)
        {
            if (Resolved.TryGetValue((family, style), out var r)) return r;
            var want = ToSk(style);
            var tf = SKFontManager.Default.MatchFamily(family, want);
            if (tf == null && family != DefaultFamily) tf = SKFontManager.Default.MatchFamily(DefaultFamily, want);
            tf ??= SKTypeface.Default;
            bool fakeBold = want.Weight >= 600 && tf.FontWeight < 600;
            bool fakeItalic = want.Slant != SKFontStyleSlant.Upright && tf.FontSlant == SKFontStyleSlant.Upright;
            bool fakeMedium = style == FontStyle.Medium && tf.FontWeight < 450;
            r = new ResolvedFont(tf, fakeBold, fakeItalic, fakeMedium);
            Resolved[(family, style)] = r;
            return r;
        }
    }

    internal static SKFontStyle ToSk(FontStyle s) => s switch
    {
        FontStyle.Bold => new SKFontStyle(SKFontStyleWeight.Bold, SKFontStyleWidth.Normal, SKFontStyleSlant.Upright),
        FontStyle.Italic => new SKFontStyle(SKFontStyleWeight.Normal, SKFontStyleWidth.Normal, SKFontStyleSlant.Italic),
        FontStyle.BoldItalic => new SKFontStyle(SKFontStyleWeight.Bold, SKFontStyleWidth.Normal, SKFontStyleSlant.Italic),
        FontStyle.Medium => new SKFontStyle(SKFontStyleWeight.Medium, SKFontStyleWidth.Normal, SKFontStyleSlant.Upright),
        _ => SKFontStyle.Normal,
    };

    /// <summary>The typeface that draws this letter: the primary one when it has it, else a system fallback, else the primary (which shows its missing-glyph box).</summary>
    internal static SKTypeface ForCodepoint(SKTypeface primary, int codepoint)
    {
        if (codepoint < 0x20 || primary.GetGlyph(codepoint) != 0) return primary;
        lock (Gate)
        {
            if (!Fallbacks.TryGetValue((primary.Handle, codepoint), out var tf))
            {
                var style = new SKFontStyle((SKFontStyleWeight)primary.FontWeight, (SKFontStyleWidth)primary.FontWidth, primary.FontSlant);
                tf = SKFontManager.Default.MatchCharacter(primary.FamilyName, style, null, codepoint);
                if (tf != null && tf.GetGlyph(codepoint) == 0) tf = null;
                Fallbacks[(primary.Handle, codepoint)] = tf;
            }
            return tf ?? primary;
        }
    }
}
