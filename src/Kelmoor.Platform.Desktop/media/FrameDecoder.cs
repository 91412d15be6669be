using System.Collections.Concurrent;
namespace Kelmoor.Platform.Desktop.Media;

/// <summary>
/// Decodes one pass of a video (or a live input) into RGBA frames on a worker thread through an ffmpeg child,
/// a few frames ahead of the reader. Transparent VP9 is decoded with libvpx so its alpha is kept.
/// </summary>
public sealed class FrameDecoder : IFrameSource
{
    private readonly ConcurrentQueue<DecodedFrame> _ready = new();
    private readonly ConcurrentBag<byte[]> _free = new();
    private readonly SemaphoreSlim _room;
    private readonly CancellationTokenSource _cancel = new();
    private readonly MediaProcess _process;
    private readonly Thread _thread;
    private volatile bool _finished;
    private volatile string? _error;
    private readonly bool _makeImages;

    /// <param name="input">A path or an http(s) address.</param>
    /// <param name="inputOptions">Options placed before <c>-i</c> (a live device's format, <c>-stream_loop</c>).</param>
    /// <param name="startFrame">The first frame to decode (a seek); indexes count on from it.</param>
    /// <param name="makeImages">Turn each frame into an image on the worker, so the main thread only swaps it in.</param>
    public FrameDecoder(string input, MediaInfo info, int capacity = 6, IEnumerable<string>? inputOptions = null, long startFrame = 0, bool makeImages = false)
    {
        _makeImages = makeImages;
        StartFrame = startFrame;
        Width = info.Width;
        Height = info.Height;
        FrameBytes = Width * Height * 4;
        _room = new SemaphoreSlim(Math.Max(1, capacity));
        var args = new List<string>();
        // The default VP9 decoder drops the alpha plane; libvpx keeps it.
        if (info.VideoCodec == "vp9" && info.HasAlpha) args.AddRange(["-c:v", "libvpx-vp9"]);
        if (inputOptions != null) args.AddRange(inputOptions);
        if (MediaInfo.IsRemote(input)) args.AddRange(["-rw_timeout", "15000000"]);
        if (startFrame > 0) args.AddRange(["-ss", (startFrame / info.FrameRate).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)]);
        args.AddRange(["-i", input, "-an", "-sn", "-dn", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{Width}x{Height}", "pipe:1"]);
        _process = MediaProcess.Ffmpeg(args);
        _thread = new Thread(Run) { IsBackground = true, Name = "video decode" };
        _thread.Start();
    }

    public int Width { get; }

    public long StartFrame { get; }

    public int Height { get; }

    public int FrameBytes { get; }

    /// <summary>Frames decoded so far in this pass.</summary>
    public long Decoded { get; private set; }

    /// <summary>True once the child has delivered its last frame (the queue may still hold some).</summary>
    public bool Finished => _finished;

    /// <summary>Why the pass failed; null when it ended normally or is still running.</summary>
    public string? Error => _error;

    /// <summary>Frames waiting to be taken.</summary>
    public int Queued => _ready.Count;

    public bool TryPeek(out DecodedFrame? frame) => _ready.TryPeek(out frame);

    /// <summary>Takes the oldest waiting frame; give its pixels back with <see cref="Recycle"/> when done.</summary>
    public bool TryTake(out DecodedFrame? frame)
    {
        if (!_ready.TryDequeue(out frame)) return false;
        _room.Release();
        return true;
    }

    public void Recycle(byte[] pixels)
    {
        // Images were made from the buffer on the worker, which took it back there.
        if (_makeImages) return;
        if (pixels.Length == FrameBytes && _free.Count < 4) _free.Add(pixels);
    }

    private void Run()
    {
        try
        {
            var stream = _process.Output;
            long index = StartFrame;
            while (!_cancel.IsCancellationRequested)
            {
                try { _room.Wait(_cancel.Token); }
                catch (OperationCanceledException) { break; }
                if (!_free.TryTake(out var buffer)) buffer = new byte[FrameBytes];
                if (!MediaProcess.ReadExactly(stream, buffer))
                {
                    _room.Release();
                    break;
                }
                if (_makeImages)
                {
                    var image = ToImage(buffer);
                    _free.Add(buffer);
                    _ready.Enqueue(new DecodedFrame(buffer, index++, image));
                }
                else _ready.Enqueue(new DecodedFrame(buffer, index++));
                Decoded = index - StartFrame;
                Runtime.TryCurrent?.RequestWake();
            }
            if (!_cancel.IsCancellationRequested)
            {
#pragma warning disable RS0030 // The decoding thread's own wait for its process, never the main thread's.
                int code = _process.WaitAsync().GetAwaiter().GetResult();
#pragma warning restore RS0030
                if (code != 0 || Decoded == 0)
                {
                    var text = _process.ErrorText;
                    _error = string.IsNullOrEmpty(text) ? (Decoded == 0 ? "No picture could be decoded." : "The decoder ended with code " + code + ".") : text;
                }
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            if (!_cancel.IsCancellationRequested) _error = e.Message;
        }
        finally
        {
            _finished = true;
            Runtime.TryCurrent?.RequestWake();
        }
    }

    private unsafe SkiaSharp.SKImage ToImage(byte[] rgba)
    {
        var info = new SkiaSharp.SKImageInfo(Width, Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
        fixed (byte* p = rgba)
        {
            using var pixmap = new SkiaSharp.SKPixmap(info, (nint)p, Width * 4);
            return SkiaSharp.SKImage.FromPixelCopy(pixmap);
        }
    }

    /// <summary>Ends the child process and the worker.</summary>
    public void Dispose()
    {
        if (_cancel.IsCancellationRequested) return;
        _cancel.Cancel();
        _process.Dispose();
        _thread.Join(3000);
        _cancel.Dispose();
        // Images still queued are left to the collector: the first of them may be on show.
        while (_ready.TryDequeue(out _)) { }
    }
}
