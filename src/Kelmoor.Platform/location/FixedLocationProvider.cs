namespace Kelmoor.Platform;

/// <summary>A position that does not move, given after a short start-up, as a phone standing still reports it.</summary>
public sealed class FixedLocationProvider(double latitude, double longitude, double accuracy = 8, float startSeconds = 1f) : ILocationProvider
{
    /// <summary>Market Square, Kelmoor: the demo's default.</summary>
    public const double DemoLatitude = 53.10512;
    public const double DemoLongitude = -7.87205;

    private double _startedAt = -1;

    public double Latitude { get; } = latitude;

    public double Longitude { get; } = longitude;

    public string Name => "fixed";

    // The one fix comes while the service initialises; after it there is nothing to tick for.
    public bool NeedsFrames => false;

    public void Start(LocationService service) => _startedAt = Time.TimeSinceStart;

    public void Stop() => _startedAt = -1;

    public void Tick(LocationService service, double now)
    {
        if (_startedAt < 0 || service.Status != LocationServiceStatus.Initializing) return;
        if (now - _startedAt >= startSeconds) service.ReportFix(Latitude, Longitude, 60, accuracy);
    }
}
