/*
 * Plays a street video through the ffmpeg camera service as if it were a camera, and checks that a
 * service without a source lists no device. The service is registered before WebCamTexture lists
 * its devices.
 */
using Kelmoor.Platform.Desktop.Media;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Media;

[Trait("Tier", "Slow")]
public class CameraTests
{
    [Fact]
    public void The_simulated_camera_is_one_back_camera_that_shows_the_street_video_until_stopped()
    {
        using var app = new TestApp();
        var service = new FfmpegCameraService(DemoMedia.File("camera/street-loop.mp4"));
        app.Runtime.Register<ICameraService>(service);
        var device = Assert.Single(WebCamTexture.devices);
        Assert.False(device.IsFrontFacing);

        var cam = new WebCamTexture(device, 540, 960);
        cam.Play();
        Assert.True(DemoMedia.StepUntil(app, () => cam.FramesShown >= 3), "frames: " + cam.Error);
        Assert.Equal((540, 960), (cam.Width, cam.Height));
        cam.Stop();
        // The child process may outlive Stop briefly, so its end is waited for.
        Assert.True(VideoPlayerTests.SpinUntil(() => DemoMedia.MediaChildren() == 0));
        cam.Dispose();
    }

    [Fact]
    public void Without_a_camera_device_or_video_the_list_is_empty()
    {
        var empty = Directory.CreateTempSubdirectory().FullName;
        // No video, then a path to a missing one: both must give an empty list rather than throw.
        Assert.Empty(new FfmpegCameraService(null, empty).Devices);
        Assert.Empty(new FfmpegCameraService(Path.Combine(empty, "none.mp4"), empty).Devices);
    }
}
