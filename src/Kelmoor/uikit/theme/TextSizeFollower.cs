using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Re-runs a sizing step of a fixed layout (a card, a row) when the text size changes, after the texts took their new sizes.</summary>
public sealed class TextSizeFollower : Component, ITextSizeListener
{
    public Action? apply;

    public void OnTextSizeChanged() => apply?.Invoke();

    /// <summary>Runs <paramref name="sizing"/> now and after every change of the text size.</summary>
    public static TextSizeFollower Follow(Node node, Action sizing)
    {
        sizing();
        return node.AddComponent(new TextSizeFollower { apply = sizing });
    }
}
