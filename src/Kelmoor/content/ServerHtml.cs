using System.Net;
using System.Text.RegularExpressions;

namespace Kelmoor;

/// <summary>The server's texts carry a little HTML (paragraphs, bold, entities): the one place that turns it into rich text for
/// the pages, or into plain words for the search.</summary>
public static partial class ServerHtml
{
    /// <summary>Rich text: paragraph tags dropped, strong as bold, a non-breaking space as a space.</summary>
    public static string ToRichText(string html) =>
        html.Replace("<p>", "").Replace("</p>", "").Replace("<strong>", "<b>").Replace("</strong>", "</b>").Replace("&nbsp;", " ");

    /// <summary>Plain words: every tag a space, every entity its character.</summary>
    public static string ToPlainText(string? html) => string.IsNullOrEmpty(html) ? "" : WebUtility.HtmlDecode(Tags().Replace(html, " "));

    [GeneratedRegex("<[^>]*>", RegexOptions.CultureInvariant)]
    private static partial Regex Tags();
}
