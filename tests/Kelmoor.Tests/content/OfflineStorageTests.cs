/*
 * Checks how OfflineStorage measures, frees and sweeps the media cache, using real files and
 * symbolic links. DataFolderFixture builds a folder with cached files, files that must survive,
 * and links to a second folder outside it; the tests then compare exact byte sums and what is left
 * on disk. MediaTemporaries.Hold marks a file as being written, which both Free and
 * RemoveStaleParts must respect. One test reaches the sweep through the Services component instead
 * of calling it, and the last theory covers how sizes are worded for the user.
 */
using System.Globalization;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Content;

/// <summary>The offline cache's sizes, freeing and sweeping on a real data folder laid out as the app lays it out.</summary>
public class OfflineStorageTests
{
    /// <summary>A data folder with a file of every sort, a folder outside it that links point at, and the bytes of each file.</summary>
    private sealed class DataFolderFixture : IDisposable
    {
        /// <summary>
        /// The cached files all differ in size, so a wrong sum hints at which file was missed or
        /// put under the wrong kind. The files behind the links are large for the same reason:
        /// following them would raise the pictures from 1010 to 6010 bytes and the tiles from 1500
        /// to 7500.
        /// </summary>
        public DataFolderFixture()
        {
            Base = Directory.CreateTempSubdirectory("kelmoor-storage-").FullName;
            P = Path.Combine(Base, "p");
            Outside = Path.Combine(Base, "outside");
            Directory.CreateDirectory(Path.Combine(Outside, "tiles"));
            File.WriteAllBytes(Path.Combine(Outside, "precious.jpg"), new byte[5000]);
            File.WriteAllBytes(Path.Combine(Outside, "tiles", "1.png"), new byte[6000]);

            // What the app keeps and Free space must keep.
            Write("GameData.dat", 64);
            Write("preferences.json", 32);
            Write("data/LogInfo.txt", 128);
            Write("Snapshot/trails.php.1.json", 256);
            // An empty folder that is not part of the cache: freeing space must not tidy it away.
            Directory.CreateDirectory(Path.Combine(P, "AppData", "Video360"));

            // The cache.
            Write("Images/heron", 1000);
            Write("Images/.kestrel.0badc0de.tmp", 10);
            Write("AudioVideos/intro", 2000);
            Write("AudioVideos/intro.v2", 300);
            Write("AudioVideos/tour.mp4", 4000);
            Write("AudioVideos/.walk.webm.part", 400);
            Write("AudioVideos/.walk.webm.part.json", 40);
            Write("Tiles/14/7801/5300.png", 700);
            Write("Tiles/15/15602/10600.png", 800);
            // One link to a file and one to a folder, as the two are walked and deleted
            // differently. They come last because creating a link does not create its parent
            // folder; the writes above have made Images and Tiles.
            File.CreateSymbolicLink(Path.Combine(P, "Images", "linked"), Path.Combine(Outside, "precious.jpg"));
            File.CreateSymbolicLink(Path.Combine(P, "Tiles", "16"), Path.Combine(Outside, "tiles"));
        }

        public string Base { get; }

        public string P { get; }

        public string Outside { get; }

        /// <summary>
        /// Must match files written by the constructor, as the test reads each of them before and
        /// after freeing.
        /// </summary>
        public static readonly string[] Kept = { "GameData.dat", "preferences.json", "data/LogInfo.txt", "Snapshot/trails.php.1.json" };

        /// <summary>
        /// Fills the file with a counting pattern that wraps after 256 bytes, so comparing contents
        /// also catches a file that was rewritten at the same length.
        /// </summary>
        public void Write(string relative, int bytes)
        {
            var path = Path.Combine(P, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Enumerable.Range(0, bytes).Select(i => (byte)i).ToArray());
        }

        public string At(string relative) => Path.Combine(P, relative);

        public void Dispose() => Directory.Delete(Base, true);
    }

    [Fact]
    public void Sizes_add_up_each_kind_of_the_cache_and_nothing_else_nor_what_links_point_at()
    {
        using var f = new DataFolderFixture();
        // "intro.v2" looks like a video by its name; the content names it as a stop's narration.
        var names = new OfflineStorage.KnownNames(new HashSet<string> { "intro.v2" }, new HashSet<string> { "tour.mp4" });

        // Unfinished files count towards their kind: the ".tmp" adds 10 bytes to the pictures, and
        // the part with its ".json" adds 440 to the videos.
        var sizes = OfflineStorage.Measure(f.P, names);

        Assert.Equal(1000 + 10, sizes[OfflineStorage.Kind.Pictures]);
        Assert.Equal(2000 + 300, sizes[OfflineStorage.Kind.Narration]);
        Assert.Equal(4000 + 400 + 40, sizes[OfflineStorage.Kind.Videos]);
        Assert.Equal(700 + 800, sizes[OfflineStorage.Kind.MapTiles]);
        Assert.Equal(1010 + 2300 + 4440 + 1500, sizes.Total);
        Assert.Equal(2, sizes.Files(OfflineStorage.Kind.MapTiles));

        // Without the content's names a dotted narration name counts by its shape.
        var byShape = OfflineStorage.Measure(f.P);
        // Only the 300 bytes of "intro.v2" change sides, because its dot makes it look like a
        // video. The total stays at 9250 either way.
        Assert.Equal(2000, byShape[OfflineStorage.Kind.Narration]);
        Assert.Equal(4000 + 300 + 440, byShape[OfflineStorage.Kind.Videos]);
    }

    [Fact]
    public void Free_space_removes_the_cache_and_keeps_the_saved_data_preferences_logs_and_what_links_point_at()
    {
        using var f = new DataFolderFixture();
        // Read before freeing, so that the contents can be compared and not just the presence of
        // the files.
        var keptBytes = DataFolderFixture.Kept.ToDictionary(k => k, k => File.ReadAllBytes(f.At(k)));

        var outcome = OfflineStorage.Free(f.P);

        foreach (var (file, bytes) in keptBytes) Assert.Equal(bytes, File.ReadAllBytes(f.At(file)));
        // The links are gone; what they pointed at outside the data folder is untouched.
        Assert.False(File.Exists(f.At("Images/linked")) || Directory.Exists(f.At("Tiles/16")));
        Assert.Equal(5000, new FileInfo(Path.Combine(f.Outside, "precious.jpg")).Length);
        Assert.Equal(6000, new FileInfo(Path.Combine(f.Outside, "tiles", "1.png")).Length);
        // Enumerating a missing folder throws, so these lines also require that the cache folders
        // themselves are still there, only emptied.
        Assert.Empty(Directory.EnumerateFileSystemEntries(f.At("Images")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(f.At("AudioVideos")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(f.At("Tiles")));
        Assert.True(Directory.Exists(f.At("AppData/Video360")));
        Assert.Equal(0, OfflineStorage.Measure(f.P).Total);
        // Nine files and two links make 11 removed entries. The links add nothing to the 9250
        // bytes, since deleting them frees none of the 5000 and 6000 bytes they point at.
        Assert.Equal((9 + 2, 1010L + 2300 + 4440 + 1500, 0), (outcome.Removed, outcome.Bytes, outcome.InUse));
        Assert.Empty(outcome.Errors);
    }

    [Fact]
    public void Free_space_keeps_a_file_a_transfer_is_writing_and_leaves_a_cache_folder_that_is_a_link()
    {
        using var f = new DataFolderFixture();
        var writing = f.At("AudioVideos/.walk.webm.part");
        // The real folder has to go first, as a link cannot be created where a folder already
        // stands.
        Directory.Delete(f.At("Images"), true);
        Directory.CreateDirectory(Path.Combine(f.Outside, "pictures"));
        File.WriteAllBytes(Path.Combine(f.Outside, "pictures", "heron"), new byte[700]);
        Directory.CreateSymbolicLink(f.At("Images"), Path.Combine(f.Outside, "pictures"));

        OfflineStorage.FreeOutcome outcome;
        // The hold lasts until the block ends, so Free must run inside it to find the part in use.
        using (MediaTemporaries.Hold(writing)) outcome = OfflineStorage.Free(f.P);

        Assert.True(File.Exists(writing));
        Assert.Equal(1, outcome.InUse);
        // The hold covers exactly the path it was given: the ".json" beside the part is removed
        // and does not count as in use.
        Assert.False(File.Exists(f.At("AudioVideos/.walk.webm.part.json")));
        Assert.True(File.Exists(Path.Combine(f.Outside, "pictures", "heron")));
        Assert.NotNull(new DirectoryInfo(f.At("Images")).LinkTarget);
        Assert.Contains(outcome.Errors, e => e.Contains("is a link", StringComparison.Ordinal));
        // Measuring treats the linked folder as Free does: its 700 bytes outside the data folder
        // are not counted, since freeing would not release them.
        Assert.Equal(0, OfflineStorage.Measure(f.P)[OfflineStorage.Kind.Pictures]);
    }

    /// <summary>
    /// The limit lies between 23 and 25 hours, and the younger of the part and its ".json" decides:
    /// a part of 25 hours with a sidecar of 2 hours is kept. A live transfer protects its part at
    /// any age tried here, even 48 hours. The ".intro.part" row covers a name without a media
    /// extension.
    /// </summary>
    public static TheoryData<string, double, double?, bool, bool> Parts => new()
    {
        // part, its age in hours, the age of its ".json" (none: no sidecar), a transfer writes it, swept
        { ".tour.mp4.part", 25, 25, false, true },
        { ".tour.mp4.part", 25, null, false, true },
        { ".tour.mp4.part", 23, 23, false, false },
        { ".tour.mp4.part", 25, 2, false, false },
        { ".tour.mp4.part", 48, 48, true, false },
        { ".intro.part", 30, 30, false, true },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void Parts_of_cut_off_transfers_are_swept_once_stale_and_not_in_use(string name, double partHours, double? jsonHours, bool live, bool swept)
    {
        using var f = new DataFolderFixture();
        // Taken once and handed to the sweep, so the ages are exact however long the test takes.
        var now = DateTime.UtcNow;
        var part = f.At("AudioVideos/" + name);
        File.WriteAllBytes(part, new byte[100]);
        // Set after writing, because the write itself stamps the file with the current time.
        File.SetLastWriteTimeUtc(part, now.AddHours(-partHours));
        if (jsonHours is { } h)
        {
            File.WriteAllText(part + ".json", "{}");
            File.SetLastWriteTimeUtc(part + ".json", now.AddHours(-h));
        }
        var fresh = f.At("AudioVideos/.walk.webm.part");
        var cached = f.At("AudioVideos/tour.mp4");
        File.SetLastWriteTimeUtc(cached, now.AddDays(-30));

        // A using statement accepts null and then disposes nothing, so rows without a live
        // transfer run the same line.
        using (live ? MediaTemporaries.Hold(part) : null) OfflineStorage.RemoveStaleParts(f.P, now);

        Assert.Equal(!swept, File.Exists(part));
        // Part and sidecar share one fate; a sidecar left alone would describe bytes that are
        // gone.
        if (jsonHours != null) Assert.Equal(!swept, File.Exists(part + ".json"));
        Assert.True(File.Exists(fresh) && File.Exists(fresh + ".json"), "a part written just now is kept for the next attempt");
        Assert.True(File.Exists(cached), "finished files are no parts, however old");
    }

    [Fact]
    public void A_stale_part_is_swept_when_the_service_wakes_and_a_fresh_one_is_kept_for_the_next_attempt()
    {
        using var m = new MediaRig();
        Directory.CreateDirectory(Services.pathAV);
        var stale = Services.pathAV + ".std-a.mp4.part";
        var fresh = Services.pathAV + ".std-b.mp4.part";
        foreach (var p in new[] { stale, fresh })
        {
            File.WriteAllBytes(p, new byte[10]);
            File.WriteAllText(p + ".json", "{}");
        }
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddDays(-2));
        // The sidecar has to be aged too, since a fresh one would keep the part.
        File.SetLastWriteTimeUtc(stale + ".json", DateTime.UtcNow.AddDays(-2));

        // The test never calls the sweep itself; adding the component has to set it off.
        new Node("Services again").AddComponent<Services>();

        Assert.False(File.Exists(stale) || File.Exists(stale + ".json"));
        Assert.True(File.Exists(fresh) && File.Exists(fresh + ".json"));
        // The count is in files, so one stale part and its ".json" make 2.
        Assert.Contains("Removed 2 stale partial download file(s) from the media cache.", m.Rig.LogLines);
    }

    /// <summary>
    /// Units step by 1000, not 1024. Any size above zero shows at least 1 KB, and 999,700 bytes
    /// become "1.0 MB" because rounding would otherwise give "1000 KB". Larger values keep about
    /// three digits: 12.4 MB, 150 MB, 1.25 GB.
    /// </summary>
    [Theory]
    [InlineData(0L, "en", "0 KB")]
    [InlineData(1L, "en", "1 KB")]
    [InlineData(840_400L, "en", "840 KB")]
    [InlineData(999_700L, "en", "1.0 MB")]
    [InlineData(12_440_000L, "en", "12.4 MB")]
    [InlineData(12_440_000L, "de", "12,4 MB")]
    [InlineData(150_200_000L, "it", "150 MB")]
    [InlineData(1_254_000_000L, "pl", "1,25 GB")]
    [InlineData(1_254_000_000L, "ga", "1.25 GB")]
    [InlineData(2_500_000L, "es", "2,5 MB")]
    public void Sizes_read_in_the_language_s_number_format(long bytes, string language, string expected)
    {
        // The rows are written with plain spaces, but the formatted text has a no-break space,
        // which keeps number and unit on one line.
        Assert.Equal(expected.Replace(' ', '\u00A0'), OfflineStorage.FormatSize(bytes, OfflineStorage.CultureOf(language)));
    }
}
