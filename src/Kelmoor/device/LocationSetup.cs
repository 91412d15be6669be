using System.Globalization;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>Picks where the device location comes from by the setting Location:Provider: fixed, route, geoclue or off.</summary>
public static class LocationSetup
{
    /// <summary>Registers the location service of the settings on the runtime, unless a host registered one.</summary>
    public static void Install(Runtime runtime)
    {
        if (runtime.Get<LocationService>() != null) return;
        LocationService.Install(runtime, FromSettings());
    }

    public static LocationService FromSettings()
    {
        var name = AppConfig.Get("Location:Provider", "fixed").Trim().ToLowerInvariant();
        switch (name)
        {
            case "fixed":
                return new LocationService(Fixed());
            case "off":
                return new LocationService(Fixed()) { IsEnabledByUser = false };
            case "route":
                return new LocationService((ILocationProvider?)Route() ?? Fixed());
            case "geoclue":
                if (HostMedia.Find() is { } media) return new LocationService(media.SystemLocation());
                Log.Error("Location:Provider is geoclue but this host has no system location; the fixed position is used.");
                return new LocationService(Fixed());
            default:
                Log.Error($"Location:Provider \"{name}\" is none of fixed, route, geoclue or off; the fixed position is used.");
                return new LocationService(Fixed());
        }
    }

    private static FixedLocationProvider Fixed() => new(
        Degrees("Location:Latitude", FixedLocationProvider.DemoLatitude, 90),
        Degrees("Location:Longitude", FixedLocationProvider.DemoLongitude, 180));

    private static RouteLocationProvider? Route()
    {
        var path = AppConfig.Get("Location:Route").Trim();
        double speed = AppConfig.GetFloat("Location:Speed", 1.4f);
        if (path.Length == 0)
        {
            Log.Error("Location:Provider is route but Location:Route names no GeoJSON file; the fixed position is used.");
            return null;
        }
        try
        {
            var route = new RouteLocationProvider(RouteLocationProvider.ReadGeoJsonLine(path), speed > 0 ? speed : 1.4, 0);
            Log.Info("Location walks " + route);
            return route;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"The route {path} cannot be walked ({e.Message}); the fixed position is used.");
            return null;
        }
    }

    private static double Degrees(string key, double fallback, double limit)
    {
        var text = AppConfig.Get(key);
        if (text.Length == 0) return fallback;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && Math.Abs(v) <= limit) return v;
        Log.Error($"{key} \"{text}\" is not a number of degrees; {fallback.ToString(CultureInfo.InvariantCulture)} is used.");
        return fallback;
    }
}
