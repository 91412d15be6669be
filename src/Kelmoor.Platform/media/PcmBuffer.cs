namespace Kelmoor.Platform;

/// <summary>
/// Sound decoded to 16-bit stereo at 48 kHz, filled by the host's decoder on a worker thread while it plays:
/// a narration clip or the sound track of a video file or address.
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
    private IDisposable? _producer;
    private bool _disposed;

    /// <summary>An empty buffer for a decoder to fill (<see cref="Reserve"/>, <see cref="Append"/>, <see cref="Finish"/>).</summary>
    /// <param name="expectedSeconds">About how long the sound is, so that its room is made once.</param>
    /// <param name="tempo">The time-stretch factor the decoder applies (1: as recorded).</param>
    public PcmBuffer(double expectedSeconds, float tempo = 1f)
    {
        _expectedSeconds = expectedSeconds;
        _samples = Array.Empty<short>();
        Tempo = tempo;
    }

    /// <summary>A buffer already filled (tests, generated effects).</summary>
    public static PcmBuffer FromSamples(short[] interleavedStereo)
    {
        var b = new PcmBuffer(0) { _samples = interleavedStereo, _frames = interleavedStereo.Length / Channels };
        b._complete = true;
        return b;
    }

    /// <summary>Decodes encoded sound bytes (MP3) through the host's media code; with a <paramref name="tempo"/> other than 1 the
    /// sound is stretched in time, so it plays faster or slower at the same pitch. Nothing of the work runs on the caller's thread.</summary>
    public static PcmBuffer Decode(ReadOnlyMemory<byte> encoded, double expectedSeconds, float tempo = 1f)
    {
        var b = new PcmBuffer(expectedSeconds / tempo, tempo);
        Start(b, media => media.DecodeSound(b, encoded));
        return b;
    }

    /// <summary>Decodes the sound track of a media file or address.</summary>
    public static PcmBuffer DecodeTrack(string input, double expectedSeconds)
    {
        var b = new PcmBuffer(expectedSeconds);
        Start(b, media => media.DecodeTrack(b, input));
        return b;
    }

    // A host without media code gives a sound that ends at once with the reason, as a decoder that cannot start does.
    private static void Start(PcmBuffer b, Action<IHostMedia> decode)
    {
        var media = HostMedia.Find();
        if (media == null) b.Finish("This host decodes no sound.");
        else decode(media);
    }

    /// <summary>The samples' expected length in seconds (after the tempo).</summary>
    public double ExpectedSeconds => _expectedSeconds;

    /// <summary>The time-stretch factor the sound was decoded with (1: as recorded).</summary>
    public float Tempo { get; }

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

    /// <summary>Makes room for about this many interleaved samples at once (a decoder does, before its first bytes).</summary>
    public void Reserve(long samples)
    {
        var room = new short[Math.Clamp(samples, 4096, 1 << 26)];
        lock (_gate)
        {
            if (_frames == 0) _samples = room;
        }
    }

    /// <summary>Hands the decoder's work to the buffer, which ends it when disposed; false (and the work ended) when it already was.</summary>
    public bool Attach(IDisposable producer)
    {
        lock (_gate)
        {
            if (!_disposed)
            {
                _producer = producer;
                return true;
            }
        }
        producer.Dispose();
        return false;
    }

    /// <summary>Marks the sound as whole, or failed with a reason when nothing could be decoded.</summary>
    public void Finish(string? error = null)
    {
        if (error != null) _error ??= error;
        _complete = true;
        Runtime.TryCurrent?.RequestWake();
    }

    /// <summary>True once disposed: a decoder stops filling.</summary>
    public bool IsDisposed
    {
        get
        {
            lock (_gate) return _disposed;
        }
    }

    /// <summary>Adds decoded 16-bit little-endian interleaved samples (whole frames).</summary>
    public void Append(ReadOnlySpan<byte> bytes)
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

    /// <summary>Ends the decoding when it still runs (or keeps it from starting).</summary>
    public void Dispose()
    {
        IDisposable? producer;
        lock (_gate)
        {
            _disposed = true;
            producer = _producer;
        }
        producer?.Dispose();
    }
}
