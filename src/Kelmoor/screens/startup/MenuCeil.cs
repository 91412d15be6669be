/*
 * Shows a row's title in upper case and closes the menu, doing nothing when the controller's menu
 * screen is not a ScreenMenuUI.
 */
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>A menu row that can close the menu.</summary>
public class MenuCeil : Component
{
    public Text? txtSculpName;

    public void SetTile(string title)
    {
        if (txtSculpName != null) txtSculpName.Content = title.ToUpperInvariant();
    }

    public void OpenTownTrail()
    {
        if (UIController.instance.getScreen(ScreenType.Menu) is ScreenMenuUI menu) menu.CloseMenu();
    }
}
