/*
 * Checks how MediaName turns a media address into the file name the cache stores it under. The
 * first theory runs Safe both with and without the extension and expects either a name or a null
 * with a reason. The second walks the length limit in UTF-8 bytes and checks that shortened names
 * leave room for the temporary names beside them. The last one checks that HasExtension is not
 * misled by dots outside the last segment.
 */
namespace Kelmoor.Tests.Content;

public class MediaNameTests
{
    // Address; cache name with the extension (videos); without it (pictures, narration); null where it is refused.
    [Theory]
    [InlineData("http://h/uploads/abc.jpg", "abc.jpg", "abc")]
    [InlineData("http://h/v/tour.mp4?token=1#t=3", "tour.mp4", "tour")]
    [InlineData("http://h/a/intro.mp3", "intro.mp3", "intro")]
    [InlineData("http://h/a/two%20words.mp3", "two words.mp3", "two words")]
    [InlineData("http://h/a/archive.tar.gz", "archive.tar.gz", "archive.tar")]
    [InlineData("http://h/a/caf%C3%A9.png", "café.png", "café")]
    [InlineData("http://h/media/", null, null)]
    [InlineData("http://h/media/.", null, null)]
    [InlineData("http://h/media/..", null, null)]
    [InlineData("http://h/media/%2E%2E", null, null)]
    [InlineData("http://h/media/..jpg", "_..jpg", null)]
    [InlineData("http://h/media/...jpg", "_...jpg", null)]
    [InlineData("http://h/media/.jpg", "_.jpg", null)]
    [InlineData("http://h/media/..%2F..%2Fescape.jpg", null, null)]
    [InlineData("http://h/media/..%5C..%5Cescape.jpg", null, null)]
    [InlineData("http://h/media/a%00b.jpg", null, null)]
    [InlineData("http://h/media/line%0Abreak.mp4", null, null)]
    [InlineData("http://h/media/tab%09.mp4", null, null)]
    public void Names_come_from_the_decoded_last_segment_and_unsafe_ones_are_refused(string url, string? withExtension, string? withoutExtension)
    {
        // A leading dot shows how the two modes differ: with its extension "..jpg" becomes
        // "_..jpg", but cut at the last dot it leaves just ".", which is refused. "...jpg" would
        // leave ".." and ".jpg" nothing at all.
        Assert.Equal(withExtension, MediaName.Safe(url, true, out var why1));
        Assert.Equal(withExtension == null, why1.Length > 0);
        Assert.Equal(withoutExtension, MediaName.Safe(url, false, out var why2));
        Assert.Equal(withoutExtension == null, why2.Length > 0);
    }

    [Theory]
    [InlineData(240, true)]
    [InlineData(241, false)]
    [InlineData(255, false)]
    [InlineData(256, false)]
    public void Names_are_limited_to_240_bytes_of_UTF8_so_their_temporary_names_fit_and_longer_ones_are_shortened(int bytes, bool fits)
    {
        // "é" is two bytes: a name of 2-byte letters crosses the limit by bytes, not by letters.
        var name = new string('é', bytes / 2) + (bytes % 2 == 1 ? "x" : "");
        // For 241 the name is 120 two-byte letters and an "x". The extension adds four bytes, so
        // even the 240-byte name comes to 244 here and has to be shortened.
        var cached = MediaName.Safe("http://h/m/" + Uri.EscapeDataString(name) + ".mp4", true, out _)!;
        Assert.Equal(fits, MediaName.Check(name).Length == 0);
        Assert.Equal(fits, MediaName.Safe("http://h/m/" + Uri.EscapeDataString(name) + ".mp4", false, out _) == name);
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(cached) <= MediaName.MaxBytes, cached);
        Assert.EndsWith(".mp4", cached);
        // The longest temporary and partial names beside it still fit the file system's 255 bytes.
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(Path.GetFileName(Kelmoor.Platform.AtomicFile.TempNameFor("/x/" + cached))) <= 255);
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(Path.GetFileName(MediaTransfer.PartialNameFor("/x/" + cached)) + ".json") <= 255);
        // Two long names that differ only at the end keep names of their own.
        var other = MediaName.Safe("http://h/m/" + Uri.EscapeDataString(name + "z") + ".mp4", true, out _);
        // A plain cut at the limit would give both the same name, and one file would then take the
        // other's place in the cache.
        Assert.NotEqual(cached, other);
    }

    /// <summary>
    /// A dot in a folder name or in the query does not count, nor does a trailing dot with nothing
    /// after it.
    /// </summary>
    [Theory]
    [InlineData("http://h/guide/clip", false)]
    [InlineData("http://h/guide/clip.", false)]
    [InlineData("http://h/guide/clip.webm", true)]
    [InlineData("http://h/guide.d/clip", false)]
    [InlineData("http://h/guide/clip?x=a.mp4", false)]
    public void Extensions_are_read_from_the_last_segment_only(string url, bool has) => Assert.Equal(has, MediaName.HasExtension(url));
}
