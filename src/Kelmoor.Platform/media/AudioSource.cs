namespace Kelmoor.Platform;

/// <summary>
/// Plays a sound on the host's audio output: a narration clip or a video's sound track, with pause, stop, seek,
/// volume and loop, its position and length, and an end event; plus short effects on top (<see cref="PlayOneShot"/>).
/// Without a sound device it plays silently on the runtime clock, so positions still advance. Disabling or
/// destroying it stops every sound it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private const int ChunkFrames = 2048;
    private readonly short[] _chunk = new short[ChunkFrames * PcmBuffer.Channels];
    private readonly List<Voice> _effects = new();
    private AudioClip? _clip;
    private Voice? _main;
    private float _volume = 1;
    private bool _loop;
    private float _tempo = 1f;

    // The speed the main voice's frames were decoded at: its frames map to the clip's seconds through it.
    private float _mainTempo = 1f;

    /// <summary>The clip that <see cref="Play"/> plays; setting another one stops the current sound.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            Stop();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_main != null) _main.Loop = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_main != null) _main.Output.Volume = _volume;
        }
    }

    public bool IsPlaying => _main is { Playing: true, Ended: false };

    /// <summary>Speed of a clip, 0.5 to 2, with its pitch kept: the clip is decoded again through a time-stretch (off the main
    /// thread) and goes on from the same second. A video's sound track always plays at 1.</summary>
    public float Tempo
    {
        get => _tempo;
        set
        {
            float t = Math.Clamp(value, 0.5f, 2f);
            if (t == _tempo) return;
            _tempo = t;
            if (_main == null || _clip == null) return;
            float at = Time;
            bool playing = _main.Playing;
            _main.Dispose();
            _main = NewVoice(_clip.PcmAt(_tempo), _clip.Length / _tempo, owned: false);
            _mainTempo = _tempo;
            Time = at;
            if (playing) _main.Resume();
            Runtime.Current.RequestWake();
        }
    }

    /// <summary>True while an effect started with <see cref="PlayOneShot"/> still sounds.</summary>
    public bool IsPlayingEffect => _effects.Count > 0;

    /// <summary>Seconds into the sound; setting it seeks.</summary>
    public float Time
    {
        get => _main == null ? 0 : (float)(_main.Position / (double)PcmBuffer.SampleRate * _mainTempo);
        set => _main?.Seek((long)(Math.Max(0, value) / _mainTempo * PcmBuffer.SampleRate));
    }

    /// <summary>Seconds of the loaded sound at its own speed (what the clip or the track declares until it is decoded).</summary>
    public float Length => _main != null ? (float)(_main.LengthSeconds * _mainTempo) : _clip?.Length ?? 0;

    /// <summary>True when the sound is heard (a device is open), false on the silent clock.</summary>
    public bool IsAudible => OutputDevice.IsAudible;

    /// <summary>Raised on the main thread when a sound that does not loop has played to its end.</summary>
    public event Action<AudioSource>? Ended;

    private static IAudioOutput OutputDevice => Runtime.Current.Get<IAudioOutput>() ?? Silent;

    private static readonly SilentAudioOutput Silent = new();

    /// <summary>Plays <see cref="Clip"/> from the start, or resumes it after <see cref="Pause"/>.</summary>
    public void Play()
    {
        if (_main != null && !_main.Ended)
        {
            _main.Resume();
            return;
        }
        if (_clip == null) return;
        Start(_clip.PcmAt(_tempo), _clip.Length / _tempo, owned: false);
        _mainTempo = _tempo;
    }

    /// <summary>Plays a decoded sound track (a video's) in place of the clip; the source ends its decoding when it stops.</summary>
    public void PlayTrack(PcmBuffer track, double expectedSeconds)
    {
        _clip = null;
        Start(track, expectedSeconds, owned: true);
        _mainTempo = 1f;
    }

    private void Start(PcmBuffer pcm, double expectedSeconds, bool owned)
    {
        Stop();
        _main = NewVoice(pcm, expectedSeconds, owned);
        _main.Resume();
    }

    private Voice NewVoice(PcmBuffer pcm, double expectedSeconds, bool owned)
    {
        var v = new Voice(OutputDevice.CreateVoice(), pcm, expectedSeconds, owned) { Loop = _loop };
        v.Output.Volume = _volume;
        return v;
    }

    /// <summary>Plays a short clip once over whatever plays (a quiz's answer sound).</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        clip.Pcm ??= PcmBuffer.Decode(clip.Data, clip.Length);
        var v = new Voice(OutputDevice.CreateVoice(), clip.Pcm, clip.Length, owned: false);
        v.Output.Volume = Math.Clamp(volume * _volume, 0f, 1f);
        v.Resume();
        _effects.Add(v);
    }

    /// <summary>Holds the sound where it is; <see cref="IsPlaying"/> turns false and <see cref="Play"/> goes on from there.</summary>
    public void Pause() => _main?.Pause();

    /// <summary>Stops the sound and rewinds; effects stop too.</summary>
    public void Stop()
    {
        _main?.Dispose();
        _main = null;
        foreach (var e in _effects) e.Dispose();
        _effects.Clear();
    }

    protected internal override void Update()
    {
        float dt = Platform.Time.UnscaledDeltaTime;
        if (_main != null)
        {
            bool wasEnded = _main.Ended;
            _main.Pump(dt, _chunk);
            if (_main.Ended && !wasEnded) Ended?.Invoke(this);
        }
        for (int i = _effects.Count - 1; i >= 0; i--)
        {
            _effects[i].Pump(dt, _chunk);
            if (_effects[i].Ended)
            {
                _effects[i].Dispose();
                _effects.RemoveAt(i);
            }
        }
        if (IsPlaying || _effects.Count > 0) Runtime.Current.RequestWake();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    /// <summary>One sound on one device voice: a write cursor into the decoded frames and the frame the voice started from.</summary>
    private sealed class Voice(IAudioVoice output, PcmBuffer pcm, double expectedSeconds, bool owned) : IDisposable
    {
        private long _cursor;
        private long _base;
        private long _writtenSinceFlush;

        public IAudioVoice Output { get; } = output;

        public bool Loop { get; set; }

        public bool Playing { get; private set; }

        public bool Ended { get; private set; }

        private long Total => pcm.IsComplete ? pcm.Frames : -1;

        public double LengthSeconds => pcm.IsComplete ? pcm.Seconds : Math.Max(expectedSeconds, pcm.Seconds);

        public long Position
        {
            get
            {
                long p = _base + Math.Min(Output.Played, _writtenSinceFlush);
                long total = Total;
                if (total > 0) p = Loop ? p % total : Math.Min(p, total);
                return p;
            }
        }

        public void Resume()
        {
            if (Ended) return;
            Playing = true;
            Output.Play();
        }

        public void Pause()
        {
            Playing = false;
            Output.Pause();
        }

        public void Seek(long frame)
        {
            long total = Total;
            if (total > 0) frame = Loop ? frame % Math.Max(1, total) : Math.Min(frame, total);
            Output.Flush();
            _base = frame;
            _cursor = frame;
            _writtenSinceFlush = 0;
            Ended = false;
        }

        public void Pump(float dt, short[] chunk)
        {
            if (!Playing || Ended) return;
            Output.Advance(dt);
            while (Output.Writable > 0)
            {
                int want = Math.Min(Output.Writable, chunk.Length / PcmBuffer.Channels);
                int got = pcm.Read(_cursor, chunk.AsSpan(0, want * PcmBuffer.Channels));
                if (got == 0)
                {
                    long total = Total;
                    if (total > 0 && _cursor >= total && Loop && total > 0)
                    {
                        _cursor = 0;
                        continue;
                    }
                    break; // still decoding, or at the end
                }
                Output.Write(chunk.AsSpan(0, got * PcmBuffer.Channels));
                _cursor += got;
                _writtenSinceFlush += got;
            }
            long t = Total;
            if (!Loop && t >= 0 && _base + Output.Played >= t)
            {
                Ended = true;
                Playing = false;
                Output.Pause();
            }
        }

        public void Dispose()
        {
            Playing = false;
            Output.Dispose();
            if (owned) pcm.Dispose();
        }
    }
}
