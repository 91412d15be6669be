using System.Numerics;
using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Stacks a card's children top to bottom (texts as tall as their wrapped lines) and sizes the card to them.</summary>
public class CardStack : Component
{
    public float Padding = Theme.GapLarge;
    public float Spacing = Theme.GapSmall;

    /// <summary>Extra space before a child, by child name.</summary>
    public Dictionary<string, float> SpaceBefore = new();

    protected override void LateUpdate() => Arrange();

    /// <summary>Places the children and sets the card's height; does nothing when nothing moved.</summary>
    public void Arrange()
    {
        float width = Node.Rect.Width - 2 * Padding;
        if (width <= 0) return;
        float y = -Padding;
        bool first = true;
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf) continue;
            if (!first) y -= Spacing;
            if (SpaceBefore.TryGetValue(child.Name, out var extra)) y -= extra;
            first = false;
            var text = child.GetComponent<Text>();
            // Texts fill the inner width and are as tall as their lines; other children keep their size, centred.
            float w = text != null ? width : child.SizeDelta.X;
            float h = text != null ? text.GetPreferredHeight(width) : child.SizeDelta.Y;
            var anchor = new Vector2(0.5f, 1f);
            child.AnchorMin = anchor;
            child.AnchorMax = anchor;
            child.Pivot = anchor;
            child.SizeDelta = new Vector2(w, h);
            child.AnchoredPosition = new Vector2(0, y);
            y -= h;
        }
        float height = -y + Padding;
        if (MathF.Abs(Node.SizeDelta.Y - height) > 0.5f) Node.SizeDelta = Node.SizeDelta with { Y = height };
    }
}
