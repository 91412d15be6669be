/*
 * Drives the media list scene on a headless host and checks how videos open inside the list. Each
 * test starts its own rig, gets the list screen, and polls with Until, since decoding takes time
 * that the test cannot predict. Played videos are read through FileVideoPlayer's frame number and
 * through pixels cropped from the rendered picture. The link test loads a player by hand and
 * records what would be opened.
 */
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.Scenes;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;
using SkiaSharp;

namespace Kelmoor.Tests.Media;

[Trait("Tier", "Slow")]
public class InlineVideoTests
{
    [Fact]
    public void A_standard_video_shows_its_first_frame_then_plays_pauses_and_seeks()
    {
        using var rig = MediaRigs.Start();
        rig.Tap("Video", settle: 0.1f);
        var list = (ScreenMediaDemoUI)rig.Controller.getScreen(ScreenType.TrailList);
        // Until the player object exists the null-conditional chain yields null, which is not
        // equal to true, so the wait goes on instead of throwing.
        rig.Until(() => list.inlineVideo.playerObj?.GetComponentInChildren<FileVideoPlayer>()?.videoPlayer.IsPrepared == true, "the inline video", 30);
        var file = list.inlineVideo.playerObj!.GetComponentInChildren<FileVideoPlayer>()!;
        rig.Host.Advance(0.5f);
        Assert.True(rig.Host.IsTextVisible("0:00 / 0:07"));
        Assert.False(file.videoPlayer.IsPlaying);

        // Measured once, before playback, so that both crops cover the same pixels and their bytes
        // can be compared.
        var area = Rect(file.screen.Node);
        var first = Crop(rig, area);
        rig.Host.Tap(Centre(file.playButton.Node));
        // Fifty frames stand for two seconds, that is 25 frames a second, which is why the clock
        // must read 0:02 below.
        rig.Until(() => file.videoPlayer.Frame >= 50, "two seconds of the video", 30);
        Assert.Equal(MediaGlyphKind.Pause, file.playGlyph.Kind);
        Assert.True(rig.Host.IsTextVisible("0:02 / 0:07"), string.Join(", ", rig.Host.VisibleTexts().Select(t => t.Text).Take(8)));
        var later = Crop(rig, area);
        Assert.NotEqual(first, later);

        rig.Host.Tap(Centre(file.playButton.Node));
        rig.Host.Advance(0.2f);
        long paused = file.videoPlayer.Frame;
        rig.Host.Advance(1f);
        Assert.Equal(paused, file.videoPlayer.Frame);

        // Three quarters of about 7 seconds is 5.25 s, or near frame 131 at 25 frames a second.
        // The video is still paused, so the frame cannot run past the range while the test polls.
        file.seekBar.Value = 0.75f;
        rig.Until(() => file.videoPlayer.Frame >= 125, "the frame the seek bar chose", 10);
        Assert.InRange(file.videoPlayer.Frame, 125, 135);

        list.inlineVideo.RemovePlayer();
        rig.Host.Advance(0.1f);
        Assert.False(list.inlineVideo.playerRoot.ActiveSelf);
        Assert.True(MediaRigs.NoMediaChildren(), "no ffmpeg child is left: " + string.Join(" | ", MediaRigs.MediaChildLines()));
    }

    // The video area heads the list: a video opened from a row further down used to start out of view.
    [Fact]
    public void A_video_opened_from_a_lower_row_starts_in_view()
    {
        using var rig = MediaRigs.Start();
        var list = (ScreenMediaDemoUI)rig.Controller.getScreen(ScreenType.TrailList);
        list.scroll.VerticalNormalizedPosition = 0f;
        rig.Host.Advance(0.5f);
        var rows = list.list.Children.Where(r => r.Name == "Stop" && r.FindDeep("Media_Video") != null).ToList();
        var last = rows[^1].FindDeep("Media_Video")!;
        var viewport = list.scroll.Viewport!.WorldRect;
        Assert.True(viewport.Contains(last.WorldRect.Center), "the lowest row's video button is on screen");
        rig.Host.Tap(last.WorldRect.Center);
        rig.Until(() => list.inlineVideo.playerObj?.GetComponentInChildren<FileVideoPlayer>()?.videoPlayer.IsPrepared == true, "the inline video", 30);
        rig.Host.Advance(0.5f);
        var screen = list.inlineVideo.playerObj!.GetComponentInChildren<FileVideoPlayer>()!.screen.Node.WorldRect;
        // One unit of slack on the top and bottom edges absorbs rounding in the layout.
        Assert.True(viewport.Contains(screen.Center) && screen.YMax <= viewport.YMax + 1 && screen.YMin >= viewport.YMin - 1,
            $"the video {screen} inside the list's view {viewport}");
    }

    [Fact]
    public void A_streaming_link_shows_a_poster_whose_play_button_hands_the_link_to_the_system()
    {
        using var rig = MediaRigs.Start();
        var links = new RecordingLinkHandler();
        // Registered before the tap, so the link lands in the recorder's list.
        Runtime.Current.Register<ILinkHandler>(links);
        var list = (ScreenMediaDemoUI)rig.Controller.getScreen(ScreenType.TrailList);
        list.inlineVideo.RemovePlayer();
        list.inlineVideo.LoadPlayer(true, "https://video.example.org/watch?v=kelmoor");
        rig.Host.Advance(0.8f);
        Assert.True(rig.Host.IsTextVisible("Watch the video"));
        // Reaches the play button by position, so it must stay the first child of the player's
        // first child.
        rig.Host.Tap(Centre(list.inlineVideo.playerObj!.Children[0].Children[0]));
        rig.Host.Advance(0.2f);
        Assert.Contains("https://video.example.org/watch?v=kelmoor", links.Opened);
    }

    private static System.Numerics.Vector2 Centre(Node n)
    {
        var r = n.WorldRect;
        return new System.Numerics.Vector2((r.XMin + r.XMax) / 2, (r.YMin + r.YMax) / 2);
    }

    /// <summary>
    /// World y grows upwards and bitmap y downwards, so YMax gives the top edge. With height 960
    /// and scale 1, a node from y 600 to 800 becomes rows 162 to 320: two pixels come off the top
    /// and sides and 40 off the bottom, so changes in that bottom strip do not count as a moving
    /// picture.
    /// </summary>
    private static SKRectI Rect(Node n)
    {
        var r = n.WorldRect;
        float s = Runtime.Current.UiScale;
        int h = Runtime.Current.DisplayState.Height;
        return new SKRectI((int)(r.XMin * s) + 2, (int)(h - r.YMax * s) + 2, (int)(r.XMax * s) - 2, (int)(h - r.YMin * s) - 40);
    }

    private static byte[] Crop(AppRig rig, SKRectI area)
    {
        using var shot = SKBitmap.FromImage(rig.Host.Render());
        using var part = new SKBitmap(area.Width, area.Height);
        shot.ExtractSubset(part, area);
        // The subset shares the screenshot's pixels; Copy gives it its own before both bitmaps are
        // disposed.
        return part.Copy().Bytes;
    }
}
