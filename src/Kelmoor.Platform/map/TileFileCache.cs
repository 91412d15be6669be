using BruTile;
using BruTile.Cache;

namespace Kelmoor.Platform;

/// <summary>Map tiles on disk as {folder}/{z}/{x}/{y}.png, each written to a temporary name and renamed into place.</summary>
/// <remarks>Rows are counted from the top (the XYZ scheme of tile servers). Used from the tile fetchers' threads.</remarks>
public sealed class TileFileCache(string folder) : IPersistentCache<byte[]>
{
    public string Folder { get; } = folder;

    public string PathOf(int z, int x, int y) => Path.Combine(Folder, z.ToString(System.Globalization.CultureInfo.InvariantCulture),
        x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");

    private string PathOf(TileIndex index) => PathOf(index.Level, index.Col, index.Row);

    public bool Exists(int z, int x, int y) => File.Exists(PathOf(z, x, y));

    public void Add(TileIndex index, byte[] tile)
    {
        if (tile == null || tile.Length == 0) return;
        try
        {
            AtomicFile.WriteAllBytes(PathOf(index), tile);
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
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
