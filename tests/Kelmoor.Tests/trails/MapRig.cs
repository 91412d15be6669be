using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Trails;

/// <summary>The app in its "App" scene with the content loaded, for the map screens.</summary>
internal static class MapRig
{
    public static AppRig Start(IDictionary<string, string?>? settings = null, int width = 540, int height = 960, int? storedLanguage = null)
    {
        var app = new AppRig(storedLanguage: storedLanguage, scene: AppScene.Name, settings: settings, width: width, height: height);
        app.Host.Step(3);
        // Stops first, as the first download has them before anyone lists the trails.
        app.Loader.GetTrailPois(false);
        app.Until(() => app.Loader.data.trailPois.Count > 0, "the stops");
        app.Loader.GetSculpturesTrails(false);
        app.Until(() => app.Loader.data.trails.Count > 0, "the trails");
        app.Host.Advance(1);
        return app;
    }

    public static MapController Controller => MapController.instance;

    public static ScreenPhysicalTrailsListUI Stops(AppRig app) => app.View<ScreenPhysicalTrailsListUI>(ScreenType.PhysicalPoi);

    /// <summary>Opens the walking trail's stop screen on its map tab and waits until every marker is placed and the panel is in.</summary>
    public static ScreenPhysicalTrailsListUI OpenTrailMap(AppRig app, int markers = 8)
    {
        TrailsHandler.instance.CurrentTrail = app.Loader.data.trails.First(t => t.type == TRAIL_TYPE.Physical);
        app.Show(ScreenType.PhysicalPoi);
        var stops = Stops(app);
        stops.OpenTab(true);
        app.Until(() => Controller.mapsMarkers.Count == markers && !LoadingUI.instance.IsShown && stops.poiPanelAnimate.Node.ActiveSelf, $"{markers} markers and the panel", 30);
        app.Host.Advance(1.6f);
        return stops;
    }

    /// <summary>The centre of a node in root design units (Y up), for a tap.</summary>
    public static Vector2 Centre(Node node) => node.WorldRect.Center;

    /// <summary>Where a marker's pin head is, in root design units, for a tap.</summary>
    public static Vector2 PinHead(MapView view, MapMarker marker)
    {
        var (px, py) = view.ToPixel(marker.Longitude, marker.Latitude);
        float scale = Runtime.Current.UiScale;
        var rect = view.Image!.Node.WorldRect;
        float headUp = view.PinHeight * marker.Scale * 0.66f;
        return new Vector2(rect.XMin + px / scale, rect.YMax - py / scale + headUp);
    }
}
