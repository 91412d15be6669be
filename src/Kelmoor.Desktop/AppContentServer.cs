using Kelmoor.ContentServer;

namespace Kelmoor.Desktop;

/// <summary>The demo content server inside the kelmoor process, for runs that name no server of their own.</summary>
public static class AppContentServer
{
    /// <summary>Starts the server on a free loopback port; null with a message on standard error when the demo content can't be served.</summary>
    public static ContentServerHost? Start()
    {
        try
        {
            // Started off the calling thread so no synchronisation context of the app is involved.
            var host = Task.Run(() => ContentServerHost.StartAsync(new ContentServerOptions { Port = 0, EnableAdmin = false })).GetAwaiter().GetResult();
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
