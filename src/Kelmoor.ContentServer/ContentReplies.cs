using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Kelmoor.ContentServer;

/// <summary>The bytes of every content reply: the envelope with status, message and data. The live server and
/// the static export both send exactly these.</summary>
public static class ContentReplies
{
    /// <summary>Content type of every reply.</summary>
    public const string ContentType = "application/json; charset=utf-8";

    private static readonly JsonSerializerOptions Json = new()
    {
        // Letters of every language stay readable; markup characters are still escaped.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    /// <summary>Every reply by its content name ("menu", "about_us"), list endpoints first, then master.php's apis.</summary>
    public static IEnumerable<string> Names =>
        ContentSchema.ListEndpoints.Select(e => e.File).Concat(ContentSchema.MasterApis);

    /// <summary>The content name of a request under /webservices/ ("menu.php", or "master.php" with its api), or none.</summary>
    public static string? NameOf(string file, string? api)
    {
        if (file == "master.php")
            return api is not null && ContentSchema.MasterApis.Contains(api) ? api : null;
        return ContentSchema.ListEndpoints.FirstOrDefault(e => e.Path == file)?.File;
    }

    /// <summary>The good reply for a content name in a language, its local addresses made absolute on <paramref name="origin"/>.</summary>
    public static byte[] Good(ContentSite site, string name, ContentLanguage language, string origin) =>
        Envelope("success", "Data found.", Absolute(site.Content.Data(name, language)?.DeepClone(), origin, LocalPrefixes(site)));

    /// <summary>The reply to a request the server does not know (sent with 404).</summary>
    public static byte[] Unknown() => Envelope("failed", "Unknown request.", null);

    /// <summary>Root-relative addresses that the replies carry as absolute addresses: those of the static routes.</summary>
    private static string[] LocalPrefixes(ContentSite site) => site.Routes.Select(r => r.RequestPath.TrimEnd('/') + "/").ToArray();

    private static byte[] Envelope(string status, string message, JsonNode? data)
    {
        var envelope = new JsonObject { ["status"] = status, ["message"] = message };
        if (data is not null)
            envelope["data"] = data;
        return JsonSerializer.SerializeToUtf8Bytes(envelope, Json);
    }

    /// <summary>Turns every string that begins with a local prefix into an address on the origin.</summary>
    private static JsonNode? Absolute(JsonNode? node, string origin, string[] prefixes)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToList())
                    o[key] = Absolute(o[key], origin, prefixes);
                return o;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                    a[i] = Absolute(a[i]?.DeepClone(), origin, prefixes);
                return a;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                var text = v.GetValue<string>();
                return prefixes.Any(p => text.StartsWith(p, StringComparison.Ordinal))
                    ? JsonValue.Create(origin + text)
                    : JsonValue.Create(text);
            default:
                return node;
        }
    }
}
