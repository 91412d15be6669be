using Kelmoor.Media;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The stop pages as the narration's mini-player sees them: which one is on top, and opening one for a stop.</summary>
public sealed class StopPages : IStopPages
{
    public bool IsShowing(Poi poi)
    {
        if (UIController.instance is not { } c) return false;
        var top = c.currentScreens.LastOrDefault(t => t is not (ScreenType.Menu or ScreenType.PopupMSG or ScreenType.PopupDownloding));
        return top is ScreenType.PhysicalPoiDetails or ScreenType.InformationalPoiDetails && c.getScreen(top) is StopDetailsScreen s && s.poi is { } shown
            && shown.num == poi.num && shown.audio_file == poi.audio_file;
    }

    public void Open(Poi poi)
    {
        var handler = TrailsHandler.instance;
        var controller = UIController.instance;
        if (handler == null || controller == null) return;
        var trail = ApiHandler.instance?.data.trails.Find(t => t.num == poi.intro_id);
        if (trail != null) handler.CurrentTrail = trail;
        handler.CurrentTrailPoi = poi;
        var type = (trail ?? handler.CurrentTrail)?.type == TRAIL_TYPE.Informational ? ScreenType.InformationalPoiDetails : ScreenType.PhysicalPoiDetails;
        // Already on a stop page of that kind: it shows the narrated stop in place.
        if (controller.currentScreens.Count > 0 && controller.currentScreens[^1] == type && controller.getScreen(type) is IPoiDetails details) details.SetPoiDetails();
        else controller.ShowNextScreen(type);
    }
}
