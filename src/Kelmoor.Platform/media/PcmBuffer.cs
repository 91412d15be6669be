namespace Kelmoor.Platform;

/// <summary>
/// Sound decoded to 16-bit stereo at 48 kHz, filled by an ffmpeg child on a worker thread while it plays:
/// a narration clip (its MPEG bytes fed to the child) or the sound track of a video file or address.
/// </summary>
public sealed class PcmBuffer : IDisposable
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    private short[] _samples;
    private long _frames;
    private volatile bool _complete;
    private volatile string? _error;
    private readonly object _gate = new();
    private readonly double _expectedSeconds;
    private MediaProcess? _process;
    private bool _disposed;

    private PcmBuffer(double expectedSeconds)
    {
        _expectedSeconds = expectedSeconds;
        _samples = Array.Empty<short>();
    }

    /// <summary>A buffer already filled (tests, generated effects).</summary>
    public static PcmBuffer FromSamples(short[] interleavedStereo)
    {
        var b = new PcmBuffer(0) { _samples = interleavedStereo, _frames = interleavedStereo.Length / Channels };
        b._complete = true;
        return b;
    }

    /// <summary>Decodes encoded sound bytes (MP3); with a <paramref name="tempo"/> other than 1 the sound is stretched in time
    /// (ffmpeg's atempo filter), so it plays faster or slower at the same pitch. Nothing of the work runs on the caller's thread.</summary>
    public static PcmBuffer Decode(ReadOnlyMemory<byte> encoded, double expectedSeconds, float tempo = 1f)
    {
        var b = new PcmBuffer(expectedSeconds / tempo);
        b.Start(() =>
        {
            var temp = Path.Combine(Path.GetTempPath(), "kelmoor-pcm-" + Guid.NewGuid().ToString("N") + ".mp3");
            // ffmpeg reads the clip from a private temporary file: its stdin stays closed (-nostdin) like every child's.
            File.WriteAllBytes(temp, encoded.ToArray());
            return temp;
        }, deleteInput: true, tempo);
        return b;
    }

    /// <summary>Decodes the sound track of a media file or address.</summary>
    public static PcmBuffer DecodeTrack(string input, double expectedSeconds)
    {
        var b = new PcmBuffer(expectedSeconds);
        b.Start(() => input, deleteInput: false, 1f);
        return b;
    }

    /// <summary>The time-stretch factor the sound was decoded with (1: as recorded).</summary>
    public float Tempo { get; private set; } = 1f;

    /// <summary>Frames decoded so far.</summary>
    public long Frames => Interlocked.Read(ref _frames);

    /// <summary>True when the whole sound is decoded (or decoding failed).</summary>
    public bool IsComplete => _complete;

    public string? Error => _error;

    /// <summary>Seconds decoded so far.</summary>
    public double Seconds => Frames / (double)SampleRate;

    /// <summary>Copies frames from <paramref name="startFrame"/> into <paramref name="target"/> (interleaved); returns the frames copied.</summary>
    public int Read(long startFrame, Span<short> target)
    {
        lock (_gate)
        {
            long available = _frames - startFrame;
            if (available <= 0) return 0;
            int frames = (int)Math.Min(available, target.Length / Channels);
            _samples.AsSpan((int)(startFrame * Channels), frames * Channels).CopyTo(target);
            return frames;
        }
    }

    // The child starts on the decoding thread: writing the clip out and starting a process take milliseconds a frame can't spare.
    private void Start(Func<string> input, bool deleteInput, float tempo)
    {
        Tempo = tempo;
        var thread = new Thread(() => Run(input, deleteInput, tempo)) { IsBackground = true, Name = "sound decode" };
        thread.Start();
    }

    private void Run(Func<string> makeInput, bool deleteInput, float tempo)
    {
        string? input = null;
        MediaProcess? process = null;
        try
        {
            input = makeInput();
            var room = new short[Math.Clamp((long)(_expectedSeconds * SampleRate * Channels) + SampleRate * Channels / 4, 4096, 1 << 26)];
            lock (_gate) _samples = room;
            var args = new List<string>();
            if (MediaInfo.IsRemote(input)) args.AddRange(["-rw_timeout", "15000000"]);
            args.AddRange(["-i", input, "-vn", "-sn", "-dn"]);
            if (tempo != 1f) args.AddRange(["-af", "atempo=" + tempo.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)]);
            args.AddRange(["-f", "s16le", "-acodec", "pcm_s16le", "-ac", "2", "-ar", SampleRate.ToString(), "pipe:1"]);
            lock (_gate)
            {
                if (_disposed) return;
                process = _process = MediaProcess.Ffmpeg(args);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            _error = e.Message;
        }
        finally
        {
            if (process == null)
            {
                _complete = true;
                if (deleteInput && input != null) TryDelete(input);
                Runtime.TryCurrent?.RequestWake();
            }
        }
        if (process != null) Fill(process, deleteInput ? input : null);
    }

    private void Fill(MediaProcess process, string? deleteAfter)
    {
        var chunk = new byte[16384];
        int carry = 0;
        try
        {
            var s = process.Output;
            while (true)
            {
                int n;
                try { n = s.Read(chunk, carry, chunk.Length - carry); }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { break; }
                if (n <= 0) break;
                n += carry;
                int frames = n / (Channels * 2);
                Append(chunk.AsSpan(0, frames * Channels * 2));
                carry = n - frames * Channels * 2;
                if (carry > 0) Array.Copy(chunk, frames * Channels * 2, chunk, 0, carry);
                Runtime.TryCurrent?.RequestWake();
            }
#pragma warning disable RS0030 // The sound thread's own wait for its process, never the main thread's.
            if (!process.HasExited) process.WaitAsync().Wait(5000);
#pragma warning restore RS0030
            if (process.ExitCode is { } code && code != 0 && Frames == 0) _error = process.ErrorText is { Length: > 0 } t ? t : "The sound could not be decoded.";
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or AggregateException or ObjectDisposedException)
        {
            _error ??= e.Message;
        }
        finally
        {
            _complete = true;
            process.Dispose();
            if (deleteAfter != null) TryDelete(deleteAfter);
            Runtime.TryCurrent?.RequestWake();
        }
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        int count = bytes.Length / 2;
        lock (_gate)
        {
            long needed = _frames * Channels + count;
            if (needed > _samples.Length)
            {
                var grown = new short[Math.Max(needed, _samples.Length * 2L)];
                Array.Copy(_samples, grown, _frames * Channels);
                _samples = grown;
            }
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(bytes).CopyTo(_samples.AsSpan((int)(_frames * Channels), count));
            Interlocked.Exchange(ref _frames, _frames + count / Channels);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Ends the decoding child when it still runs (or keeps it from starting).</summary>
    public void Dispose()
    {
        MediaProcess? process;
        lock (_gate)
        {
            _disposed = true;
            process = _process;
        }
        process?.Dispose();
    }
}
