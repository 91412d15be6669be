using System.Text.Json;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>The length each cached media file had when it was put in place, kept in ".media-lengths.json" beside the cache folders
/// (keyed "Images/name"): a file of another length was cut or damaged since, and counts as missing so it is fetched again.</summary>
/// <remarks>Files cached before lengths were kept have no record and count as complete when they pass the other checks.</remarks>
public static class CacheLengths
{
    public const string FileName = ".media-lengths.json";

    private static readonly object Gate = new();

    /// <summary>Records the length the file has now.</summary>
    public static void Record(string path)
    {
        try
        {
            long length = new FileInfo(path).Length;
            Update(path, d => d[Key(path)] = length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Forgets the file's record (it was deleted).</summary>
    public static void Forget(string path) => Update(path, d => d.Remove(Key(path)));

    /// <summary>True when the file is there and has the length it was put in place with (or was put there before lengths were kept).</summary>
    public static bool IsComplete(string path)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return false;
            lock (Gate) return !Read(Root(path)).TryGetValue(Key(path), out var length) || length == file.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Deletes a cached file found damaged, so the next look fetches it again; true when it was there.</summary>
    public static bool Discard(string path, string why)
    {
        if (!File.Exists(path)) return false;
        Log.Warning("The cached " + path + " is damaged (" + why + "); it is fetched again.");
        AtomicFile.TryDelete(path);
        Forget(path);
        return true;
    }

    // The data folder: the cache folders' parent.
    private static string Root(string path) => Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(path))!)!;

    private static string Key(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.GetFileName(Path.GetDirectoryName(full)!) + "/" + Path.GetFileName(full);
    }

    private static void Update(string path, Action<Dictionary<string, long>> change)
    {
        var dir = Root(path);
        lock (Gate)
        {
            var d = Read(dir);
            change(d);
            try { AtomicFile.WriteAllText(Path.Combine(dir, FileName), JsonSerializer.Serialize(d)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Without the record the file still counts as complete by its other checks.
                WriteFailures.Report(Path.Combine(dir, FileName), e);
            }
        }
    }

    private static Dictionary<string, long> Read(string dir)
    {
        var file = Path.Combine(dir, FileName);
        try
        {
            return File.Exists(file) ? JsonSerializer.Deserialize<Dictionary<string, long>>(File.ReadAllText(file)) ?? new() : new();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return new();
        }
    }
}

/// <summary>Whether a file starts like a video container the players read (WebM/Matroska, MP4/QuickTime, Ogg, AVI, MPEG), so an
/// error page served under a video's address is not kept as the video.</summary>
public static class VideoSignature
{
    public static bool Looks(string path)
    {
        var head = new byte[189];
        int n;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            n = fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        return Looks(head.AsSpan(0, n));
    }

    public static bool Looks(ReadOnlySpan<byte> head)
    {
        if (head.Length < 12) return false;
        if (head[..4].SequenceEqual(new byte[] { 0x1A, 0x45, 0xDF, 0xA3 })) return true;
        var box = System.Text.Encoding.ASCII.GetString(head[4..8]);
        if (box is "ftyp" or "moov" or "mdat" or "free" or "wide" or "skip") return true;
        if (head[..4].SequenceEqual("OggS"u8)) return true;
        if (head[..4].SequenceEqual("RIFF"u8) && head[8..12].SequenceEqual("AVI "u8)) return true;
        if (head[..4].SequenceEqual(new byte[] { 0, 0, 1, 0xBA })) return true;
        // An MPEG transport stream: sync bytes every 188.
        return head.Length > 188 && head[0] == 0x47 && head[188] == 0x47;
    }
}
