using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Lets a card's title take a second line before it ends in "…": when the title's text or width asks for another
/// number of lines, the card lays itself out again (its sizing reads <see cref="Of"/>).</summary>
public sealed class TitleLines : Component
{
    public Text title = null!;
    public Action? relayout;

    private (string Content, float Width, float Size) _seen;
    private int _lines = 1;
    private UIScreenView? _screen;

    /// <summary>How many lines the title takes now: 1, or 2 when one line would not hold it.</summary>
    public int Lines => _lines;

    /// <summary>Height of the title's lines now, at least <paramref name="min"/>.</summary>
    public float Height(float min) => MathF.Max(min, title.LinesHeight(_lines));

    protected override void LateUpdate()
    {
        float width = title.Node.Rect.Width;
        // A hidden screen's rows are laid out again when it shows, as its drawing waits for it.
        if (!HiddenScreens.IsShown(this, ref _screen)) return;
        var key = (title.Content, width, title.FontSize);
        if (key == _seen || width <= 0) return;
        _seen = key;
        int lines = string.IsNullOrEmpty(title.Content) ? 1 : Math.Clamp(title.LinesAt(width), 1, 2);
        if (lines == _lines) return;
        _lines = lines;
        relayout?.Invoke();
    }
}
