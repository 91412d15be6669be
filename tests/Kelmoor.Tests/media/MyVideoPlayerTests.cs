/*
 * Checks two players at the level of their components: the guide's video player when it is given
 * addresses in turn, and the panorama view when a gyroscope is present. The first test calls the
 * player directly and reads its flags; the second replaces the gyroscope service with a scripted
 * one before the viewer opens, then tries to disturb the view by touch.
 */
using System.Numerics;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Media;

[Trait("Tier", "Slow")]
public class MyVideoPlayerTests
{
    [Fact]
    public void An_address_already_prepared_plays_at_once_without_the_loading_overlay_and_each_new_address_gets_its_own_retry()
    {
        using var rig = MediaRigs.Start();
        var my = rig.Guide().myVideoPlayer;
        var file = RepoFiles.Demo("media/guide/guide-heron.webm");
        // Leaving a media screen sets this static flag, so it is cleared before loading in case an
        // earlier test left it set.
        Services.isStop = false;
        my.LoadLiveVideo(file);
        rig.Until(() => my.videoPlayer.IsPlaying && !LoadingUI.instance.IsShown, "the guide playing", 30);
        my.videoPlayer.Pause();
        rig.Host.Advance(0.5f);

        my.LoadLiveVideo(file);
        // No frame has been stepped since the load, so playback must have begun inside the call
        // itself.
        Assert.True(my.videoPlayer.IsPlaying, "played at once");
        Assert.False(LoadingUI.instance.IsShown);

        // A failure spends the retry; the next address starts with its own.
        my.isGetVideoError = true;
        my.LoadLiveVideo(RepoFiles.Demo("media/guide/guide-threshold.webm"));
        Assert.False(my.isGetVideoError);
        my.StopVideo();
        Assert.True(MediaRigs.NoMediaChildren(), "no ffmpeg child is left: " + string.Join(" | ", MediaRigs.MediaChildLines()));
    }

    [Fact]
    public void With_a_gyroscope_the_view_follows_the_phone_and_drags_and_recentre_do_nothing()
    {
        using var rig = MediaRigs.Start();
        var gyro = new ScriptedGyroscope { Attitude = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f) };
        Runtime.Current.Register<IGyroscope>(gyro);
        rig.Tap("360° photo", settle: 0.1f);
        var screen = rig.View<Screen360ImageUI>(ScreenType.Image360);
        rig.Until(() => screen.currentImage != null, "the panorama", 30);
        rig.Host.Advance(0.5f);
        Assert.True(gyro.Enabled);
        var view = screen.currentImage!.GetComponentInChildren<PanoramaView>()!;
        var touch = screen.currentImage!.GetComponentInChildren<CameraTouch>()!;
        var a = gyro.Attitude;
        // The expected view is a quarter turn about X times the attitude with Z and W negated.
        // Quaternion equality compares components, so the same rotation with all signs flipped
        // would fail.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2) * new Quaternion(a.X, a.Y, -a.Z, -a.W);
        Assert.Equal(expected, view.Rotation);

        // A drag across half the width, then the recentre button. The scripted attitude stays
        // fixed, so a changed rotation could come from nothing but these.
        rig.Host.Drag(rig.Host.PercentToDesign(75, 50), rig.Host.PercentToDesign(25, 50), 0.3f);
        touch.resetPosButton!.OnClick.Invoke();
        rig.Host.Advance(0.2f);
        Assert.Equal(0f, touch.xAngle);
        Assert.Equal(expected, view.Rotation);

        rig.Host.Back();
        rig.Until(() => rig.Current == ScreenType.TrailList, "the list", 5);
        Assert.False(gyro.Enabled, "the gyroscope is switched off with the viewer");
    }
}
