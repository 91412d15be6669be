/*
 * Plays demo videos through VideoPlayer and checks their properties, frames, looping, errors,
 * sound and the clean-up of ffmpeg children. Start makes an app and a player with its address set,
 * and the test then prepares or plays it. DemoMedia.StepUntil steps the app while waiting, whereas
 * SpinUntil only lets wall time pass and serves for child processes that end by themselves.
 */
using Kelmoor.Platform.Desktop.Media;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Media;

[Trait("Tier", "Slow")]
public class VideoPlayerTests
{
    /// <summary>
    /// Nothing is loaded yet, so a test can attach its handlers before Prepare or Play. The caller
    /// owns the app and must dispose it.
    /// </summary>
    private static (TestApp App, VideoPlayer Player) Start(string file, bool loop = false)
    {
        var app = new TestApp();
        var player = new Node("Player").AddComponent<VideoPlayer>();
        player.IsLooping = loop;
        player.Url = DemoMedia.File(file);
        return (app, player);
    }

    [Theory]
    [InlineData("media/guide/guide-heron.webm", 540, 960, 25, 138, true)]
    [InlineData("media/video/heron-sculptor-interview.mp4", 640, 360, 25, 175, false)]
    [InlineData("media/video360/mill-yard-360.mp4", 2048, 1024, 25, 112, false)]
    public void Demo_videos_decode_with_their_size_rate_frame_count_and_alpha(string file, int w, int h, float rate, int frames, bool alpha)
    {
        var (app, player) = Start(file);
        using (app)
        {
            int prepared = 0;
            player.PrepareCompleted += _ => prepared++;
            player.Prepare();
            Assert.True(DemoMedia.StepUntil(app, () => player.IsPrepared), "prepared");
            Assert.Equal(1, prepared);
            Assert.Equal((w, h), (player.Width, player.Height));
            Assert.Equal(rate, player.FrameRate, 2);
            Assert.InRange((long)player.FrameCount, frames - 1, frames + 1);
            Assert.Equal(alpha, player.HasAlpha);

            // Only Prepare has been called, so the texture must hold a picture before playback
            // starts.
            using var image = player.Texture.Image!;
            using var bmp = SkiaSharp.SKBitmap.FromImage(image);
            // Every eighth pixel each way is sampled. An opaque video must yield exactly the set
            // {255}, so a single translucent sample fails it.
            var alphas = new HashSet<byte>();
            for (int y = 0; y < bmp.Height; y += 8)
            for (int x = 0; x < bmp.Width; x += 8) alphas.Add(bmp.GetPixel(x, y).Alpha);
            if (alpha)
            {
                // Transparent ground around the guide, and an opaque figure.
                Assert.Contains((byte)0, alphas);
                Assert.Contains((byte)255, alphas);
            }
            else Assert.Equal(new HashSet<byte> { 255 }, alphas);
            player.Stop();
        }
    }

    [Fact]
    public void A_looping_video_reaches_its_loop_point_and_plays_on_and_stop_leaves_no_ffmpeg_child()
    {
        var (app, player) = Start("media/video360/kelmoor-bog-360.mp4", loop: true);
        using (app)
        {
            int loops = 0, started = 0;
            player.LoopPointReached += _ => loops++;
            player.PlayStarted += _ => started++;
            player.Play();
            // Waiting for a frame past 5 after the loop point shows that the second pass really
            // runs.
            Assert.True(DemoMedia.StepUntil(app, () => loops >= 1 && player.Frame > 5, 60), $"looped (frames shown {player.FramesShown})");
            // Going round again must not count as a new start.
            Assert.Equal(1, started);
            Assert.True(player.IsPlaying);
            // FramesShown keeps adding up across passes, so it can exceed the video's frame count.
            Assert.True(player.FramesShown > (long)player.FrameCount, "frames of the second pass were shown");
            Assert.True(DemoMedia.MediaChildren() > 0, "decoding runs in ffmpeg children");

            player.Stop();
            // The player's own count must be 0 as soon as Stop returns, while the system may list
            // the children a little longer.
            Assert.Equal(0, MediaProcess.RunningCount);
            Assert.True(SpinUntil(() => DemoMedia.MediaChildren() == 0), "no ffmpeg child after stop");
        }
    }

    [Fact]
    public void Destroying_a_playing_player_ends_its_children()
    {
        var (app, player) = Start("media/video/heron-sculptor-interview.mp4");
        using (app)
        {
            player.Play();
            Assert.True(DemoMedia.StepUntil(app, () => player.FramesShown > 3));
            // Stop is not called: destroying the node has to end the decoding by itself.
            player.Node.Destroy();
            app.Step();
            Assert.True(SpinUntil(() => DemoMedia.MediaChildren() == 0), "no ffmpeg child after the player's node is gone");
        }
    }

    [Fact]
    public void Frames_follow_the_clock_and_the_picture_changes()
    {
        var (app, player) = Start("media/video/heron-sculptor-interview.mp4");
        using (app)
        {
            player.Play();
            Assert.True(DemoMedia.StepUntil(app, () => player.FramesShown >= 1));
            // The pixels are copied into a bitmap here, because the texture will show other frames
            // by the time they are compared.
            using var first = SkiaSharp.SKBitmap.FromImage(player.Texture.Image!);
            Assert.True(DemoMedia.StepUntil(app, () => player.Frame >= 50));
            using var later = SkiaSharp.SKBitmap.FromImage(player.Texture.Image!);
            // At 25 frames a second frame 50 is due at 2.0 seconds; the upper bound lets the clock
            // run up to six frames ahead.
            Assert.InRange(player.Time, 50 / 25.0, 56 / 25.0);
            Assert.NotEqual(first.Bytes, later.Bytes);
            player.Stop();
        }
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not a video")]
    [InlineData("truncated")]
    public void A_file_that_cannot_be_opened_reports_an_error(string kind)
    {
        var (app, player) = Start("media/video/heron-sculptor-interview.mp4");
        using (app)
        {
            // For "missing" nothing is written here, so the path leads nowhere.
            var path = Path.Combine(app.DataDir, "clip.mp4");
            if (kind == "not a video") File.WriteAllText(path, "<html>Not found</html>");
            // This reads the demo video through player.Url, so it must come before the address is
            // replaced below.
            if (kind == "truncated") File.WriteAllBytes(path, File.ReadAllBytes(player.Url)[..2000]);
            player.Url = path;
            string? error = null;
            player.ErrorReceived += (_, m) => error = m;
            player.Play();
            Assert.True(DemoMedia.StepUntil(app, () => error != null), "error reported");
            Assert.False(player.IsPrepared);
            Assert.True(SpinUntil(() => DemoMedia.MediaChildren() == 0));
        }
    }

    [Fact]
    public void A_file_with_sound_plays_its_track_in_step_with_the_picture()
    {
        var (app, player) = Start("media/video/heron-sculptor-interview.mp4");
        using (app)
        {
            player.Play();
            Assert.True(DemoMedia.StepUntil(app, () => player.Frame >= 40));
            Assert.NotNull(player.Sound);
            // Frame 40 is due at 1.6 seconds, so sound past 1.4 shows that the track runs along;
            // the drift check then holds the two within 0.05 seconds, just over one frame.
            Assert.True(player.Sound!.Time > 1.4f, "the sound advanced: " + player.Sound.Time);
            Assert.InRange(Math.Abs(player.AvDrift), 0, 0.05);
            player.Stop();
        }
    }

    /// <summary>
    /// Tests the condition at least once, then every 10 ms until the limit, and returns false on
    /// timeout instead of throwing. It does not step an app, so the condition must come true
    /// through other threads or processes.
    /// </summary>
    internal static bool SpinUntil(Func<bool> condition, double seconds = 5)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(10);
        }
        return true;
    }
}
