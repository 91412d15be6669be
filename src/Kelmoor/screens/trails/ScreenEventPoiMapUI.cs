/*
 * Takes the event held by TrailsHandler, fills the picture and texts from it and hands its
 * coordinates to LoadPlace. With no event it shows a popup and loads no map. Going back leads to
 * the event's details.
 */
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>An event's place on the map, with its picture and texts and directions to it.</summary>
public class ScreenEventPoiMapUI : PlaceMapScreen
{
    public ImageLoader eventPoiImg = null!;
    public Text txtEventPoiName = null!;
    public Text txtEventPoiSubDesc = null!;
    public SculptureEvent? eventPoi;

    public override async Task LoadMapScean()
    {
        eventPoi = TrailsHandler.instance?.sculptureEvent;
        if (eventPoi == null)
        {
            UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_Trail_Location"));
            return;
        }
        eventPoiImg.Downloading(eventPoi.main_image, eventPoi.texture2D);
        txtEventPoiName.Content = eventPoi.name;
        txtEventPoiSubDesc.Content = eventPoi.short_desc;
        await LoadPlace(eventPoi.logitude, eventPoi.latitude);
    }

    /// <summary>
    /// Longitude comes first, in the same order as the LoadPlace call; null until LoadMapScean has
    /// found an event.
    /// </summary>
    protected override (string, string)? Destination => eventPoi is { } e ? (e.logitude, e.latitude) : null;

    protected override ScreenType BackScreen => ScreenType.EventsDetails;

    public void BackToEventDetailsScreen() => OnBack();
}
