using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Keeps a label's words whole: when its longest word is wider than the box, the text shrinks, down to a floor, until
/// the word fits; the lines then wrap between words. Only below the floor may a word still break. A button's label
/// (<see cref="oneLine"/>) first shrinks to keep to one line, and wraps between words only at the floor.</summary>
public sealed class WholeWords : Component
{
    /// <summary>Smallest share of the styled size the text may shrink to.</summary>
    public float floor = 0.7f;

    /// <summary>Shrink to keep the whole text on one line while above the floor.</summary>
    public bool oneLine;

    private (string Content, float Width, float Size) _fitted;
    private float _styled = -1;
    private UIScreenView? _screen;

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var text = Node.GetComponent<Text>();
        if (text == null) return;
        float width = Node.Rect.Width;
        // A hidden screen is fitted when it shows: its changes wait for it, as its drawing does.
        if (!HiddenScreens.IsShown(this, ref _screen)) return;
        // A size someone else set since the last fit (the style, the text size) is the new styled size.
        if (text.FontSize != _fitted.Size) _styled = text.FontSize;
        if (_styled <= 0 || width <= 0 || (text.Content, width, text.FontSize) == _fitted) return;
        float size = _styled, smallest = MathF.Max(1, MathF.Floor(_styled * floor));
        // Measured aside: the text changes (and draws again) only when its size does.
        while (size > smallest && !text.FitsAt(width, size, oneLine)) size = MathF.Max(smallest, size - 1);
        text.FontSize = size;
        _fitted = (text.Content, width, text.FontSize);
    }
}
