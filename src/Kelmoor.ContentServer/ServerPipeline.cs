/*
 * Decides how a request is answered: by the admin API, by the normal handler, or by a fault armed
 * in advance. ServerPipeline handles admin paths first and returns; for other paths it takes a
 * matching fault, logs the request, then calls the next delegate or plays the fault. Some faults
 * replace the handler's reply, while others run the handler and delay, cut or slow what it
 * produced. AdminApi is the other end: it arms, lists and clears those faults and reads the
 * request log, and both classes share this state through ContentServerHost.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Kelmoor.ContentServer;

/// <summary>First stop of every request: the admin endpoints, the request log and the armed faults.</summary>
internal sealed class ServerPipeline(ContentServerHost host, bool enableAdmin, TextWriter? log, RequestDelegate next)
{
    private const string ErrorPage =
        "<!DOCTYPE html>\n<html><head><title>500 Internal Server Error</title></head>\n<body><h1>Internal Server Error</h1>\n" +
        "<p>The server encountered an internal error and was unable to complete your request.</p></body></html>\n";

    private const string NotFoundPage =
        "<!DOCTYPE html>\n<html><head><title>404 Not Found</title></head>\n<body><h1>Not Found</h1>\n" +
        "<p>The requested URL was not found on this server.</p></body></html>\n";

    public async Task InvokeAsync(HttpContext context)
    {
        var pathAndQuery = context.Request.Path.Value + context.Request.QueryString.Value;
        // Whole segments are compared, so /admin and /admin/faults match but /administrator goes
        // on to the normal handler.
        if (context.Request.Path.StartsWithSegments("/admin"))
        {
            // With the admin API off, the reply is a bare 404 whether or not a token was sent; the
            // 403 with its hint appears only when it is on.
            if (enableAdmin && HasToken(context))
                await AdminApi.InvokeAsync(context, host);
            else if (enableAdmin)
                await WriteAsync(context.Response, StatusCodes.Status403Forbidden, "text/plain; charset=utf-8",
                    $"Admin requests need the header {ContentServerHost.AdminTokenHeader} with this run's token.\n");
            else
                context.Response.StatusCode = StatusCodes.Status404NotFound;
            // Returning here keeps admin calls out of the request log and away from faults, so
            // polling the log doesn't change its counts and an armed fault can't block its own
            // removal.
            return;
        }

        var fault = host.Faults.Take(pathAndQuery);
        var range = context.Request.Headers.Range.ToString();
        // Logged before any answer is tried, so requests that are then dropped, cut short or
        // cancelled still count. The fault is taken first because the entry records its kind.
        host.RequestLog.Add(new RequestEntry(context.Request.Method, pathAndQuery, fault?.Kind, range.Length > 0 ? range : null));
        try
        {
            if (fault is null)
                await next(context);
            else
                await ApplyAsync(context, fault);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested || host.Stopping.IsCancellationRequested)
        {
            // The client went away or the server is stopping: nothing left to answer.
        }
        // An aborted request still carries its default status code, which would read as a success,
        // so a drop is named instead.
        log?.WriteLine($"{context.Request.Method} {pathAndQuery} -> " +
            (fault?.Kind == FaultKind.Drop ? "dropped" : context.Response.StatusCode.ToString()) +
            (fault is null ? "" : $" [{fault.Kind}]"));
    }

    private bool HasToken(HttpContext context)
    {
        // A missing header becomes an empty string. The comparison takes equal time for inputs of
        // equal length, wherever they differ.
        var given = Encoding.UTF8.GetBytes(context.Request.Headers[ContentServerHost.AdminTokenHeader].ToString());
        return System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(given, Encoding.UTF8.GetBytes(host.AdminToken));
    }

    private async Task ApplyAsync(HttpContext context, Fault fault)
    {
        // Ends a wait as soon as the client leaves or the server stops, so a long delay doesn't
        // hold up shutdown; InvokeAsync swallows the resulting cancellation.
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, host.Stopping);
        var response = context.Response;
        switch (fault.Kind)
        {
            case FaultKind.HtmlError:
                await WriteAsync(response, StatusCodes.Status500InternalServerError, "text/html; charset=UTF-8", ErrorPage);
                break;
            case FaultKind.NotFound:
                await WriteAsync(response, StatusCodes.Status404NotFound, "text/html; charset=UTF-8", NotFoundPage);
                break;
            case FaultKind.EmptyBody:
                await WriteAsync(response, StatusCodes.Status200OK, "text/html; charset=UTF-8", "");
                break;
            // The failure is only in the JSON: the HTTP status stays 200, so a client has to read
            // the body to notice it.
            case FaultKind.FailedEnvelope:
                var envelope = new JsonObject { ["status"] = "failed", ["message"] = "Maintenance" };
                await WriteAsync(response, StatusCodes.Status200OK, "application/json; charset=utf-8", envelope.ToJsonString());
                break;
            case FaultKind.Drop:
                context.Abort();
                break;
            // Only the start is late; after the wait the handler answers as usual, straight to the
            // client.
            case FaultKind.Delay:
                await Task.Delay(fault.DelayMs, cancel.Token);
                await next(context);
                break;
            case FaultKind.Truncated:
            case FaultKind.Slow:
                await SendCapturedAsync(context, fault, cancel.Token);
                break;
        }
    }

    /// <summary>Runs the normal handler into memory, then sends half of it (truncated) or all of it slowly.</summary>
    private async Task SendCapturedAsync(HttpContext context, Fault fault, CancellationToken cancel)
    {
        // Only the body feature is swapped, so the handler's status and headers land on the real
        // response while its bytes collect in memory. The original must be back before anything is
        // sent, even if the handler throws.
        var bodyFeature = context.Features.Get<IHttpResponseBodyFeature>()!;
        var buffer = new MemoryStream();
        context.Features.Set<IHttpResponseBodyFeature>(new StreamResponseBodyFeature(buffer));
        try
        {
            await next(context);
        }
        finally
        {
            context.Features.Set(bodyFeature);
        }

        var bytes = buffer.ToArray();
        // A length set by the handler is kept. For a truncated reply this announces the full size,
        // so the client can tell that bytes are missing: of 1001 announced, 500 arrive.
        context.Response.ContentLength ??= bytes.Length;
        var body = context.Response.Body;
        if (fault.Kind == FaultKind.Truncated)
        {
            await body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2), cancel);
            // Flushed before the abort, which would otherwise discard the half still waiting in
            // the buffer.
            await body.FlushAsync(cancel);
            context.Abort();
            return;
        }

        const int pieces = 20;
        // Spreads DelayMs over the pieces: 1000 ms gives pauses of 50 ms. Dividing as double keeps
        // fractions, so 50 ms gives 2.5 ms rather than 2.
        var pause = TimeSpan.FromMilliseconds(fault.DelayMs / (double)pieces);
        await context.Response.StartAsync(cancel);
        // An empty body has no pieces to pause between, so the whole delay is spent here.
        if (bytes.Length == 0)
        {
            await Task.Delay(pause * pieces, cancel);
            return;
        }
        // Rounded up so that at most 20 pieces are needed and the size is never 0 here. 1000 bytes
        // make 20 pieces of 50; 45 bytes make 15 pieces of 3, which take only 15 of the 20 pauses.
        var size = (bytes.Length + pieces - 1) / pieces;
        for (var offset = 0; offset < bytes.Length; offset += size)
        {
            await Task.Delay(pause, cancel);
            await body.WriteAsync(bytes.AsMemory(offset, Math.Min(size, bytes.Length - offset)), cancel);
            await body.FlushAsync(cancel);
        }
    }

    /// <summary>
    /// Status and headers are set before the body, because the first write can start the response
    /// and freeze them. The length counts UTF-8 bytes, not characters.
    /// </summary>
    private static async Task WriteAsync(HttpResponse response, int status, string contentType, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength = bytes.Length;
        await response.Body.WriteAsync(bytes);
    }
}

/// <summary>/admin/faults and /admin/requests: fault injection and the request log over HTTP.</summary>
internal static class AdminApi
{
    /// <summary>
    /// Nullable members let an omitted field be told from a given one, so a default can apply; Kind
    /// stays text so that a bad name gets the explanatory 400.
    /// </summary>
    private sealed record FaultRequest(string? Path, string? Kind, int? Count, int? DelayMs);

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static async Task InvokeAsync(HttpContext context, ContentServerHost host)
    {
        var method = context.Request.Method;
        // A trailing slash is ignored, and a known path with another method, such as PUT, falls
        // through to the 404.
        switch (context.Request.Path.Value?.TrimEnd('/'))
        {
            case "/admin/faults" when HttpMethods.IsPost(method):
                FaultRequest? request;
                try
                {
                    request = await JsonSerializer.DeserializeAsync<FaultRequest>(context.Request.Body, Json, context.RequestAborted);
                }
                catch (JsonException e)
                {
                    await Reply(context, 400, new JsonObject { ["error"] = "Body is not JSON: " + e.Message });
                    return;
                }
                // The body "null" parses to a null request and is refused here. IsDefined is
                // needed because TryParse also accepts numbers, so "99" would pass as a kind. An
                // omitted count or delay passes, since null matches neither range pattern.
                if (request?.Path is not { Length: > 0 } path || !Enum.TryParse<FaultKind>(request.Kind, true, out var kind)
                    || !Enum.IsDefined(kind) || request.Count is <= 0 || request.DelayMs is < 0)
                {
                    await Reply(context, 400, new JsonObject
                    {
                        ["error"] = "Expected {\"path\": \"menu.php\", \"kind\": one of " +
                            string.Join(", ", Enum.GetNames<FaultKind>()) + ", \"count\": N >= 1, \"delayMs\": ms >= 0}",
                    });
                    return;
                }
                var fault = host.Faults.Add(path, kind, request.Count ?? 1, request.DelayMs ?? FaultInjector.DefaultDelayMs);
                await Reply(context, 200, Describe(fault));
                break;
            case "/admin/faults" when HttpMethods.IsGet(method):
                await Reply(context, 200, new JsonArray(host.Faults.Armed.Select(f => (JsonNode)Describe(f)).ToArray()));
                break;
            case "/admin/faults" when HttpMethods.IsDelete(method):
                host.Faults.Clear();
                await Reply(context, 200, new JsonObject { ["cleared"] = true });
                break;
            case "/admin/requests" when HttpMethods.IsGet(method):
                var counts = new JsonObject();
                foreach (var (requestPath, count) in host.RequestLog.CountsByPath())
                    counts[requestPath] = count;
                await Reply(context, 200, counts);
                break;
            case "/admin/requests" when HttpMethods.IsDelete(method):
                host.RequestLog.Clear();
                await Reply(context, 200, new JsonObject { ["cleared"] = true });
                break;
            default:
                await Reply(context, 404, new JsonObject { ["error"] = "Unknown admin request" });
                break;
        }
    }

    private static JsonObject Describe(Fault fault) => new()
    {
        ["path"] = fault.PathPrefix,
        ["kind"] = fault.Kind.ToString(),
        ["remaining"] = fault.Remaining,
        ["delayMs"] = fault.DelayMs,
    };

    private static async Task Reply(HttpContext context, int status, JsonNode body)
    {
        var bytes = Encoding.UTF8.GetBytes(body.ToJsonString());
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes);
    }
}
