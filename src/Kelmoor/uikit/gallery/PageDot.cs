using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>A page dot: releasing the pointer on it opens the page at the dot's place among its siblings.</summary>
public class PageDot : Component, IPointerUpHandler
{
    public ScrollControl? scrollControl;

    public void OnPointerUp(PointerEventData e) => scrollControl?.OnOpenScreen(Node.SiblingIndex);
}
