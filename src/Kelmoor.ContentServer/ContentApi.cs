/*
 * Last step of the host's request chain, answering the content requests that earlier handlers
 * passed on. InvokeAsync checks path and method, resolves the language and content name, and gets
 * the body from ContentReplies; SendAsync writes it. Bodies built after the host knows its origin
 * are kept and reused, because their absolute addresses then stay valid.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;

namespace Kelmoor.ContentServer;

/// <summary>The content API under /webservices/: every reply is the envelope with status, message and data.</summary>
internal sealed class ContentApi(ContentServerHost host)
{
    /// <summary>
    /// Keyed by content name and resolved isocode, not raw query text, so requests resolving to the
    /// same language share an entry. Entries are not removed.
    /// </summary>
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
        // POST is answered like GET: parameters come from the query string and the request body is
        // not read.
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method) && !HttpMethods.IsPost(request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }

        var language = host.Content.ResolveLanguage(request.Query["lang_id"].FirstOrDefault());
        // "/webservices/menu.php" leaves "menu.php", which gives "menu"; "master.php" needs
        // api=about_us to give "about_us".
        var file = ContentReplies.NameOf(path["/webservices/".Length..], request.Query["api"].FirstOrDefault());
        if (file is null)
        {
            await SendAsync(context, StatusCodes.Status404NotFound, ContentReplies.Unknown());
            return;
        }
        // Until the host knows its own port (a request can arrive just after listening starts), answer
        // with the address the client used and keep nothing.
        var reply = host.Origin.Length > 0
            ? _replies.GetOrAdd((file, language.IsoCode), _ => ContentReplies.Good(host.Site, file, language, host.Origin))
            : ContentReplies.Good(host.Site, file, language, $"{request.Scheme}://{request.Host}");
        await SendAsync(context, StatusCodes.Status200OK, reply);
    }

    private static async Task SendAsync(HttpContext context, int status, byte[] body)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = ContentReplies.ContentType;
        // HEAD reports the length that GET would send, but gets no body.
        response.ContentLength = body.Length;
        if (!HttpMethods.IsHead(context.Request.Method))
            await response.Body.WriteAsync(body, context.RequestAborted);
    }
}
