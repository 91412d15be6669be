using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>A detail screen refreshed in place with another stop (a preview item's tap).</summary>
public interface IPoiDetails
{
    void SetPoiDetails();
}

/// <summary>A small preview of another stop on a detail screen; a tap shows that stop in the same screen.</summary>
public class PoiItemPreview : Component
{
    public ImageLoader bg = null!;
    public Text txtTitle = null!;
    public string poiId = "";

    public void SetData(string poiid, string title, string? imgUrl = null, Texture? texture2D = null)
    {
        poiId = poiid;
        txtTitle.Content = title;
        bg.Downloading(imgUrl ?? "", texture2D);
    }

    public string GetPOIId() => poiId;

    public void ShowPoiDetail()
    {
        var handler = TrailsHandler.instance;
        var poi = ApiHandler.instance?.data.trailPois.FirstOrDefault(p => p.num == poiId);
        if (handler != null) handler.CurrentTrailPoi = poi;
        var type = handler?.CurrentTrail?.type == TRAIL_TYPE.Physical ? ScreenType.PhysicalPoiDetails : ScreenType.InformationalPoiDetails;
        if (UIController.instance.getScreen(type) is IPoiDetails details) details.SetPoiDetails();
        else Log.Error("The " + type + " screen cannot show another stop in place.");
    }
}
