using System.Collections.Concurrent;
using System.Globalization;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>The offline copy of the trails' map: the tiles over the stops' box plus a margin, at the configured zooms,
/// fetched into the disk tile cache during the first download.</summary>
public static class OfflineMap
{
    private const int Parallel = 6;

    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>What the last fetch did: tiles fetched, bytes written, tiles that failed.</summary>
    public sealed record Outcome(int Fetched, long Bytes, int Failed);

    /// <summary>One XYZ tile.</summary>
    public readonly record struct Tile(int Z, int X, int Y)
    {
        public string Name => FormattableString.Invariant($"tile {Z}/{X}/{Y}");
    }

    /// <summary>Tiles covering the points plus the margin (degrees) at each zoom of the range, in zoom order.</summary>
    public static List<Tile> Cover(IReadOnlyCollection<(double Longitude, double Latitude)> points, double margin, int fromZoom, int toZoom)
    {
        var tiles = new List<Tile>();
        if (points.Count == 0) return tiles;
        double west = points.Min(p => p.Longitude) - margin, east = points.Max(p => p.Longitude) + margin;
        double south = points.Min(p => p.Latitude) - margin, north = points.Max(p => p.Latitude) + margin;
        for (int z = fromZoom; z <= toZoom; z++)
        {
            var (x0, y0) = TileAt(west, north, z);
            var (x1, y1) = TileAt(east, south, z);
            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++) tiles.Add(new Tile(z, x, y));
            }
        }
        return tiles;
    }

    /// <summary>The tile holding a position at a zoom (rows from the top).</summary>
    public static (int X, int Y) TileAt(double longitude, double latitude, int z)
    {
        double n = Math.Pow(2, z);
        double lat = Math.Clamp(latitude, -85.05112878, 85.05112878) * Math.PI / 180;
        int x = (int)Math.Floor((longitude + 180) / 360 * n);
        int y = (int)Math.Floor((1 - Math.Log(Math.Tan(lat) + 1 / Math.Cos(lat)) / Math.PI) / 2 * n);
        int max = (int)n - 1;
        return (Math.Clamp(x, 0, max), Math.Clamp(y, 0, max));
    }

    /// <summary>The tiles of the stops in the store that are not cached yet; none when the offline map is switched off.</summary>
    public static List<Tile> Missing(ApiData data, string persistentDataPath)
    {
        var zooms = MapSettings.OfflineZooms;
        if (zooms == null || MapSettings.TileUrl.Length == 0) return new List<Tile>();
        var points = new List<(double, double)>();
        foreach (var p in data.trailPois ?? new())
        {
            if (Coordinates.TryParse(p.longitude, out var lon) && Coordinates.TryParse(p.latitude, out var lat) && Math.Abs(lat) <= 90 && Math.Abs(lon) <= 180)
            {
                points.Add((lon, lat));
            }
        }
        var cache = new TileFileCache(MapSettings.TileFolder(persistentDataPath));
        return Cover(points, MapSettings.OfflineMarginDegrees, zooms.Value.From, zooms.Value.To).Where(t => !cache.Exists(t.Z, t.X, t.Y)).ToList();
    }

    public static string Address(string template, Tile t) => template
        .Replace("{z}", t.Z.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{x}", t.X.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{y}", t.Y.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>Fetches the tiles a few at a time off the main thread, announcing each as done (progress 1) on the main thread.</summary>
    /// <param name="stillWanted">Checked each frame; false abandons the fetch (a newer reload began).</param>
    public static async Task<Outcome> Fetch(IReadOnlyList<Tile> tiles, string persistentDataPath, Func<bool> stillWanted)
    {
        if (tiles.Count == 0) return new Outcome(0, 0, 0);
        var template = MapSettings.TileUrl;
        var cache = new TileFileCache(MapSettings.TileFolder(persistentDataPath));
        var done = new ConcurrentQueue<(Tile Tile, long Bytes, string? Error)>();
        using var stop = new CancellationTokenSource();
        var work = Task.Run(async () =>
        {
            using var gate = new SemaphoreSlim(Parallel);
            var all = tiles.Select(async t =>
            {
                try { await gate.WaitAsync(stop.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
                try
                {
                    var bytes = await Client.GetByteArrayAsync(Address(template, t), stop.Token).ConfigureAwait(false);
                    if (bytes.Length == 0) throw new InvalidDataException("an empty reply");
                    AtomicFile.WriteAllBytes(cache.PathOf(t.Z, t.X, t.Y), bytes);
                    done.Enqueue((t, bytes.Length, null));
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested)
                {
                }
                catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException or UnauthorizedAccessException or TaskCanceledException)
                {
                    done.Enqueue((t, 0, e.Message));
                }
                finally
                {
                    gate.Release();
                }
            });
            await Task.WhenAll(all).ConfigureAwait(false);
        });
        int fetched = 0, failed = 0, seen = 0;
        long bytesTotal = 0;
        string? firstError = null;
        while (seen < tiles.Count)
        {
            while (done.TryDequeue(out var d))
            {
                seen++;
                if (d.Error == null)
                {
                    fetched++;
                    bytesTotal += d.Bytes;
                }
                else
                {
                    failed++;
                    firstError ??= d.Tile.Name + ": " + d.Error;
                }
                Events.DownloadProgress(d.Tile.Name, 1f);
            }
            if (seen >= tiles.Count) break;
            if (!stillWanted() || work.IsCompleted && done.IsEmpty)
            {
                await stop.CancelAsync();
                break;
            }
            await Wait.NextFrame();
        }
        if (failed > 0) Log.Error($"Offline map: {failed} of {tiles.Count} tiles not fetched (first: {firstError}).");
        Log.Info($"Offline map: {fetched} tiles, {bytesTotal} bytes.");
        return new Outcome(fetched, bytesTotal, failed);
    }
}
