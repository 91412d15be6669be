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

    /// <summary>The walk shipped with the app: the sculpture trail's route, stop by stop (Location:Route empty).</summary>
    public const string DemoWalkResource = "Kelmoor.assets.demo-walk.geojson";

    // The walk sets off when a walking trail opens (the arrival watch begins it), so a visitor who looks around first still
    // finds it at its start.
    private static RouteLocationProvider? Route()
    {
        var path = AppConfig.Get("Location:Route").Trim();
        double speed = AppConfig.GetFloat("Location:Speed", 1.4f);
        try
        {
            var points = path.Length == 0 ? DemoWalk() : RouteLocationProvider.ReadGeoJsonLine(path);
            var route = new RouteLocationProvider(points, speed > 0 ? speed : 1.4, null);
            Log.Info("Location walks " + (path.Length == 0 ? "the sculpture trail's demo route, " : path + ", ") + route + ", from when a walking trail opens");
            return route;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"The route {path} cannot be walked ({e.Message}); the fixed position is used.");
            return null;
        }
    }

    public static List<(double Latitude, double Longitude)> DemoWalk()
    {
        using var stream = typeof(LocationSetup).Assembly.GetManifestResourceStream(DemoWalkResource)
            ?? throw new InvalidDataException("The demo walk is missing from the app.");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return RouteLocationProvider.ParseGeoJsonLine(bytes.ToArray(), "the demo walk");
    }

    private static double Degrees(string key, double fallback, double limit)
    {
        var text = AppConfig.Get(key);
        if (text.Length == 0) return fallback;
        // The invariant culture makes the point the decimal sign on every device. With limit 90,
        // "-90" is accepted, while "91" and "NaN" fail the range test and give the fallback.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && Math.Abs(v) <= limit) return v;
        Log.Error($"{key} \"{text}\" is not a number of degrees; {fallback.ToString(CultureInfo.InvariantCulture)} is used.");
        return fallback;
    }
}
