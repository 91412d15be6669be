namespace Kelmoor.Platform;

/// <summary>What a media file or address holds: picture size, rate and length, alpha, sound.</summary>
public sealed record MediaInfo(int Width, int Height, double FrameRate, long FrameCount, double Duration, bool HasAlpha, bool HasAudio, string VideoCodec)
{
    /// <summary>Probes a local path or an http(s) address through the host's media code; throws <see cref="InvalidDataException"/>
    /// when there is no video stream or the probe fails.</summary>
    public static Task<MediaInfo> ProbeAsync(string input, CancellationToken token = default) => HostMedia.Current.ProbeAsync(input, token);

    public static bool IsRemote(string input) =>
        input.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || input.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
}
