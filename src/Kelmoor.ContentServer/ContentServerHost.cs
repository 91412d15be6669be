using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Kelmoor.ContentServer.Tiles;

namespace Kelmoor.ContentServer;

/// <summary>The content server on 127.0.0.1: the content API under /webservices/, media under /media/, map tiles under /tiles/.</summary>
public sealed class ContentServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    /// <summary>
    /// Cancelled first in DisposeAsync, so that work observing Stopping can end before the app
    /// waits for open requests.
    /// </summary>
    private readonly CancellationTokenSource _stopping = new();
    private bool _disposed;

    private ContentServerHost(WebApplication app, ContentSite site)
    {
        _app = app;
        Site = site;
    }

    /// <summary>"http://127.0.0.1:PORT/webservices/" — the app's BaseURL.</summary>
    public string BaseURL => Origin + "/webservices/";

    /// <summary>"http://127.0.0.1:PORT", the prefix of every media address in the replies.</summary>
    public string Origin { get; private set; } = "";

    public int Port { get; private set; }

    /// <summary>The header that carries <see cref="AdminToken"/>. A page of another site cannot send it without the server's leave (a CORS preflight, which it never answers).</summary>
    public const string AdminTokenHeader = "X-Kelmoor-Admin-Token";

    /// <summary>What admin requests must carry in <see cref="AdminTokenHeader"/>: new for each run, so nothing outside it can arm faults.</summary>
    public string AdminToken { get; private init; } = "";

    /// <summary>Faults armed for the next requests of chosen paths.</summary>
    public FaultInjector Faults { get; } = new();

    /// <summary>Every request received, admin requests aside.</summary>
    public RequestLog RequestLog { get; } = new();

    /// <summary>What is served: the content, its folders and the static routes.</summary>
    public ContentSite Site { get; }

    /// <summary>The content being served.</summary>
    public ContentStore Content => Site.Content;

    public string MediaRoot => Site.MediaRoot;

    public string WebRoot => Site.WebRoot;

    internal CancellationToken Stopping => _stopping.Token;

    /// <summary>Loads the content (throwing <see cref="ContentException"/> when it has problems) and starts listening.</summary>
    public static async Task<ContentServerHost> StartAsync(ContentServerOptions? options = null)
    {
        options ??= new ContentServerOptions();
        var site = ContentSite.Open(options);
        var contentRoot = site.ContentRoot;

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = contentRoot,
            EnvironmentName = Environments.Production,
            ApplicationName = typeof(ContentServerHost).Assembly.GetName().Name,
        });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(IPAddress.Loopback, options.Port);
        });
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(2));

        var app = builder.Build();
        var host = new ContentServerHost(app, site)
        {
            AdminToken = options.AdminToken is { Length: > 0 } token ? token : Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)),
        };
        var log = options.Verbose ? TextWriter.Synchronized(options.Log ?? Console.Out) : null;

        app.Use(next => new ServerPipeline(host, options.EnableAdmin, log, next).InvokeAsync);
        foreach (var route in site.Routes)
            app.UseStaticFiles(new StaticFileOptions
            {
                RequestPath = route.RequestPath,
                FileProvider = route.Files,
                ContentTypeProvider = ContentSite.ContentTypes,
            });
        app.Use(next => new TileEndpoint(site.MapFile, next).InvokeAsync);
        var api = new ContentApi(host);
        app.Run(api.InvokeAsync);

        try
        {
            await app.StartAsync();
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        host.Port = new Uri(address).Port;
        host.Origin = $"http://127.0.0.1:{host.Port}";
        log?.WriteLine($"Kelmoor content server at {host.BaseURL} (content {contentRoot}, media {site.MediaRoot})");
        return host;
    }

    public async ValueTask DisposeAsync()
    {
        if (_disposed)
            return;
        // Set before the first await, so a repeated call returns at once even while the first is
        // still stopping.
        _disposed = true;
        await _stopping.CancelAsync();
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Disposed last, because reading Stopping from a disposed source would throw in a request
        // still running.
        _stopping.Dispose();
    }

}
