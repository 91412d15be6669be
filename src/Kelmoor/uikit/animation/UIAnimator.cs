using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Plays a screen view's show and hide animations.</summary>
public class UIAnimator : Component
{
}
