using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>One stop row: thumbnail, name and short description; a tap opens the stop's details.</summary>
public class SculpTrailPoi : Component
{
    public Poi poi = null!;
    public ImageLoader bg = null!;
    public Text txtname = null!;
    public Text txtShortDesc = null!;

    /// <summary>The distance and "Nearest" chips under the texts, and the visited badge on the thumbnail.</summary>
    public StopPlaceChips? chips;

    public void SetTrail(Poi _poi)
    {
        poi = _poi;
        txtname.Node.SetActive(!string.IsNullOrEmpty(poi.Name));
        txtShortDesc.Node.SetActive(!string.IsNullOrEmpty(poi.short_desc));
        txtname.Content = poi.Name;
        txtShortDesc.Content = poi.short_desc;
        _thumbnailShown = false;
        if (Node.GetComponentInParent<UIScreenView>() is not { } view || view.IsCanvasEnabled) LoadThumbnail();
        ShowPlace();
    }

    /// <summary>The distance to the stop, whether it is the nearest and whether it was visited; the chips take the description's
    /// third line.</summary>
    public void ShowPlace()
    {
        if (chips == null || poi == null) return;
        bool shown = chips.Show(poi);
        txtShortDesc.MaxLines = shown ? 2 : 3;
        if (txtShortDesc.Node.GetComponent<LayoutElement>() is { } element) element.PreferredHeight = shown ? DescriptionHeightWithChips : DescriptionHeight;
    }

    /// <summary>Heights of the description with and without the chips under it.</summary>
    public float DescriptionHeight = 150, DescriptionHeightWithChips = 110;

    private bool _thumbnailShown;

    /// <summary>Loads the thumbnail once for the current stop (a list rebuilt while hidden waits until it is shown).</summary>
    public void LoadThumbnail()
    {
        if (_thumbnailShown || poi == null) return;
        _thumbnailShown = true;
        bg.Downloading(poi.thumbnail, poi.texture2D);
    }

    public void OnOpenDetailsScreen() => OpenDetails(poi, null);

    /// <summary>Opens a stop's details as its row does; a trail, when given, becomes the current one first (the stop's own, opened from elsewhere).</summary>
    public static void OpenDetails(Poi poi, Trail? trail)
    {
        var handler = TrailsHandler.instance;
        if (handler != null)
        {
            if (trail != null) handler.CurrentTrail = trail;
            handler.CurrentTrailPoi = poi;
        }
        var physical = (trail ?? handler?.CurrentTrail)?.type == TRAIL_TYPE.Physical;
        UIController.instance.ShowNextScreen(physical ? ScreenType.PhysicalPoiDetails : ScreenType.InformationalPoiDetails, 0.2f);
    }
}
