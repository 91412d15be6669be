using BruTile;
using BruTile.Cache;

namespace Kelmoor.Platform;

/// <summary>Map tiles on disk as {folder}/{z}/{x}/{y}.png, each written to a temporary name and renamed into place, and kept under
/// <see cref="MaxBytes"/>: past it the tiles used longest ago go first.</summary>
/// <remarks>Rows are counted from the top (the XYZ scheme of tile servers). Used from the tile fetchers' threads. A tile's file time
/// is its last use: a tile read from the cache is touched, so eviction follows use, not the day a tile came.</remarks>
public sealed class TileFileCache(string folder, long maxBytes = long.MaxValue) : IPersistentCache<byte[]>
{
    private readonly object _gate = new();
    // Bytes on disk as last counted plus what was added since; -1 until the folder is first counted.
    private long _bytes = -1;

    public string Folder { get; } = folder;

    /// <summary>The most bytes of tiles kept; eviction brings the folder down to nine tenths of it.</summary>
    public long MaxBytes { get; } = maxBytes;

    public string PathOf(int z, int x, int y) => Path.Combine(Folder, z.ToString(System.Globalization.CultureInfo.InvariantCulture),
        x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");

    private string PathOf(TileIndex index) => PathOf(index.Level, index.Col, index.Row);

    public bool Exists(int z, int x, int y) => File.Exists(PathOf(z, x, y));

    public void Add(TileIndex index, byte[] tile)
    {
        if (tile == null || tile.Length == 0) return;
        try
        {
            var path = PathOf(index);
            long before = File.Exists(path) ? new FileInfo(path).Length : 0;
            AtomicFile.WriteAllBytes(path, tile);
            Added(tile.Length - before);
        }
        catch (IOException e)
        {
            // A full disk costs the offline copy of this tile, nothing else.
            Log.Warning("Map tile not cached: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning("Map tile not cached: " + e.Message);
        }
    }

    public void Remove(TileIndex index)
    {
        try { File.Delete(PathOf(index)); }
        catch (IOException) { }
    }

    public byte[]? Find(TileIndex index)
    {
        var path = PathOf(index);
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            if (MaxBytes != long.MaxValue) Touch(path);
            return bytes;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void Touch(string path)
    {
        try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private void Added(long bytes)
    {
        if (MaxBytes == long.MaxValue) return;
        lock (_gate)
        {
            _bytes = _bytes < 0 ? Count().Sum(f => f.Length) : _bytes + bytes;
            if (_bytes > MaxBytes) Evict();
        }
    }

    /// <summary>Deletes the tiles used longest ago until the folder holds at most nine tenths of the cap.</summary>
    private void Evict()
    {
        var files = Count().OrderBy(f => f.LastWriteTimeUtc).ThenBy(f => f.FullName, StringComparer.Ordinal).ToList();
        long total = files.Sum(f => f.Length), goal = MaxBytes / 10 * 9;
        int removed = 0;
        foreach (var f in files)
        {
            if (total <= goal) break;
            long length = f.Length;
            try
            {
                f.Delete();
                total -= length;
                removed++;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        _bytes = total;
        Log.Info($"Map tiles over {MaxBytes / (1024 * 1024)} MB: {removed} used longest ago removed, {total / 1024} KB kept.");
    }

    private IEnumerable<FileInfo> Count()
    {
        try
        {
            return new DirectoryInfo(Folder).Exists
                ? new DirectoryInfo(Folder).EnumerateFiles("*.png", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint }).ToList()
                : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
