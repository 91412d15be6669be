using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>A walking trail's stops: a list tab, and a map tab with one marker per stop and a panel for the selected stop.</summary>
public class ScreenPhysicalTrailsListUI : UIScreenView
{
    public Text txtpoiTitle = null!;
    public Func<Node, SculpTrailPoi> trail_poi_Template = null!;
    public Node contentParent = null!;
    public ScrollRect scrollRect = null!;
    public Component?[] contentSizeFitters = [];
    public Toggle poiListToggle = null!;
    public Toggle poiMapToggle = null!;
    public Node poiListContentObj = null!;
    public Node poiMapContentObj = null!;
    public RawImage mapTouchForwarder = null!;
    public float Zoom_offset = -1;
    public ImageLoader poiImg = null!;
    public Text txtpoiName = null!;
    public Text txtpoiSubDesc = null!;
    public MovePanelAnimate poiPanelAnimate = null!;
    public int currentSelectedPoiPin;

    /// <summary>Design units over the map's bottom that the stop panel covers; the view fit keeps markers above it.</summary>
    public float mapClearBottom;
    public List<Poi> pois = new();

    /// <summary>The selected stop's distance, "Nearest" and "Visited" in the stop panel.</summary>
    public StopPlaceChips? poiChips;

    /// <summary>Top of the panel's description without and with the chips above it.</summary>
    public float poiSubDescTop = 84, poiSubDescTopWithChips = 166;

    private bool _switching;
    private ArrivalWatch? _watch;
    private SavedDataHandler? _saved;

    protected override void OnEnable() => Events.WebRequestCompleted += SculptureTrailPoisCallBack;

    protected override void OnDisable() => Events.WebRequestCompleted -= SculptureTrailPoisCallBack;

    protected override void Start()
    {
        Zoom_offset = UIController.AspectRatio * -1.8f;
        OpenTab(false);
        foreach (var child in contentParent.Children.ToArray()) child.Destroy();
    }

    public override void OnScreenShowCalled()
    {
        var trail = TrailsHandler.instance?.CurrentTrail;
        txtpoiTitle.Content = trail?.title ?? "";
        SetToggle(poiListToggle, true);
        OpenTab(poiMapToggle.IsOn);
        base.OnScreenShowCalled();
        foreach (var row in contentParent.GetComponentsInChildren<SculpTrailPoi>()) row.LoadThumbnail();
        Listen(true);
        RefreshPlaces();
    }

    public override void OnScreenHideCalled()
    {
        Listen(false);
        base.OnScreenHideCalled();
        if (poiPanelAnimate.Node.ActiveSelf) poiPanelAnimate.HideAnimation();
        MapController.instance?.PositionNeeded(false);
        MapController.instance?.RemoveMapScean();
    }

    public override void OnBack()
    {
        // ShowMyPositionAsync may still be waiting for a position when the visitor leaves, so that
        // wait is cancelled before the screen changes.
        MapController.instance?.CancelPositionWait();
        BackToTrailList();
    }

    public void BackToTrailList()
    {
        MapController.instance?.EndPositionVisit();
        UIController.instance.ShowNextScreen(ScreenType.TrailList, 0.2f);
        Helper.Execute(this, () => OpenTab(false), 0.4f);
        currentSelectedPoiPin = 0;
    }

    // Distances and visits follow the visitor while the screen shows.
    private void Listen(bool on)
    {
        if (_watch != null) _watch.Changed -= RefreshPlaces;
        if (_saved != null) _saved.Changed -= RefreshPlaces;
        _watch = on ? ArrivalWatch.Live : null;
        _saved = on ? SavedDataHandler.Live : null;
        if (_watch != null) _watch.Changed += RefreshPlaces;
        if (_saved != null) _saved.Changed += RefreshPlaces;
    }

    protected override void OnDestroy()
    {
        Listen(false);
        base.OnDestroy();
    }

    /// <summary>Shows the distances, the nearest stop and the visits in the rows, the stop panel and on the markers.</summary>
    public void RefreshPlaces()
    {
        if (IsDestroyed) return;
        foreach (var row in contentParent.GetComponentsInChildren<SculpTrailPoi>(true)) row.ShowPlace();
        ShowPanelPlace();
        var controller = MapController.instance;
        if (controller == null || controller.IsDestroyed) return;
        for (int i = 0; i < controller.mapsMarkers.Count; i++) StyleMarker(i, controller.mapsMarkers[i]);
    }

    private void ShowPanelPlace()
    {
        if (poiChips == null) return;
        var poi = currentSelectedPoiPin >= 0 && currentSelectedPoiPin < pois.Count ? pois[currentSelectedPoiPin] : null;
        bool shown = poiChips.Show(poi);
        Scenes.Kit.Ui.TopFill(txtpoiSubDesc.Node, shown ? poiSubDescTopWithChips : poiSubDescTop, 110);
    }

    /// <summary>A visited stop's marker in the muted tone, each marker with its distance under it while the position is known, the
    /// nearest one's in bold in the accent colour.</summary>
    public void StyleMarker(int index, MapMarker marker)
    {
        if (index < 0 || index >= pois.Count) return;
        var poi = pois[index];
        marker.Muted = SavedDataHandler.Live?.IsVisited(poi.num) == true;
        var metres = ArrivalWatch.Live?.DistanceTo(poi.num);
        marker.Label = metres is { } m ? StopDistance.Format(m, UICulture.Current) : "";
        marker.LabelEmphasis = ArrivalWatch.Live?.IsNearest(poi.num) == true;
    }

    public void SculptureTrailPoisCallBack(API_TYPE aPI_TYPE, string? obj)
    {
        // A new trail list (a language change) replaces the open trail's record too: its title and stops follow.
        if (aPI_TYPE is not (API_TYPE.API_TRAIL_POIS or API_TYPE.API_TRAILS)) return;
        TrailsHandler.instance?.FollowStore(aPI_TYPE, obj);
        var trail = TrailsHandler.instance?.CurrentTrail;
        if (trail == null || trail.type != TRAIL_TYPE.Physical) return;
        txtpoiTitle.Content = trail.title;
        Rebuild(trail).Forget("ScreenPhysicalTrailsListUI.Rebuild");
    }

    private async Task Rebuild(Trail trail)
    {
        foreach (var child in contentParent.Children.ToArray()) child.Destroy();
        // Leaves about one frame between destroying the old rows and adding the new ones. The
        // screen itself can be destroyed during a wait, so IsDestroyed is checked after each
        // delay.
        await Wait.Delay(Time.DeltaTime);
        if (IsDestroyed) return;
        foreach (var poi in TrailPois(trail)) trail_poi_Template(contentParent).SetTrail(poi);
        await Wait.Delay(0.1f);
        if (IsDestroyed) return;
        await Refresh();
    }

    /// <summary>
    /// Matches a stop's intro_id with the trail's num, the same test SculptureTrail uses for its
    /// count, so the row's number and this list agree. Without an ApiHandler the result is empty.
    /// </summary>
    private static IEnumerable<Poi> TrailPois(Trail trail) =>
        (ApiHandler.instance?.data.trailPois ?? new List<Poi>()).Where(p => p.intro_id == trail.num);

    public async Task Refresh()
    {
        // The fitters found are put in reverse order and the content parent's own is appended, so
        // the container comes last in the array that RefreshContent receives.
        contentSizeFitters = contentParent.GetComponentsInChildren<ContentSizeFitter>(true).Cast<Component?>().Reverse()
            .Append(contentParent.GetComponent<ContentSizeFitter>()).ToArray();
        await UIController.instance.RefreshContent(contentSizeFitters);
        if (!scrollRect.IsDestroyed) scrollRect.VerticalNormalizedPosition = 1f;
    }

    /// <summary>Shows the list tab or the map tab; the map loads the first time its tab opens and stays until the screen hides.</summary>
    public void OpenTab(bool IsMap)
    {
        poiListContentObj.SetActive(!IsMap);
        poiMapContentObj.SetActive(IsMap);
        SetToggle(poiListToggle, !IsMap);
        SetToggle(poiMapToggle, IsMap);
        MapController.instance?.MapInteractable(IsMap);
        if (!IsMap) return;
        // The map shows the visitor and the distances: without location services it asks for them, once while this trail is open
        // (its stop pages included).
        MapController.instance?.PositionNeeded(true, TrailsHandler.instance?.CurrentTrail);
        LoadMapScean().Forget("ScreenPhysicalTrailsListUI.LoadMapScean");
    }

    private void SetToggle(Toggle toggle, bool on)
    {
        _switching = true;
        // The finally block clears the flag even if setting the toggle throws; left at true, it
        // would make OnTabToggled ignore the visitor's later taps.
        try { toggle.IsOn = on; }
        finally { _switching = false; }
    }

    /// <summary>The toggles' handler: a tab the visitor switches on opens; a tap on the open tab leaves it open, so one of the
    /// two is always on.</summary>
    public void OnTabToggled(bool isMap, bool on)
    {
        if (_switching) return;
        if (!on)
        {
            SetToggle(isMap ? poiMapToggle : poiListToggle, true);
            return;
        }
        OpenTab(isMap);
    }

    public async Task LoadMapScean()
    {
        var trail = TrailsHandler.instance?.CurrentTrail;
        if (trail == null)
        {
            UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_Trail_Location"));
            return;
        }
        var points = new List<Vector2>();
        var placed = new List<Poi>();
        foreach (var poi in TrailPois(trail))
        {
            Log.Error("Add Marker : " + poi.Name);
            if (string.IsNullOrEmpty(poi.latitude) || string.IsNullOrEmpty(poi.longitude)) continue;
            // One stop with a broken place must not cost the visitor the other markers.
            try
            {
                points.Add(Coordinates.Parse(poi.longitude, poi.latitude));
                placed.Add(poi);
            }
            catch (FormatException e)
            {
                Log.Error($"The stop \"{poi.Name}\" ({poi.num}) is left off the map: {e.Message}");
            }
        }
        pois = placed;
        var controller = Map();
        if (controller == null) return;
        controller.StyleMarker = StyleMarker;
        bool fresh = !controller.IsMapActive();
        await controller.LoadMapScean(mapTouchForwarder, points.ToArray(), Zoom_offset, currentSelectedPoiPin);
        if (IsDestroyed || pois.Count == 0) return;
        if (!fresh) ReselectMarker(controller);
        OnClickMarkerSetPoiDetails(Math.Clamp(currentSelectedPoiPin, 0, pois.Count - 1));
        poiPanelAnimate.ShowAnimation();
    }

    // Back on the map tab with the map still loaded: the last tapped stop stays selected.
    private void ReselectMarker(MapController controller)
    {
        if (currentSelectedPoiPin < 0 || currentSelectedPoiPin >= controller.mapsMarkers.Count) return;
        var marker = controller.mapsMarkers[currentSelectedPoiPin];
        if (controller.SelectedMarker == marker) return;
        // Dividing by markerScale takes the enlargement off the old marker, so one at scale 1
        // drops to 1 / markerScale, while the newly selected marker is set to 1.
        if (controller.SelectedMarker != null) controller.SelectedMarker.Scale /= controller.markerScale;
        marker.Scale = 1f;
        controller.SelectedMarker = marker;
    }

    public void ResetZoom() => Map()?.ResetZoom(Zoom_offset);

    private MapController? Map() => MapController.WithClearance(mapClearBottom);

    /// <summary>Finds the visitor and shows the position on the map.</summary>
    public void ShowMyPosition() => Map()?.AddCurrentLocation(Zoom_offset).Forget(GetType().Name + ".ShowMyPosition");

    public void OnClickMarkerSetPoiDetails(int index)
    {
        if (index < 0 || index >= pois.Count) return;
        currentSelectedPoiPin = index;
        var poi = pois[index];
        poiImg.Downloading(poi.thumbnail, poi.texture2D);
        txtpoiName.Content = poi.Name;
        txtpoiSubDesc.Content = poi.short_desc;
        ShowPanelPlace();
    }

    public void OnClickShowPoiDetailsScreen()
    {
        if (currentSelectedPoiPin < 0 || currentSelectedPoiPin >= pois.Count) return;
        if (TrailsHandler.instance != null) TrailsHandler.instance.CurrentTrailPoi = pois[currentSelectedPoiPin];
        UIController.instance.ShowNextScreen(ScreenType.PhysicalPoiDetails, 0.2f);
    }
}
