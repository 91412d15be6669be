using Kelmoor.ContentServer;

namespace Kelmoor.Desktop;

/// <summary>The demo content server, started in-process when no server address is given.</summary>
public static class EmbeddedServer
{
    public static async Task<SyncServer> StartAsync(CancellationToken cancellationToken)
    {
        var host = await ContentServerHost.StartAsync(new ContentServerOptions());
        return new SyncServer(host.BaseURL, host.DisposeAsync);
    }
}
