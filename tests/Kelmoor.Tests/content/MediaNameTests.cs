/*
 * Pins down how MediaName turns an address into a cache file name, and which names it refuses.
 * Safe takes the last path segment, drops query and fragment, decodes it and optionally removes
 * the extension; Check judges a bare name and HasExtension looks for a suffix. These are plain
 * calls on strings, with no server or files.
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
    [InlineData("http://h/media/..jpg", "..jpg", null)]
    [InlineData("http://h/media/...jpg", "...jpg", null)]
    [InlineData("http://h/media/.jpg", ".jpg", null)]
    [InlineData("http://h/media/..%2F..%2Fescape.jpg", null, null)]
    [InlineData("http://h/media/..%5C..%5Cescape.jpg", null, null)]
    [InlineData("http://h/media/a%00b.jpg", null, null)]
    [InlineData("http://h/media/line%0Abreak.mp4", null, null)]
    [InlineData("http://h/media/tab%09.mp4", null, null)]
    public void Names_come_from_the_decoded_last_segment_and_unsafe_ones_are_refused(string url, string? withExtension, string? withoutExtension)
    {
        // A refusal is a null name together with a non-empty reason, and an accepted name has an
        // empty reason; the two must agree.
        Assert.Equal(withExtension, MediaName.Safe(url, true, out var why1));
        Assert.Equal(withExtension == null, why1.Length > 0);
        // The name is judged after the extension is removed: "..jpg" is accepted whole, but
        // without ".jpg" it is ".", "...jpg" becomes ".." and ".jpg" becomes empty, so these are
        // refused.
        Assert.Equal(withoutExtension, MediaName.Safe(url, false, out var why2));
        Assert.Equal(withoutExtension == null, why2.Length > 0);
    }

    [Theory]
    [InlineData(255, true)]
    [InlineData(256, false)]
    public void Names_are_limited_to_255_bytes_of_UTF8(int bytes, bool safe)
    {
        // "é" is two bytes: a name of 2-byte letters crosses the limit by bytes, not by letters.
        var name = new string('é', bytes / 2) + (bytes % 2 == 1 ? "x" : "");
        // 255 bytes are 127 two-byte letters and one "x"; 256 are 128 letters. The ".mp4" is
        // removed before the count, or the 255-byte case would fail too.
        Assert.Equal(safe, MediaName.Safe("http://h/m/" + Uri.EscapeDataString(name) + ".mp4", false, out _) != null);
        Assert.Equal(safe, MediaName.Check(name).Length == 0);
    }

    /// <summary>
    /// A dot counts only with something after it and only in the last segment, so a trailing dot, a
    /// dotted folder and a dot in the query give no extension.
    /// </summary>
    [Theory]
    [InlineData("http://h/guide/clip", false)]
    [InlineData("http://h/guide/clip.", false)]
    [InlineData("http://h/guide/clip.webm", true)]
    [InlineData("http://h/guide.d/clip", false)]
    [InlineData("http://h/guide/clip?x=a.mp4", false)]
    public void Extensions_are_read_from_the_last_segment_only(string url, bool has) => Assert.Equal(has, MediaName.HasExtension(url));
}
