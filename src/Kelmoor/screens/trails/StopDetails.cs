using System.Text.RegularExpressions;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>Rules the stop detail screens share: which elements a stop shows, and its texts as the screen writes them.</summary>
public static class StopDetails
{
    public static bool Has360Image(Poi poi) => poi.image_360_file.Length > 0 || poi.image_360_url.Length > 0;

    public static bool Has360Video(Poi poi) => poi.video_360_file.Length > 0 || poi.video_360_url.Length > 0;

    /// <summary>Only a place with two numbers has a map: a coordinate that is not a number would send the maps service nowhere.</summary>
    public static bool HasMap(Poi poi) => Coordinates.IsPlace(poi.longitude, poi.latitude);

    public static bool HasGuidance(Poi poi) => poi.transparent_video.Length > 0;

    /// <summary>A quiz needs a question that can be answered; one without answers is skipped.</summary>
    public static bool HasQuiz(Poi poi) => poi.questions.Exists(q => q.answers.Count > 0);

    public static bool HasNarration(Poi poi) => poi.audio_file.Length > 0;

    /// <summary>Short numbers (an extension, a placeholder) are not worth a line of their own.</summary>
    public static bool ShowsPhone(string tel) => tel.Length > 9;

    /// <summary>The server writes "NA" (any case) for a stop without a web site.</summary>
    public static bool HasWebsite(string webSite) => webSite.Length > 0 && webSite.ToLowerInvariant() != "na";

    /// <summary>Paragraphs and line breaks of the server's HTML stay on screen; the rest is cleaned into rich text.</summary>
    public static string Description(string html)
    {
        var text = ScreenAboutUsUI.KeepParagraphBreaks(html);
        text = Regex.Replace(text, @"<br\s*/?>", "\n", RegexOptions.IgnoreCase);
        return (UIController.instance?.HtmlToStringParse(text) ?? text).Trim();
    }

    /// <summary>A description of more than this many letters starts folded, with "Read more" under it.</summary>
    public const int FoldedLength = 320;

    /// <summary>The folded text: whole words up to <see cref="FoldedLength"/>, then "…"; tags are not cut in half.</summary>
    public static string Fold(string text)
    {
        var plain = Regex.Replace(text, "<[^>]+>", "");
        if (plain.Length <= FoldedLength) return text;
        int cut = plain.LastIndexOf(' ', FoldedLength);
        if (cut < FoldedLength / 2) cut = FoldedLength;
        return plain[..cut].TrimEnd(' ', ',', '.', ';', ':') + "…";
    }

    public static bool IsFoldable(string text) => Regex.Replace(text, "<[^>]+>", "").Length > FoldedLength;
}
