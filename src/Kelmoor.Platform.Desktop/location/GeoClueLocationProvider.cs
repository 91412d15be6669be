namespace Kelmoor.Platform.Desktop.Location;

/// <summary>The desktop's own location through GeoClue2 on the D-Bus system bus; fails with a clear reason where there is none.</summary>
public sealed partial class GeoClueLocationProvider : ILocationProvider
{
    private static readonly string[] SystemBusSockets = ["/run/dbus/system_bus_socket", "/var/run/dbus/system_bus_socket"];

    public string Name => "geoclue";

    /// <summary>The system bus address, or none when no bus runs here.</summary>
    public static string? SystemBusAddress()
    {
        var env = Environment.GetEnvironmentVariable("DBUS_SYSTEM_BUS_ADDRESS");
        if (!string.IsNullOrWhiteSpace(env)) return env;
        var socket = SystemBusSockets.FirstOrDefault(File.Exists);
        return socket == null ? null : "unix:path=" + socket;
    }

    public void Start(LocationService service)
    {
        var address = SystemBusAddress();
        if (address == null)
        {
            service.ReportFailure("GeoClue2 is not reachable: there is no D-Bus system bus (no " + SystemBusSockets[0] + ", DBUS_SYSTEM_BUS_ADDRESS unset)");
            return;
        }
        StartOnBus(service, address);
    }

    public void Stop() => StopOnBus();

    public void Tick(LocationService service, double now) => DeliverPending(service);
}
