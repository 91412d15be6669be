using System.Globalization;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>The offline copy of the trails' map: the tiles over the stops' box plus a margin, at the configured zooms,
/// fetched into the disk tile cache in the background once the first download is done and the app has opened.</summary>
public static class OfflineMap
{
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>Tiles failed one after the other, with none fetched in between, after which the fetch stops.</summary>
    public const int StopAfterFailuresInARow = 12;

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

    /// <summary>The tiles of the trails' map wanted offline for the stops in the store (cached or not); none when the offline map is switched off.</summary>
    public static List<Tile> Wanted(ApiData data)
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
        return Cover(points, MapSettings.OfflineMarginDegrees, zooms.Value.From, zooms.Value.To);
    }

    public static string Address(string template, Tile t) => template
        .Replace("{z}", t.Z.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{x}", t.X.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{y}", t.Y.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>Fetches the tiles that are not on disk yet, in the order given, <see cref="MapSettings.OfflineParallel"/> at a time on
    /// worker threads; a tile is written to a temporary name and renamed into place, so an interrupted fetch leaves whole tiles only and
    /// the next one fetches the rest.</summary>
    /// <remarks>Background work: no tile starts while a content request or media transfer is under way, and nothing is announced on
    /// the event bus (the download bars count the media files only). Ends with a log line.</remarks>
    /// <param name="stillWanted">Checked on the main thread a few times a second; false abandons the fetch (a newer reload began).</param>
    public static async Task<Outcome> Fetch(IReadOnlyList<Tile> tiles, string persistentDataPath, Func<bool> stillWanted)
    {
        if (tiles.Count == 0) return new Outcome(0, 0, 0);
        var template = MapSettings.TileUrl;
        var cache = new TileFileCache(MapSettings.TileFolder(persistentDataPath));
        int parallel = MapSettings.OfflineParallel;
        // Ends with the app, too: a worker must not write into a data folder that is being cleared away.
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(Runtime.Current.Ending);
        int fetched = 0, failed = 0, present = 0, inARow = 0;
        bool gaveUp = false;
        long bytesTotal = 0;
        string? firstError = null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var work = Task.Run(async () =>
        {
            int next = -1;
            async Task Worker()
            {
                for (int i; (i = Interlocked.Increment(ref next)) < tiles.Count && !stop.IsCancellationRequested;)
                {
                    var t = tiles[i];
                    // Already on disk from an earlier start or from the map itself.
                    if (cache.Exists(t.Z, t.X, t.Y))
                    {
                        Interlocked.Increment(ref present);
                        continue;
                    }
                    try
                    {
                        // Low priority: what the visitor asked for goes first.
                        while (ForegroundTransfers.Busy) await Task.Delay(20, stop.Token).ConfigureAwait(false);
                        var bytes = await Client.GetByteArrayAsync(Address(template, t), stop.Token).ConfigureAwait(false);
                        if (bytes.Length == 0) throw new InvalidDataException("an empty reply");
                        if (!TileFetcher.IsPicture(bytes)) throw new InvalidDataException("not a picture");
                        AtomicFile.WriteAllBytes(cache.PathOf(t.Z, t.X, t.Y), bytes);
                        Volatile.Write(ref inARow, 0);
                        Interlocked.Increment(ref fetched);
                        Interlocked.Add(ref bytesTotal, bytes.Length);
                    }
                    catch (OperationCanceledException) when (stop.IsCancellationRequested)
                    {
                        return;
                    }
                    catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException or UnauthorizedAccessException or TaskCanceledException)
                    {
                        Interlocked.Increment(ref failed);
                        Interlocked.CompareExchange(ref firstError, t.Name + ": " + e.Message, null);
                        if (WriteFailures.IsLocal(e)) WriteFailures.Report(cache.PathOf(t.Z, t.X, t.Y), e);
                        // A server without these tiles would otherwise be asked for every one of them.
                        if (Interlocked.Increment(ref inARow) >= StopAfterFailuresInARow)
                        {
                            Volatile.Write(ref gaveUp, true);
                            await stop.CancelAsync().ConfigureAwait(false);
                        }
                    }
                }
            }
            await Task.WhenAll(Enumerable.Range(0, Math.Min(parallel, tiles.Count)).Select(_ => Worker())).ConfigureAwait(false);
        });
        Log.Info($"Offline map: fetching up to {tiles.Count} tiles in the background.");
        while (!work.IsCompleted)
        {
            if (!stillWanted())
            {
                await stop.CancelAsync();
                break;
            }
            await Task.WhenAny(work, Wait.Delay(0.25f));
        }
        try { await work; }
        catch (OperationCanceledException) { }
        if (Volatile.Read(ref gaveUp))
        {
            Log.Error($"Offline map: stopped after {StopAfterFailuresInARow} tiles failed in a row (first: {firstError}); {fetched} fetched, the rest are asked for with the next download.");
            return new Outcome(fetched, bytesTotal, failed);
        }
        if (stop.IsCancellationRequested)
        {
            Log.Info($"Offline map: stopped after {fetched} tiles; the rest come with the next download.");
            return new Outcome(fetched, bytesTotal, failed);
        }
        if (failed > 0) Log.Error($"Offline map: {failed} of {tiles.Count} tiles not fetched (first: {firstError}).");
        Log.Info($"Offline map: {fetched} tiles, {bytesTotal} bytes.");
        Log.Info(FormattableString.Invariant($"Offline map ready: {fetched + present} of {tiles.Count} tiles on disk, {fetched} fetched in {clock.Elapsed.TotalSeconds:0.0} s."));
        return new Outcome(fetched, bytesTotal, failed);
    }
}
