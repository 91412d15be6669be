using Kelmoor.Scenes.Kit;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>One event card: picture, name, short text, and chips for the date and the address.</summary>
public class EventCeil : Component
{
    public ImageLoader bg = null!;
    public Text txtTitle = null!;
    public Text txtStreetCount = null!;
    public Text txtStartDate = null!;
    public Text txtSubDetail = null!;
    public SculptureEvent sculpEvent = new();
    public Component?[] contentSizeFitters = Array.Empty<Component?>();

    /// <summary>The chips that hold the date and the address; each hides without its value.</summary>
    public Node dateChip = null!, addressChip = null!;

    public void SetData(SculptureEvent e)
    {
        contentSizeFitters = Node.GetComponentsInChildren<ContentSizeFitter>(true).Cast<Component?>().ToArray();
        sculpEvent = e;
        _pictureShown = false;
        if (Listings.OnScreen(this)) LoadPicture();
        txtTitle.Content = e.name;
        txtStreetCount.Content = e.address;
        addressChip.SetActive(e.address.Length > 0);
        var date = Listings.ShortDate(e.start_date, "event \"" + e.name + "\"");
        if (date != null) Ui.SetChipText(txtStartDate, date, 360);
        dateChip.SetActive(date != null);
        txtSubDetail.Content = e.short_desc;
        Refresh();
    }

    public void Refresh() => UIController.instance.RefreshContent(contentSizeFitters).Forget("EventCeil.RefreshContent");

    public void OpenEventDetails() => Open(sculpEvent);

    /// <summary>Opens an event's details as its card does.</summary>
    public static void Open(SculptureEvent e)
    {
        if (TrailsHandler.instance != null) TrailsHandler.instance.sculptureEvent = e;
        UIController.instance.ShowNextScreen(ScreenType.EventsDetails, 0.2f);
    }

    private bool _pictureShown;

    /// <summary>Loads the row's picture once for its record.</summary>
    public void LoadPicture()
    {
        if (_pictureShown) return;
        _pictureShown = true;
        bg.Downloading(sculpEvent.main_image, sculpEvent.texture2D);
    }
}
