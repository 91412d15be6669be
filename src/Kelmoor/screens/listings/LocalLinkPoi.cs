using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>One local link card: picture, title and its one-line description.</summary>
public class LocalLinkPoi : Component
{
    public ImageLoader bg = null!;
    public Text titleText = null!;
    public Text oneLinerInfoTxt = null!;
    public LocalLink thisLocalLink = new();

    public void SetData(string title, string oneLiner, string thumbnailUrl, LocalLink link)
    {
        thisLocalLink = link;
        titleText.Content = title;
        oneLinerInfoTxt.Content = oneLiner;
        bg.Downloading(thumbnailUrl, null);
    }

    public void OnClickLocalLinkItem()
    {
        if (TrailsHandler.instance != null) TrailsHandler.instance.CurrentLocalLink = thisLocalLink;
        UIController.instance.ShowNextScreen(ScreenType.LocalLinkDetails, 0.2f);
    }
}
