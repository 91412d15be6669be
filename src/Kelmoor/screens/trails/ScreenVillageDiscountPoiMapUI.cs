/*
 * Shows one discount offer on the map: LoadMapScean copies the offer held by TrailsHandler into
 * discountPoi, and Destination reads that field, so directions have a target only after a load has
 * found an offer.
 */
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>An offer's shop on the map, with its picture and texts and directions to it.</summary>
public class ScreenVillageDiscountPoiMapUI : PlaceMapScreen
{
    public ImageLoader discountPoiImg = null!;
    public Text txtDiscountPoiName = null!;
    public Text txtDiscountPoiSubDesc = null!;
    public VillageDiscount? discountPoi;

    public override async Task LoadMapScean()
    {
        // Read again on each load; without a handler or offer the field becomes null, which also
        // clears Destination.
        discountPoi = TrailsHandler.instance?.villageDiscount;
        if (discountPoi == null)
        {
            UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_Trail_Location"));
            return;
        }
        discountPoiImg.Downloading(discountPoi.image, discountPoi.texture2D);
        txtDiscountPoiName.Content = discountPoi.business_name;
        txtDiscountPoiSubDesc.Content = discountPoi.short_description;
        await LoadPlace(discountPoi.longitude, discountPoi.latitude);
    }

    /// <summary>
    /// Longitude comes first, as in the LoadPlace call; swapping the two strings would still
    /// compile.
    /// </summary>
    protected override (string, string)? Destination => discountPoi is { } d ? (d.longitude, d.latitude) : null;

    protected override ScreenType BackScreen => ScreenType.VillageDiscDetails;

    public void BackToDiscountDetailsScreen() => OnBack();
}
