/*
 * Polls the location service on a background task and passes readings on through two pending
 * slots. StartOnBus launches Run, which stores the latest fix, or the failure that ended it, under
 * a lock. DeliverPending empties the slots and reports to the LocationService on its caller's
 * thread, so nothing reaches the service until it is called. StopOnBus cancels the run and clears
 * both slots.
 */
using Tmds.DBus.Protocol;

namespace Kelmoor.Platform.Desktop.Location;

// The GeoClue2 conversation: get a client, name the app, start it, and poll its Location object once a second.
public sealed partial class GeoClueLocationProvider
{
    private const string Service = "org.freedesktop.GeoClue2";
    private const string ClientInterface = "org.freedesktop.GeoClue2.Client";
    private const string LocationInterface = "org.freedesktop.GeoClue2.Location";
    private const string Properties = "org.freedesktop.DBus.Properties";

    /// <summary>
    /// Guards the two pending slots, shared by the background task and the delivering caller. The
    /// token source is handled outside it.
    /// </summary>
    private readonly object _gate = new();
    private CancellationTokenSource? _stop;
    /// <summary>
    /// One slot, not a queue: if three polls finish between two deliveries, only the third fix is
    /// reported.
    /// </summary>
    private (double Lat, double Lon, double Alt, double Accuracy)? _pendingFix;
    private string? _pendingFailure;

    /// <summary>The desktop id GeoClue's agent shows the visitor when it asks for permission.</summary>
    public string DesktopId { get; init; } = "kelmoor";

    private void StartOnBus(LocationService service, string address)
    {
        // Cancels an earlier run before its token source is replaced; afterwards nothing here
        // could reach it.
        StopOnBus();
        var stop = new CancellationTokenSource();
        _stop = stop;
        // The lambda captures the local, because the field may be null or replaced by the time the
        // task runs.
        Task.Run(() => Run(address, stop.Token)).Forget("GeoClueLocationProvider.Run");
    }

    private void StopOnBus()
    {
        // Only requests the end and does not wait: Run looks at the token between polls and during
        // its delay.
        _stop?.Cancel();
        _stop = null;
        lock (_gate)
        {
            _pendingFix = null;
            _pendingFailure = null;
        }
    }

    private void DeliverPending(LocationService service)
    {
        (double Lat, double Lon, double Alt, double Accuracy)? fix;
        string? failure;
        // Copying and clearing under one lock reports each result at most once; the service is
        // called after the lock is released.
        lock (_gate)
        {
            fix = _pendingFix;
            failure = _pendingFailure;
            _pendingFix = null;
            _pendingFailure = null;
        }
        // A failure wins: a fix taken in the same call is dropped.
        if (failure != null) service.ReportFailure(failure);
        else if (fix is { } f) service.ReportFix(f.Lat, f.Lon, f.Alt, f.Accuracy);
    }

    private async Task Run(string address, CancellationToken stop)
    {
        try
        {
            using var connection = new DBusConnection(address);
            await connection.ConnectAsync();
            var client = await Call(connection, "/org/freedesktop/GeoClue2/Manager", "org.freedesktop.GeoClue2.Manager", "GetClient", m => m.GetBodyReader().ReadObjectPath().ToString());
            await SetString(connection, client, "DesktopId", DesktopId);
            // GeoClue needs the desktop id before Start. The reply carries nothing of use, so the
            // reader returns a dummy 0.
            await Call(connection, client, ClientInterface, "Start", _ => 0);
            while (!stop.IsCancellationRequested)
            {
                // Read anew each round, since an update can come as a new object; "/" means there
                // is no location yet.
                var location = await GetObjectPath(connection, client, ClientInterface, "Location");
                if (location != "/")
                {
                    double lat = await GetDouble(connection, location, "Latitude");
                    double lon = await GetDouble(connection, location, "Longitude");
                    double alt = await GetDouble(connection, location, "Altitude");
                    double acc = await GetDouble(connection, location, "Accuracy");
                    // Stored only after all four reads succeed, so a fix is never partial.
                    lock (_gate) _pendingFix = (lat, lon, alt, acc);
                }
                // Cancelling during the delay throws OperationCanceledException, which ends the
                // run without a failure.
                await Task.Delay(1000, stop);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            // Whatever the bus or GeoClue answers wrongly, the device location has failed; the reason goes to the log.
            lock (_gate) _pendingFailure = "GeoClue2 did not give a position: " + e.Message;
        }
    }

    /// <summary>
    /// The reader runs inside the reply callback and returns plain values, not the message.
    /// </summary>
    private static Task<T> Call<T>(DBusConnection connection, string path, string iface, string member, Func<Message, T> read)
    {
        return connection.CallMethodAsync(Create(), (Message m, object? _) => read(m));

        MessageBuffer Create()
        {
            using var writer = connection.GetMessageWriter();
            writer.WriteMethodCallHeader(destination: Service, path: path, @interface: iface, member: member);
            return writer.CreateMessage();
        }
    }

    private static Task SetString(DBusConnection connection, string path, string property, string value)
    {
        return connection.CallMethodAsync(Create());

        MessageBuffer Create()
        {
            using var writer = connection.GetMessageWriter();
            // "ssv" fixes the write order: interface, property, then a variant, written as its own
            // signature "s" followed by the string.
            writer.WriteMethodCallHeader(destination: Service, path: path, @interface: Properties, signature: "ssv", member: "Set");
            writer.WriteString(ClientInterface);
            writer.WriteString(property);
            writer.WriteSignature("s");
            writer.WriteString(value);
            return writer.CreateMessage();
        }
    }

    private static Task<string> GetObjectPath(DBusConnection connection, string path, string iface, string property) =>
        Get(connection, path, iface, property, m =>
        {
            var reader = m.GetBodyReader();
            // Get replies with a variant, so its signature must be consumed before the value can
            // be read.
            reader.ReadSignature();
            return reader.ReadObjectPath().ToString();
        });

    private static Task<double> GetDouble(DBusConnection connection, string path, string property) =>
        Get(connection, path, LocationInterface, property, m =>
        {
            var reader = m.GetBodyReader();
            reader.ReadSignature();
            return reader.ReadDouble();
        });

    private static Task<T> Get<T>(DBusConnection connection, string path, string iface, string property, Func<Message, T> read)
    {
        return connection.CallMethodAsync(Create(), (Message m, object? _) => read(m));

        MessageBuffer Create()
        {
            using var writer = connection.GetMessageWriter();
            writer.WriteMethodCallHeader(destination: Service, path: path, @interface: Properties, signature: "ss", member: "Get");
            writer.WriteString(iface);
            writer.WriteString(property);
            return writer.CreateMessage();
        }
    }
}
