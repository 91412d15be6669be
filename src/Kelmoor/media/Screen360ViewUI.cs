using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>A plain 360° view screen whose back action returns to the trail list.</summary>
public class Screen360ViewUI : UIScreenView
{
    public override void OnBack()
    {
        UIController.instance.ShowNextScreen(ScreenType.TrailList, 0.2f);
        if (TrailsHandler.instance != null) TrailsHandler.instance.CurrentTrail = null;
    }
}
