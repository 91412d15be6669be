/*
 * Fills the page of one event from the record TrailsHandler holds as sculptureEvent and keeps it
 * in _sculpEvent, which the carousel, link, map, video and share members then read. Showing the
 * screen runs SetEventDetails, switches the canvas on and starts listening for share data. Hiding
 * happens in two steps: swiping and listening stop at once, while the canvas, the auto scroll and
 * the pictures last until the hide animation has ended.
 */
using Kelmoor.Scenes.Kit;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>One event: picture or carousel, date, description, contact rows, booking link, its map, its 360° video and sharing.</summary>
public class ScreenEventDetailsUI : ListingDetailsScreen
{
    /// <summary>
    /// Replaced at each fill; the blank record gives the other members something to read before the
    /// first one.
    /// </summary>
    public SculptureEvent _sculpEvent = new();
    public Text txtname = null!;
    public Text txtStartDate = null!;
    public Text txtDescription = null!;
    public Text txtMobile = null!;
    public Text txtEmail = null!;
    public Text txtAddress = null!;
    public Text txtBookingUrl = null!;

    /// <summary>The 360° video's button, shown when the event has one.</summary>
    public Node video360BtnObj = null!;

    /// <summary>The contact block and its rows, each shown with its value.</summary>
    public Node contactDetailsParentObj = null!;
    public Node addressRow = null!, mobileRow = null!, emailRow = null!, bookingRow = null!;

    protected override int PictureCount => _sculpEvent.multiple_images.Count;

    protected override void LoadPage(ImageLoader page, int index)
    {
        // The page's component is reused when it has one, so loading the same page again does not
        // stack a second.
        var multi = page.Node.GetComponent<MultiImgPage>() ?? page.Node.AddComponent<MultiImgPage>();
        multi.img = page;
        multi.LoadImage(_sculpEvent.multiple_images[index]);
    }

    public override void OnScreenShowCalled()
    {
        // Filled before the canvas is switched on, so the previous event's texts do not show
        // first.
        SetEventDetails();
        ToggleCanvasElements(true);
        ListenForShareData(true);
        if (swipeControl != null) swipeControl.canSwipe = true;
    }

    public void SetEventDetails()
    {
        // With no handler or no chosen event a blank record stands in, so the lines below have one
        // to read.
        _sculpEvent = TrailsHandler.instance?.sculptureEvent ?? new SculptureEvent();
        var e = _sculpEvent;
        txtname.Content = e.name;
        var date = Listings.ShortDate(e.start_date, "event \"" + e.name + "\"");
        // ShortDate gives null for an unreadable date or one of four characters or fewer: "2027"
        // hides the whole chip, the text's parent, and leaves its old text unset.
        txtStartDate.Node.Parent!.SetActive(date != null);
        if (date != null) Ui.SetChipText(txtStartDate, date);
        txtDescription.Content = Listings.Description(e.description);
        txtMobile.Content = e.tel;
        txtEmail.Content = e.email;
        txtAddress.Content = e.address;
        txtBookingUrl.Content = e.booking_url;
        addressRow.SetActive(e.address.Length > 0);
        mobileRow.SetActive(e.tel.Length > 0);
        emailRow.SetActive(e.email.Length > 0);
        // A link can be missing without being empty: both "" and "NA" hide this row, where the
        // other rows test the length alone.
        bookingRow.SetActive(Listings.HasLink(e.booking_url));
        // With none of its rows the block would be an empty card.
        contactDetailsParentObj.SetActive(addressRow.ActiveSelf || mobileRow.ActiveSelf || emailRow.ActiveSelf || bookingRow.ActiveSelf);
        video360BtnObj.SetActive(e.video_360_url.Length > 0);
        ShowPictures(e.main_image, e.texture2D);
        Refresh().Forget("ScreenEventDetailsUI.Refresh");
    }

    public override void OnScreenHideCalled()
    {
        base.OnScreenHideCalled();
        if (swipeControl != null) swipeControl.canSwipe = false;
        ListenForShareData(false);
    }

    public override void OnScreenHideAnimationCompleted()
    {
        // Left until the animation is over, so the page keeps its content while it moves out.
        ToggleCanvasElements(false);
        StopAutoScrollImage();
        Clear();
    }

    public override void OnBack() => BackToEventsList();

    public void BackToEventsList() => UIController.instance.ShowNextScreen(ScreenType.UpcomingEvents, 0.2f);

    public void OpenMobilenumber() => LinkOpener.Open("tel:" + _sculpEvent.tel);

    public void OpneMail() => LinkOpener.Open("mailto:" + _sculpEvent.email);

    public void OpneBookingUrl()
    {
        // The same test that hides the booking row, so "NA" brings the message and is never opened
        // as an address.
        if (!Listings.HasLink(_sculpEvent.booking_url)) UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_More_Info_Empty"));
        else LinkOpener.OpenWeb(_sculpEvent.booking_url);
    }

    public void ShowGoogleMap()
    {
        if (!Listings.HasLocation(_sculpEvent.latitude, _sculpEvent.logitude)) UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_Event_Location"));
        else UIController.instance.ShowNextScreen(ScreenType.EventPoiMap, 0.2f);
    }

    public void Play360Video()
    {
        if (_sculpEvent.video_360_url.Length == 0)
        {
            UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_360_Video_Unavailable"));
            return;
        }
        // The screen is shown first and then handed its video and audio addresses; if the
        // registered screen is of another type, the cast gives null and only the screen change
        // happens.
        UIController.instance.ShowNextScreen(ScreenType.Video360, 0.2f);
        (UIController.instance.getScreen(ScreenType.Video360) as Screen360VideoUI)?.DownloadAndLoadVideo(_sculpEvent.video_360_url, _sculpEvent.audio_url);
    }

    protected override string ShareTitle => _sculpEvent.name;

    protected override string ComposeShareText() => Listings.EventShareText(_sculpEvent);
}
