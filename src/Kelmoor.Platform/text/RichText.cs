/*
 * Turns a marked-up string into a list of styled spans, or into the bare text without its tags.
 * Parsing takes two passes before any span is built: Tokenize finds well-formed tags with their
 * positions, then Match decides which of them have a partner. Parse walks the matched tokens,
 * keeping the styles open at that point, and cuts a span at each one. Strip joins the text of
 * those same spans, so both agree on what counts as a tag. No state is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace Kelmoor.Platform;

/// <summary>A piece of text with one style: an absolute size when a size tag gave one, times a scale from percentage sizes.</summary>
public readonly record struct TextSpan(string Text, bool Bold, bool Italic, Color? Color, float? Size, float SizeScale = 1f);

/// <summary>
/// Parses the markup texts use: &lt;b&gt;, &lt;i&gt;, &lt;color=#hex|name&gt; and &lt;size=n&gt;, each closed by its end tag.
/// A tag counts only with its partner; unmatched or unknown tags are shown as written.
/// </summary>
public static class RichText
{
    private enum Kind { B, I, Color, Size }

    /// <summary>
    /// Start is the index of the '&lt;' and End is one past the '&gt;', so End is where the
    /// following text begins. Color and Size stay null on closing tags.
    /// </summary>
    private readonly record struct Token(int Start, int End, Kind Kind, bool Close, Color? Color, float? Size, bool SizeIsPercent);

    public static List<TextSpan> Parse(string text) => Parse(text, true);

    public static List<TextSpan> Parse(string text, bool richText)
    {
        var spans = new List<TextSpan>();
        if (string.IsNullOrEmpty(text)) return spans;
        if (!richText || text.IndexOf('<') < 0)
        {
            spans.Add(new TextSpan(text, false, false, null, null));
            return spans;
        }
        var tokens = Tokenize(text);
        var matched = Match(tokens);
        // Counters rather than flags, so in "<b><b>x</b>y</b>" the y is still bold after the inner
        // tag closes.
        var bold = 0;
        var italic = 0;
        var colors = new List<Color>();
        var sizes = new List<(float Value, bool Percent)>();
        var sb = new StringBuilder();
        int pos = 0;
        void Flush()
        {
            // Adjacent tags leave nothing between them, so no empty span is added; "<b></b>" gives
            // an empty list.
            if (sb.Length == 0) return;
            float? size = null;
            float scale = 1f;
            // Runs from the outermost open size to the innermost. Percentages multiply, and an
            // absolute size discards the scale gathered outside it: 50%, then 40, then 150% gives
            // size 40 with scale 1.5.
            foreach (var (v, pct) in sizes)
            {
                if (pct) scale *= v;
                else
                {
                    size = v;
                    scale = 1f;
                }
            }
            spans.Add(new TextSpan(sb.ToString(), bold > 0, italic > 0, colors.Count > 0 ? colors[^1] : null, size, scale));
            sb.Clear();
        }
        for (int t = 0; t < tokens.Count; t++)
        {
            // pos is not moved here, so the unmatched tag is copied as ordinary text by the next
            // append.
            if (!matched[t]) continue;
            var tok = tokens[t];
            sb.Append(text, pos, tok.Start - pos);
            pos = tok.End;
            // Must come before the switch: the text gathered so far belongs to the styles in force
            // before this tag.
            Flush();
            switch (tok.Kind)
            {
                case Kind.B: bold += tok.Close ? -1 : 1; break;
                case Kind.I: italic += tok.Close ? -1 : 1; break;
                case Kind.Color:
                    // Match leaves only properly nested pairs, so the last entry is the one this
                    // tag's partner added and the list cannot be empty here.
                    if (tok.Close) colors.RemoveAt(colors.Count - 1);
                    else colors.Add(tok.Color!.Value);
                    break;
                case Kind.Size:
                    if (tok.Close) sizes.RemoveAt(sizes.Count - 1);
                    else sizes.Add((tok.Size!.Value, tok.SizeIsPercent));
                    break;
            }
        }
        sb.Append(text, pos, text.Length - pos);
        Flush();
        return spans;
    }

    /// <summary>The text without its (matched) markup.</summary>
    public static string Strip(string text, bool richText = true)
    {
        if (!richText || string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? "";
        var sb = new StringBuilder(text.Length);
        foreach (var s in Parse(text, true)) sb.Append(s.Text);
        return sb.ToString();
    }

    private static List<Token> Tokenize(string s)
    {
        var list = new List<Token>();
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '<') continue;
            int end = s.IndexOf('>', i + 1);
            // With no '>' after this point, no later '<' can form a tag either.
            if (end < 0) break;
            int lt = s.IndexOf('<', i + 1);
            // Another '<' comes before the '>', so this one is literal. In "1 < 2 <b>" the first
            // is skipped and the scan still finds "<b>".
            if (lt >= 0 && lt < end) continue;
            var body = s.Substring(i + 1, end - i - 1);
            if (TryTag(body, out var kind, out var close, out var color, out var size, out var pct))
            {
                list.Add(new Token(i, end + 1, kind, close, color, size, pct));
                i = end;
            }
        }
        return list;
    }

    /// <summary>
    /// The out values mean something only when this returns true. Spaces are tolerated inside
    /// closing tags and around names and values, but "&lt;b &gt;" is rejected.
    /// </summary>
    private static bool TryTag(string body, out Kind kind, out bool close, out Color? color, out float? size, out bool percent)
    {
        kind = default;
        color = null;
        size = null;
        percent = false;
        close = body.StartsWith('/');
        var b = close ? body[1..] : body;
        if (close)
        {
            switch (b.Trim().ToLowerInvariant())
            {
                case "b": kind = Kind.B; return true;
                case "i": kind = Kind.I; return true;
                case "color": kind = Kind.Color; return true;
                case "size": kind = Kind.Size; return true;
                default: return false;
            }
        }
        var lower = b.ToLowerInvariant();
        if (lower == "b") { kind = Kind.B; return true; }
        if (lower == "i") { kind = Kind.I; return true; }
        int eq = b.IndexOf('=');
        if (eq < 0) return false;
        var name = b[..eq].Trim().ToLowerInvariant();
        var value = b[(eq + 1)..].Trim().Trim('"', '\'');
        if (name == "color")
        {
            kind = Kind.Color;
            color = ParseColor(value);
            return color != null;
        }
        if (name == "size")
        {
            kind = Kind.Size;
            if (value.EndsWith('%'))
            {
                percent = true;
                value = value[..^1];
            }
            else if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase))
            {
                value = value[..^2];
            }
            // Parsing is culture-independent, so "1.5" reads the same under any locale. A
            // percentage is stored as a factor: "150%" becomes 1.5.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < 0) return false;
            size = percent ? v / 100f : v;
            return true;
        }
        return false;
    }

    /// <summary>A colour from "#rgb", "#rrggbb", "#rrggbbaa" or a colour name, or null.</summary>
    public static Color? ParseColor(string value)
    {
        if (value.StartsWith('#'))
        {
            var hex = value[1..];
            // Doubles each digit of the short forms, with or without alpha: "f80" becomes "ff8800"
            // and "f80c" becomes "ff8800cc".
            if (hex.Length == 3 || hex.Length == 4) hex = string.Concat(hex.Select(c => $"{c}{c}"));
            if ((hex.Length == 6 || hex.Length == 8) && hex.All(Uri.IsHexDigit)) return Color.FromHex(hex);
            return null;
        }
        // Names ignore case. An unknown one gives null, which makes TryTag refuse the tag, so it
        // stays visible.
        return value.ToLowerInvariant() switch
        {
            "black" => new Color(0, 0, 0),
            "white" => new Color(1, 1, 1),
            "red" => new Color(1, 0, 0),
            "green" => new Color(0, 0.5f, 0),
            "lime" => new Color(0, 1, 0),
            "blue" => new Color(0, 0, 1),
            "yellow" => new Color(1, 1, 0),
            "cyan" or "aqua" => new Color(0, 1, 1),
            "magenta" or "fuchsia" => new Color(1, 0, 1),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            "silver" => new Color(0.75f, 0.75f, 0.75f),
            "orange" => new Color(1, 0.65f, 0),
            "purple" => new Color(0.5f, 0, 0.5f),
            "brown" => new Color(0.65f, 0.16f, 0.16f),
            "navy" => new Color(0, 0, 0.5f),
            "teal" => new Color(0, 0.5f, 0.5f),
            "olive" => new Color(0.5f, 0.5f, 0),
            "maroon" => new Color(0.5f, 0, 0),
            "darkblue" => new Color(0, 0, 0.55f),
            "lightblue" => new Color(0.68f, 0.85f, 0.9f),
            _ => null,
        };
    }

    // Pairs each closing tag with the nearest open tag of its kind; tags left unpaired are plain text.
    private static bool[] Match(List<Token> tokens)
    {
        var matched = new bool[tokens.Count];
        // Holds token indices of opening tags still waiting for a partner. For "<b><i>x</b></i>",
        // "</b>" pairs with "<b>" and drops "<i>", so "</i>" finds nothing: the result is a bold
        // "<i>x" followed by a plain "</i>".
        var stack = new List<int>();
        for (int t = 0; t < tokens.Count; t++)
        {
            var tok = tokens[t];
            if (!tok.Close)
            {
                stack.Add(t);
                continue;
            }
            int found = stack.FindLastIndex(o => tokens[o].Kind == tok.Kind);
            if (found < 0) continue;
            matched[stack[found]] = true;
            matched[t] = true;
            // Tags opened inside and not closed before this one stay unpaired.
            stack.RemoveRange(found, stack.Count - found);
        }
        return matched;
    }
}
