using System.Text;

namespace Kelmoor.Platform;

/// <summary>
/// A test language made from another locale's texts: every letter accented and every text 40 % longer, in brackets
/// ("[Ŝţöþš ŝţöþš ·····]"), so that a screen shows what the next, longer translation would cut, and any text not taken from
/// the tables stands out unaccented.
/// </summary>
public static class PseudoLocale
{
    public const string Code = "qps";

    /// <summary>How much longer each text becomes.</summary>
    public const float Growth = 1.4f;

    private const string Plain = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const string Accented = "àƀçđéƒĝĥîĵķĺɱñöþǫŕšţûṽŵẋýžÀƁÇĐÉƑĜĤÎĴĶĹṀÑÖÞǪŔŠŢÛṼŴẊÝŽ";
    private static readonly string[] Filler = ["ŀőŕéɱ", "îƥšûɱ", "đöŀöŕ", "šîţ", "àɱéţ", "çöñšé"];

    /// <summary>The pseudo text of one entry: {0} placeholders, markup tags and line breaks stay as they are.</summary>
    public static string Expand(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var sb = new StringBuilder("[");
        int visible = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // Placeholders and tags pass untouched.
            char close = c == '{' ? '}' : c == '<' ? '>' : '\0';
            int end = close == '\0' ? -1 : text.IndexOf(close, i);
            if (end > i)
            {
                sb.Append(text, i, end - i + 1);
                i = end;
                continue;
            }
            int k = Plain.IndexOf(c);
            sb.Append(k >= 0 ? Accented[k] : c);
            if (!char.IsWhiteSpace(c)) visible++;
        }
        int extra = (int)MathF.Ceiling(visible * (Growth - 1f));
        for (int w = 0; extra > 0; w++)
        {
            var word = Filler[w % Filler.Length];
            sb.Append(' ').Append(word.Length <= extra ? word : word[..extra]);
            extra -= word.Length;
        }
        return sb.Append(']').ToString();
    }

    /// <summary>Adds the pseudo locale after the others, its texts made from the first locale's.</summary>
    public static void AddTo(List<Locale> locales, IEnumerable<StringTable> tables)
    {
        var source = locales[0].Code;
        foreach (var table in tables)
        {
            foreach (var key in table.Keys.ToList())
            {
                if (table.Get(key, source) is { } text) table.Set(key, Code, Expand(text));
            }
        }
        locales.Add(new Locale(Code, "Pseudo"));
    }
}
