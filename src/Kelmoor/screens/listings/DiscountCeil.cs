using Kelmoor.Scenes.Kit;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>One offer card: picture, business name, the offer in a line, and a chip with the closing date.</summary>
public class DiscountCeil : Component
{
    public ImageLoader bg = null!;
    public Text txtTitle = null!;
    public Text txtShortDesc = null!;
    public VillageDiscount villageDiscount = new();
    public Component?[] contentSizeFitters = Array.Empty<Component?>();

    /// <summary>The closing date's chip; it hides without a readable date.</summary>
    public Node dateChip = null!;
    public Text txtEndDate = null!;

    protected override void Start() =>
        contentSizeFitters = Enumerable.Reverse(Node.GetComponentsInChildren<ContentSizeFitter>(true)).Cast<Component?>().ToArray();

    public void SetData(VillageDiscount offer)
    {
        contentSizeFitters = Node.GetComponentsInChildren<ContentSizeFitter>(true).Cast<Component?>().ToArray();
        villageDiscount = offer;
        _pictureShown = false;
        if (Listings.OnScreen(this)) LoadPicture();
        txtTitle.Content = offer.business_name;
        txtShortDesc.Content = offer.short_description;
        var date = Listings.ShortDate(offer.end_date, "offer \"" + offer.business_name + "\"");
        dateChip.SetActive(date != null);
        if (date != null) Ui.SetChipText(txtEndDate, Listings.ValidUntil(date));
        Refresh().Forget("DiscountCeil.Refresh");
    }

    public async Task Refresh()
    {
        await Wait.Delay(0.2f);
        // The card can be destroyed during the delay, for instance when its list is rebuilt.
        if (IsDestroyed) return;
        await UIController.instance.RefreshContent(contentSizeFitters);
    }

    public void OpenDiscountDetails() => Open(villageDiscount);

    /// <summary>Opens an offer's details as its card does.</summary>
    public static void Open(VillageDiscount offer)
    {
        if (TrailsHandler.instance != null) TrailsHandler.instance.villageDiscount = offer;
        UIController.instance.ShowNextScreen(ScreenType.VillageDiscDetails, 0.2f);
    }

    private bool _pictureShown;

    /// <summary>Loads the row's picture once for its record.</summary>
    public void LoadPicture()
    {
        if (_pictureShown) return;
        _pictureShown = true;
        bg.Downloading(villageDiscount.image, villageDiscount.texture2D);
    }
}
