using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Kelmoor.ContentServer;

/// <summary>The content server on 127.0.0.1: the content API under /webservices/, media under /media/.</summary>
public sealed class ContentServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stopping = new();
    private bool _disposed;

    private ContentServerHost(WebApplication app, ContentStore content, string mediaRoot, string webRoot)
    {
        _app = app;
        Content = content;
        MediaRoot = mediaRoot;
        WebRoot = webRoot;
    }

    /// <summary>"http://127.0.0.1:PORT/webservices/" — the app's BaseURL.</summary>
    public string BaseURL => Origin + "/webservices/";

    /// <summary>"http://127.0.0.1:PORT", the prefix of every media address in the replies.</summary>
    public string Origin { get; private set; } = "";

    public int Port { get; private set; }

    /// <summary>Faults armed for the next requests of chosen paths.</summary>
    public FaultInjector Faults { get; } = new();

    /// <summary>Every request received, admin requests aside.</summary>
    public RequestLog RequestLog { get; } = new();

    /// <summary>The content being served.</summary>
    public ContentStore Content { get; }

    public string MediaRoot { get; }

    public string WebRoot { get; }

    internal CancellationToken Stopping => _stopping.Token;

    /// <summary>Loads the content (throwing <see cref="ContentException"/> when it has problems) and starts listening.</summary>
    public static async Task<ContentServerHost> StartAsync(ContentServerOptions? options = null)
    {
        options ??= new ContentServerOptions();
        var demo = options.ContentRoot is null || options.MediaRoot is null || options.WebRoot is null
            ? DemoFolder.Find()
            : null;
        var contentRoot = Full(options.ContentRoot ?? (demo is null ? null : Path.Combine(demo, "content")))
            ?? throw new DirectoryNotFoundException(
                "No content folder: pass one, or run from inside the repository (a demo/content folder above " +
                AppContext.BaseDirectory + ").");
        var parent = demo ?? Path.GetDirectoryName(contentRoot) ?? contentRoot;
        var mediaRoot = Full(options.MediaRoot) ?? Path.Combine(parent, "media");
        var webRoot = Full(options.WebRoot) ?? Path.Combine(parent, "web");

        var content = ContentStore.Load(contentRoot);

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
        var host = new ContentServerHost(app, content, mediaRoot, webRoot);
        var log = options.Verbose ? TextWriter.Synchronized(options.Log ?? Console.Out) : null;

        app.Use(next => new ServerPipeline(host, options.EnableAdmin, log, next).InvokeAsync);
        app.UseStaticFiles(new StaticFileOptions { RequestPath = "/media", FileProvider = Files(mediaRoot) });
        app.UseStaticFiles(new StaticFileOptions { RequestPath = "/web", FileProvider = Files(webRoot) });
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
        log?.WriteLine($"Kelmoor content server at {host.BaseURL} (content {contentRoot}, media {mediaRoot})");
        return host;
    }

    public async ValueTask DisposeAsync()
    {
        if (_disposed)
            return;
        _disposed = true;
        await _stopping.CancelAsync();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _stopping.Dispose();
    }

    private static FolderFiles Files(string root) => new(root);

    private static string? Full(string? path) => path is null ? null : Path.GetFullPath(path);
}
