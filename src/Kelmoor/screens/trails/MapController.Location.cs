using System.Globalization;
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor;

// The visitor's position: one fix on request, the visitor marker and the directions hand-off.
public partial class MapController
{
    /// <summary>True while a position fix waits for the visitor to switch location services on.</summary>
    public bool IsWaitingForLocationServices { get; private set; }

    /// <summary>One position fix as (longitude, latitude); (0, 0) when it failed or timed out.</summary>
    public async Task<Vector2> GetCurrentLocation() => (await FindVisitor()).Fix ?? Vector2.Zero;

    /// <summary>Ends a wait for location services (the visitor went back); the waiting request gives up quietly.</summary>
    public void CancelPositionWait()
    {
        if (!IsWaitingForLocationServices) return;
        _positionWaitGeneration++;
        IsWaitingForLocationServices = false;
        LoadingUI.instance?.OnScreenHide();
    }

    // The fix, or none when it failed or timed out; Cancelled when the visitor gave up waiting for location services.
    // Only a service this request started is stopped again: a walk being watched keeps its fixes coming.
    private async Task<(bool Cancelled, Vector2? Fix)> FindVisitor(bool keepRunning = false)
    {
        if (!Permission.HasUserAuthorizedPermission(Permission.FineLocation))
        {
            Permission.RequestUserPermission(Permission.FineLocation);
            Permission.RequestUserPermission(Permission.CoarseLocation);
        }
        int generation = _positionWaitGeneration;
        if (!Location.IsEnabledByUser)
        {
            IsWaitingForLocationServices = true;
            while (!Location.IsEnabledByUser)
            {
                await Wait.Delay(1f);
                if (generation != _positionWaitGeneration || IsDestroyed) return (true, null);
            }
            IsWaitingForLocationServices = false;
        }
        var service = Location;
        bool started = service.Status is not (LocationServiceStatus.Initializing or LocationServiceStatus.Running);
        service.Start();
        int counter = 10;
        while (true)
        {
            var status = service.Status;
            if (status == LocationServiceStatus.Initializing && counter >= 1)
            {
                await Wait.Delay(1f);
                counter--;
                continue;
            }
            if (counter <= 0)
            {
                UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_Timed_Out"));
                Log.Info("Timed out");
                if (started) service.Stop();
                return (false, null);
            }
            break;
        }
        if (service.Status == LocationServiceStatus.Failed)
        {
            UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_Device_Location"));
            Log.Info(UITextTables.Text("Popup_Device_Location"));
            service.Stop();
            return (false, null);
        }
        var fix = service.LastData;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Location: {fix.Latitude} {fix.Longitude} {fix.Altitude} {fix.HorizontalAccuracy} {fix.Timestamp}"));
        // Kept for the visitor's dot: it is stopped when the map goes.
        if (started && keepRunning) _followStarted = true;
        else if (started) service.Stop();
        return (false, new Vector2(fix.Longitude, fix.Latitude));
    }

    /// <summary>The controller, with a map screen's clearance at the bottom for the view fit (the last map screen may have set another).</summary>
    public static MapController? WithClearance(float bottom)
    {
        var controller = instance;
        if (controller != null) controller.FitClear = new MapInsets(0, 0, 0, bottom);
        return controller;
    }

    // The one "you are here" dot of the map shown, whether the visitor asked for it (then the view fits it), the fix it shows,
    // and whether the controller keeps the location service running for it.
    private MapMarker? _here;
    private bool _hereAsked;
    private double _hereFix = double.NaN;
    private bool _followStarted;

    /// <summary>The visitor's dot on the map shown, or none.</summary>
    public MapMarker? HereMarker => _here != null && View is { } v && v.Markers.Contains(_here) ? _here : null;

    /// <summary>Finds the visitor and puts the one position marker on the map (moving it when it is there), fitting the view to
    /// include it; from then on the dot follows the visitor while the map is shown.</summary>
    public async Task AddCurrentLocation(float Zoom_offset = 0)
    {
        var (cancelled, fix) = await FindVisitor(keepRunning: true);
        if (cancelled) return;
        LatLong = fix ?? Vector2.Zero;
        if (LatLong.LengthSquared() < 1e-5f * 1e-5f) return;
        var last = Location.LastData;
        Log.Info("Curent Location : " + Coordinates.Format(last.Latitude) + " : " + Coordinates.Format(last.Longitude));
        if (View == null)
        {
            StopFollowing();
            return;
        }
        _hereAsked = true;
        PlaceHere(LatLong, Location.LastData.Timestamp);
        ResetZoom(Zoom_offset);
    }

    // One dot: made the first time, moved after; while the visitor asked for it, its point is the last of the fitted ones.
    private void PlaceHere(Vector2 at, double fixTime)
    {
        var view = View;
        if (view == null) return;
        _hereFix = fixTime;
        var dot = HereMarker;
        if (dot == null)
        {
            _here = view.CreateMarker(at.X, at.Y, currentLocationTexture, "");
            _here.Scale /= markerScale;
        }
        else
        {
            dot.MoveTo(at.X, at.Y);
        }
        if (!_hereAsked) return;
        if (_herePoint is { } old) markers.Remove(old);
        markers.Add(at);
        _herePoint = at;
    }

    private Vector2? _herePoint;

    /// <summary>While a map is shown the dot follows each new fix: on a walking trail the arrival watch keeps them coming, on a
    /// place map the service that "my position" started.</summary>
    protected override void Update()
    {
        var view = View;
        if (view == null)
        {
            if (_here != null || _followStarted) ForgetHere();
            return;
        }
        var service = Location;
        if (service.Status != LocationServiceStatus.Running) return;
        var fix = service.LastData;
        if (fix.Timestamp.Equals(_hereFix)) return;
        // Unasked, the dot shows only on a trail map whose walk is being watched.
        if (HereMarker == null && !(mapsMarkers.Count > 0 && ArrivalWatch.Live is { Stops.Count: > 0 })) return;
        PlaceHere(new Vector2(fix.Longitude, fix.Latitude), fix.Timestamp);
    }

    // The map went: its dot with it, and the service kept for the dot is stopped.
    private void ForgetHere()
    {
        _here = null;
        _hereAsked = false;
        _herePoint = null;
        _hereFix = double.NaN;
        StopFollowing();
    }

    private void StopFollowing()
    {
        if (_followStarted && Location.Status != LocationServiceStatus.Stopped) Location.Stop();
        _followStarted = false;
    }

    /// <summary>Opens directions from the visitor's position to the destination in the web maps service; without a fix the
    /// link names no origin, so the maps service starts from the device's own position.</summary>
    public void OpenMapViaLink(string destinationLong, string destinationLat) => _ = OpenMapViaLinkAsync(destinationLong, destinationLat);

    /// <summary>As <see cref="OpenMapViaLink"/>; completes when the link was handed over (or the wait was cancelled).</summary>
    public async Task OpenMapViaLinkAsync(string destinationLong, string destinationLat)
    {
        if (!Coordinates.TryParse(destinationLong, out _) || !Coordinates.TryParse(destinationLat, out _))
        {
            Log.Error($"No directions: the place \"{destinationLat}\", \"{destinationLong}\" is not a pair of numbers.");
            return;
        }
        LoadingUI.instance?.OnScreenShow();
        var (cancelled, fix) = await FindVisitor();
        if (cancelled) return;
        var link = DirectionsLink(DirectionsBaseURL, fix, destinationLong, destinationLat);
        Log.Error(link);
        LoadingUI.instance?.OnScreenHide();
        await Wait.Delay(0.5f);
        Links.OpenURL(link);
    }

    /// <summary>The directions address: base, then origin (when known) and destination as latitude,longitude with a point as the
    /// decimal separator.</summary>
    /// <remarks>The destination texts come from the content; they are escaped so that no text can add parameters to the address.</remarks>
    public static string DirectionsLink(string baseUrl, Vector2? origin, string destinationLong, string destinationLat) =>
        baseUrl + (origin is { } o && o.LengthSquared() >= 1e-5f * 1e-5f ? "&origin=" + Coordinates.Format(o.Y) + "," + Coordinates.Format(o.X) : "")
        + "&destination=" + Uri.EscapeDataString((destinationLat ?? "").Trim()) + "," + Uri.EscapeDataString((destinationLong ?? "").Trim());
}
