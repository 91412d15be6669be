using System.Globalization;
using System.Text;

namespace Kelmoor.UI;

/// <summary>
/// How search compares texts: letters without their accents, in one case, apostrophes dropped inside words and every
/// other sign a space, so "kells" finds "Kéll's", "strasse" finds "Straße" and "mlyn" finds "Młyn".
/// </summary>
public static class SearchText
{
    /// <summary>The folded form of a text: lower-case letters and digits, single spaces between words.</summary>
    public static string Fold(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        // Compatibility forms too: ligatures and full-width letters compare as the letters they stand for.
        var decomposed = text.Normalize(NormalizationForm.FormKD);
        var sb = new StringBuilder(decomposed.Length);
        bool space = true;
        foreach (var r in decomposed.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(r);
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark) continue;
            if (r.IsBmp && IsApostrophe((char)r.Value)) continue;
            var letters = r.IsBmp ? Special((char)r.Value) : null;
            if (letters != null)
            {
                sb.Append(letters);
                space = false;
            }
            else if (Rune.IsLetterOrDigit(r))
            {
                sb.Append(Rune.ToLowerInvariant(r).ToString());
                space = false;
            }
            else if (!space)
            {
                sb.Append(' ');
                space = true;
            }
        }
        if (sb.Length > 0 && sb[^1] == ' ') sb.Length--;
        return sb.ToString();
    }

    /// <summary>Plain words of a server text that may carry HTML (paragraphs, bold, entities such as &amp;nbsp;).</summary>
    public static string PlainText(string? html) => ServerHtml.ToPlainText(html);

    private static bool IsApostrophe(char c) => c is '\'' or '\u2019' or '\u2018' or '\u02BC' or '`' or '\u00B4';

    // Letters that no decomposition takes apart.
    private static string? Special(char c) => c switch
    {
        'ß' or 'ẞ' => "ss",
        'ł' or 'Ł' => "l",
        'đ' or 'Đ' => "d",
        'ø' or 'Ø' => "o",
        'æ' or 'Æ' => "ae",
        'œ' or 'Œ' => "oe",
        'ı' => "i",
        'þ' or 'Þ' => "th",
        _ => null,
    };
}
