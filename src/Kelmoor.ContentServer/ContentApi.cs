using System.Collections.Concurrent;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http;

namespace Kelmoor.ContentServer;

/// <summary>The content API under /webservices/: every reply is the envelope with status, message and data.</summary>
internal sealed class ContentApi(ContentServerHost host)
{
    /// <summary>Root-relative addresses that the replies carry as absolute addresses of this server.</summary>
    private static readonly string[] LocalPrefixes = ["/media/", "/web/"];

    private static readonly JsonSerializerOptions Json = new()
    {
        // Letters of every language stay readable; markup characters are still escaped.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    private readonly ConcurrentDictionary<(string File, string Iso), byte[]> _replies = new();

    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "";
        if (!path.StartsWith("/webservices/", StringComparison.Ordinal))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method) && !HttpMethods.IsPost(request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }

        var name = path["/webservices/".Length..];
        var language = host.Content.ResolveLanguage(request.Query["lang_id"].FirstOrDefault());
        string? file = null;
        if (name == "master.php")
        {
            var api = request.Query["api"].FirstOrDefault();
            if (api is not null && ContentSchema.MasterApis.Contains(api))
                file = api;
        }
        else
        {
            file = ContentSchema.ListEndpoints.FirstOrDefault(e => e.Path == name)?.File;
        }

        if (file is null)
        {
            await SendAsync(context, StatusCodes.Status404NotFound, Envelope("failed", "Unknown request.", null));
            return;
        }
        byte[] Reply(string origin) =>
            Envelope("success", "Data found.", Absolute(host.Content.Data(file, language)?.DeepClone(), origin));
        // Until the host knows its own port (a request can arrive just after listening starts), answer
        // with the address the client used and keep nothing.
        var reply = host.Origin.Length > 0
            ? _replies.GetOrAdd((file, language.IsoCode), _ => Reply(host.Origin))
            : Reply($"{request.Scheme}://{request.Host}");
        await SendAsync(context, StatusCodes.Status200OK, reply);
    }

    private byte[] Envelope(string status, string message, JsonNode? data)
    {
        var envelope = new JsonObject { ["status"] = status, ["message"] = message };
        if (data is not null)
            envelope["data"] = data;
        return JsonSerializer.SerializeToUtf8Bytes(envelope, Json);
    }

    /// <summary>Turns every string that begins with a local prefix into an address on this server.</summary>
    private static JsonNode? Absolute(JsonNode? node, string origin)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToList())
                    o[key] = Absolute(o[key], origin);
                return o;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                    a[i] = Absolute(a[i]?.DeepClone(), origin);
                return a;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                var text = v.GetValue<string>();
                return LocalPrefixes.Any(p => text.StartsWith(p, StringComparison.Ordinal))
                    ? JsonValue.Create(origin + text)
                    : JsonValue.Create(text);
            default:
                return node;
        }
    }

    private static async Task SendAsync(HttpContext context, int status, byte[] body)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = body.Length;
        if (!HttpMethods.IsHead(context.Request.Method))
            await response.Body.WriteAsync(body, context.RequestAborted);
    }
}
