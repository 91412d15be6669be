/*
 * Drives the 360° photo and video screens through an app rig and checks what they show, how they
 * turn and what they let go of. A test starts its own rig, opens a screen by tapping its list
 * entry or through the controller, and then feeds it drags, keys, an address or Back. Angles are
 * read from CameraTouch and the resulting rotation from PanoramaView, while rendered pixels are
 * compared with the source picture. The viewer appears only after loading, so a test must wait for
 * it before asking for its components.
 */
using System.Numerics;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;
using SkiaSharp;

namespace Kelmoor.Tests.Media;

[Trait("Tier", "Slow")]
public class PanoramaScreenTests
{
    /// <summary>
    /// Half a screen width of drag is worth 90 degrees. The first drag runs from 75 % to 25 %,
    /// giving xAngle 90; the second covers a quarter of the width and adds 45, making 135.
    /// </summary>
    [Fact]
    public void Dragging_the_360_photo_across_half_the_screen_turns_it_a_quarter_to_the_side_the_finger_left()
    {
        using var rig = MediaRigs.Start();
        rig.Tap("360° photo", settle: 0.1f);
        var screen = rig.View<Screen360ImageUI>(ScreenType.Image360);
        // Both conditions are awaited because the loading overlay would cover the pixels read
        // below.
        rig.Until(() => screen.currentImage != null && !LoadingUI.instance.IsShown, "the panorama", 30);
        rig.Host.Advance(1f);
        var view = screen.currentImage!.GetComponentInChildren<PanoramaView>()!;
        var touch = screen.currentImage!.GetComponentInChildren<CameraTouch>()!;
        using var source = SKBitmap.FromImage(view.Texture!.Image!);
        using (var before = SKBitmap.FromImage(rig.Host.Render()))
        {
            AssertShows(before, source, 0.5f, 0.5f);
        }

        // A finger from three quarters to one quarter of the width: the picture follows it, the view turns right.
        rig.Host.Drag(rig.Host.PercentToDesign(75, 50), rig.Host.PercentToDesign(25, 50), 0.5f);
        rig.Host.Advance(0.2f);
        Assert.Equal(90f, touch.xAngle, 1f);
        Assert.Equal(0f, touch.yAngle, 1f);
        using (var after = SKBitmap.FromImage(rig.Host.Render()))
        {
            // A turn of 90 out of 360 degrees moves the centre from u 0.5 to 0.5 + 90/360 = 0.75.
            AssertShows(after, source, 0.75f, 0.5f);
        }

        // A second drag goes on from there; the recentre button brings the view back.
        rig.Host.Drag(rig.Host.PercentToDesign(50, 50), rig.Host.PercentToDesign(25, 50), 0.3f);
        rig.Host.Advance(0.2f);
        Assert.Equal(135f, touch.xAngle, 1f);
        touch.resetPosButton!.OnClick.Invoke();
        rig.Host.Advance(0.1f);
        // Exact equality without a tolerance: the button must leave no residual angle.
        Assert.Equal(Quaternion.Identity, view.Rotation);
    }

    // Two vertical drags used to tilt past straight up and turn the world upside down.
    [Fact]
    public void The_tilt_stops_at_straight_up_and_straight_down_however_far_the_finger_or_the_keys_go()
    {
        using var rig = MediaRigs.Start();
        rig.Tap("360° photo", settle: 0.1f);
        var screen = rig.View<Screen360ImageUI>(ScreenType.Image360);
        rig.Until(() => screen.currentImage != null && !LoadingUI.instance.IsShown, "the panorama", 30);
        rig.Host.Advance(1f);
        var view = screen.currentImage!.GetComponentInChildren<PanoramaView>()!;
        var touch = screen.currentImage!.GetComponentInChildren<CameraTouch>()!;
        // Height of the up vector after the view's rotation: 1 when level, 0 when tilted by 90
        // degrees, negative once the world is upside down.
        float Up() => Vector3.Transform(Vector3.UnitY, view.Rotation).Y;

        // A drag over 90 % of the height is worth 81 degrees, so one drag cannot reach the limit.
        // The first pass goes 0, -81, -90, and its drag back leaves -81. The second pass then
        // needs its three drags to go 0, 81, 90.
        foreach (var (from, to, limit) in new[] { (5f, 95f, -90f), (95f, 5f, 90f) })
        {
            for (int i = 0; i < 3; i++)
            {
                rig.Host.Drag(rig.Host.PercentToDesign(50, from), rig.Host.PercentToDesign(50, to), 0.4f);
                rig.Host.Advance(0.2f);
                Assert.InRange(touch.yAngle, -90f, 90f);
                // At the limit the value is about zero, so the small margin absorbs float
                // rounding.
                Assert.True(Up() > -0.001f, $"the world stays upright after drag {i + 1} towards {limit}: up {Up()}");
            }
            Assert.Equal(limit, touch.yAngle, 1f);
            // A drag back from the limit tilts back at once, without first undoing what the limit cut off.
            rig.Host.Drag(rig.Host.PercentToDesign(50, 50), rig.Host.PercentToDesign(50, 50 - (to - from) / 9), 0.3f);
            rig.Host.Advance(0.2f);
            // The short drag covers 90 / 9 = 10 % of the height the other way, worth 9 degrees, so
            // 90 becomes 81. If the excess were stored beyond the limit, the angle would still sit
            // at the limit here.
            Assert.Equal(limit * 0.9f, touch.yAngle, 1f);
        }

        // The view stands at about 81 here, so the held key has to carry it through some 171
        // degrees to the opposite limit and stay there.
        rig.Host.Runtime.Input.FeedKeyDown(Key.Up);
        rig.Host.Advance(5f);
        rig.Host.Runtime.Input.FeedKeyUp(Key.Up);
        rig.Host.Step();
        Assert.Equal(-90f, touch.yAngle, 1f);
        Assert.True(Up() > -0.001f);
    }

    [Fact]
    public void Leaving_the_360_photo_destroys_the_viewer_and_releases_the_picture()
    {
        using var rig = MediaRigs.Start();
        rig.Tap("360° photo", settle: 0.1f);
        var screen = rig.View<Screen360ImageUI>(ScreenType.Image360);
        rig.Until(() => screen.currentImage != null, "the panorama", 30);
        // Kept to tell a fresh load from a reuse: after the second visit the material must hold a
        // different texture object.
        var first = screen.matriel360ForImage.mainTexture;
        Assert.NotNull(first);
        rig.Host.Advance(1.5f);
        rig.Host.Back();
        rig.Until(() => rig.Current == ScreenType.TrailList, "the list", 5);
        Assert.Null(screen.currentImage);
        // The material belongs to the screen and outlives the viewer, so destroying the viewer
        // alone would not empty it.
        Assert.Null(screen.matriel360ForImage.mainTexture);

        // Shown again, it loads the picture afresh into the emptied material.
        rig.Tap("360° photo", settle: 0.1f);
        rig.Until(() => screen.currentImage != null, "the panorama again", 30);
        Assert.NotNull(screen.matriel360ForImage.mainTexture);
        Assert.NotSame(first, screen.matriel360ForImage.mainTexture);
    }

    [Fact]
    public void The_360_video_plays_its_narration_and_back_ends_picture_sound_and_decoders()
    {
        using var rig = MediaRigs.Start();
        rig.Tap("360° video", settle: 0.1f);
        var screen = rig.View<Screen360VideoUI>(ScreenType.Video360);
        // A missing player or audio source makes its comparison false instead of throwing, so the
        // wait simply goes on.
        rig.Until(() => screen._myVideoPlayer?.videoPlayer.FramesShown > 3 && screen._myVideoPlayer.audioSource?.IsPlaying == true, "the 360° video and its narration", 60);
        // Held locally because Back clears the screen's field, and the player is still questioned
        // after that.
        var player = screen._myVideoPlayer!;
        // The narration plays once its first frames are decoded (real work, in wall time).
        rig.Until(() => player.audioSource!.Time > 0.2f, "the narration's first second", 30);
        float t0 = player.audioSource!.Time;
        long f0 = player.videoPlayer.FramesShown;
        rig.Host.Advance(1f);
        Assert.InRange(player.audioSource.Time - t0, 0.8f, 1.2f);
        // The picture waits for frames still being decoded (a stepped clock outruns the decoder); it moves on.
        rig.Until(() => player.videoPlayer.FramesShown > f0 + 5, "the picture to move on", 30);
        Assert.Equal(2048, player.videoPlayer.Width);
        Assert.NotNull(player.videoPlayer.Sound);
        Assert.True(player.videoPlayer.Sound!.IsPlaying, "the video's own track plays too");
        using (var shot = SKBitmap.FromImage(rig.Host.Render()))
        {
            // Two points in the same column must differ, which rules out a frame of one flat
            // colour.
            var centre = shot.GetPixel(270, 480);
            Assert.NotEqual(centre, shot.GetPixel(270, 100));
        }

        rig.Host.Back();
        rig.Host.Advance(0.1f);
        Assert.Null(screen._myVideoPlayer);
        Assert.False(player.videoPlayer.IsPlaying);
        // Checked before waiting for the list, so the decoder processes must end promptly with the
        // viewer.
        Assert.True(MediaRigs.NoMediaChildren(), "no ffmpeg child is left: " + string.Join(" | ", MediaRigs.MediaChildLines()));
        rig.Until(() => rig.Current == ScreenType.TrailList, "the list", 5);
    }

    [Theory]
    [InlineData("")]
    [InlineData("na")]
    [InlineData("NA")]
    [InlineData("nA")]
    public void No_360_video_address_leaves_the_screen_without_a_viewer(string url)
    {
        using var rig = MediaRigs.Start();
        var screen = rig.View<Screen360VideoUI>(ScreenType.Video360);
        rig.Controller.ShowNextScreen(ScreenType.Video360, 0.2f);
        // The address is handed straight to the screen, so these cases need no matching content in
        // the list.
        screen.DownloadAndLoadVideo(url, "");
        rig.Host.Advance(1f);
        Assert.Null(screen._myVideoPlayer);
        Assert.Empty(screen.videoContentParent.Children);
    }

    // The view's centre shows the picture at (u, v), within the bilinear sampling's blur.
    private static void AssertShows(SKBitmap shot, SKBitmap source, float u, float v)
    {
        var seen = shot.GetPixel(shot.Width / 2, shot.Height / 2);
        // The modulo wraps u = 1 to column 0, since the panorama closes on itself; in a picture
        // 2048 wide, u 0.75 is column 1536. v has no wrap and must stay below 1.
        var want = source.GetPixel((int)(u * source.Width) % source.Width, (int)(v * source.Height));
        // The largest difference among red, green and blue counts, so an error in one channel is
        // not averaged away.
        int d = Math.Max(Math.Abs(seen.Red - want.Red), Math.Max(Math.Abs(seen.Green - want.Green), Math.Abs(seen.Blue - want.Blue)));
        Assert.True(d <= 24, $"centre {seen} against the picture's {want} at u {u}, v {v}");
    }
}
