using System.Numerics;
using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>
/// A card's column, run by the layout pass: stacks the children top to bottom (texts across the inner width and as
/// tall as their wrapped lines; other children keep their size, centred) and reports the height they add up to, so
/// a size fitter on the card can take it.
/// </summary>
public class CardStack : LayoutGroup
{
    private float _spacing = Theme.GapSmall;

    public CardStack() => Padding = new RectOffset(Theme.GapLarge);

    public float Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; SetDirty(); } } }

    /// <summary>Extra space before a child, by child name; set while building.</summary>
    public Dictionary<string, float> SpaceBefore { get; } = new();

    private float InnerWidth => Node.Rect.Width - Padding.Horizontal;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // The card keeps its own width; texts take whatever it leaves them.
        float widest = 0;
        foreach (var child in RectChildren)
        {
            if (child.GetComponent<Text>() == null) widest = MathF.Max(widest, child.SizeDelta.X);
        }
        SetLayoutInputForAxis(widest + Padding.Horizontal, widest + Padding.Horizontal, 0, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        float width = InnerWidth;
        float y = Padding.Top;
        for (int i = 0; i < RectChildren.Count; i++)
        {
            y += GapBefore(i) + HeightOf(RectChildren[i], width);
        }
        float height = y + Padding.Bottom;
        SetLayoutInputForAxis(height, height, 0, 1);
    }

    public override void SetLayoutHorizontal()
    {
        float width = InnerWidth;
        if (width <= 0) return;
        var anchor = new Vector2(0.5f, 1f);
        foreach (var child in RectChildren)
        {
            child.AnchorMin = anchor;
            child.AnchorMax = anchor;
            child.Pivot = anchor;
            if (child.GetComponent<Text>() != null) child.SizeDelta = child.SizeDelta with { X = width };
        }
    }

    public override void SetLayoutVertical()
    {
        float width = InnerWidth;
        if (width <= 0) return;
        float y = Padding.Top;
        for (int i = 0; i < RectChildren.Count; i++)
        {
            var child = RectChildren[i];
            y += GapBefore(i);
            float h = HeightOf(child, width);
            child.SizeDelta = child.SizeDelta with { Y = h };
            child.AnchoredPosition = new Vector2(0, -y);
            y += h;
        }
    }

    private float GapBefore(int index)
    {
        float gap = index > 0 ? _spacing : 0;
        return SpaceBefore.TryGetValue(RectChildren[index].Name, out var extra) ? gap + extra : gap;
    }

    private static float HeightOf(Node child, float width)
    {
        var text = child.GetComponent<Text>();
        return text != null ? text.GetPreferredHeight(width) : child.SizeDelta.Y;
    }
}
