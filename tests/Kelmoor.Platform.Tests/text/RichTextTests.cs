/*
 * Checks how RichText turns markup into styled spans and plain visible text. One theory runs a
 * table of inputs through both Parse and Strip, writing each span as a compact string so that
 * text, flags, colour and size are compared together. A separate fact covers the mode in which
 * markup is left alone.
 */
namespace Kelmoor.Platform.Tests.Widgets;

public class RichTextTests
{
    // Each span written as text|flags|colour|size: flags b and i, colour as hex, size as number or ×scale.
    public static TheoryData<string, string, string[]> Cases => new()
    {
        { "plain", "plain", ["plain||-|-"] },
        { "a <b>b</b> c", "a b c", ["a ||-|-", "b|b|-|-", " c||-|-"] },
        { "<i><b>x</b></i>", "x", ["x|bi|-|-"] },
        { "<B>Loud</B>", "Loud", ["Loud|b|-|-"] },
        { "<color=#ff0000>r</color>", "r", ["r||FF0000FF|-"] },
        { "<color=#f00>r</color>", "r", ["r||FF0000FF|-"] },
        { "<color=\"#00ff0080\">g</color>", "g", ["g||00FF0080|-"] },
        { "<color=green>ok</color>", "ok", ["ok||008000FF|-"] },
        { "<color=red>a<color=blue>b</color>c</color>", "abc", ["a||FF0000FF|-", "b||0000FFFF|-", "c||FF0000FF|-"] },
        { "<size=60>big</size> small", "big small", ["big||-|60", " small||-|-"] },
        { "<size=150%>big</size>", "big", ["big||-|×1.5"] },
        { "<b>unclosed", "<b>unclosed", ["<b>unclosed||-|-"] },
        { "stray </b> tag", "stray </b> tag", ["stray </b> tag||-|-"] },
        { "<p>para</p>", "<p>para</p>", ["<p>para</p>||-|-"] },
        { "<color=nonsense>x</color>", "<color=nonsense>x</color>", ["<color=nonsense>x</color>||-|-"] },
        { "a < b > c", "a < b > c", ["a < b > c||-|-"] },
        { "<b><i>x</b></i>", "<i>x</i>", ["<i>x|b|-|-", "</i>||-|-"] },
        { "<b></b>", "", [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Markup_becomes_styled_spans_and_unmatched_tags_stay_text(string input, string visible, string[] expected)
    {
        var spans = RichText.Parse(input);
        var written = spans.Select(s =>
        {
            string flags = (s.Bold ? "b" : "") + (s.Italic ? "i" : "");
            // SKColor prints as #AARRGGBB; the slice drops the hash sign, and a span without a
            // colour becomes a dash.
            string color = s.Color is { } c ? c.ToSK().ToString()[1..].ToUpperInvariant() : "-";
            // Moves alpha from the front to the back to match the table: 8000FF00 becomes
            // 00FF0080.
            color = color == "-" ? "-" : color[2..] + color[..2];
            // An absolute size wins over a scale, and a scale of 1 counts as no size, so 150% is
            // written ×1.5. The invariant culture keeps the decimal point on machines that use a
            // comma.
            string size = s.Size is { } z ? z.ToString(System.Globalization.CultureInfo.InvariantCulture) : s.SizeScale != 1f ? "×" + s.SizeScale.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
            return $"{s.Text}|{flags}|{color}|{size}";
        });
        Assert.Equal(expected, written);
        Assert.Equal(visible, RichText.Strip(input));
    }

    [Fact]
    public void With_rich_text_off_markup_is_shown_as_written()
    {
        Assert.Equal("<b>x</b>", RichText.Strip("<b>x</b>", richText: false));
        // One span means the tags did not split the text.
        Assert.Single(RichText.Parse("<b>x</b>", richText: false));
    }
}
