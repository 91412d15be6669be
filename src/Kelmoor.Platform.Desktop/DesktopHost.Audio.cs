/*
 * Ties the 360° view's layer to the host's start and shutdown, and plays sound by feeding PCM to
 * Raylib streams. A voice gathers written frames in a pending block and hands it over once the
 * block is full and the stream has a free buffer. The play position is estimated: Advance adds
 * elapsed time to a clock, which Played and Writable compare with the frames pushed.
 */
using Raylib_cs;

namespace Kelmoor.Platform.Desktop;

// Sound through Raylib's audio streams, and the 360° view's GPU layer.
public sealed partial class DesktopHost
{
    private PanoramaLayer? _panorama;

    private void InstallMedia()
    {
        _panorama = new PanoramaLayer();
        Runtime.Register<IPanoramaRenderer>(_panorama);
        AddLayer(_panorama);
    }

    /// <summary>
    /// Close calls this before it closes the window, so the layer is disposed while the window
    /// still exists.
    /// </summary>
    private void CloseMedia()
    {
        Media.MediaProcess.EndAll();
        _panorama?.Dispose();
        _panorama = null;
    }
}

/// <summary>Voices on Raylib audio streams, 16-bit stereo at 48 kHz, fed from the main thread.</summary>
internal sealed class RaylibAudioOutput : IAudioOutput
{
    public bool IsAudible => true;

    public IAudioVoice CreateVoice() => new RaylibVoice();
}

internal sealed unsafe class RaylibVoice : IAudioVoice
{
    // Small device buffers keep the position estimate within a few tens of milliseconds.
    private const int SubBuffer = 2048;
    private readonly short[] _pending = new short[SubBuffer * PcmBuffer.Channels];
    private AudioStream _stream;
    private int _pendingFrames;
    private long _pushed;
    private double _clock;
    private bool _playing;
    private bool _wroteThisFrame;
    private float _volume = 1;

    public RaylibVoice()
    {
        Raylib.SetAudioStreamBufferSizeDefault(SubBuffer);
        _stream = Raylib.LoadAudioStream(PcmBuffer.SampleRate, 16, PcmBuffer.Channels);
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Raylib.SetAudioStreamVolume(_stream, _volume);
        }
    }

    /// <summary>
    /// Caps the lead over the clock at three blocks: with 4096 pushed, clock 0 and 100 pending,
    /// 1948 frames fit; at 6144 pushed, none.
    /// </summary>
    public int Writable => _playing && (_pendingFrames < SubBuffer) && (_pushed - (long)_clock) < SubBuffer * 3 ? SubBuffer - _pendingFrames : 0;

    public void Write(ReadOnlySpan<short> frames)
    {
        // Frames beyond the free space are not taken and no count is returned, so callers size
        // their writes by Writable.
        int n = Math.Min(frames.Length / PcmBuffer.Channels, SubBuffer - _pendingFrames);
        frames[..(n * PcmBuffer.Channels)].CopyTo(_pending.AsSpan(_pendingFrames * PcmBuffer.Channels));
        _pendingFrames += n;
        _wroteThisFrame = true;
        Push(false);
    }

    public long Played => (long)Math.Min(_clock, _pushed);

    public void Play()
    {
        if (_playing) return;
        _playing = true;
        if (!Raylib.IsAudioStreamPlaying(_stream)) Raylib.PlayAudioStream(_stream);
        Raylib.ResumeAudioStream(_stream);
    }

    public void Pause()
    {
        _playing = false;
        Raylib.PauseAudioStream(_stream);
    }

    public void Flush()
    {
        Raylib.StopAudioStream(_stream);
        _pendingFrames = 0;
        _pushed = 0;
        _clock = 0;
        if (_playing) Raylib.PlayAudioStream(_stream);
    }

    public void Advance(float seconds)
    {
        if (!_playing) return;
        // The clock waits for the first push and stops at the last pushed frame; 0.02 s adds 960
        // frames.
        if (_pushed > 0) _clock = Math.Min(_pushed, _clock + seconds * PcmBuffer.SampleRate);
        // The source had nothing more last frame (its end, or decoding lags): send what waits, padded with silence.
        if (!_wroteThisFrame && _pendingFrames > 0) Push(true);
        _wroteThisFrame = false;
    }

    private void Push(bool partial)
    {
        if (_pendingFrames == 0 || (!partial && _pendingFrames < SubBuffer)) return;
        // With no free buffer the block stays pending, and a later Write or Advance tries again.
        if (!Raylib.IsAudioStreamProcessed(_stream)) return;
        fixed (short* p = _pending) Raylib.UpdateAudioStream(_stream, p, _pendingFrames);
        // Counts only source frames, so padding never moves the position.
        _pushed += _pendingFrames;
        _pendingFrames = 0;
    }

    public void Dispose()
    {
        // A second Dispose finds the cleared stream and returns.
        if (_stream.Buffer == 0) return;
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
    }
}
