using System.Net;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>One media GET streamed in chunks to a temporary file beside its target, on worker threads.</summary>
/// <remarks>The main thread polls <see cref="IsDone"/> and <see cref="Progress"/> once a frame. A transfer that fails or is
/// aborted deletes its temporary file; a successful one leaves it for the caller to move into place or to delete.</remarks>
public sealed class MediaTransfer : IDisposable
{
    private const int ChunkBytes = 81920;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        // Media are kept as served: no transparent decompression.
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(15),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource _abort = new();
    private readonly Task _run;
    private long _received;
    private long _length = -1;
    private volatile bool _done;

    private MediaTransfer(string url, string target, float stallSeconds, bool durable)
    {
        Url = url;
        TempPath = AtomicFile.TempNameFor(target);
        _run = Task.Run(() => RunAsync(stallSeconds, durable));
    }

    /// <summary>Starts fetching <paramref name="url"/> towards <paramref name="target"/> (a temporary name beside it is written).</summary>
    /// <param name="durable">Flush the file to the disk before reporting success, so that it can be renamed into place; a file that is only read
    /// and deleted (a picture before it is re-encoded) needs no flush.</param>
    public static MediaTransfer Start(string url, string target, float stallSeconds, bool durable = true) => new(url, target, stallSeconds, durable);

    public string Url { get; }

    /// <summary>Where the bytes are being written; after success the file holds the whole body.</summary>
    public string TempPath { get; }

    public bool IsDone => _done;

    public bool Succeeded { get; private set; }

    /// <summary>What went wrong, as "HTTP/1.1 404 Not Found" or the transport's message; empty on success.</summary>
    public string Error { get; private set; } = "";

    public long BytesReceived => Interlocked.Read(ref _received);

    /// <summary>0 to 1 by the announced length; 0 while the length is unknown.</summary>
    public float Progress
    {
        get
        {
            long len = Interlocked.Read(ref _length);
            return len > 0 ? Math.Clamp((float)BytesReceived / len, 0f, 1f) : 0f;
        }
    }

    /// <summary>Ends when the transfer has ended (never faults).</summary>
    public Task Completion => _run;

    /// <summary>Stops the transfer; it ends failed and its temporary file is deleted.</summary>
    public void Abort()
    {
        try { _abort.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Deletes the temporary file if the caller did not move it.</summary>
    public void DiscardFile() => AtomicFile.TryDelete(TempPath);

    private async Task RunAsync(float stallSeconds, bool durable)
    {
        try
        {
            if (!IsHttp(Url, out var uri))
            {
                Error = "Only http and https addresses are fetched";
                return;
            }
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, _abort.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Error = $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}";
                return;
            }
            long? announced = response.Content.Headers.ContentLength;
            if (announced is > 0) Interlocked.Exchange(ref _length, announced.Value);
            await using var body = await response.Content.ReadAsStreamAsync(_abort.Token).ConfigureAwait(false);
            // Writes are plain calls: this runs on a worker, and local writes of a chunk are quicker than a hop per chunk.
            using (var file = new FileStream(TempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                var buffer = new byte[ChunkBytes];
                using var stall = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
                while (true)
                {
                    if (stallSeconds > 0) stall.CancelAfter(TimeSpan.FromSeconds(stallSeconds));
                    int n = await body.ReadAsync(buffer, stall.Token).ConfigureAwait(false);
                    if (n == 0) break;
                    _abort.Token.ThrowIfCancellationRequested();
                    file.Write(buffer, 0, n);
                    Interlocked.Add(ref _received, n);
                }
                file.Flush(durable);
            }
            if (announced is { } a && BytesReceived != a)
            {
                Error = $"The connection ended after {BytesReceived} of {a} bytes";
                return;
            }
            Succeeded = true;
        }
        catch (OperationCanceledException)
        {
            Error = _abort.IsCancellationRequested ? "Request aborted" : "No data arrived for " + stallSeconds + " s";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Error = e.InnerException?.Message ?? e.Message;
        }
        finally
        {
            if (!Succeeded) DiscardFile();
            _done = true;
        }
    }

    /// <summary>The Content-Length that a HEAD request for the address reports; null when the request fails or names none.</summary>
    public static async Task<long?> HeadLengthAsync(string url, float timeOutSeconds)
    {
        if (!IsHttp(url, out var uri)) return null;
        using var cts = timeOutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeOutSeconds)) : new CancellationTokenSource();
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, uri);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            return response.Content.Headers.ContentLength;
        }
        catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    private static bool IsHttp(string url, out Uri uri)
    {
        uri = null!;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)) return false;
        uri = u;
        return true;
    }

    public void Dispose()
    {
        Abort();
        if (_done) _abort.Dispose();
    }
}
