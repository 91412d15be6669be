using Kelmoor.UIKit;

namespace Kelmoor.Scenes;

/// <summary>The screen of the UI kit showcase: a gallery and one button per overlay.</summary>
public class UIKitDemoScreen : UIScreenView
{
    /// <summary>Where the back key and the back chevron lead; none for a start screen.</summary>
    public ScreenType? BackTo;

    public override void OnBack()
    {
        if (BackTo is { } target) UIController.instance.ShowNextScreen(target);
    }
}
