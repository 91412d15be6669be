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
    private string _thumbnailUrl = "";

    public void SetData(string title, string oneLiner, string thumbnailUrl, LocalLink link)
    {
        thisLocalLink = link;
        // Kept because a card on a hidden screen loads its picture later, when LoadPicture is
        // called without arguments.
        _thumbnailUrl = thumbnailUrl;
        titleText.Content = title;
        oneLinerInfoTxt.Content = oneLiner;
        // Reset before the load below, or a refilled card would keep its old picture.
        _pictureShown = false;
        if (Listings.OnScreen(this)) LoadPicture();
    }

    public void OnClickLocalLinkItem() => Open(thisLocalLink);

    /// <summary>Opens a local link's details as its card does.</summary>
    public static void Open(LocalLink link)
    {
        if (TrailsHandler.instance != null) TrailsHandler.instance.CurrentLocalLink = link;
        UIController.instance.ShowNextScreen(ScreenType.LocalLinkDetails, 0.2f);
    }

    private bool _pictureShown;

    /// <summary>Loads the row's picture once for its record.</summary>
    public void LoadPicture()
    {
        if (_pictureShown) return;
        _pictureShown = true;
        bg.Downloading(_thumbnailUrl, null);
    }
}
