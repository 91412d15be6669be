/*
 * Wraps an AppRig started in the "App" scene, requests trails and stops, and waits until both have
 * arrived, so tests can open a stop without walking through the menus. Open sets the current trail
 * and stop on the handler and then shows the matching screen, whose view the properties look up by
 * screen type.
 */
using Kelmoor.Platform;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Trails;

/// <summary>The "App" scene with the demo trails and stops loaded from the content server, for opening stop screens directly.</summary>
public sealed class StopRig : IDisposable
{
    public StopRig(int width = 540, int height = 960)
    {
        App = new AppRig(scene: AppScene.Name, width: width, height: height);
        App.Host.Step(3);
        App.Loader.GetSculpturesTrails(false);
        App.Loader.GetTrailPois(false);
        // Until steps the app while the replies come in and throws a TimeoutException after 60 s
        // of app time.
        App.Until(() => App.Loader.data.trails.Count > 0 && App.Loader.data.trailPois.Count > 0, "the trails and stops");
    }

    public AppRig App { get; }

    public HeadlessHost Host => App.Host;

    public TrailsHandler Handler => TrailsHandler.instance;

    /// <summary>
    /// Numbers are compared as strings, and First throws when none matches.
    /// </summary>
    public Trail Trail(string num) => App.Loader.data.trails.First(t => t.num == num);

    public Poi Stop(string num) => App.Loader.data.trailPois.First(p => p.num == num);

    public ScreenPhysicalTrailsListDetailsUI Details => App.View<ScreenPhysicalTrailsListDetailsUI>(ScreenType.PhysicalPoiDetails);

    public ScreenInformationalTrailDetailsUI InfoDetails => App.View<ScreenInformationalTrailDetailsUI>(ScreenType.InformationalPoiDetails);

    public ScreenQuizUI Quiz => App.View<ScreenQuizUI>(ScreenType.Quiz);

    /// <summary>Opens a stop's detail screen as a stop row does.</summary>
    public void Open(string trail, Poi stop)
    {
        // Trail and stop are set before Show, so the screen finds them when it opens.
        Handler.CurrentTrail = Trail(trail);
        Handler.CurrentTrailPoi = stop;
        // Any trail type other than Physical gets the informational screen.
        var type = Handler.CurrentTrail.type == TRAIL_TYPE.Physical ? ScreenType.PhysicalPoiDetails : ScreenType.InformationalPoiDetails;
        App.Show(type);
    }

    public void Open(string trail, string stop) => Open(trail, Stop(stop));

    public void Dispose() => App.Dispose();
}
