using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>Shared behaviour of the three one-place maps: load with one marker on show, unload on hide, re-centre, my position, directions.</summary>
public abstract class PlaceMapScreen : UIScreenView
{
    public RawImage mapTouchForwarder = null!;
    public float Zoom_offset;

    /// <summary>Design units over the map's bottom that the place card covers; the view fit keeps the markers above it.</summary>
    public float mapClearBottom;

    protected override void Start() => Zoom_offset = (1 - UIController.AspectRatio) * -2.5f;

    public override void OnScreenShowCalled()
    {
        // The first show can come before Start.
        if (Zoom_offset == 0) Zoom_offset = (1 - UIController.AspectRatio) * -2.5f;
        LoadMapScean().Forget("ScreenPhysicalMapUI.LoadMapScean");
        base.OnScreenShowCalled();
        // Directions and "my position" need the visitor's position: without location services the screen asks, once a visit.
        MapController.instance?.PositionNeeded(true);
    }

    public override void OnScreenHideCalled()
    {
        base.OnScreenHideCalled();
        MapController.instance?.PositionNeeded(false);
        RemoveMapScean();
    }

    public abstract Task LoadMapScean();

    /// <summary>The place's (longitude, latitude) texts for directions; none when there is no record.</summary>
    protected abstract (string Longitude, string Latitude)? Destination { get; }

    protected abstract ScreenType BackScreen { get; }

    public void RemoveMapScean() => MapController.instance?.RemoveMapScean();

    public void ResetZoom() => Map()?.ResetZoom(Zoom_offset);

    private MapController? Map() => MapController.WithClearance(mapClearBottom);

    public void ShowMyPosition() => Map()?.AddCurrentLocation(Zoom_offset).Forget(GetType().Name + ".ShowMyPosition");

    public void OpenMapViaLink()
    {
        if (Destination is not { } d || !Coordinates.IsPlace(d.Longitude, d.Latitude))
        {
            UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_Trail_Location"));
            return;
        }
        MapController.instance?.OpenMapViaLink(d.Longitude, d.Latitude);
    }

    public override void OnBack()
    {
        MapController.instance?.CancelPositionWait();
        UIController.instance.ShowNextScreen(BackScreen, 0.2f);
    }

    /// <summary>Loads the map with the one marker; a text that is not a number abandons the load (logged, no popup).</summary>
    protected async Task LoadPlace(string longitude, string latitude)
    {
        System.Numerics.Vector2 point;
        try
        {
            point = Coordinates.Parse(longitude, latitude);
        }
        catch (FormatException e)
        {
            Log.Error("The map is not shown: " + e.Message);
            return;
        }
        var controller = Map();
        if (controller != null) await controller.LoadMapScean(mapTouchForwarder, point, Zoom_offset);
    }
}

/// <summary>A trail stop on the map, with directions to it.</summary>
public class ScreenPhysicalMapUI : PlaceMapScreen
{
    public Text txtTrailTitle = null!;

    public override async Task LoadMapScean()
    {
        var poi = TrailsHandler.instance?.CurrentTrailPoi;
        if (poi == null)
        {
            UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_Trail_Location"));
            return;
        }
        txtTrailTitle.Content = poi.Name;
        if (string.IsNullOrEmpty(poi.longitude) || string.IsNullOrEmpty(poi.latitude))
        {
            UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_Trail_Location"));
            return;
        }
        await LoadPlace(poi.longitude, poi.latitude);
    }

    protected override (string, string)? Destination =>
        TrailsHandler.instance?.CurrentTrailPoi is { } p ? (p.longitude, p.latitude) : null;

    protected override ScreenType BackScreen => ScreenType.PhysicalPoiDetails;

    public void BackToPhysicalTrailDetails() => OnBack();
}
