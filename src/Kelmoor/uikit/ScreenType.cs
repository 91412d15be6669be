namespace Kelmoor.UIKit;

/// <summary>Identity of every screen and popup the controller can open.</summary>
public enum ScreenType
{
    None = 0,
    Splash = 1,
    PopupMSG = 2,
    PopupDownloding = 3,
    Menu = 4,
    Walkthrough = 5,
    TrailList = 6,
    PhysicalPoi = 7,
    PhysicalPoiDetails = 8,
    InformationalPoi = 9,
    InformationalPoiDetails = 10,
    UpcomingEvents = 11,
    EventsDetails = 12,
    VillageDiscount = 13,
    VillageDiscDetails = 14,
    Quiz = 15,
    AboutUs = 16,
    AboutThisApp = 17,
    VideoPlayerCamera = 18,
    MultiLanguage = 19,
    PhysicalPoiMap = 20,
    Video360 = 21,
    EventPoiMap = 22,
    DiscountPoiMap = 23,
    Image360 = 24,
    LocalLinks = 25,
    LocalLinkDetails = 26,
    Search = 27,
    OfflineData = 28,
}

/// <summary>Visible state of a screen view.</summary>
public enum CanvasState
{
    Active = 0,
    Inactive = 1,
}

/// <summary>Pairs a screen type with its view in a controller's registry.</summary>
[Serializable]
public class UIScreen
{
    public ScreenType screenType;
    public UIScreenView screenView = null!;

    public UIScreen() { }

    public UIScreen(ScreenType type, UIScreenView view)
    {
        screenType = type;
        screenView = view;
    }
}
