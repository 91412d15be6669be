namespace Kelmoor.Platform;

/// <summary>Decoded frames of one pass of a video or a live input, a few frames ahead of the reader.</summary>
public interface IFrameSource : IDisposable
{
    int Width { get; }

    int Height { get; }

    int FrameBytes { get; }

    /// <summary>The first frame of the pass (a seek); indexes count on from it.</summary>
    long StartFrame { get; }

    /// <summary>Frames decoded so far in this pass.</summary>
    long Decoded { get; }

    /// <summary>True once the last frame was delivered (the queue may still hold some).</summary>
    bool Finished { get; }

    /// <summary>Why the pass failed; null when it ended normally or is still running.</summary>
    string? Error { get; }

    /// <summary>Frames waiting to be taken.</summary>
    int Queued { get; }

    bool TryPeek(out DecodedFrame? frame);

    /// <summary>Takes the oldest waiting frame; give its pixels back with <see cref="Recycle"/> when done.</summary>
    bool TryTake(out DecodedFrame? frame);

    void Recycle(byte[] pixels);
}

/// <summary>One decoded picture: straight-alpha RGBA rows and its index in the pass.</summary>
public sealed class DecodedFrame(byte[] pixels, long index, SkiaSharp.SKImage? image = null)
{
    public byte[] Pixels { get; } = pixels;

    /// <summary>The picture as an image made on the worker, when the source makes them; its pixels are then already recycled.</summary>
    public SkiaSharp.SKImage? Image { get; } = image;

    public long Index { get; } = index;
}

/// <summary>The host's media and device code: what decodes video and sound, which cameras there are, and the system's own
/// location. The runtime plays, shows and times media; the host decodes them (a Linux desktop through ffmpeg, v4l2 and
/// D-Bus), so the runtime holds no code of one system.</summary>
public interface IHostMedia
{
    /// <summary>Size, rate, length, alpha and sound of a file or an http(s) address; throws <see cref="InvalidDataException"/>
    /// when there is no video stream or it cannot be read.</summary>
    Task<MediaInfo> ProbeAsync(string input, CancellationToken token = default);

    /// <summary>Starts decoding one pass of a video or a live input into RGBA frames on a worker.</summary>
    /// <param name="inputOptions">Options of the input (a live device's format, a loop).</param>
    /// <param name="makeImages">Turn each frame into an image on the worker, so the main thread only swaps it in.</param>
    IFrameSource OpenFrames(string input, MediaInfo info, int capacity = 6, IEnumerable<string>? inputOptions = null, long startFrame = 0,
        bool makeImages = false);

    /// <summary>Starts filling <paramref name="target"/> with encoded sound bytes (MP3) decoded, stretched in time by
    /// <paramref name="target"/>'s tempo; nothing of the work runs on the caller's thread.</summary>
    void DecodeSound(PcmBuffer target, ReadOnlyMemory<byte> encoded);

    /// <summary>Starts filling <paramref name="target"/> with the sound track of a media file or address.</summary>
    void DecodeTrack(PcmBuffer target, string input);

    /// <summary>The device's cameras; with a video named, that file looped as a back-facing camera.</summary>
    ICameraService Cameras(string? simulatedVideo);

    /// <summary>The system's own location service.</summary>
    ILocationProvider SystemLocation();

    /// <summary>Decoding children now running.</summary>
    int RunningCount { get; }

    /// <summary>Ends every decoding still running (the app is quitting).</summary>
    void EndAll();
}

/// <summary>Finds the host's media code: the one the running app registered, else the one its host installed for the process.</summary>
public static class HostMedia
{
    /// <summary>The media code of the host this process runs in (installed once by the host's assembly); none plays nothing.</summary>
    public static IHostMedia? Installed { get; set; }

    /// <summary>The running app's media code, or the process's.</summary>
    public static IHostMedia? Find() => Runtime.TryCurrent?.Get<IHostMedia>() ?? Installed;

    /// <summary>As <see cref="Find"/>; throws <see cref="InvalidOperationException"/> (as a missing decoder does) when this host has none.</summary>
    public static IHostMedia Current => Find() ?? throw new InvalidOperationException("This host decodes no video or sound.");
}
