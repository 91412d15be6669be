using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>Stands in for a screen that is not built yet: titled like it, with its back action.</summary>
public class ScreenPlaceholderUI : UIScreenView
{
    /// <summary>
    /// Selects the case in OnBack; left unset, it holds the enum's zero value.
    /// </summary>
    public ScreenType screenType;

    public override void OnBack()
    {
        var c = UIController.instance;
        switch (screenType)
        {
            // These four ignore back. HasBack lists the same four, so a change here belongs there
            // too.
            case ScreenType.Splash:
            case ScreenType.Walkthrough:
            case ScreenType.TrailList:
            case ScreenType.PopupDownloding:
                break;
            case ScreenType.PhysicalPoiDetails:
                c.ShowNextScreen(ScreenType.PhysicalPoi);
                break;
            case ScreenType.InformationalPoiDetails:
                c.ShowNextScreen(ScreenType.InformationalPoi);
                break;
            case ScreenType.PhysicalPoiMap:
            // Both return to the details, one step up: from Quiz, repeated backs through
            // placeholders go PhysicalPoiDetails, PhysicalPoi, then TrailList by the default case.
            case ScreenType.Quiz:
                c.ShowNextScreen(ScreenType.PhysicalPoiDetails);
                break;
            case ScreenType.EventsDetails:
                c.ShowNextScreen(ScreenType.UpcomingEvents);
                break;
            case ScreenType.EventPoiMap:
                c.ShowNextScreen(ScreenType.EventsDetails);
                break;
            case ScreenType.VillageDiscDetails:
                c.ShowNextScreen(ScreenType.VillageDiscount);
                break;
            case ScreenType.DiscountPoiMap:
                c.ShowNextScreen(ScreenType.VillageDiscDetails);
                break;
            case ScreenType.LocalLinkDetails:
                c.ShowNextScreen(ScreenType.LocalLinks);
                break;
            case ScreenType.VideoPlayerCamera:
            case ScreenType.Video360:
            case ScreenType.Image360:
                // No fixed parent here, so the target is read from the controller at the moment of
                // the press.
                c.ShowNextScreen(c.previousScreen);
                break;
            default:
                // Catches each screen not named above, including any added to the enum later.
                c.ShowNextScreen(ScreenType.TrailList);
                break;
        }
    }

    /// <summary>Whether the screen has a back action (a back chevron in its header).</summary>
    public static bool HasBack(ScreenType type) =>
        type is not (ScreenType.Splash or ScreenType.Walkthrough or ScreenType.TrailList or ScreenType.PopupDownloding);
}
