using System.Text.RegularExpressions;

namespace Kelmoor;

/// <summary>Keeps the rich-text tags of our own texts out of content: the server's texts carry HTML, and only HTML becomes markup
/// (what the screens clean up: paragraphs, strong, no-break spaces; and b and i, which mean in HTML what they mean to us). A colour
/// or size tag of ours written in content is shown as written instead of applied.</summary>
public static class ContentMarkup
{
    /// <summary>Put after the "&lt;" of an escaped tag: it has no width, so the tag reads as written, and it is no tag any more.</summary>
    public const char Guard = '\u2060';

    // What the rich text takes for a colour or size tag: "<color=red>", "< size = 400>", "</ COLOR >" and the like.
    private static readonly Regex OurTag = new(@"<(?=\s*(?:color|size)\s*[=>]|/\s*(?:color|size)\s*>)",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>The text with every tag of ours escaped; escaping twice changes nothing more.</summary>
    public static string Escape(string text) => text.IndexOf('<') < 0 ? text : OurTag.Replace(text, "<" + Guard);
}
