using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>One stop of a walking trail: pictures, texts, contact lines, the inline video, the strip of the trail's other
/// stops and the doors to the stop's media, map and quiz.</summary>
public partial class ScreenPhysicalTrailsListDetailsUI : StopDetailsScreen
{
    public Text txtAddress = null!;
    public Text txtMobile = null!;
    public Text txtEmail = null!;
    public Text txtWeb = null!;
    public Text txtReadMore = null!;
    public Node mapBtnObj = null!;
    public Node contactDetailsParentObj = null!;
    public string mobileNumber = "";
    public string email = "";
    public string webSite = "";
    public string bookingUrl = "";
    public string details = "";
    public ScrollRect scrollRectForOtherPois = null!;

    /// <summary>Rows of the contact block, each shown with its line.</summary>
    public Node addressRow = null!, mobileRow = null!, emailRow = null!, webRow = null!, bookingRow = null!;

    /// <summary>The read-more control under the description; shown only for a long description.</summary>
    public Node readMoreObj = null!;

    /// <summary>Whether the long description is shown whole.</summary>
    public bool descriptionExpanded;

    public override void SetPoiDetails()
    {
        TakeStopAndVideo();

        ShowMediaButtons();
        mapBtnObj.SetActive(StopDetails.HasMap(poi));
        FoldEmptyActionRow();

        txtname.Content = poi.Name;
        txtShortDesc.Content = poi.short_desc;
        txtShortDesc.Node.SetActive(poi.short_desc.Length > 0);
        details = StopDetails.Description(poi.description);
        descriptionExpanded = false;
        ShowDescription();
        txtAddress.Content = poi.place_address;
        addressRow.SetActive(poi.place_address.Length > 0);
        txtMobile.Content = poi.tel;
        mobileRow.SetActive(StopDetails.ShowsPhone(poi.tel));
        txtEmail.Content = poi.email;
        emailRow.SetActive(poi.email.Length > 0);
        txtWeb.Content = poi.website;
        webRow.SetActive(StopDetails.HasWebsite(poi.website));
        bookingRow.SetActive(poi.booking_url.Length > 0);
        // The block holds the rows; with none of them it would be an empty card.
        contactDetailsParentObj.SetActive(addressRow.ActiveSelf || mobileRow.ActiveSelf || emailRow.ActiveSelf || webRow.ActiveSelf || bookingRow.ActiveSelf);

        webSite = poi.website;
        mobileNumber = poi.tel;
        email = poi.email;
        bookingUrl = poi.booking_url;

        ShowNarration();
        ShowVisit();
        ShowPictures();
        Refresh().Forget("ScreenPhysicalTrailsListDetailsUI.Refresh");
        MarkStrip();
    }

    private void ShowDescription()
    {
        bool foldable = StopDetails.IsFoldable(details);
        readMoreObj.SetActive(foldable);
        txtDescription.Content = foldable && !descriptionExpanded ? StopDetails.Fold(details) : details;
        txtReadMore.Content = Localised(descriptionExpanded ? "Read_Less" : "Read_More");
    }

    public void ReadMoreToggle()
    {
        descriptionExpanded = !descriptionExpanded;
        ShowDescription();
        UIController.instance.RefreshContent(contentSizeFitters).Forget("ScreenPhysicalTrailsListDetailsUI.RefreshContent");
    }

    public override async Task Refresh()
    {
        await base.Refresh();
        if (!IsDestroyed) scrollRectForOtherPois.HorizontalNormalizedPosition = 0f;
    }

    public override void OnScreenHideAnimationCompleted()
    {
        base.OnScreenHideAnimationCompleted();
        scrollRectForOtherPois.HorizontalNormalizedPosition = 0f;
    }

    public override void OnBack() => BackToPhysicalPoiList();

    public void BackToPhysicalPoiList()
    {
        UIController.instance.ShowNextScreen(ScreenType.PhysicalPoi, 0.2f);
        if (TrailsHandler.instance != null) TrailsHandler.instance.CurrentTrailPoi = null;
        if (Display.CurrentOrientation != ScreenOrientation.Portrait) UIController.instance.ChangeOrientation(ScreenOrientation.Portrait);
    }
}
