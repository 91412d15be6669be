using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>
/// Gives a row or box of a layout the height of a text inside it (wrapped at the text's own width, or a fixed number of
/// its lines) plus the room around it, never less than a minimum; so the box grows with the text size instead of
/// cutting the text. It counts as a group, so a change of the text re-lays the rows around it out.
/// </summary>
public sealed class FitToText : Component, ILayoutElement, ILayoutGroup
{
    public Text? text;

    /// <summary>Room above and below the text together.</summary>
    public float padding;

    public float minHeight;

    /// <summary>When above 0: room for this many lines whatever the text says (cards of a strip stay one height).</summary>
    public int lines;

    public float MinWidth => -1;
    public float PreferredWidth => -1;
    public float FlexibleWidth => -1;
    public float MinHeight => Height;
    public float PreferredHeight => Height;
    public float FlexibleHeight => -1;

    /// <summary>Above a <see cref="LayoutElement"/> on the same node.</summary>
    public int LayoutPriority => 2;

    public float Height
    {
        get
        {
            if (text == null) return minHeight;
            float textHeight = lines > 0 ? text.LinesHeight(lines) : text.GetPreferredHeight(text.Node.Rect.Width);
            return Math.Max(minHeight, textHeight + padding);
        }
    }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    public void SetLayoutHorizontal() { }

    public void SetLayoutVertical() { }
}
