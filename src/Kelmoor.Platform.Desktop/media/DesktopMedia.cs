using Kelmoor.Platform.Desktop.Location;

namespace Kelmoor.Platform.Desktop.Media;

/// <summary>The Linux desktop's media and device code: ffprobe and ffmpeg children for video and sound, v4l2 cameras through
/// ffmpeg, GeoClue2 on the D-Bus system bus for the location.</summary>
public sealed class DesktopMedia : IHostMedia
{
    /// <summary>Makes this the media code of every app of the process that registers none of its own; safe to call again.</summary>
    public static void Install() => HostMedia.Installed ??= new DesktopMedia();

    public Task<MediaInfo> ProbeAsync(string input, CancellationToken token = default) => FfprobeInfo.ProbeAsync(input, token);

    public IFrameSource OpenFrames(string input, MediaInfo info, int capacity = 6, IEnumerable<string>? inputOptions = null, long startFrame = 0,
        bool makeImages = false) => new FrameDecoder(input, info, capacity, inputOptions, startFrame, makeImages);

    public void DecodeSound(PcmBuffer target, ReadOnlyMemory<byte> encoded) => FfmpegSound.Decode(target, encoded);

    public void DecodeTrack(PcmBuffer target, string input) => FfmpegSound.DecodeTrack(target, input);

    public ICameraService Cameras(string? simulatedVideo) => new FfmpegCameraService(simulatedVideo);

    public ILocationProvider SystemLocation() => new GeoClueLocationProvider();

    public int RunningCount => MediaProcess.RunningCount;

    public void EndAll() => MediaProcess.EndAll();
}
