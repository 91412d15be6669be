using Kelmoor.ContentServer;

namespace Kelmoor.Desktop;

/// <summary>The demo content server inside the kelmoor process, for runs and syncs that name no server of their own.</summary>
public static class AppContentServer
{
    // On a free loopback port, without the fault-injection endpoint: nothing of the app asks it for faults.
    private static ContentServerOptions Options() => new() { Port = 0, EnableAdmin = false };

    /// <summary>Starts the server for a sync; its address and how to stop it.</summary>
    public static async Task<SyncServer> StartAsync(CancellationToken cancellationToken)
    {
        var host = await ContentServerHost.StartAsync(Options());
        return new SyncServer(host.BaseURL, host.DisposeAsync);
    }

    /// <summary>Starts the server on a free loopback port; null with a message on standard error when the demo content can't be served.</summary>
    public static ContentServerHost? Start()
    {
        try
        {
            // Started off the calling thread so no synchronisation context of the app is involved.
            var host = Task.Run(() => ContentServerHost.StartAsync(Options())).GetAwaiter().GetResult();
            Console.Error.WriteLine($"No content server given: serving the demo content at {host.BaseURL}");
            return host;
        }
        catch (Exception e) when (e is DirectoryNotFoundException or IOException or ContentException or InvalidOperationException)
        {
            Console.Error.WriteLine("No content server given (--server URL), and the demo content can't be served: " + e.Message);
            return null;
        }
    }

    public static void Stop(ContentServerHost? host)
    {
        if (host == null) return;
        Task.Run(async () => await host.DisposeAsync()).GetAwaiter().GetResult();
    }
}
