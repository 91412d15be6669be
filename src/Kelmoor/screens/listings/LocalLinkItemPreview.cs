/*
 * Holds only a link's number, picture and title, and looks the full record up by that number when
 * the link is to be shown.
 */
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>Another local link in the details page's strip; a tap shows it in the same page.</summary>
public class LocalLinkItemPreview : Component
{
    public ImageLoader bg = null!;
    public Text txtTitle = null!;
    public string num = "";

    public void SetData(string num, string title, string imgUrl, Texture? texture2D)
    {
        this.num = num;
        txtTitle.Content = title;
        bg.Downloading(imgUrl, texture2D);
    }

    public string GetPOIId() => num;

    public void ShowLocalLinkDetail()
    {
        var link = ApiHandler.instance?.data.localLinks.FirstOrDefault(l => l.num == num);
        // A number that is no longer in the loaded list leaves the page as it is.
        if (link == null) return;
        // Set first, because SetLocalLinkDetails reads the link from TrailsHandler.
        if (TrailsHandler.instance != null) TrailsHandler.instance.CurrentLocalLink = link;
        (UIController.instance.getScreen(ScreenType.LocalLinkDetails) as ScreenLocalLinkDetailsUI)?.SetLocalLinkDetails();
    }
}
