using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Gives its text the largest whole font size between the bounds at which it fits its rectangle.</summary>
public class BestFitText : Component
{
    public int MinSize = 10;
    public int MaxSize = 60;

    private (string Content, float W, float H, int Min, int Max) _fitted;

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var text = Node.GetComponent<Text>();
        if (text == null) return;
        var rect = Node.Rect;
        var key = (text.Content, rect.Width, rect.Height, MinSize, MaxSize);
        if (key == _fitted || rect.Width <= 0 || rect.Height <= 0) return;
        _fitted = key;
        int lo = Math.Min(MinSize, MaxSize), hi = Math.Max(MinSize, MaxSize);
        // Largest size that fits: a binary search over whole sizes.
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(text, mid, rect)) lo = mid;
            else hi = mid - 1;
        }
        text.FontSize = lo;
    }

    private static bool Fits(Text text, int size, Rect rect)
    {
        text.FontSize = size;
        bool widthOk = text.WrapMode == TextWrapMode.Wrap || text.PreferredWidth <= rect.Width;
        return widthOk && text.GetPreferredHeight(rect.Width) <= rect.Height;
    }
}
