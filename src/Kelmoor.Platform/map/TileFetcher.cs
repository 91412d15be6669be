using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using BruTile;
using Mapsui;
using Mapsui.Layers;

namespace Kelmoor.Platform;

/// <summary>
/// Fetches the map's XYZ tiles for its tile layer: from the disk cache, else from the tile server. The layer asks for
/// every missing tile each time the view moves, so a tile that failed, for whatever cause, is not asked again until its
/// back-off has passed (doubling from <see cref="FirstBackoff"/> up to <see cref="LongestBackoff"/>, per tile). A run of
/// failures with no tile fetched marks the map pictures as unavailable.
/// </summary>
/// <remarks>Called on the layer's fetch threads; real time, since the server's answers come in real time.</remarks>
public sealed class TileFetcher(string template, TileFileCache? cache)
{
    public static readonly TimeSpan FirstBackoff = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan LongestBackoff = TimeSpan.FromMinutes(10);

    /// <summary>Failed tiles in a row, with none fetched, after which the map pictures count as unavailable.</summary>
    public const int UnavailableAfter = 6;

    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(20) };

    private readonly ConcurrentDictionary<TileIndex, (int Failures, long RetryAt)> _failed = new();
    private int _failuresInARow;
    private int _fetched;
    private int _unavailable;

    /// <summary>Raised on a fetch thread when <see cref="Unavailable"/> changes.</summary>
    public event Action? AvailabilityChanged;

    /// <summary>Whether a run of failures came with no tile fetched or found on disk; a tile that comes ends it.</summary>
    public bool Unavailable => Volatile.Read(ref _unavailable) == 1;

    /// <summary>The last failure, for the log.</summary>
    public string? LastProblem { get; private set; }

    /// <summary>Tiles fetched from the server or read from the disk cache.</summary>
    public int Fetched => Volatile.Read(ref _fetched);

    public static string Address(string template, int z, int x, int y) => template
        .Replace("{z}", z.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{x}", x.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{y}", y.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The tile as a feature for the layer; none while it is missing (the layer asks again on a later move).</summary>
    public async Task<IFeature?> FetchAsync(TileInfo info)
    {
        var index = info.Index;
        var bytes = cache?.Find(index);
        if (bytes == null)
        {
            if (_failed.TryGetValue(index, out var failed) && Stopwatch.GetTimestamp() < failed.RetryAt) return null;
            bytes = await Download(index).ConfigureAwait(false);
            if (bytes == null) return null;
            cache?.Add(index, bytes);
        }
        _failed.TryRemove(index, out _);
        Interlocked.Increment(ref _fetched);
        Volatile.Write(ref _failuresInARow, 0);
        if (Interlocked.Exchange(ref _unavailable, 0) == 1) AvailabilityChanged?.Invoke();
        var extent = info.Extent;
        return new RasterFeature(new MRaster(bytes, new MRect(extent.MinX, extent.MinY, extent.MaxX, extent.MaxY)));
    }

    private async Task<byte[]?> Download(TileIndex index)
    {
        string? problem;
        try
        {
            using var response = await Client.GetAsync(Address(template, index.Level, index.Col, index.Row)).ConfigureAwait(false);
            var bytes = response.IsSuccessStatusCode ? await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false) : null;
            if (bytes != null && IsPicture(bytes)) return bytes;
            problem = bytes == null ? $"HTTP {(int)response.StatusCode}" : "not a picture";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or InvalidOperationException)
        {
            problem = e.Message;
        }
        Failed(index, problem);
        return null;
    }

    private void Failed(TileIndex index, string problem)
    {
        var (failures, _) = _failed.GetValueOrDefault(index);
        failures++;
        var wait = Math.Min(LongestBackoff.TotalSeconds, FirstBackoff.TotalSeconds * Math.Pow(2, failures - 1));
        _failed[index] = (failures, Stopwatch.GetTimestamp() + (long)(wait * Stopwatch.Frequency));
        LastProblem = FormattableString.Invariant($"tile {index.Level}/{index.Col}/{index.Row}: {problem}");
        if (Interlocked.Increment(ref _failuresInARow) >= UnavailableAfter && Fetched == 0 && Interlocked.Exchange(ref _unavailable, 1) == 0)
            AvailabilityChanged?.Invoke();
    }

    /// <summary>PNG, JPEG or WebP by its first bytes: an error page served with 200 is not a tile, and is not kept.</summary>
    public static bool IsPicture(ReadOnlySpan<byte> b) =>
        b.Length > 12 && (b[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])
            || b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF
            || b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WEBP"u8));
}
