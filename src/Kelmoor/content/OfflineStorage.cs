using System.Globalization;
using System.Text.RegularExpressions;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>What the offline media cache holds in the data folder, by kind, and how it is emptied.</summary>
/// <remarks>Only the cache's own folders are looked at: {P}/Images (pictures), {P}/AudioVideos (narration and videos) and the
/// map's tile folder. Links are never followed, neither for sizes nor for deleting: a link is removed as the entry it is, and
/// a cache folder that is itself a link is left alone. Everything here is file work for a worker thread.</remarks>
public static class OfflineStorage
{
    /// <summary>The kinds of cached files, in the order the screen lists them.</summary>
    public enum Kind
    {
        Pictures,
        Narration,
        Videos,
        MapTiles,
    }

    /// <summary>Bytes and files of each kind.</summary>
    public sealed class Sizes
    {
        private readonly long[] _bytes = new long[4];
        private readonly int[] _files = new int[4];

        public long this[Kind kind] => _bytes[(int)kind];

        public int Files(Kind kind) => _files[(int)kind];

        public long Total => _bytes.Sum();

        public int TotalFiles => _files.Sum();

        internal void Add(Kind kind, long bytes)
        {
            _bytes[(int)kind] += bytes;
            _files[(int)kind]++;
        }
    }

    /// <summary>What freeing the cache did: files removed and their bytes, files left because a transfer is writing them,
    /// and entries that could not be removed.</summary>
    public sealed record FreeOutcome(int Removed, long Bytes, int InUse, IReadOnlyList<string> Errors);

    /// <summary>Names the content gives its narration and its videos, so a cached file is told by what it is rather than by its name's shape.</summary>
    public sealed record KnownNames(IReadOnlySet<string> Narration, IReadOnlySet<string> Videos)
    {
        public static readonly KnownNames None = new(new HashSet<string>(), new HashSet<string>());

        /// <summary>The cache names of the store's narration and videos.</summary>
        public static KnownNames Of(ApiData data)
        {
            var narration = new HashSet<string>(StringComparer.Ordinal);
            var videos = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in data.trailPois ?? new())
            {
                if (!Services.IsEmptyMedia(p.audio_file)) narration.Add(MediaName.Raw(p.audio_file, false));
                foreach (var v in new[] { p.transparent_video, p.standard_video_file_url, p.video_360_file })
                {
                    if (!Services.IsEmptyMedia(v)) videos.Add(MediaName.Raw(v, true));
                }
            }
            return new KnownNames(narration, videos);
        }
    }

    private const double Kilo = 1000, Mega = Kilo * 1000, Giga = Mega * 1000;
    private const string ImagesFolder = "Images";
    private const string AudioVideoFolder = "AudioVideos";

    // A transfer's temporary file beside its target: ".{name}.part" and its ".json" of a resumable one, ".{name}.{8 hex}.tmp" otherwise.
    private static readonly Regex Temporary = new(@"^\.(?<name>.+?)(\.part(\.json)?|\.[0-9a-f]{8}\.tmp)$", RegexOptions.CultureInvariant);
    private static readonly Regex Partial = new(@"^\..+\.part(\.json)?$", RegexOptions.CultureInvariant);

    /// <summary>How long a resumable transfer's part is kept for the next attempt to go on from.</summary>
    public static readonly TimeSpan StalePartAge = TimeSpan.FromDays(1);

    /// <summary>The cache's folders under the data folder, with the kind of what each holds (none: narration or video by name).</summary>
    private static IEnumerable<(string Path, Kind? Kind)> Folders(string root)
    {
        yield return (Path.Combine(root, ImagesFolder), Kind.Pictures);
        yield return (Path.Combine(root, AudioVideoFolder), null);
        yield return (MapSettings.TileFolder(root), Kind.MapTiles);
    }

    /// <summary>Adds up the cached files of each kind; temporary files count with the kind of the file they become.</summary>
    public static Sizes Measure(string root, KnownNames? names = null)
    {
        names ??= KnownNames.None;
        var sizes = new Sizes();
        foreach (var (folder, kind) in Folders(root))
        {
            if (!IsPlainFolder(folder)) continue;
            foreach (var file in Files(folder))
            {
                long length;
                try { length = file.Length; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
                sizes.Add(kind ?? AudioOrVideo(file.Name, names), length);
            }
        }
        return sizes;
    }

    /// <summary>Deletes every cached picture, narration, video and map tile and every leftover temporary file, except the files a
    /// transfer of this process is writing. The saved data, the preferences, the logs and the content snapshot are outside
    /// these folders and stay.</summary>
    public static FreeOutcome Free(string root)
    {
        int removed = 0, inUse = 0;
        long bytes = 0;
        var errors = new List<string>();
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        foreach (var (folder, _) in Folders(root))
        {
            if (!Directory.Exists(folder) && !File.Exists(folder)) continue;
            if (!IsPlainFolder(folder))
            {
                errors.Add(folder + " is a link or not a folder; left alone");
                continue;
            }
            Empty(new DirectoryInfo(folder), top: true);
        }
        return new FreeOutcome(removed, bytes, inUse, errors);

        void Empty(DirectoryInfo dir, bool top)
        {
            FileSystemInfo[] entries;
            try { entries = dir.GetFileSystemInfos(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(dir.FullName + ": " + e.Message);
                return;
            }
            foreach (var entry in entries)
            {
                var full = Path.GetFullPath(entry.FullName);
                // Built from the folder's own listing, so always inside; checked all the same before anything is deleted.
                if (!full.StartsWith(rootFull, StringComparison.Ordinal))
                {
                    errors.Add(full + " is outside the data folder");
                    continue;
                }
                try
                {
                    if (entry.LinkTarget != null)
                    {
                        // The link goes, whatever it points at stays.
                        File.Delete(full);
                        removed++;
                    }
                    else if (entry is DirectoryInfo sub)
                    {
                        Empty(sub, top: false);
                    }
                    else if (MediaTemporaries.IsLive(full))
                    {
                        inUse++;
                    }
                    else
                    {
                        long length = ((FileInfo)entry).Length;
                        File.Delete(full);
                        removed++;
                        bytes += length;
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    errors.Add(full + ": " + e.Message);
                }
            }
            if (top) return;
            try
            {
                if (!dir.EnumerateFileSystemInfos().Any()) dir.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Deletes the parts of resumable transfers (and their ".json") that no transfer of this process is writing and that
    /// have not been written to for <see cref="StalePartAge"/>: a younger part is kept, so the next attempt goes on from it.</summary>
    public static int RemoveStaleParts(string root, DateTime nowUtc)
    {
        int removed = 0;
        foreach (var folder in new[] { Path.Combine(root, ImagesFolder), Path.Combine(root, AudioVideoFolder) })
        {
            if (!IsPlainFolder(folder)) continue;
            FileInfo[] files;
            try { files = new DirectoryInfo(folder).GetFiles(".*.part*"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var file in files)
            {
                if (file.LinkTarget != null || !Partial.IsMatch(file.Name)) continue;
                // A part and its ".json" go together, judged by the later of the two.
                var part = file.Name.EndsWith(".json", StringComparison.Ordinal) ? file.FullName[..^".json".Length] : file.FullName;
                if (MediaTemporaries.IsLive(part) || nowUtc - LastWrite(part) < StalePartAge) continue;
                try
                {
                    file.Delete();
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        return removed;
    }

    private static DateTime LastWrite(string part)
    {
        var times = new[] { part, part + ".json" }.Where(File.Exists).Select(File.GetLastWriteTimeUtc).ToArray();
        return times.Length == 0 ? DateTime.MinValue : times.Max();
    }

    /// <summary>"0 KB", "840 KB", "12.4 MB", "1.25 GB" with the culture's decimal sign (decimal units, as phones count).</summary>
    public static string FormatSize(long bytes, CultureInfo culture)
    {
        string number, unit;
        if (bytes <= 0) (number, unit) = ("0", "KB");
        else if (bytes < Mega - Kilo / 2) (number, unit) = (Math.Max(1, Math.Round(bytes / Kilo)).ToString("0", culture), "KB");
        else if (bytes < Giga - Mega / 2) (number, unit) = ((bytes / Mega).ToString(bytes < 100 * Mega ? "0.0" : "0", culture), "MB");
        else (number, unit) = ((bytes / Giga).ToString("0.00", culture), "GB");
        return number + "\u00A0" + unit;
    }

    /// <summary>The number culture of an interface language: the town's region for each language of the guide.</summary>
    public static CultureInfo CultureOf(string? languageCode)
    {
        var name = languageCode switch
        {
            null or "" => "en-IE",
            "en" => "en-IE",
            "ga" => "ga-IE",
            "es" => "es-ES",
            "de" => "de-DE",
            "it" => "it-IT",
            "pl" => "pl-PL",
            _ => languageCode,
        };
        try { return CultureInfo.GetCultureInfo(name); }
        catch (CultureNotFoundException) { return CultureInfo.GetCultureInfo("en-IE"); }
    }

    // Narration is cached without its extension and videos with theirs; the content's own names settle a name like "intro.v2".
    private static Kind AudioOrVideo(string fileName, KnownNames names)
    {
        var m = Temporary.Match(fileName);
        var name = m.Success ? m.Groups["name"].Value : fileName;
        if (names.Narration.Contains(name)) return Kind.Narration;
        if (names.Videos.Contains(name)) return Kind.Videos;
        return Path.HasExtension(name) ? Kind.Videos : Kind.Narration;
    }

    /// <summary>Every plain file under a folder, without entering linked folders or counting links.</summary>
    private static IEnumerable<FileInfo> Files(string folder)
    {
        var pending = new Stack<DirectoryInfo>();
        pending.Push(new DirectoryInfo(folder));
        while (pending.Count > 0)
        {
            FileSystemInfo[] entries;
            try { entries = pending.Pop().GetFileSystemInfos(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var entry in entries)
            {
                if (entry.LinkTarget != null) continue;
                if (entry is DirectoryInfo d) pending.Push(d);
                else if (entry is FileInfo f) yield return f;
            }
        }
    }

    private static bool IsPlainFolder(string path)
    {
        try
        {
            var info = new DirectoryInfo(path);
            return info.Exists && info.LinkTarget == null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
