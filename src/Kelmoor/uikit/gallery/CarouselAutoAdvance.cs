using System.Collections;
using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Moves a paged row one page forward every <see cref="time"/> seconds, back to the first page after the last.</summary>
public class CarouselAutoAdvance : Component
{
    public ScrollControl? scrollControl;
    public float time = 4f;

    /// <summary>Starts (or restarts) the steps; a row of fewer than two pages does not move.</summary>
    public void StartAutoScroll()
    {
        StopAutoScroll();
        if (Node.ActiveInHierarchy) StartRoutine(AutoScrollImages(), nameof(AutoScrollImages));
    }

    public void StopAutoScroll() => StopRoutine(nameof(AutoScrollImages));

    private IEnumerator AutoScrollImages()
    {
        if (scrollControl == null || scrollControl.Product.Count < 2) yield break;
        while (true)
        {
            yield return Wait.Seconds(time);
            scrollControl.IsImageTouchManual();
            scrollControl.ShopBtnRight();
        }
    }
}
