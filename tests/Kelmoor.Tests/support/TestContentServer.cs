/*
 * Answers HTTP requests inside the test process, so that a test can script failures and afterwards
 * check what was asked. Start brings up Kestrel with Handle as its only request handler. Handle
 * records the request, counts the attempt for its address and calls Script, and where that gives
 * null it sends what DemoContent builds from the same key. The ScriptedReply then decides how the
 * answer goes out: late, cut short, written by a delegate or plain. Requests can overlap, so the
 * shared counters are changed atomically or under a lock, and a Script must stand being called
 * from several threads at once.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Logging;

namespace Kelmoor.Tests.Support;

/// <summary>What the scripted server answers to one request.</summary>
public sealed record ScriptedReply(int Status, string Body, string ContentType = "application/json", int DelayMs = 0, bool Truncate = false)
{
    public static ScriptedReply Json(string body, int status = 200) => new(status, body);

    /// <summary>
    /// Sends markup where the caller expects JSON, so a client has to cope with a body it cannot
    /// parse as well as with the status.
    /// </summary>
    public static ScriptedReply Html(int status = 500) => new(status, "<html><body><h1>Internal Server Error</h1></body></html>", "text/html");

    /// <summary>
    /// Ends in a valid, empty success after the delay: a client sees a time-out only if its own
    /// limit is shorter than this.
    /// </summary>
    public static ScriptedReply Hang(int ms) => new(200, "{\"status\":\"success\",\"data\":[]}", DelayMs: ms);

    /// <summary>Announces the whole body's length, sends half of it and drops the connection.</summary>
    public static ScriptedReply Truncated(string body) => new(200, body, Truncate: true);

    /// <summary>Writes the reply itself (status, headers, body), for bodies too large to hold as text.</summary>
    public Func<HttpContext, Task>? Write { get; init; }
}

/// <summary>A small content server on a loopback port for the mechanics of requests: records what it is asked and answers by script.</summary>
public sealed class TestContentServer : IDisposable
{
    private readonly WebApplication _app;
    /// <summary>
    /// Keyed by endpoint and query without a POST body, so two posts to one address with different
    /// bodies count as attempts 1 and 2.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> _attempts = new();
    private int _inFlight;

    private TestContentServer(WebApplication app) => _app = app;

    /// <summary>The web-service directory, ending in "/webservices/".</summary>
    public string BaseURL { get; private set; } = "";

    /// <summary>Requests in arrival order, each as endpoint and query ("menu.php?lang_id=2"); form posts get " POST " and the body appended.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>The most requests that were being answered at once.</summary>
    public int MaxInFlight;

    /// <summary>Answers a request (endpoint with query, 1-based attempt for that exact address); null falls back to the demo content.</summary>
    public Func<string, int, ScriptedReply?>? Script { get; set; }

    /// <summary>
    /// Port 0 lets the system pick a free port, which is known only once the app has started;
    /// BaseURL is therefore filled in after StartAsync.
    /// </summary>
    public static TestContentServer Start()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new TestContentServer(app);
        // Registers the handler as the end of the pipeline and returns; the listening begins with
        // StartAsync below.
        app.Run(server.Handle);
        // Task.Run keeps the continuations off the caller's synchronisation context, which this
        // blocking wait would otherwise hold up.
        Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
        var address = app.Urls.First();
        server.BaseURL = address.TrimEnd('/') + "/webservices/";
        return server;
    }

    public string[] RequestList => Requests.ToArray();

    private async Task Handle(HttpContext ctx)
    {
        // "/webservices/menu.php?lang_id=2" becomes "menu.php?lang_id=2", the form that Requests,
        // Script and DemoContent share.
        var key = ctx.Request.Path.Value!.Replace("/webservices/", "") + ctx.Request.QueryString.Value;
        if (ctx.Request.Method == "POST")
        {
            // A post is recorded only after its whole body has been read, so it appears in
            // Requests later than its headers arrived.
            using var reader = new StreamReader(ctx.Request.Body);
            Requests.Enqueue(key + " POST " + await reader.ReadToEndAsync());
        }
        else
        {
            Requests.Enqueue(key);
        }
        int attempt = _attempts.AddOrUpdate(key, 1, (_, n) => n + 1);
        int now = Interlocked.Increment(ref _inFlight);
        // The increment happens outside the lock, so a request holding 1 may get here after one
        // holding 2; taking the maximum keeps the 2.
        lock (_attempts) MaxInFlight = Math.Max(MaxInFlight, now);
        try
        {
            var reply = Script?.Invoke(key, attempt) ?? new ScriptedReply(200, DemoContent.Reply(key));
            if (reply.DelayMs > 0)
            {
                // A client that gives up during the delay cancels the wait, and the request ends
                // with no reply written.
                try { await Task.Delay(reply.DelayMs, ctx.RequestAborted); }
                catch (OperationCanceledException) { return; }
            }
            // The delegate takes over the whole response, so Status, Body, ContentType and
            // Truncate are ignored; DelayMs has already been applied.
            if (reply.Write != null)
            {
                await reply.Write(ctx);
                return;
            }
            var bytes = Encoding.UTF8.GetBytes(reply.Body);
            ctx.Response.StatusCode = reply.Status;
            ctx.Response.ContentType = reply.ContentType + "; charset=utf-8";
            // Counts UTF-8 bytes, not characters. A truncated reply announces this full length
            // too, which is how the client can tell that the body is incomplete.
            ctx.Response.ContentLength = bytes.Length;
            if (reply.Truncate)
            {
                await ctx.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
                // Without the flush, the abort could discard the half still in the buffer. Of a
                // 10-byte body, 5 bytes are written before the connection drops.
                await ctx.Response.Body.FlushAsync();
                ctx.Abort();
                return;
            }
            await ctx.Response.Body.WriteAsync(bytes);
        }
        finally
        {
            // Runs on the early returns and on exceptions too; otherwise a cancelled request would
            // raise MaxInFlight for the later ones.
            Interlocked.Decrement(ref _inFlight);
        }
    }

    public void Dispose() => Task.Run(async () => await _app.DisposeAsync()).GetAwaiter().GetResult();
}

/// <summary>Two records per list, their texts naming the language they were asked in.</summary>
public static class DemoContent
{
    public static string Reply(string key)
    {
        var q = key.Contains('?') ? key[(key.IndexOf('?') + 1)..] : "";
        // "menu.php?lang_id=2" gives "2" and so the title "Menu 1 [2]"; without a lang_id the
        // texts say "[none]".
        var lang = q.Split('&').Select(p => p.Split('=')).Where(p => p.Length == 2 && p[0] == "lang_id").Select(p => p[1]).FirstOrDefault() ?? "none";
        var endpoint = key.Split('?')[0];
        // The property names go out unchanged as the JSON keys, so their spelling is part of the
        // reply. The master.php cases need api as the first query parameter; in any other position
        // the request falls through to null.
        object? data = endpoint switch
        {
            "menu.php" => Two(i => new { num = $"{i}", title = $"Menu {i} [{lang}]" }),
            "loadingscreen.php" => Two(i => new { num = $"{i}", title = $"Page {i} [{lang}]", description = "d", image = "" }),
            "trails.php" => Two(i => new { num = $"{i}", category_name = i == 1 ? "Physical" : "Informational", title = $"Trail {i} [{lang}]" }),
            "pois.php" => Two(i => new { num = $"{i}", Name = $"Stop {i} [{lang}]", intro_id = "1", poi_images = new[] { new { num = "7", images = "" } } }),
            "events_list.php" => Two(i => new { num = $"{i}", name = $"Event {i} [{lang}]", logitude = "-6.1", vieo_url = "" }),
            "village_discounts.php" => Two(i => new { num = $"{i}", business_name = $"Shop {i} [{lang}]" }),
            "local_links.php" => Two(i => new { num = $"{i}", title = $"Link {i} [{lang}]" }),
            "language.php" => new[] { "English", "Spanish", "German", "Irish", "Italian", "Polish" }
                .Select((n, i) => new { num = $"{i + 1}", name = n, isocode = "xx", icon = "" }).ToArray(),
            "master.php" when q.StartsWith("api=about_us") => $"<p>About us [{lang}]</p>",
            "master.php" when q.StartsWith("api=about_app") => $"<p>About the app [{lang}]</p>",
            "master.php" when q.StartsWith("api=share_text") => new { share_text = $"Share [{lang}]", share_link = "https://example.org/app" },
            _ => null,
        };
        // Only the envelope reports the failure: Handle still sends it with HTTP status 200.
        if (data == null) return JsonSerializer.Serialize(new { status = "failed", message = "Unknown endpoint" });
        return JsonSerializer.Serialize(new { status = "success", message = "", data });
    }

    /// <summary>
    /// Typed as object so that each list can have its own anonymous type; the serializer writes
    /// such elements by their runtime type.
    /// </summary>
    private static object[] Two(Func<int, object> make) => new[] { make(1), make(2) };
}
