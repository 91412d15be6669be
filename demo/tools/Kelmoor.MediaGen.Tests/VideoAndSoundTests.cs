/*
 * Generates narration and the three kinds of video from the sample content and checks the encoded
 * files. MakeAsync looks up a scanned request and runs MediaGenerator with the short Quick
 * profile; Probe then reports the streams, duration and pixels. The tests need working ffmpeg and
 * ffprobe, and they share one scan that they only read.
 */
using Kelmoor.MediaGen.Content;
using Kelmoor.MediaGen.Scenes;

namespace Kelmoor.MediaGen.Tests;

public class VideoAndSoundTests
{
    static readonly ScanResult Scan = Fixture.Scan();

    /// <summary>
    /// The key is the path below the media folder and must be in the sample content, or the lookup
    /// throws. The file lives only as long as the caller's TempFolder.
    /// </summary>
    static async Task<string> MakeAsync(TempFolder temp, string relative)
    {
        var outcome = await new MediaGenerator(temp.Path, Fixture.Quick, force: false).GenerateAsync(Scan.Requests[relative]);
        Assert.True(outcome.Kind == OutcomeKind.Generated, outcome.Error);
        return outcome.Path;
    }

    [Theory]
    [InlineData("audio/ga/heron-ga.mp3")]
    [InlineData("audio/de/heron-de.mp3")]
    public async Task Narration_is_mono_mp3_at_64k(string relative)
    {
        using var temp = new TempFolder();
        var info = await Probe.RunAsync(await MakeAsync(temp, relative));
        // Exactly one stream is allowed, so an embedded cover picture would fail as well.
        var audio = Assert.Single(info.Streams);
        Assert.Equal(("audio", "mp3", 1), (audio.CodecType, audio.CodecName, audio.Channels));
        Assert.InRange(audio.BitRate, 60_000, 68_000);
        Assert.InRange(info.Duration, 1.0, 30.0);
    }

    [Fact]
    public async Task Standard_video_is_h264_and_aac_with_the_index_up_front()
    {
        using var temp = new TempFolder();
        var path = await MakeAsync(temp, "video/heron-interview.mp4");
        var info = await Probe.RunAsync(path);
        // Selecting by type makes the test independent of stream order, while still refusing a
        // second video or audio stream.
        var video = Assert.Single(info.Streams, s => s.CodecType == "video");
        var audio = Assert.Single(info.Streams, s => s.CodecType == "audio");
        Assert.Equal(("h264", 640, 360, "yuv420p"), (video.CodecName, video.Width, video.Height, video.PixFmt));
        Assert.Equal("aac", audio.CodecName);
        // For 1.2 seconds asked, 1.1 to 1.35 is accepted.
        Assert.InRange(info.Duration, Fixture.Quick.VideoSeconds - 0.1, Fixture.Quick.VideoSeconds + 0.15);
        // +faststart: the moov box comes before the media data, so players can start while downloading.
        var head = await File.ReadAllBytesAsync(path);
        int moov = IndexOf(head, "moov"u8), mdat = IndexOf(head, "mdat"u8);
        // IndexOf gives -1 for a missing tag, and -1 would count as earlier than mdat, so moov
        // needs its own check. A missing mdat fails the comparison by itself.
        Assert.True(moov >= 0 && moov < mdat, $"moov at {moov}, mdat at {mdat}");
    }

    [Fact]
    public async Task Video_360_is_equirectangular_h264()
    {
        using var temp = new TempFolder();
        var info = await Probe.RunAsync(await MakeAsync(temp, "video360/bridge-360.mp4"));
        var video = Assert.Single(info.Streams, s => s.CodecType == "video");
        Assert.Equal("h264", video.CodecName);
        // An equirectangular picture spans 360 degrees across and 180 down, so it is twice as wide
        // as high: 512 by 256 here.
        Assert.Equal(video.Width, video.Height * 2);
        Assert.Equal(Fixture.Quick.Video360Width, video.Width);
    }

    [Fact]
    public async Task Guidance_video_keeps_its_alpha_transparent_around_an_opaque_figure()
    {
        using var temp = new TempFolder();
        var path = await MakeAsync(temp, "guide/guide-heron.webm");
        var info = await Probe.RunAsync(path);
        var video = Assert.Single(info.Streams);
        Assert.Equal("vp9", video.CodecName);
        int w = video.Width, h = video.Height;
        Assert.Equal((540, 960), (w, h));

        var rgba = await Probe.FirstFrameRgbaAsync(path, vp9: true);
        // Four bytes per pixel: 540 x 960 x 4 = 2,073,600. The index sums below rely on this
        // layout.
        Assert.Equal(w * h * 4, rgba.Length);
        // Rows follow one another from the top, and alpha is the fourth byte of a pixel, so
        // Alpha(1, 0) reads byte 7.
        byte Alpha(int x, int y) => rgba[(y * w + x) * 4 + 3];
        Assert.Equal([0, 0, 0, 0], new[] { Alpha(0, 0), Alpha(w - 1, 0), Alpha(0, h - 1), Alpha(w - 1, h - 1) }.Select(a => (int)a));
        var request = Scan.Requests["guide/guide-heron.webm"];
        // Seed and words must be worked out just as MediaGenerator does when it draws, or the
        // point could belong to a differently placed figure.
        var torso = GuideFigure.TorsoCentre(w, h, Drawing.Rng.Hash(request.Address.RelativePath), MediaGenerator.WordsFor(request));
        Assert.Equal(255, Alpha((int)torso.X, (int)torso.Y));
        // Only fully transparent pixels count, and more than 259,200 of the 518,400 must be so.
        Assert.True(rgba.Where((_, i) => i % 4 == 3).Count(a => a == 0) > w * h / 2, "less than half the frame is transparent");
    }

    static int IndexOf(byte[] data, ReadOnlySpan<byte> tag) => data.AsSpan().IndexOf(tag);
}
