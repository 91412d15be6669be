using System.Net;
using System.Text;

namespace Kelmoor;

/// <summary>The outcome of one HTTP transfer: whether it succeeded, the body text (what arrived, possibly empty) and what went wrong.</summary>
public readonly record struct HttpReply(bool Succeeded, string Body, string Error);

/// <summary>The one HTTP client of the content layer. Its tasks complete off the main thread; callers await them there.</summary>
internal static class HttpTransport
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        // Each request carries its own time-out.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>What is kept of a reply that went over the limit: enough to see what the server sent.</summary>
    private const int KeptOfOversized = 4096;

    public static Task<HttpReply> GetAsync(string url, float timeOutSeconds) =>
        Awaited(SendAsync(() => new HttpRequestMessage(HttpMethod.Get, url), timeOutSeconds));

    public static Task<HttpReply> PostFormAsync(string url, IEnumerable<KeyValuePair<string, string>> fields, float timeOutSeconds) =>
        Awaited(SendAsync(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) }, timeOutSeconds));

    // The request stays marked until the caller resumes with the reply (on the main thread), not only while bytes flow.
    // A transfer can be over before its caller awaits it (refused at once, or answered while the main thread was held up):
    // the caller still resumes later, never inside the call that started it, so what it notes after the call (that it
    // waits for the reply) is in place when the reply comes.
    private static async Task<HttpReply> Awaited(Task<HttpReply> send)
    {
        using var pending = Services.Pending("a content request");
        if (send.IsCompleted) await Task.Yield();
        return await send;
    }

    private static async Task<HttpReply> SendAsync(Func<HttpRequestMessage> build, float timeOutSeconds)
    {
        using var cts = timeOutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeOutSeconds)) : new CancellationTokenSource();
        string body = "";
        long limit = Services.MaxReplyBytes;
        using var counted = ForegroundTransfers.Begin(Platform.Runtime.TryCurrent?.Work, "a content request");
        try
        {
            using var request = build();
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var encoding = EncodingOf(response);
            // Counted on the bytes as they come out of the decompressor, so a small packed body cannot unpack into memory.
            using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            // A declared length over the limit is not read beyond its first kilobytes.
            long readLimit = response.Content.Headers.ContentLength > limit ? 0 : limit;
            var (bytes, oversized) = await ReadAtMost(stream, readLimit, cts.Token).ConfigureAwait(false);
            body = Decode(bytes, encoding);
            if (oversized)
            {
                return new HttpReply(false, body, $"the reply is larger than the limit of {limit} bytes (setting {Services.MaxReplySetting})");
            }
            if (!response.IsSuccessStatusCode)
            {
                return new HttpReply(false, body, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            }
            return new HttpReply(true, body, "");
        }
        catch (OperationCanceledException)
        {
            return new HttpReply(false, body, "Request timeout");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException or InvalidDataException)
        {
            return new HttpReply(false, body, e.InnerException?.Message ?? e.Message);
        }
    }

    /// <summary>The body up to <paramref name="limit"/> bytes; past it only the first few kilobytes are kept and the rest is not read.</summary>
    private static async Task<(ReadOnlyMemory<byte> Bytes, bool Oversized)> ReadAtMost(Stream stream, long limit, CancellationToken ct)
    {
        using var kept = new MemoryStream();
        var buffer = new byte[81920];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, ct).ConfigureAwait(false);
            if (n == 0) return (kept.ToArray(), false);
            if (kept.Length + n > limit)
            {
                int room = (int)Math.Max(0, Math.Min(n, KeptOfOversized - kept.Length));
                kept.Write(buffer, 0, room);
                var head = kept.ToArray();
                return (head.AsMemory(0, (int)Math.Min(head.Length, KeptOfOversized)), true);
            }
            kept.Write(buffer, 0, n);
        }
    }

    private static Encoding EncodingOf(HttpResponseMessage response)
    {
        var charset = response.Content.Headers.ContentType?.CharSet?.Trim('"');
        if (string.IsNullOrEmpty(charset)) return Encoding.UTF8;
        try { return Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return Encoding.UTF8; }
    }

    private static string Decode(ReadOnlyMemory<byte> bytes, Encoding encoding)
    {
        var span = bytes.Span;
        // A byte-order mark names the encoding, as the client's own text reading does.
        if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) return Encoding.UTF8.GetString(span[3..]);
        if (span.StartsWith(new byte[] { 0xFF, 0xFE })) return Encoding.Unicode.GetString(span[2..]);
        if (span.StartsWith(new byte[] { 0xFE, 0xFF })) return Encoding.BigEndianUnicode.GetString(span[2..]);
        return encoding.GetString(span);
    }
}
