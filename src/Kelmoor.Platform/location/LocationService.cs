namespace Kelmoor.Platform;

/// <summary>State of the device's location service.</summary>
public enum LocationServiceStatus
{
    Stopped,
    Initializing,
    Running,
    Failed,
}

/// <summary>One position fix: degrees, metres, and the app time (seconds since start) it was taken.</summary>
public readonly record struct LocationInfo(float Latitude, float Longitude, float Altitude, float HorizontalAccuracy, double Timestamp);

/// <summary>Where fixes come from (a fixed place, a walked route, GeoClue, a test double).</summary>
public interface ILocationProvider
{
    string Name { get; }

    /// <summary>Begins producing fixes; the service is initialising until the first one.</summary>
    void Start(LocationService service);

    void Stop();

    /// <summary>Called every frame while the service runs, with the app time.</summary>
    void Tick(LocationService service, double now);

    /// <summary>True when a running provider needs frames at the display's rate to give its fixes (a walked route, a bus
    /// read each frame); one that stands still lets an idle app sleep.</summary>
    bool NeedsFrames => true;
}

/// <summary>The device location as a phone offers it: a switch the visitor controls, start and stop, a status and the last fix.</summary>
/// <remarks>Main thread only; providers that work on other threads post their fixes back.</remarks>
public sealed class LocationService : ITicker
{
    private ILocationProvider _provider;
    private bool _enabledByUser = true;

    public LocationService(ILocationProvider provider) => _provider = provider;

    /// <summary>Whether the visitor has location services switched on.</summary>
    public bool IsEnabledByUser
    {
        get => _enabledByUser;
        set
        {
            if (_enabledByUser == value) return;
            _enabledByUser = value;
            Log.Info("Location services " + (value ? "on" : "off"));
            if (!value && Status != LocationServiceStatus.Stopped) Stop();
        }
    }

    public LocationServiceStatus Status { get; private set; }

    public LocationInfo LastData { get; private set; }

    public ILocationProvider Provider => _provider;

    bool ITicker.IsActive => Status == LocationServiceStatus.Initializing || (Status == LocationServiceStatus.Running && _provider.NeedsFrames);

    /// <summary>Changes where fixes come from; a running service restarts on the new provider.</summary>
    public void SetProvider(ILocationProvider provider)
    {
        bool running = Status is LocationServiceStatus.Initializing or LocationServiceStatus.Running;
        if (running) _provider.Stop();
        _provider = provider;
        if (running)
        {
            Status = LocationServiceStatus.Initializing;
            _provider.Start(this);
        }
    }

    public void Start()
    {
        if (Status is LocationServiceStatus.Initializing or LocationServiceStatus.Running) return;
        if (!_enabledByUser)
        {
            Status = LocationServiceStatus.Failed;
            return;
        }
        Status = LocationServiceStatus.Initializing;
        _provider.Start(this);
    }

    public void Stop()
    {
        if (Status == LocationServiceStatus.Stopped) return;
        _provider.Stop();
        Status = LocationServiceStatus.Stopped;
    }

    /// <summary>A provider's new fix; the service is running from then on.</summary>
    public void ReportFix(double latitude, double longitude, double altitude = 0, double accuracy = 10)
    {
        if (Status is LocationServiceStatus.Stopped or LocationServiceStatus.Failed) return;
        LastData = new LocationInfo((float)latitude, (float)longitude, (float)altitude, (float)accuracy, Time.TimeSinceStart);
        Status = LocationServiceStatus.Running;
    }

    /// <summary>A provider cannot give fixes; the reason goes to the log.</summary>
    public void ReportFailure(string reason)
    {
        if (Status == LocationServiceStatus.Stopped) return;
        Log.Error("Location service failed: " + reason);
        Status = LocationServiceStatus.Failed;
    }

    void ITicker.Tick() => _provider.Tick(this, Time.TimeSinceStart);

    /// <summary>The running app's location service; a fixed position in the demo town when no host registered one.</summary>
    public static LocationService Current
    {
        get
        {
            var rt = Runtime.Current;
            var s = rt.Get<LocationService>();
            if (s != null) return s;
            s = new LocationService(new FixedLocationProvider(FixedLocationProvider.DemoLatitude, FixedLocationProvider.DemoLongitude));
            Install(rt, s);
            return s;
        }
    }

    /// <summary>Registers a service on a runtime and steps it with the frames.</summary>
    public static void Install(Runtime runtime, LocationService service)
    {
        var old = runtime.Get<LocationService>();
        if (old != null) runtime.RemoveTicker(old);
        runtime.Register(service);
        runtime.AddTicker(service);
    }
}
