/*
 * Strips markup, decodes entities and collapses white space, in that order.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace Kelmoor.MediaGen.Content;

/// <summary>Turns a record's HTML-like text into plain speakable text.</summary>
public static partial class TextCleaner
{
    [GeneratedRegex(@"<\s*(script|style)\b[^>]*>.*?<\s*/\s*\1\s*>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex ScriptBlocks();

    [GeneratedRegex(@"<[^>]*>")]
    private static partial Regex Tags();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();

    public static string StripHtml(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return "";
        // Script and style blocks go first, or their code would remain as text. Decoding follows
        // tag removal, so an escaped &lt;b&gt; survives as literal text.
        var s = ScriptBlocks().Replace(text, " ");
        s = Tags().Replace(s, " ");
        s = WebUtility.HtmlDecode(s);
        return Spaces().Replace(s, " ").Trim();
    }
}
