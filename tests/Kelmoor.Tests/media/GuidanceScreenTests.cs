/*
 * Drives the guide screen, where a video with transparency plays over the camera picture, through
 * playing, leaving early, slow downloads, a missing camera and unplayable files. Each test starts
 * its own rig with a content server, opens the screen and steps the app until a state is reached.
 * Downloads and their injected delays run in real time while the app's clock moves by steps, so
 * several tests watch a Stopwatch as well.
 */
using Kelmoor.ContentServer;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;
using SkiaSharp;

namespace Kelmoor.Tests.Media;

[Trait("Tier", "Slow")]
public class GuidanceScreenTests
{
    [Fact]
    public void The_guide_is_alpha_blended_over_the_simulated_camera()
    {
        using var rig = MediaRigs.Start();
        rig.Tap("Guide", settle: 0.1f);
        var guide = rig.Guide();
        var player = guide.myVideoPlayer.videoPlayer;
        // Both pictures must be running and the fade and loading overlay gone, as anything else
        // drawn on top would spoil the pixel comparison.
        rig.Until(() => player.FramesShown > 5 && MediaRigs.Find<MyCamera>()?.activeCameraTexture?.FramesShown > 2
            && guide.fadePanelAnimate._canvasGroup.Alpha == 0 && !LoadingUI.instance.IsShown, "the guide over the camera", 30);
        // The video panel's slide in ends.
        rig.Host.Advance(1.5f);
        Assert.True(player.HasAlpha);
        var camera = MediaRigs.Find<MyCamera>()!.activeCameraTexture!;
        Assert.Contains("Camera Found : 1", rig.LogLines);

        // At 540x960 both pictures map one to one onto the screen: the video and the camera are 540x960 too.
        using var shot = SKBitmap.FromImage(rig.Host.Render());
        // Nothing steps the app between the screenshot and these two grabs, so all three belong to
        // the same moment.
        using var front = SKBitmap.FromImage(player.Texture.Image!);
        using var back = SKBitmap.FromImage(camera.Texture.Image!);
        int clear = 0, solid = 0, edge = 0, off = 0, all = 0;
        double worst = 0;
        // Every sixth pixel below the top 240 rows: 120 rows of 90, or 10,800 samples.
        for (int y = 240; y < 960; y += 6)
        for (int x = 0; x < 540; x += 6)
        {
            var g = front.GetPixel(x, y);
            var c = back.GetPixel(x, y);
            var s = shot.GetPixel(x, y);
            // The share of the guide in the mix. With alpha 128 it is about 0.502, so a red of 200
            // over a camera red of 100 should show as about 150.
            double a = g.Alpha / 255.0;
            if (g.Alpha == 0) clear++;
            else if (g.Alpha == 255) solid++;
            else edge++;
            // The error of a pixel is that of its worst colour channel; up to 4 of 255 is
            // accepted, which leaves room for rounding.
            double e = Math.Max(Math.Abs(s.Red - (g.Red * a + c.Red * (1 - a))),
                Math.Max(Math.Abs(s.Green - (g.Green * a + c.Green * (1 - a))), Math.Abs(s.Blue - (g.Blue * a + c.Blue * (1 - a)))));
            all++;
            if (e > 4) off++;
            worst = Math.Max(worst, e);
        }
        // Makes sure that transparent, opaque and half-transparent pixels were all sampled; a
        // fully opaque video would otherwise pass the comparison without any blending.
        Assert.True(clear > 1000 && solid > 500 && edge > 10, $"transparent {clear}, opaque {solid}, edge {edge}");
        Assert.True(off == 0, $"composited as alpha over the camera: {off} of {all} pixels off by more than 4 (worst {worst})");
    }

    [Fact]
    public void Back_while_the_guide_downloads_stops_it_and_nothing_plays_afterwards()
    {
        using var rig = MediaRigs.Start();
        // Only one request is slowed, by 6 s, which leaves time to go back in the middle of the
        // download.
        rig.Server!.Faults.Add("/media/guide/", FaultKind.Slow, count: 1, delayMs: 6000);
        Assert.True(rig.Host.TapText("Guide"));
        rig.Until(() => Services.isDownloding, "the guide's download", 10);
        // The back key counts once the screen has come in.
        rig.Host.Advance(1.5f);
        // If the download had already ended, the rest of the test would prove nothing.
        Assert.True(Services.isDownloding, "still downloading when the visitor goes back");
        rig.Host.Back();
        rig.Until(() => rig.Current == ScreenType.TrailList, "back on the list", 5);
        var player = rig.Guide().myVideoPlayer.videoPlayer;
        // Well past the slow reply's end, in app and in wall time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The slow reply takes 6 s of real time, so the wait runs past 7 s to catch a late answer
        // that might still start the player.
        rig.Until(() => !Services.isDownloding && clock.Elapsed.TotalSeconds > 7, "the transfer's end", 600);
        rig.Host.Advance(3f);
        Assert.False(player.IsPrepared || player.IsPreparing || player.IsPlaying);
        Assert.Equal(0, player.FramesShown);
        Assert.False(File.Exists(Path.Combine(rig.DataDir, "AudioVideos", "guide-heron.webm")), "a stopped download is not kept");
        Assert.False(LoadingUI.instance.IsShown);
        // The camera scene must be gone too, not just the video.
        Assert.Null(SceneManager.GetSceneByName("DeviceCamera"));
        Assert.True(MediaRigs.NoMediaChildren(), "no ffmpeg child is left: " + string.Join(" | ", MediaRigs.MediaChildLines()));
    }

    // The camera scene's load used to hide the overlay: the visitor saw a bare camera picture while the guide still came.
    [Fact]
    public void While_the_guide_still_downloads_the_loading_overlay_stays_over_the_camera_until_the_guide_plays()
    {
        using var rig = MediaRigs.Start();
        rig.Server!.Faults.Add("/media/guide/", FaultKind.Slow, count: 1, delayMs: 5000);
        Assert.True(rig.Host.TapText("Guide"));
        var player = rig.Guide().myVideoPlayer.videoPlayer;
        // From here the camera picture is there but the guide is not, which is the stretch in
        // which the overlay has to stay.
        rig.Until(() => rig.LogLines.Contains("Camera Load Successfuly."), "the camera scene", 20);
        Assert.False(player.IsPlaying);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Until the guide plays, the overlay is up every frame (in app and in wall time the slow reply takes).
        while (!player.IsPlaying)
        {
            // Checked before each step, so a single frame without the overlay fails the test.
            Assert.True(LoadingUI.instance.IsShown, $"the overlay after {clock.Elapsed.TotalSeconds:0.0} s with the guide not yet playing; waiting {rig.Guide().myVideoPlayer.IsWaiting}, prepared {player.IsPrepared}, preparing {player.IsPreparing}, downloading {Services.isDownloding}: " + string.Join(" / ", rig.LogLines.TakeLast(15)));
            rig.Host.Step();
            // Real time limits the loop, since a guide that never starts would otherwise keep it
            // running for ever.
            Assert.True(clock.Elapsed.TotalSeconds < 60, "the guide never played");
        }
        rig.Until(() => !LoadingUI.instance.IsShown, "the overlay gone once the guide plays", 3);
        Assert.False(rig.Guide().noCameraObj!.ActiveSelf, "a camera was found");
    }

    [Fact]
    public void Without_a_camera_the_guide_plays_on_black_and_the_screen_says_no_camera_was_found()
    {
        using var rig = MediaRigs.Start(new Dictionary<string, string?> { ["Camera:Simulated"] = "false" });
        Assert.True(rig.Host.TapText("Guide"));
        var guide = rig.Guide();
        rig.Until(() => guide.myVideoPlayer.videoPlayer.IsPlaying && !LoadingUI.instance.IsShown, "the guide playing", 30);
        Assert.Contains("Camera Not Found.", rig.LogLines);
        Assert.True(rig.Host.IsTextVisible("No camera was found: the guide plays without the camera picture."));
        rig.Host.Back();
        rig.Until(() => rig.Current == ScreenType.TrailList, "back on the list", 5);
        rig.Host.Advance(1.5f);
        // The notice belongs to the guide screen and must not stay on over the list.
        Assert.False(rig.Host.IsTextVisible("No camera was found.*"));
    }

    [Fact]
    public void A_cached_guide_that_cannot_be_played_is_retried_over_https_then_reported()
    {
        using var rig = MediaRigs.Start(prepareData: r =>
        {
            // The same size as the server's file, so the freshness check keeps it, and a WebM signature, so the cache takes it
            // for a video; but no video inside.
            var real = new FileInfo(RepoFiles.Demo("media/guide/guide-heron.webm")).Length;
            var dir = Directory.CreateDirectory(Path.Combine(r.DataDir, "AudioVideos")).FullName;
            // All bytes after the signature stay zero, so the file passes as cached but gives the
            // player nothing to decode.
            var bytes = new byte[real];
            new byte[] { 0x1A, 0x45, 0xDF, 0xA3 }.CopyTo(bytes, 0);
            File.WriteAllBytes(Path.Combine(dir, "guide-heron.webm"), bytes);
        });
        rig.Tap("Guide", settle: 0.1f);
        rig.Until(() => rig.Host.IsTextVisible("Videoplayer Error"), "the error popup", 60);
        Assert.True(rig.Host.IsTextVisible("Something went wrong."), "the popup's text");
        var https = rig.Server!.BaseURL.Replace("http:", "https:");
        Assert.Contains(rig.LogLines, l => l.StartsWith("Videoplayer error, one retry from https://") && l.Contains("guide-heron.webm"));
        // The player still holds the retry's address, which shows that the second attempt was the
        // last one before the popup.
        Assert.StartsWith("https://", rig.Guide().myVideoPlayer.videoPlayer.Url);
        rig.Until(() => !LoadingUI.instance.IsShown, "the loading overlay to go", 2);
        Assert.False(rig.Guide().myVideoPlayer.videoPlayer.IsPreparing);
        _ = https;
    }

    [Fact]
    public void A_guide_address_the_cache_never_answers_ends_in_the_error_popup_after_the_time_out()
    {
        using var rig = MediaRigs.Start(settings: new Dictionary<string, string?> { ["Video:LoadTimeOutSeconds"] = "3" });
        // The stop is set before the screen opens, since the screen is shown directly here and not
        // by a tap on the list. The address has no file extension.
        TrailsHandler.instance.CurrentTrailPoi = new Poi { Name = "No extension", transparent_video = rig.Server!.Origin + "/media/guide/clip" };
        rig.Controller.ShowNextScreen(ScreenType.VideoPlayerCamera, 0.2f);
        // 2 s is still inside the 3 s time-out, so no popup may show yet; it has to come within
        // the next 5 s.
        rig.Host.Advance(2f);
        Assert.False(rig.Host.IsTextVisible("Videoplayer Error"));
        rig.Until(() => rig.Host.IsTextVisible("Videoplayer Error"), "the error popup", 5);
        rig.Until(() => !LoadingUI.instance.IsShown, "the loading overlay to go", 2);
    }

}
