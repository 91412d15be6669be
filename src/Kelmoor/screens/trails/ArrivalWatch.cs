using Kelmoor.Platform;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor;

/// <summary>
/// While a walking trail is open and location is on, follows the visitor through the trail's stop zones (<see cref="StopZones"/>):
/// entering a zone raises <see cref="Events.NearestSculpture"/> with true and shows the arrival banner, leaving raises it with false.
/// Keeps the distance to every stop of the trail for the stop list and the map.
/// </summary>
/// <remarks>The location service runs only while a walking trail is open; the watch stops it again when it started it.</remarks>
public class ArrivalWatch : Singleton<ArrivalWatch>
{
    /// <summary>How long the arrival banner stays: long enough to reach its button while walking.</summary>
    public const float BannerSeconds = 8f;

    /// <summary>The banner that tells the visitor where they are.</summary>
    public NotificationPopup? notification;

    public StopZones Zones { get; } = new();

    /// <summary>Raised when the distances, the nearest stop or the zone the visitor is in changed, or became unknown.</summary>
    public event Action? Changed;

    private Trail? _trail;
    private List<Poi>? _store;
    private int _storeCount = -1;
    private List<Poi> _stops = new();
    private double _lastFix = double.NaN;
    private (float, float, float) _lastPlace;
    private bool _startedService;
    private bool _known;
    private readonly HashSet<string> _takenBack = new();

    /// <summary>The stops of the walking trail being watched, in store order.</summary>
    public IReadOnlyList<Poi> Stops => _stops;

    /// <summary>True while the visitor is inside the stop's zone.</summary>
    public bool IsInside(string num) => Zones.Current != null && Zones.Current == num;

    /// <summary>Metres to the stop, or none while the position (or the stop's place) is unknown.</summary>
    public double? DistanceTo(string num) => Zones.Distances.TryGetValue(num, out var d) ? d : null;

    /// <summary>True for the stop nearest to the visitor.</summary>
    public bool IsNearest(string num) => Zones.Nearest != null && Zones.Nearest == num;

    /// <summary>The watch of the running app, or none.</summary>
    public static ArrivalWatch? Live => instance is { IsDestroyed: false } w && w.IsAttached ? w : null;

    protected override void Update()
    {
        var trail = OpenTrail();
        SyncZones(trail);
        var service = LocationService.Current;
        if (trail == null || Zones.Zones.Count == 0)
        {
            if (_startedService && service.Status != LocationServiceStatus.Stopped) service.Stop();
            _startedService = false;
            return;
        }
        if (!service.IsEnabledByUser || service.Status == LocationServiceStatus.Failed)
        {
            Lose();
            return;
        }
        // A demo walk sets off with the first walking trail the visitor opens.
        if (service.Provider is RouteLocationProvider { HasBegun: false } walk) walk.Begin(Time.TimeSinceStart);
        if (service.Status == LocationServiceStatus.Stopped)
        {
            // Someone else's one-off fix stops the service when it has its answer; the watch goes on.
            service.Start();
            _startedService = true;
            return;
        }
        if (service.Status != LocationServiceStatus.Running) return;
        var fix = service.LastData;
        if (fix.Timestamp.Equals(_lastFix)) return;
        _lastFix = fix.Timestamp;
        // A device standing still repeats its fix: nothing can change.
        if (Zones.HasPosition && (fix.Latitude, fix.Longitude, fix.HorizontalAccuracy) == _lastPlace) return;
        _lastPlace = (fix.Latitude, fix.Longitude, fix.HorizontalAccuracy);
        var changes = Zones.Fix(fix.Latitude, fix.Longitude, fix.HorizontalAccuracy);
        _known = Zones.HasPosition;
        Apply(changes);
        Changed?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (_startedService && LocationService.Current.Status != LocationServiceStatus.Stopped) LocationService.Current.Stop();
        _startedService = false;
    }

    private static Trail? OpenTrail()
    {
        var trail = TrailsHandler.instance is { IsDestroyed: false } h ? h.CurrentTrail : null;
        return trail?.type == TRAIL_TYPE.Physical ? trail : null;
    }

    // The zones follow the open trail and the store's stops (a language change brings the same stops again: nothing changes).
    private void SyncZones(Trail? trail)
    {
        var store = ApiHandler.instance is { IsDestroyed: false } loader ? loader.data.trailPois : null;
        if (trail == _trail && store == _store && (store?.Count ?? -1) == _storeCount) return;
        _trail = trail;
        _store = store;
        _storeCount = store?.Count ?? -1;
        _stops = trail == null || store == null ? new List<Poi>() : store.Where(p => p.intro_id == trail.num).ToList();
        var zones = _stops.Select(StopZone.Of).OfType<StopZone>().ToList();
        var before = Zones.Zones;
        var changes = Zones.SetZones(zones);
        if (ReferenceEquals(before, Zones.Zones)) return;
        // New zones: the fix in hand is measured against them at once.
        _lastFix = double.NaN;
        _known = false;
        Apply(changes);
        Changed?.Invoke();
    }

    private void Lose()
    {
        if (!_known && Zones.Current == null) return;
        _known = false;
        _lastFix = double.NaN;
        Apply(Zones.Lose());
        Changed?.Invoke();
    }

    private void Apply(List<ZoneChange> changes)
    {
        foreach (var change in changes)
        {
            Log.Info((change.Entered ? "Entered the zone of stop " : "Left the zone of stop ") + change.Num);
            _takenBack.Remove(change.Num);
            Events.NearestSculpture(change.Num, change.Entered);
            if (change.Entered) Arrived(change.Num);
        }
    }

    private void Arrived(string num)
    {
        var poi = _stops.FirstOrDefault(p => p.num == num);
        if (poi == null) return;
        // Already on the stop's page: being there is the visit, and the page says the rest.
        if (ShownStop()?.num == num)
        {
            VisitIfOnSite(poi);
            return;
        }
        var text = poi.n_message.Trim().Length > 0 ? poi.n_message.Trim() : ArrivalText(poi.Name);
        if (notification is { IsDestroyed: false } banner)
        {
            banner.ShowWithAction(text, UITextTables.TextOr("Open", "Open"), () => OpenStop(poi), BannerSeconds);
        }
    }

    /// <summary>Records the stop as visited when the visitor is inside its zone (its page opened on site).</summary>
    public void VisitIfOnSite(Poi poi)
    {
        if (IsInside(poi.num) && _stops.Contains(poi) && !_takenBack.Contains(poi.num)) SavedDataHandler.Live?.MarkVisited(poi.num, poi.Name);
    }

    /// <summary>The visitor took the stop's visit back: being in its zone does not mark it again until they walk in anew.</summary>
    public void ForgetVisit(string num)
    {
        if (IsInside(num)) _takenBack.Add(num);
    }

    /// <summary>Where the arrival banner rests, from the top of the screen: under the header, and under the stop list's List/Map
    /// tabs while that list shows, so that the controls there stay usable while the banner is up.</summary>
    public static float BannerTop()
    {
        float top = Theme.HeaderHeight;
        var c = UIController.instance;
        if (c != null && !c.IsDestroyed && c.currentScreens.Count > 0 && c.getCurrentScreen() == ScreenType.PhysicalPoi
            && c.getScreen(ScreenType.PhysicalPoi) is ScreenPhysicalTrailsListUI list && list.poiListToggle?.Node.Parent is { } tabs)
        {
            var root = tabs.Root.WorldRect;
            top = Math.Max(top, root.YMax - tabs.WorldRect.YMin);
        }
        return top + Theme.GapSmall;
    }

    /// <summary>"You are at {stop name}" in the selected language.</summary>
    public static string ArrivalText(string stopName) =>
        string.Format(UICulture.Current, UITextTables.TextOr("Arrival_At", "You are at {0}"), stopName);

    /// <summary>The walking-trail stop whose page is on screen, or none.</summary>
    public static Poi? ShownStop()
    {
        var c = UIController.instance;
        if (c == null || c.IsDestroyed || c.currentScreens.Count == 0 || c.getCurrentScreen() != ScreenType.PhysicalPoiDetails) return null;
        return TrailsHandler.instance?.CurrentTrailPoi;
    }

    /// <summary>Opens the stop's page as the stop list does; a page already showing another stop shows this one in place.</summary>
    public static void OpenStop(Poi poi)
    {
        var handler = TrailsHandler.instance;
        if (handler == null || handler.IsDestroyed || handler.CurrentTrail?.num != poi.intro_id) return;
        handler.CurrentTrailPoi = poi;
        var c = UIController.instance;
        if (c.currentScreens.Count > 0 && c.getCurrentScreen() == ScreenType.PhysicalPoiDetails && c.getScreen(ScreenType.PhysicalPoiDetails) is StopDetailsScreen page)
        {
            page.SetPoiDetails();
            return;
        }
        c.ShowNextScreen(ScreenType.PhysicalPoiDetails, 0.2f);
    }
}
