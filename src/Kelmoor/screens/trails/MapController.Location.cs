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
    public async Task<Vector2> GetCurrentLocation() => await FixOrCancelled() ?? Vector2.Zero;

    /// <summary>Ends a wait for location services (the visitor went back); the waiting request gives up quietly.</summary>
    public void CancelPositionWait()
    {
        if (!IsWaitingForLocationServices) return;
        _positionWaitGeneration++;
        IsWaitingForLocationServices = false;
        LoadingUI.instance?.OnScreenHide();
    }

    // Null when the visitor cancelled the wait for location services.
    private async Task<Vector2?> FixOrCancelled()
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
                if (generation != _positionWaitGeneration || IsDestroyed) return null;
            }
            IsWaitingForLocationServices = false;
        }
        var service = Location;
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
                UIController.instance.ShowPopupMsg("Oops!!", "Timed out");
                Log.Info("Timed out");
                return Vector2.Zero;
            }
            break;
        }
        if (service.Status == LocationServiceStatus.Failed)
        {
            UIController.instance.ShowPopupMsg("Oops!!", "Unable to determine device location");
            Log.Info("Unable to determine device location");
            service.Stop();
            return Vector2.Zero;
        }
        var fix = service.LastData;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Location: {fix.Latitude} {fix.Longitude} {fix.Altitude} {fix.HorizontalAccuracy} {fix.Timestamp}"));
        service.Stop();
        return new Vector2(fix.Longitude, fix.Latitude);
    }

    /// <summary>Finds the visitor once and puts the position marker on the map, fitting the view to include it.</summary>
    public async Task AddCurrentLocation()
    {
        var fix = await FixOrCancelled();
        if (fix == null) return;
        LatLong = fix.Value;
        if (LatLong.LengthSquared() < 1e-5f * 1e-5f) return;
        var last = Location.LastData;
        Log.Info("Curent Location : " + Coordinates.Format(last.Latitude) + " : " + Coordinates.Format(last.Longitude));
        var view = View;
        if (view == null) return;
        var m = view.CreateMarker(LatLong.X, LatLong.Y, currentLocationTexture, "");
        m.Scale /= markerScale;
        markers.Add(LatLong);
        ResetZoom();
    }

    /// <summary>Opens directions from the visitor's position to the destination in the web maps service.</summary>
    public void OpenMapViaLink(string destinationLong, string destinationLat) => _ = OpenMapViaLinkAsync(destinationLong, destinationLat);

    /// <summary>As <see cref="OpenMapViaLink"/>; completes when the link was handed over (or the wait was cancelled).</summary>
    public async Task OpenMapViaLinkAsync(string destinationLong, string destinationLat)
    {
        LoadingUI.instance?.OnScreenShow();
        var fix = await FixOrCancelled();
        if (fix == null) return;
        var link = DirectionsLink(DirectionsBaseURL, fix.Value, destinationLong, destinationLat);
        Log.Error(link);
        LoadingUI.instance?.OnScreenHide();
        await Wait.Delay(0.5f);
        Links.OpenURL(link);
    }

    /// <summary>The directions address: base, then origin and destination as latitude,longitude with a point as the decimal separator.</summary>
    /// <remarks>The destination texts come from the content; they are escaped so that no text can add parameters to the address.</remarks>
    public static string DirectionsLink(string baseUrl, Vector2 origin, string destinationLong, string destinationLat) =>
        baseUrl + "&origin=" + Coordinates.Format(origin.Y) + "," + Coordinates.Format(origin.X)
        + "&destination=" + Uri.EscapeDataString((destinationLat ?? "").Trim()) + "," + Uri.EscapeDataString((destinationLong ?? "").Trim());
}
