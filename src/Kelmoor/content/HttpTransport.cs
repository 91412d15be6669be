using System.Net;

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

    public static Task<HttpReply> GetAsync(string url, float timeOutSeconds) =>
        SendAsync(() => new HttpRequestMessage(HttpMethod.Get, url), timeOutSeconds);

    public static Task<HttpReply> PostFormAsync(string url, IEnumerable<KeyValuePair<string, string>> fields, float timeOutSeconds) =>
        SendAsync(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) }, timeOutSeconds);

    private static async Task<HttpReply> SendAsync(Func<HttpRequestMessage> build, float timeOutSeconds)
    {
        using var cts = timeOutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeOutSeconds)) : new CancellationTokenSource();
        string body = "";
        using var counted = ForegroundTransfers.Begin();
        try
        {
            using var request = build();
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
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
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
        {
            return new HttpReply(false, body, e.InnerException?.Message ?? e.Message);
        }
    }
}
