using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>
/// The app's rules for text that does not fit: titles wrap to two lines before they end in "…", body text wraps and its box
/// grows, a button's label keeps its words whole and never ends in "…", a single-line field may end in "…". The runtime's
/// report says which texts are cut; these rules say which ellipses were not designed.
/// </summary>
public static class TextRules
{
    /// <summary>The cut texts of the shown screens that break a rule.</summary>
    public static List<OverflowingText> Faults(Runtime runtime) =>
        TextOverflowReport.Collect(runtime, designed: true).Where(t => t.Kind != TextFitKind.Ellipsis || !IsDesignedEllipsis(t.Node)).ToList();

    private static bool IsDesignedEllipsis(Node? node)
    {
        if (node?.GetComponent<MyText>() is not { } style || node.GetComponent<Text>() is not { } text) return true;
        return style.type switch
        {
            TextType.BTN_TEXT or TextType.LONG_DESCRIPTION => false,
            TextType.TITLE_1_60 or TextType.TITLE_2_50 => text.MaxLines == 0 || text.MaxLines >= 2,
            _ => true,
        };
    }
}
