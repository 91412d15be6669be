using Kelmoor.UIKit;

namespace Kelmoor.Scenes;

/// <summary>The screen of the UI kit showcase: a gallery and one button per overlay.</summary>
public class UIKitDemoScreen : UIScreenView
{
}
