/*
 * Builds the node tree of the app's main scene in one pass. Build creates the controller and the
 * managers first, then the native helpers and the loading overlay, and after them the UI root with
 * one screen for each entry of Types. A screen comes from ScreenBuilders or, for a type with no
 * entry there, from the placeholder builder, and is added to the controller under its type. IsLive
 * decides whether the content loader, language selector and saved data handler of an earlier scene
 * are kept or made anew.
 */
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Startup;

/// <summary>The "App" scene: every screen of the guide, starting on the walkthrough; screens not built yet are stand-ins.</summary>
public static class AppScene
{
    /// <summary>
    /// SceneRegistry registers Build under this string, so a load of the scene has to use the same
    /// one.
    /// </summary>
    public const string Name = "App";

    /// <summary>How each screen is built; a type without a builder gets a stand-in.</summary>
    public static readonly Dictionary<ScreenType, Func<Node, UIScreenView>> ScreenBuilders = new()
    {
        [ScreenType.Walkthrough] = ScreenWalkthroughBuilder.Build,
        [ScreenType.MultiLanguage] = ScreenLanguageBuilder.Build,
        [ScreenType.AboutUs] = ScreenAboutBuilder.BuildAboutUs,
        [ScreenType.AboutThisApp] = ScreenAboutBuilder.BuildAboutThisApp,
        [ScreenType.Menu] = ScreenMenuBuilder.Build,
        [ScreenType.PopupMSG] = ui => Overlays.BuildPopupMsg(ui),
        [ScreenType.PopupDownloding] = ui => Overlays.BuildDownloadPopup(ui),
        [ScreenType.VideoPlayerCamera] = Media.ScreenVidepPlayerBuilder.Build,
        [ScreenType.Image360] = Media.Screen360Builder.BuildImage360,
        [ScreenType.Video360] = Media.Screen360Builder.BuildVideo360,
        [ScreenType.PhysicalPoiDetails] = Trails.StopDetailsScreenBuilder.BuildPhysical,
        [ScreenType.InformationalPoi] = Trails.ScreenInformationalTrailsBuilder.Build,
        [ScreenType.InformationalPoiDetails] = Trails.StopDetailsScreenBuilder.BuildInformational,
        [ScreenType.Quiz] = Trails.ScreenQuizBuilder.Build,
        [ScreenType.TrailList] = Trails.ScreenTrailListBuilder.Build,
        [ScreenType.PhysicalPoi] = Trails.ScreenPhysicalTrailsListBuilder.Build,
        [ScreenType.PhysicalPoiMap] = Trails.PlaceMapScreenBuilder.BuildStopMap,
        [ScreenType.EventPoiMap] = Trails.PlaceMapScreenBuilder.BuildEventMap,
        [ScreenType.DiscountPoiMap] = Trails.PlaceMapScreenBuilder.BuildOfferMap,
        [ScreenType.UpcomingEvents] = Listings.ListingsScreenBuilder.BuildEvents,
        [ScreenType.EventsDetails] = Listings.ListingDetailsScreenBuilder.BuildEvent,
        [ScreenType.VillageDiscount] = Listings.ListingsScreenBuilder.BuildDiscounts,
        [ScreenType.VillageDiscDetails] = Listings.ListingDetailsScreenBuilder.BuildDiscount,
        [ScreenType.LocalLinks] = Listings.ListingsScreenBuilder.BuildLocalLinks,
        [ScreenType.LocalLinkDetails] = Listings.ListingDetailsScreenBuilder.BuildLocalLink,
        [ScreenType.Search] = Search.ScreenSearchBuilder.Build,
        [ScreenType.OfflineData] = ScreenOfflineDataBuilder.Build,
    };

    /// <summary>Screen types of this scene: all but none and the splash, which is the "Splash" scene's.</summary>
    public static IEnumerable<ScreenType> Types => Enum.GetValues<ScreenType>().Where(t => t is not (ScreenType.None or ScreenType.Splash));

    /// <summary>True for a manager of this running app (not destroyed, and not left over from an earlier runtime).</summary>
    public static bool IsLive(Component? manager) =>
        manager != null && !manager.IsDestroyed && manager.IsAttached && Runtime.Current.AllRoots().Contains(manager.Node.Root);

    public static void Build(Scene scene)
    {
        // Held in a local because the loop below fills its Screens. The start screen has to be a
        // type that Types yields; Walkthrough is, being neither None nor Splash.
        var controller = new Node("UIController").AddComponent(new UIController { StartScreen = ScreenType.Walkthrough, GenralText = Theme.GenralText });
        new Node("Services").AddComponent<Services>();
        new Node("TrailsHandler").AddComponent<TrailsHandler>();
        new Node("NarrationPlayer").AddComponent<Kelmoor.Media.NarrationPlayer>();
        new Node("MapController").AddComponent(new MapController { DirectionsBaseURL = MapSettings.DirectionsBaseURL, currentLocationTexture = Trails.MapIcons.VisitorPosition() });
        // Started here directly (not from the splash), the scene brings its own long-lived managers.
        if (!IsLive(ApiHandler.instance)) new Node("ApiHandler").AddComponent<ApiHandler>();
        // After the splash a live selector is kept, so no second one appears. A null, destroyed or
        // detached one, or one whose root is not in the current runtime, fails IsLive and is
        // replaced.
        if (!IsLive(LocaleSelector.instance)) new Node("LocaleSelector").AddComponent<LocaleSelector>();
        // Unlike the splash scene, this path adds no log saver to the handler it creates.
        if (!IsLive(SavedDataHandler.instance)) SaveBuilders.NewSavedDataHandler();
        // Off unless the configuration turns it on, since the fallback is false.
        if (AppConfig.GetBool("Dev:CaptureScreenShots", false))
        {
            new Node("CaptureScreenShot").AddComponent(new Kelmoor.Media.CaptureScreenShot1 { resName = AppConfig.Get("Dev:CaptureFolder", "App") });
        }

        var native = new Node("NativeHelper");
        var helper = native.AddComponent<NativeHelper>();
        // Both platform helpers are built and assigned whatever the platform, as children of the
        // NativeHelper node.
        helper._androidNativeHelper = new Node("AndroidNativeHelper", native).AddComponent<AndroidNativeHelper>();
        helper._iOSNativeHelper = new Node("iOSNativeHelper", native).AddComponent<iOSNativeHelper>();
        Overlays.BuildLoading();

        var ui = new Node("UI").Stretch();
        // Types is read from the enum at run time, so a new ScreenType member gets a screen
        // without a change to this loop: its own if ScreenBuilders has an entry, otherwise a
        // placeholder.
        foreach (var type in Types)
        {
            var view = ScreenBuilders.TryGetValue(type, out var build) ? build(ui) : ScreenPlaceholderBuilder.Build(ui, type);
            controller.Screens.Add(new UIScreen(type, view));
        }
        OfflineBannerBuilder.Build(ui);
        var arrivalBanner = Overlays.BuildNotification(ui);
        arrivalBanner.clearTop = ArrivalWatch.BannerTop;
        // The watcher is given the banner through its notification field, so the banner has to be
        // built before it.
        new Node("ArrivalWatch").AddComponent(new ArrivalWatch { notification = arrivalBanner });
        MiniPlayerBuilder.Build(ui);
    }
}
