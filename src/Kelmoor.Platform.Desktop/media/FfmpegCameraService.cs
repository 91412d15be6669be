namespace Kelmoor.Platform.Desktop.Media;

/// <summary>
/// Cameras read through ffmpeg: every <c>/dev/video*</c> through its v4l2 input, or, when a simulated camera's video is
/// named, that file looped in real time as a back-facing camera (for machines without one).
/// </summary>
public sealed class FfmpegCameraService : ICameraService
{
    public FfmpegCameraService(string? simulatedVideo = null, string deviceFolder = "/dev")
    {
        var list = new List<CameraDevice>();
        if (!string.IsNullOrEmpty(simulatedVideo))
        {
            if (File.Exists(simulatedVideo)) list.Add(new CameraDevice("Simulated camera", false, simulatedVideo, ["-stream_loop", "-1"], true));
            else Log.Warning("The simulated camera's video " + simulatedVideo + " is missing.");
        }
        else if (Directory.Exists(deviceFolder))
        {
            foreach (var dev in Directory.GetFiles(deviceFolder, "video*").Order(StringComparer.Ordinal))
            {
                list.Add(new CameraDevice(Path.GetFileName(dev), false, dev, ["-f", "v4l2", "-input_format", "mjpeg", "-framerate", "30"]));
            }
        }
        Devices = list;
    }

    public IReadOnlyList<CameraDevice> Devices { get; }
}
