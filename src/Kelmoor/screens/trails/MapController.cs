using System.Collections;
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor;

/// <summary>The one place that drives the map: loads and unloads the "Map" scene under a screen's map image, places markers,
/// fits and animates the view, selects the tapped stop's marker, finds the visitor once and hands directions to a maps service.</summary>
/// <remarks>Positions are (longitude, latitude) pairs: x is the longitude, y the latitude.</remarks>
public partial class MapController : Singleton<MapController>
{
    public const string MapSceneName = "Map";
    public const float MoveDuration = 1.5f;

    public AnimationCurve MovementAnimationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public List<Vector2> markers = new();
    public Texture? currentLocationTexture;
    public bool IsCheackLocation = true;
    public bool isAllowToMarkerClick;
    public List<MapMarker> mapsMarkers = new();
    public float markerScale = 1.6f;
    public MapMarker? SelectedMarker;
    public Vector2 LatLong;

    /// <summary>Design units at each edge of the map that the view fit keeps markers out of: the card over its bottom, set by the
    /// screen that shows the map.</summary>
    public MapInsets FitClear;

    /// <summary>Gives a new clickable marker its look (muted, label) by its index; set by the screen that loads the markers.</summary>
    public Action<int, MapMarker>? StyleMarker;

    /// <summary>Directions address of a web maps service: path "maps/dir/", query beginning "?api=1".</summary>
    public string DirectionsBaseURL = "https://www.google.com/maps/dir/?api=1";

    private RoutineHandle? _move;
    private bool _loading;
    private bool _unloadAfterLoad;
    private int _positionWaitGeneration;

    private static LocationService Location => LocationService.Current;

    /// <summary>The map scene's view while the scene is loaded.</summary>
    public MapView? View
    {
        get
        {
            var scene = SceneManager.GetSceneByName(MapSceneName);
            var view = scene?.Find<MapView>();
            return view != null && !view.IsDestroyed ? view : null;
        }
    }

    protected override void Start()
    {
        mapsMarkers = new List<MapMarker>();
        if (!Permission.HasUserAuthorizedPermission(Permission.FineLocation))
        {
            Permission.RequestUserPermission(Permission.FineLocation);
            Permission.RequestUserPermission(Permission.CoarseLocation);
        }
        StartRoutine(StartWatchLater());
    }

    private IEnumerator StartWatchLater()
    {
        yield return Wait.Seconds(5f);
        StartRoutine(CheackLocationIsEnable(), nameof(CheackLocationIsEnable));
    }

    protected override void OnDisable() => StopRoutine(nameof(CheackLocationIsEnable));

    /// <summary>Every 5 s: while a map screen that needs the visitor's position is shown and location services are off, asks once
    /// per visit to turn them on; never twice while the popup is open, never on other screens.</summary>
    public IEnumerator CheackLocationIsEnable()
    {
        IsCheackLocation = true;
        while (true)
        {
            AskForLocationServices();
            yield return Wait.Seconds(5f);
        }
    }

    // Visits to a map screen that needs the visitor's position, the one the popup was last shown in, and what the last visit was of.
    private int _positionVisit;
    private int _askedVisit;
    private bool _inPositionVisit;
    private object? _visitOf;

    /// <summary>A map screen that needs the visitor's position shows (true) or hides (false); a screen that calls this again
    /// while it stays shown keeps its visit, so the visitor is asked once. A screen that comes back with the same
    /// <paramref name="visitOf"/> (the trail whose stop page the visitor looked at) goes on with its visit.</summary>
    public void PositionNeeded(bool shown, object? visitOf = null)
    {
        if (!shown)
        {
            _inPositionVisit = false;
            return;
        }
        if (_inPositionVisit) return;
        _inPositionVisit = true;
        if (visitOf != null && ReferenceEquals(visitOf, _visitOf)) return;
        _visitOf = visitOf;
        _positionVisit++;
        // Once the screen has come in, not over the one that leaves.
        Helper.Execute(this, AskForLocationServices, 0.5f);
    }

    /// <summary>The visitor left what the last visit was of (the trail): coming back to it is a new visit.</summary>
    public void EndPositionVisit()
    {
        _inPositionVisit = false;
        _visitOf = null;
    }

    private void AskForLocationServices()
    {
        if (!_inPositionVisit || _askedVisit == _positionVisit || !IsCheackLocation || Location.IsEnabledByUser) return;
        _askedVisit = _positionVisit;
        IsCheackLocation = false;
        UIController.instance.ShowPopupMsg(UITextTables.Text("Location_Off_Title"), UITextTables.Text("Location_Off_Message"), () => IsCheackLocation = true);
    }

    public bool IsMapActive() => SceneManager.GetSceneByName(MapSceneName) != null;

    /// <summary>Loads the map under the image with one marker at the place.</summary>
    public async Task LoadMapScean(RawImage mapRawImg, Vector2 marker, float Zoom_offset = 0)
    {
        if (IsMapActive() || _loading) return;
        LoadingUI.instance?.OnScreenShow();
        if (!await LoadScene()) return;
        var view = View;
        if (view != null) view.AttachTo(mapRawImg);
        ClearMarker();
        await Wait.Delay(0.2f);
        AddMarker(marker.X, marker.Y);
        await Wait.Delay(1f);
        LoadingUI.instance?.OnScreenHide();
        ResetZoom(Zoom_offset);
    }

    /// <summary>Loads the map under the image with one tappable marker per point and enlarges the selected one. The visitor is never
    /// held up: no overlay covers the screen; the first time the markers come one by one, and a trail map seen before comes back at
    /// once, as the visitor left it.</summary>
    public async Task LoadMapScean(RawImage mapRawImg, Vector2[] _markers, float Zoom_offset = 0, int selectedPoi = 0)
    {
        if (IsMapActive() || _loading) return;
        SelectedMarker = null;
        var seen = _seenTrailMap != null && _seenTrailMap.Points.SequenceEqual(_markers) ? _seenTrailMap : null;
        _trailMapShown = null;
        if (!await LoadScene(holdActivation: seen == null)) return;
        var view = View;
        if (view != null) view.AttachTo(mapRawImg);
        ClearMarker();
        if (seen != null)
        {
            foreach (var p in _markers) AddMarkerWithClickEvent(p.X, p.Y, fit: false);
            Select(selectedPoi);
            if (view != null && mapRawImg.Node.Size == seen.MapSize)
            {
                view.Position = seen.Centre;
                view.Zoom = seen.Zoom;
            }
            else if (view != null)
            {
                // The map is another size now (the mini-player came or went, the window changed): the old view could hide
                // markers under the card, so the stops are fitted again, at once.
                var (centre, zoom) = FitFor(view, markers.ToArray(), Zoom_offset);
                view.Position = centre;
                view.Zoom = zoom;
            }
            _trailMapShown = _markers;
            return;
        }
        // A map unloaded (and maybe loaded again) while its markers still come gets no more of them.
        int generation = ++_mapGeneration;
        await Wait.Delay(0.5f);
        foreach (var p in _markers)
        {
            if (generation != _mapGeneration) return;
            AddMarkerWithClickEvent(p.X, p.Y);
            await Wait.Delay(0.5f);
        }
        if (generation != _mapGeneration) return;
        Select(selectedPoi);
        await Wait.Delay(0.5f);
        if (generation != _mapGeneration) return;
        ResetZoom(Zoom_offset);
        _trailMapShown = _markers;
    }

    private int _mapGeneration;

    private void Select(int selectedPoi)
    {
        if (mapsMarkers.Count == 0) return;
        // An index outside the markers selects the first, never a crash.
        int i = selectedPoi >= 0 && selectedPoi < mapsMarkers.Count ? selectedPoi : 0;
        mapsMarkers[i].Scale = 1f;
        SelectedMarker = mapsMarkers[i];
    }

    // The trail map on screen once all its markers are in, and the last one unloaded with the view the visitor left it at.
    private Vector2[]? _trailMapShown;
    private SeenTrailMap? _seenTrailMap;

    private sealed record SeenTrailMap(Vector2[] Points, (double Longitude, double Latitude) Centre, double Zoom, Vector2 MapSize);

    // Held-back activation: released one second after the load reaches 0.9 (at once for a map the visitor has seen).
    private async Task<bool> LoadScene(bool holdActivation = true)
    {
        _loading = true;
        _unloadAfterLoad = false;
        try
        {
            var op = SceneManager.LoadSceneAsync(MapSceneName, LoadSceneMode.Additive);
            op.AllowSceneActivation = !holdActivation;
            while (!op.IsDone)
            {
                if (op.Progress >= 0.9f && !op.AllowSceneActivation)
                {
                    await Wait.Delay(1f);
                    op.AllowSceneActivation = true;
                }
                await Wait.Delay(Time.DeltaTime);
            }
        }
        finally
        {
            _loading = false;
        }
        if (_unloadAfterLoad)
        {
            // The screen closed while the map was still loading: it must not stay behind without its screen.
            _unloadAfterLoad = false;
            LoadingUI.instance?.OnScreenHide();
            RemoveMapScean();
            return false;
        }
        return true;
    }

    /// <summary>Unloads the map scene; the marker lists stay until the next load clears them.</summary>
    public void RemoveMapScean()
    {
        if (_loading)
        {
            _unloadAfterLoad = true;
            return;
        }
        if (!IsMapActive()) return;
        // A move cut short by leaving ends where it was going: the visitor comes back to that view.
        if (_trailMapShown != null && View is { } view)
        {
            var size = view.Image?.Node.Size ?? Vector2.Zero;
            _seenTrailMap = _moveTarget is { } t
                ? new SeenTrailMap(_trailMapShown, (t.Longitude, t.Latitude), t.Zoom, size)
                : new SeenTrailMap(_trailMapShown, view.Position, view.Zoom, size);
        }
        StopMove();
        _trailMapShown = null;
        _mapGeneration++;
        Unload().Forget("MapController.Unload");
    }

    private async Task Unload()
    {
        var op = SceneManager.UnloadSceneAsync(MapSceneName);
        while (true)
        {
            if (op.IsDone)
            {
                Log.Info("Map Unload Successfuly.");
                return;
            }
            if (op.Progress >= 0.9f) await Wait.Delay(1f);
            await Wait.Delay(Time.DeltaTime);
        }
    }

    public void AddMarker(float _lang, float _lat)
    {
        var view = View;
        if (view == null) return;
        var m = view.CreateMarker(_lang, _lat, null, "");
        m.Scale /= markerScale;
        markers.Add(new Vector2(_lang, _lat));
        ResetViewForMarkers(markers.ToArray());
    }

    /// <summary>Adds a tappable marker; <paramref name="fit"/> false leaves the view where it is (a map put back as it was).</summary>
    public void AddMarkerWithClickEvent(float _lang, float _lat, bool fit = true)
    {
        var view = View;
        if (view == null) return;
        var m = view.CreateMarker(_lang, _lat, null, "");
        if (CurrentScreenIs(ScreenType.PhysicalPoi)) m.Scale /= markerScale;
        StyleMarker?.Invoke(mapsMarkers.Count, m);
        m.Tapped += OnMarkerClick;
        mapsMarkers.Add(m);
        markers.Add(new Vector2(_lang, _lat));
        if (fit) ResetViewForMarkers(markers.ToArray());
    }

    private static bool CurrentScreenIs(ScreenType type)
    {
        var c = UIController.instance;
        return c != null && c.currentScreens.Count > 0 && c.getCurrentScreen() == type;
    }

    public void OnMarkerClick(MapMarker marker)
    {
        if (SelectedMarker != null) SelectedMarker.Scale /= markerScale;
        Log.Error("Trail pin Onclick Recived : " + marker);
        if (!isAllowToMarkerClick)
        {
            Log.Error("Trail pin Onclick Recived, But this screen not allowed to marker click.");
            return;
        }
        int i = mapsMarkers.IndexOf(marker);
        if (i < 0) return;
        marker.Scale = 1f;
        SelectedMarker = marker;
        if (UIController.instance.getScreen(ScreenType.PhysicalPoi) is ScreenPhysicalTrailsListUI stops) stops.OnClickMarkerSetPoiDetails(i);
    }

    public void ResetZoom() => ResetZoom(0);

    public void ResetZoom(float Zoom_offset)
    {
        if (View == null) return;
        ResetViewForMarkers(markers.ToArray(), Zoom_offset);
    }

    public void ResetViewForMarkers(Vector2[] pointsToBeViewed, float Zoom_offset = 0)
    {
        var view = View;
        if (view == null) return;
        var (shown, targetZoom) = FitFor(view, pointsToBeViewed, Zoom_offset);
        // Only the running move gives way: the location-services watch keeps going.
        StopMove();
        var target = new Vector2((float)shown.Longitude, (float)shown.Latitude);
        _moveTarget = (target.X, target.Y, Math.Clamp(targetZoom, view.MinZoom, view.MaxZoom));
        _move = StartRoutine(SetPositionAndZoom(target, (float)targetZoom), nameof(SetPositionAndZoom));
    }

    // The centre and zoom that show the points clear of the screen's card, with the screen's offset.
    private ((double Longitude, double Latitude) Centre, double Zoom) FitFor(MapView view, Vector2[] points, float Zoom_offset)
    {
        float s = Runtime.Current.UiScale;
        var clear = new MapInsets(FitClear.Left * s, FitClear.Top * s, FitClear.Right * s, FitClear.Bottom * s);
        var (centre, zoom) = view.CentreAndZoomFor(points.Select(p => ((double)p.X, (double)p.Y)).ToArray(), clear);
        // One place alone would fit at the closest zoom, where no street around it is named.
        float targetZoom = zoom + Zoom_offset;
        if (points.Length == 1) targetZoom = Math.Min(targetZoom, MapSettings.PlaceZoom);
        return (view.CentreShownAt(centre, targetZoom, clear), targetZoom);
    }

    // Where the running fit is going.
    private (double Longitude, double Latitude, double Zoom)? _moveTarget;

    private void StopMove()
    {
        _moveTarget = null;
        if (_move == null) return;
        StopRoutine(_move);
        _move = null;
    }

    /// <summary>Moves the centre towards the target each frame by the curve's blend of the remaining way, and the zoom from where it started, over 1.5 s.</summary>
    public IEnumerator SetPositionAndZoom(Vector2 Pos, float ZoomVal)
    {
        var view = View;
        if (view == null) yield break;
        var (lon, lat) = view.Position;
        double startZoom = view.Zoom;
        float elapsed = 0;
        do
        {
            if (view.IsDestroyed) yield break;
            elapsed += Time.SmoothDeltaTime;
            double f = Clamp01(MovementAnimationCurve.Evaluate(elapsed / MoveDuration));
            lon = Lerp(lon, Pos.X, f);
            lat = Lerp(lat, Pos.Y, f);
            view.Position = (lon, lat);
            view.Zoom = startZoom + f * (ZoomVal - startZoom);
            yield return null;
        }
        while (elapsed < MoveDuration);
        _move = null;
        _moveTarget = null;
    }

    public void ClearMarker()
    {
        mapsMarkers.Clear();
        markers.Clear();
        _here = null;
        _herePoint = null;
        _hereAsked = false;
        _hereFix = double.NaN;
    }

    public void MapInteractable(bool isInteracte)
    {
        isAllowToMarkerClick = isInteracte;
        var view = View;
        if (view != null) view.UserControl = isInteracte;
    }

    public static double Lerp(double from, double to, double t) => from + (to - from) * Clamp01(t);

    public static double Clamp01(double value) => value < 0 ? 0 : value > 1 ? 1 : value;
}
