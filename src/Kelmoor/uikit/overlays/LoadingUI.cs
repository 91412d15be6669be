using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>The loading overlay: dims the app with a spinner while something is fetched.</summary>
public class LoadingUI : Singleton<LoadingUI>
{
    // Filled in with the overlay's fade; the content loader already pairs these calls.
    public void OnScreenShow() { }

    public void OnScreenHide() { }
}
