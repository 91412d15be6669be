using System.Net;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>One media GET streamed in chunks to a temporary file beside its target, on worker threads.</summary>
/// <remarks>The main thread polls <see cref="IsDone"/> and <see cref="Progress"/> once a frame. A transfer that fails or is
/// aborted deletes its temporary file; a successful one leaves it for the caller to move into place or to delete.
/// A resumable transfer (videos, narration) writes to a fixed partial name instead and keeps what arrived when it is cut off,
/// with the server's length and validators beside it; the next transfer of the same address asks only for the rest (HTTP Range
/// with If-Range), and starts clean when the server sends the whole file or the file changed.</remarks>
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
    private IDisposable? _hold;
    private readonly WorkInFlight? _work;

    private readonly bool _resumable;

    private MediaTransfer(string url, string target, float stallSeconds, bool durable, bool resumable)
    {
        Url = url;
        _resumable = resumable;
        TempPath = resumable ? PartialNameFor(target) : AtomicFile.TempNameFor(target);
        // The app that started it, from its own thread: the transfer runs on workers.
        _work = Runtime.TryCurrent?.Work;
        _run = Task.Run(() => RunAsync(stallSeconds, durable));
    }

    /// <summary>Starts fetching <paramref name="url"/> towards <paramref name="target"/> (a temporary name beside it is written).</summary>
    /// <param name="durable">Flush the file to the disk before reporting success, so that it can be renamed into place; a file that is only read
    /// and deleted (a picture before it is re-encoded) needs no flush.</param>
    /// <param name="resumable">Keep what arrived when the transfer is cut off, and go on from there next time.</param>
    public static MediaTransfer Start(string url, string target, float stallSeconds, bool durable = true, bool resumable = false) =>
        new(url, target, stallSeconds, durable, resumable);

    /// <summary>The partial file of a resumable transfer towards <paramref name="target"/>; its validators are in the same name + ".json".</summary>
    public static string PartialNameFor(string target)
    {
        var full = Path.GetFullPath(target);
        return Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + ".part");
    }

    /// <summary>Bytes this transfer took from a partial file of an earlier one instead of the network.</summary>
    public long ResumedFrom { get; private set; }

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

    /// <summary>Deletes the temporary file if the caller did not move it; a resumable transfer that was cut off keeps its part.</summary>
    public void DiscardFile()
    {
        if (_resumable && _keepPart) return;
        AtomicFile.TryDelete(TempPath);
        if (_resumable) AtomicFile.TryDelete(TempPath + ".json");
    }

    // Set when a resumable transfer ended early with bytes worth going on from.
    private volatile bool _keepPart;

    private async Task RunAsync(float stallSeconds, bool durable)
    {
        // Held until the caller has moved or deleted the file (see Dispose), so a service waking meanwhile keeps it.
        _hold = MediaTemporaries.Hold(TempPath);
        using var counted = ForegroundTransfers.Begin(_work, "a media transfer");
        try
        {
            if (!IsHttp(Url, out var uri))
            {
                Error = "Only http and https addresses are fetched";
                return;
            }
            var part = _resumable ? Partial.Read(TempPath, Url) : null;
            var first = await Client.SendAsync(RequestFor(uri, part), HttpCompletionOption.ResponseHeadersRead, _abort.Token).ConfigureAwait(false);
            if (part != null && first.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
            {
                // The part is not the start of the file the server has (its length was announced wrong): start clean.
                first.Dispose();
                Partial.Delete(TempPath);
                part = null;
                first = await Client.SendAsync(RequestFor(uri, null), HttpCompletionOption.ResponseHeadersRead, _abort.Token).ConfigureAwait(false);
            }
            using var response = first;
            if (!response.IsSuccessStatusCode)
            {
                Error = $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}";
                return;
            }
            long? announced = response.Content.Headers.ContentLength;
            long offset = 0, total = announced ?? -1;
            var range = response.Content.Headers.ContentRange;
            if (part != null && response.StatusCode == HttpStatusCode.PartialContent)
            {
                // Only the exact rest of a file of the length the part was cut from is appended.
                if (range is not { HasRange: true, From: { } from, HasLength: true, Length: { } length } || from != part.Value.Have || length != part.Value.Length)
                {
                    Error = "The server sent another part than the rest of the file";
                    Partial.Delete(TempPath);
                    return;
                }
                offset = from;
                total = length;
                ResumedFrom = from;
            }
            else if (_resumable)
            {
                // A whole reply (the server ignored the range, or the file changed): start clean and keep its validators for next time.
                Partial.Delete(TempPath);
                if (total > 0) Partial.Write(TempPath, Url, total, response.Headers.ETag?.ToString(), response.Content.Headers.LastModified);
            }
            if (total > 0) Interlocked.Exchange(ref _length, total);
            Interlocked.Exchange(ref _received, offset);
            await using var body = await response.Content.ReadAsStreamAsync(_abort.Token).ConfigureAwait(false);
            // Writes are plain calls: this runs on a worker, and local writes of a chunk are quicker than a hop per chunk.
            var mode = offset > 0 ? FileMode.Append : _resumable ? FileMode.Create : FileMode.CreateNew;
            using (var file = new FileStream(TempPath, mode, FileAccess.Write, FileShare.None, 1))
            {
                var buffer = new byte[ChunkBytes];
                using var stall = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
                try
                {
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
                catch when (_resumable)
                {
                    // What arrived is worth keeping for the next attempt.
                    try { file.Flush(true); } catch (IOException) { }
                    _keepPart = BytesReceived > 0 && total > 0;
                    throw;
                }
            }
            if (total > 0 && BytesReceived != total)
            {
                Error = $"The connection ended after {BytesReceived} of {total} bytes";
                _keepPart = _resumable && BytesReceived > 0;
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
            if (WriteFailures.IsLocal(e)) WriteFailures.Report(TempPath, e);
        }
        finally
        {
            if (!Succeeded)
            {
                DiscardFile();
                _hold?.Dispose();
            }
            else if (_resumable)
            {
                AtomicFile.TryDelete(TempPath + ".json");
            }
            _done = true;
        }
    }

    private static HttpRequestMessage RequestFor(Uri uri, Partial? part)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, uri);
        if (part == null) return request;
        request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(part.Value.Have, null);
        // The rest is sent only while the file is the one the part came from; otherwise the whole file comes.
        if (part.Value.ETag is { Length: > 0 } etag && System.Net.Http.Headers.EntityTagHeaderValue.TryParse(etag, out var tag) && !tag.IsWeak)
            request.Headers.IfRange = new System.Net.Http.Headers.RangeConditionHeaderValue(tag);
        else if (part.Value.LastModified is { } lm)
            request.Headers.IfRange = new System.Net.Http.Headers.RangeConditionHeaderValue(lm);
        return request;
    }

    /// <summary>What an earlier, cut-off transfer of an address left: bytes on disk and the validators of the file they came from.</summary>
    private readonly record struct Partial(long Have, long Length, string? ETag, DateTimeOffset? LastModified)
    {
        public static Partial? Read(string path, string url)
        {
            try
            {
                if (!File.Exists(path) || !File.Exists(path + ".json")) return null;
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path + ".json"));
                var r = doc.RootElement;
                long have = new FileInfo(path).Length, length = r.GetProperty("length").GetInt64();
                if (r.GetProperty("url").GetString() != url || have <= 0 || have >= length) return null;
                string? etag = r.TryGetProperty("etag", out var e) ? e.GetString() : null;
                DateTimeOffset? lm = r.TryGetProperty("lastModified", out var m) && m.ValueKind == System.Text.Json.JsonValueKind.String
                    && DateTimeOffset.TryParse(m.GetString(), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var t) ? t : null;
                // Without a validator a changed file could not be told apart: start clean.
                return etag == null && lm == null ? null : new Partial(have, length, etag, lm);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
            {
                return null;
            }
        }

        public static void Write(string path, string url, long length, string? etag, DateTimeOffset? lastModified)
        {
            var json = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object?>
            {
                ["url"] = url,
                ["length"] = length,
                ["etag"] = etag,
                ["lastModified"] = lastModified?.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            });
            // Written in place: a damaged sidecar only means a clean download next time, and a temporary name of its own could be taken
            // for a leftover by a service waking meanwhile.
            try { File.WriteAllText(path + ".json", json); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { AtomicFile.TryDelete(path + ".json"); }
        }

        public static void Delete(string path)
        {
            AtomicFile.TryDelete(path);
            AtomicFile.TryDelete(path + ".json");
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
        if (!_done) return;
        _abort.Dispose();
        _hold?.Dispose();
    }
}
