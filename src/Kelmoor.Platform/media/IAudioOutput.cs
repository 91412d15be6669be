namespace Kelmoor.Platform;

/// <summary>The sound device as the runtime sees it: it hands out voices that play 16-bit stereo 48 kHz frames.
/// Hosts register one; without a device, <see cref="SilentAudioOutput"/> plays on the runtime clock.</summary>
public interface IAudioOutput
{
    /// <summary>False for the silent clock.</summary>
    bool IsAudible { get; }

    IAudioVoice CreateVoice();
}

/// <summary>One playing stream of frames. Used on the main thread.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>0..1.</summary>
    float Volume { get; set; }

    /// <summary>Frames the voice can take now.</summary>
    int Writable { get; }

    /// <summary>Queues interleaved stereo frames (at most <see cref="Writable"/>).</summary>
    void Write(ReadOnlySpan<short> frames);

    /// <summary>Frames played since the voice started or was last flushed; never more than were written.</summary>
    long Played { get; }

    void Play();

    void Pause();

    /// <summary>Drops what is queued and starts counting from zero (a seek).</summary>
    void Flush();

    /// <summary>Called once per frame with the frame's real or stepped seconds.</summary>
    void Advance(float seconds);
}

/// <summary>No sound device: a voice "plays" at the runtime clock's pace, so positions advance as with sound.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsAudible => false;

    public IAudioVoice CreateVoice() => new SilentVoice();

    private sealed class SilentVoice : IAudioVoice
    {
        private long _written;
        private double _played;
        private bool _playing;

        public float Volume { get; set; } = 1;

        // A little lead, as a device buffer would hold.
        public int Writable => (int)Math.Max(0, (long)_played + PcmBuffer.SampleRate / 10 - _written);

        public void Write(ReadOnlySpan<short> frames) => _written += frames.Length / PcmBuffer.Channels;

        public long Played => (long)_played;

        public void Play() => _playing = true;

        public void Pause() => _playing = false;

        public void Flush()
        {
            _written = 0;
            _played = 0;
        }

        public void Advance(float seconds)
        {
            if (_playing) _played = Math.Min(_written, _played + seconds * PcmBuffer.SampleRate);
        }

        public void Dispose() => _playing = false;
    }
}
